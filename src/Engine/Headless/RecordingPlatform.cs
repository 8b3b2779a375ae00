namespace Engine;

/// <summary>A platform that records links, log lines and analytics events instead of reaching the machine: the
/// headless host's (tests, scripted runs, and the train the window's start builds ahead with no window).</summary>
public class RecordingPlatform : IPlatform
{
    public string Version { get; set; } = "1.0.0";
    public string OperatingSystem { get; set; } = "Linux 6.1 64bit";
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.LinuxPlayer;
    public bool IsDebugBuild { get; set; }
    public bool IsEditor { get; set; }
    public string SystemLanguage { get; set; } = "English";
    // Folders of their own for each fake, so that what one test writes is never read by the next.
    public string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "choovo-test-data", Guid.NewGuid().ToString("N"));
    public string PicturesPath { get; set; } = Path.Combine(Path.GetTempPath(), "choovo-test-pictures", Guid.NewGuid().ToString("N"));
    public string[] CommandLineArgs { get; set; } = Array.Empty<string>();
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.NotReachable;
    public readonly List<string> OpenedUrls = new();
    public readonly List<(string level, string message)> Log = new();
    public readonly List<(string name, Dictionary<string, object> values)> Analytics = new();
    public bool OpenSucceeds { get; set; } = true;
    public bool Quitted { get; private set; }
    public bool EchoLog { get; set; }

    /// <summary>Told of each link or file as it is opened (a test notes what else held at that moment).</summary>
    public Action<string> Opening;
    public bool OpenUrl(string url) { Opening?.Invoke(url); OpenedUrls.Add(url); return OpenSucceeds; }
    public void WriteLog(string level, string message)
    {
        lock (Log) Log.Add((level, message));
        if (EchoLog) Console.Error.WriteLine($"[{level}] {message}");
    }
    public void RecordAnalytics(string eventName, IReadOnlyDictionary<string, object> values) =>
        Analytics.Add((eventName, new Dictionary<string, object>(values)));
    public void OnQuit() => Quitted = true;
    public IEnumerable<string> Messages => Log.Select(l => l.message);
}
