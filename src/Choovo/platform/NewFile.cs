namespace Choovo.Platform;

/// <summary>Writes a file under a name no other file has, never replacing one: the bytes go to a temporary file
/// first (flushed to disk), which is then moved to the first free name without overwriting. Only a name that
/// is taken moves on to the next one; any other failure (a full disk, a folder that cannot be written) removes
/// the temporary file and is thrown, so no empty or partial picture is ever left behind.</summary>
public static class NewFile
{
    public const int MaxTries = 1000;

    /// <summary>Writes <paramref name="data"/> as "stem.ext", or "stem 2.ext", "stem 3.ext" … when taken, in
    /// <paramref name="dir"/> (created if missing), and returns the path written.</summary>
    public static string Write(string dir, string stem, string ext, ReadOnlySpan<byte> data)
    {
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, $".{stem}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(data);
                AtomicFile.FailAfterWriteForTests?.Invoke();
                fs.Flush(true);
            }
            for (int n = 1; n <= MaxTries; n++)
            {
                var path = Path.Combine(dir, (n == 1 ? stem : $"{stem} {n}") + ext);
                if (File.Exists(path)) continue;
                try
                {
                    File.Move(tmp, path, overwrite: false);
                    return path;
                }
                // Someone took the name between the check and the move: try the next one. Anything else stops.
                catch (IOException) when (File.Exists(path) && File.Exists(tmp)) { }
            }
            throw new IOException($"no free name for '{stem}' in '{dir}'");
        }
        catch
        {
            try { File.Delete(tmp); } catch { }
            throw;
        }
    }
}
