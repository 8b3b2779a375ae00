namespace Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }
public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

/// <summary>What the engine needs of the machine it runs on. <see cref="DesktopPlatform"/> talks to the real
/// system; the headless host's <see cref="RecordingPlatform"/> records what a run made the game do.</summary>
public interface IPlatform
{
    string Version { get; }
    string OperatingSystem { get; }
    RuntimePlatform Platform { get; }
    bool IsDebugBuild { get; }
    bool IsEditor { get; }
    string SystemLanguage { get; }
    string PersistentDataPath { get; }
    string PicturesPath { get; }
    string[] CommandLineArgs { get; }
    NetworkReachability InternetReachability { get; }
    /// <summary>Opens a link or file with the system's opener; false when it could not be started.</summary>
    bool OpenUrl(string url);
    void WriteLog(string level, string message);
    void RecordAnalytics(string eventName, IReadOnlyDictionary<string, object> values);
    void OnQuit();
}
