using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>The GL driver's own shader cache. Mesa keeps it under the user's cache folder in a file it
/// maps into memory, and a page of that map that cannot be given disk room ends the process with SIGBUS
/// (a full cache disk killed the app before the menu). So the driver is pointed at a folder of the
/// app's, checked for room first and bounded in size, and told to keep no cache where there is too
/// little room. The driver reads these settings from the environment when it loads, so this runs
/// before the window (and before any other thread could be reading the environment).</summary>
public static class DriverCache
{
    /// <summary>The driver's cache stays below this; a few dozen shaders take well under a megabyte.</summary>
    public const long MaxBytes = 32L << 20;
    /// <summary>Room the disk must have for the cache to be kept at all: its whole size and as much again.</summary>
    public const long NeededBytes = 2 * MaxBytes;

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>Points the driver's cache at <paramref name="folder"/>, or turns it off when the disk
    /// holding it has less than <see cref="NeededBytes"/> free. Returns a line for the log when the cache
    /// was turned off, else null. A cache the user switched off, or placed, stays theirs (checked for
    /// room the same way).</summary>
    public static string Prepare(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (Set("MESA_SHADER_CACHE_DISABLE") || Set("MESA_GLSL_CACHE_DISABLE")) return null;
        var chosen = Environment.GetEnvironmentVariable("MESA_SHADER_CACHE_DIR");
        if (string.IsNullOrEmpty(chosen)) chosen = null;
        var dir = chosen ?? folder;
        if (string.IsNullOrEmpty(dir)) return null;
        long free = FreeBytes(dir);
        try
        {
            if (free < NeededBytes)
            {
                Put("MESA_SHADER_CACHE_DISABLE", "true");
                Put("MESA_GLSL_CACHE_DISABLE", "true");
                return $"The GL driver's shader cache is off for this run: {(free < 0 ? "its folder cannot be reached" : $"{free / (1024 * 1024)} MB free")} at {dir} (it needs {NeededBytes >> 20} MB).";
            }
            if (chosen == null)
            {
                // The driver makes its own folder inside, but not the ones above it: without them it
                // would turn its cache off ("Failed to create ... for shader cache").
                try { Directory.CreateDirectory(dir); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Put("MESA_SHADER_CACHE_DISABLE", "true");
                    Put("MESA_GLSL_CACHE_DISABLE", "true");
                    return $"The GL driver's shader cache is off for this run: {dir} cannot be made ({e.Message}).";
                }
                Put("MESA_SHADER_CACHE_DIR", dir);
                Put("MESA_GLSL_CACHE_DIR", dir);
            }
            var max = (MaxBytes >> 20) + "M";
            if (!Set("MESA_SHADER_CACHE_MAX_SIZE")) Put("MESA_SHADER_CACHE_MAX_SIZE", max);
            if (!Set("MESA_GLSL_CACHE_MAX_SIZE")) Put("MESA_GLSL_CACHE_MAX_SIZE", max);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return null;
    }

    static bool Set(string name) => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name));

    /// <summary>Into the process's own environment, which the driver reads (the runtime keeps a copy of
    /// its own, which child processes get, so both are set).</summary>
    static void Put(string name, string value)
    {
        SetEnv(name, value, 1);
        Environment.SetEnvironmentVariable(name, value);
    }

    /// <summary>Free bytes for an unprivileged writer on the disk that holds <paramref name="path"/> (or
    /// would hold it: the nearest folder above it that exists); -1 when that cannot be told.</summary>
    public static long FreeBytes(string path)
    {
        try
        {
            var p = Path.GetFullPath(path);
            while (!Directory.Exists(p))
            {
                var up = Path.GetDirectoryName(p);
                if (up == null || up == p) return -1;
                p = up;
            }
            return new DriveInfo(p).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return -1; }
    }
}
