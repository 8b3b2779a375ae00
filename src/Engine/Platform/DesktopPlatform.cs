using System.Diagnostics;

namespace Engine;

/// <summary>The real desktop: XDG folders on Linux, the local application data folder on Windows,
/// links opened through the system's opener with an argument list (never a shell string), the log in a
/// plain file beside the settings and on the console, analytics as JSON lines in a local file.</summary>
public class DesktopPlatform : IPlatform
{
    readonly string appName;
    readonly object logLock = new();
    FileStream logFile;
    bool logFailed;

    public DesktopPlatform(string appName, string version, string[] args, string dataFolder = null)
    {
        this.appName = appName;
        Version = version;
        CommandLineArgs = args;
        PersistentDataPath = dataFolder != null ? Path.GetFullPath(dataFolder) : DataFolder(appName);
        if (PersistentDataPath == null)
        {
            // No home to keep anything in: this run's files go to a private temporary folder, and
            // nothing lands in whatever folder the app was started from.
            NothingKept = true;
            PersistentDataPath = Directory.CreateTempSubdirectory(appName.ToLowerInvariant() + "-").FullName;
            WriteLog("warning", $"No home folder found (HOME is unset or missing): settings and drawings are not kept after this run.");
        }
    }

    /// <summary>True when there was no usable home: the data folder is a temporary one for this run.</summary>
    public bool NothingKept { get; }

    public string Version { get; }
    public string OperatingSystem => $"{System.Runtime.InteropServices.RuntimeInformation.OSDescription} {(Environment.Is64BitOperatingSystem ? "64bit" : "32bit")}";
    public RuntimePlatform Platform => OperatingSystem.Contains("Windows") || OperatingSystem.Contains("Microsoft") ? RuntimePlatform.WindowsPlayer
        : System.Runtime.InteropServices.RuntimeInformation.IsOSPlatform(System.Runtime.InteropServices.OSPlatform.OSX) ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
#if DEBUG
    public bool IsDebugBuild => true;
#else
    public bool IsDebugBuild => false;
#endif
    public bool IsEditor => false;
    public string SystemLanguage => LanguageNames.FromTag(LanguageNames.SystemTag());
    public string PersistentDataPath { get; }
    public string[] CommandLineArgs { get; }
    public bool Quiet { get; set; }

    /// <summary>The user's pictures folder: on Windows the system's; elsewhere the XDG user-dirs setting
    /// (its environment variable when absolute, else user-dirs.dirs with $HOME expanded; relative values
    /// are ignored), else "Pictures" in the home folder (created by whoever writes there).</summary>
    public string PicturesPath
    {
        get
        {
            if (OperatingSystemIsWindows())
            {
                var special = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
                if (!string.IsNullOrEmpty(special)) return special;
            }
            var home = HomeFolder();
            var xdg = XdgUserDir("PICTURES", home);
            if (!string.IsNullOrEmpty(xdg)) return xdg;
            return home != null ? Path.Combine(home, "Pictures") : Path.Combine(PersistentDataPath, "Pictures");
        }
    }

    public NetworkReachability InternetReachability
    {
        get
        {
            try
            {
                return System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable()
                    ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            catch { return NetworkReachability.NotReachable; }
        }
    }

    /// <summary>The app's data folder by the XDG base-directory rules (XDG_DATA_HOME when absolute,
    /// else ~/.local/share), or the local application data folder on Windows; null when there is no
    /// usable home.</summary>
    public static string DataFolder(string app)
    {
        if (OperatingSystemIsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), app);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, app);
        var home = HomeFolder();
        return home == null ? null : Path.Combine(home, ".local", "share", app);
    }

    /// <summary>The app's cache folder by the XDG base-directory rules (XDG_CACHE_HOME when absolute, else
    /// ~/.cache), or a "Cache" folder in the local application data folder on Windows; null when there is
    /// no usable home.</summary>
    public static string CacheFolder(string app)
    {
        if (OperatingSystemIsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), app, "Cache");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, app);
        var home = HomeFolder();
        return home == null ? null : Path.Combine(home, ".cache", app);
    }

    /// <summary>HOME when it names an existing folder by an absolute path, else the home of the user's
    /// entry in the system's user database; null when neither exists.</summary>
    public static string HomeFolder()
    {
        static bool Usable(string p) => !string.IsNullOrEmpty(p) && Path.IsPathFullyQualified(p) && Directory.Exists(p);
        var env = Environment.GetEnvironmentVariable("HOME");
        if (Usable(env)) return env;
        if (OperatingSystemIsWindows())
        {
            var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Usable(profile) ? profile : null;
        }
        var pw = PasswdHome();
        return Usable(pw) ? pw : null;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getuid")] static extern uint GetUid();
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getpwuid")] static extern IntPtr GetPwUid(uint uid);

    static string PasswdHome()
    {
        try
        {
            var pw = GetPwUid(GetUid());
            if (pw == IntPtr.Zero) return null;
            // struct passwd: name, passwd (pointers), uid, gid (32-bit each), gecos, dir (pointers), shell.
            int dirOffset = IntPtr.Size * 2 + 8 + IntPtr.Size;
            return System.Runtime.InteropServices.Marshal.PtrToStringUTF8(System.Runtime.InteropServices.Marshal.ReadIntPtr(pw, dirOffset));
        }
        catch { return null; }
    }

    static bool OperatingSystemIsWindows() => System.OperatingSystem.IsWindows();

    /// <summary>Reads XDG_PICTURES_DIR and friends the way the user-dirs convention does, without running
    /// any program: the environment variable when absolute, else user-dirs.dirs ("$HOME/..." or an
    /// absolute path; anything else is ignored). A folder equal to the home folder means "not set".</summary>
    public static string XdgUserDir(string key, string home) => XdgUserDir(key, home, Environment.GetEnvironmentVariable);

    public static string XdgUserDir(string key, string home, Func<string, string> env)
    {
        try
        {
            string Checked(string v)
            {
                if (string.IsNullOrEmpty(v) || !Path.IsPathFullyQualified(v)) return null;
                if (home != null && v.TrimEnd('/') == home.TrimEnd('/')) return null;
                return v;
            }
            var direct = Checked(env("XDG_" + key + "_DIR"));
            if (direct != null) return direct;
            var cfg = env("XDG_CONFIG_HOME");
            if (string.IsNullOrEmpty(cfg) || !Path.IsPathFullyQualified(cfg)) cfg = home == null ? null : Path.Combine(home, ".config");
            if (cfg == null) return null;
            var file = Path.Combine(cfg, "user-dirs.dirs");
            if (!File.Exists(file)) return null;
            string found = null;
            foreach (var line in File.ReadLines(file))
            {
                var l = line.Trim();
                if (!l.StartsWith("XDG_" + key + "_DIR=")) continue;
                var v = l[(l.IndexOf('=') + 1)..].Trim().Trim('"');
                if (v.StartsWith("$HOME/") || v == "$HOME") v = home == null ? null : home.TrimEnd('/') + v[5..];
                else if (!v.StartsWith('/')) v = null;
                found = Checked(v);
            }
            return found;
        }
        catch { }
        return null;
    }

    public bool OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystemIsWindows()) { psi = new ProcessStartInfo(url) { UseShellExecute = true }; }
            else
            {
                psi = new ProcessStartInfo(System.OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(url);
                psi.RedirectStandardOutput = true; psi.RedirectStandardError = true;
            }
            var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e)
        {
            WriteLog("warning", $"Could not open '{url}': {e.Message}");
            return false;
        }
    }

    public void WriteLog(string level, string message)
    {
        lock (logLock)
        {
            // A closed or broken console must not stop the game either.
            if (!Quiet || level != "info")
                try { Console.Error.WriteLine(level == "info" ? message : $"[{level}] {message}"); } catch (Exception) { }
            try
            {
                if (logFile == null && !logFailed)
                {
                    Directory.CreateDirectory(PersistentDataPath);
                    var path = Path.Combine(PersistentDataPath, "log.txt");
                    // Each run starts a new log. Removing the old name first and creating exclusively means
                    // a link planted there is removed, never written through.
                    try { File.Delete(path); } catch (IOException) { }
                    // Unbuffered: each line goes out whole or not at all, so a full disk leaves nothing
                    // behind in a buffer to fail again (and end the process) at the flush on quit.
                    try { logFile = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0); }
                    catch { logFailed = true; throw; }
                }
                if (logFile == null) return;
                var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {level}: {message}\n";
                if (linesLost > 0) line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} warning: {linesLost} log {(linesLost == 1 ? "line" : "lines")} before this one could not be written (the disk was full).\n" + line;
                logFile.Write(System.Text.Encoding.UTF8.GetBytes(line));
                linesLost = 0;
            }
            catch (Exception)
            {
                // A read-only home or a full disk must not stop the game; the lines are counted, not kept.
                if (logFile != null) linesLost++;
            }
        }
    }

    int linesLost;

    public void RecordAnalytics(string eventName, IReadOnlyDictionary<string, object> values)
    {
        try
        {
            Directory.CreateDirectory(PersistentDataPath);
            var record = new Dictionary<string, object>(values) { ["event"] = eventName, ["time"] = DateTime.UtcNow.ToString("o") };
            var path = Path.Combine(PersistentDataPath, "analytics.jsonl");
            if (new FileInfo(path).LinkTarget != null) throw new IOException("analytics.jsonl is a link; not written through");
            File.AppendAllText(path, AnalyticsLine(record) + "\n");
        }
        catch (Exception e) { WriteLog("warning", $"Analytics not recorded: {e.Message}"); }
    }

    /// <summary>One JSON line, written without reflection (the release build trims it away): texts,
    /// numbers and switches as they are, anything else as its text.</summary>
    public static string AnalyticsLine(IReadOnlyDictionary<string, object> record)
    {
        using var ms = new MemoryStream();
        using (var w = new System.Text.Json.Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var (k, v) in record)
            {
                switch (v)
                {
                    case null: w.WriteNull(k); break;
                    case bool b: w.WriteBoolean(k, b); break;
                    case int i: w.WriteNumber(k, i); break;
                    case long l: w.WriteNumber(k, l); break;
                    case float f when float.IsFinite(f): w.WriteNumber(k, f); break;
                    case double d when double.IsFinite(d): w.WriteNumber(k, d); break;
                    default: w.WriteString(k, Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Nothing of the log waits in a buffer (each line was written whole or counted as lost),
    /// so a disk that fails now changes nothing about how the app ends. The file stays open for what
    /// the shutdown itself has to say.</summary>
    public void OnQuit() { }
}
