/*
 * Forwards static calls to whichever runtime is current, mostly to its platform, so callers need
 * no reference to either. Only the logging class copes with there being no runtime; the rest can
 * be used only once one is set.
 */
namespace Engine;

/// <summary>Static access to the running application and its platform.</summary>
public static class Application
{
    /// <summary>
    /// Looked up again on each use, so a change of runtime takes effect at once.
    /// </summary>
    static IPlatform P => Runtime.Current.Platform;
    public static string version => P.Version;
    public static string operatingSystem => P.OperatingSystem;
    public static RuntimePlatform platform => P.Platform;
    public static bool isEditor => P.IsEditor;
    public static bool isMobilePlatform => P.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public static string systemLanguage => P.SystemLanguage;
    public static string persistentDataPath => P.PersistentDataPath;
    public static NetworkReachability internetReachability => P.InternetReachability;
    public static int targetFrameRate { get => Runtime.Current.Time.targetFrameRate; set => Runtime.Current.Time.targetFrameRate = value; }
    public static void OpenURL(string url) => P.OpenUrl(url);
    public static void Quit() => Runtime.Current.Quit();
    public static string[] GetCommandLineArgs() => P.CommandLineArgs;
}

public static class Debug
{
    /// <summary>
    /// Reads false while no runtime is set, whatever the build.
    /// </summary>
    public static bool isDebugBuild => Runtime.Current?.Platform.IsDebugBuild ?? false;
    public static void Log(object message) => Write("info", message?.ToString());
    public static void LogWarning(object message) => Write("warning", message?.ToString());
    public static void LogError(object message) => Write("error", message?.ToString());
    static void Write(string level, string m)
    {
        // Without a runtime the text goes to standard error with its level dropped, and a null
        // message gives an empty line instead of "null".
        if (Runtime.Current != null) Runtime.Current.Platform.WriteLog(level, m ?? "null");
        else Console.Error.WriteLine(m);
    }
}

/// <summary>Local analytics: custom events with named values.</summary>
public static class Analytics
{
    /// <summary>
    /// Copies the dictionary, so entries the caller adds or removes later don't alter the record;
    /// null values count as an empty set.
    /// </summary>
    public static void CustomEvent(string name, IDictionary<string, object> values) =>
        Runtime.Current.Platform.RecordAnalytics(name, new Dictionary<string, object>(values ?? new Dictionary<string, object>()));
}
