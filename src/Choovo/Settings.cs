using System.Text.Json;

namespace Choovo;

/// <summary>What an installation may change: where store pages and feeds live, which build this is.
/// Defaults are safe; a settings.json in the data folder and the command line override them.</summary>
public sealed class Settings
{
    public string AppStoreHost { get; set; } = "apps.apple.com";
    public string PlayStoreHost { get; set; } = "play.google.com";
    public int Category { get; set; }
    public int TrueCategory { get; set; }
    public string[] StoreLinksIOS { get; set; } = { "1000000001", "1000000002" };
    public string[] StoreLinksAndroid { get; set; } = { "com.choovo.kids", "com.choovo.kids.free" };
    public bool IsFree { get; set; }
    /// <summary>Base address of the cross-promotion server ("games.xml", "Icons.xml" and the icons are
    /// under it); the sample feed server of tools/FeedServer listens here by default.</summary>
    public string PromoServer { get; set; } = "http://127.0.0.1:8765/";
    /// <summary>Address of "newgamead.xml"; empty means under <see cref="PromoServer"/>.</summary>
    public string NewGameFeed { get; set; } = "";
    /// <summary>A language name ("German") or code ("de") that replaces the device's language.</summary>
    public string Language { get; set; }
    /// <summary>The kid-safe banner placement and the general banner ad unit of the free build.</summary>
    public int BannerPlacement { get; set; } = 1;
    public string BannerAdUnit { get; set; } = "choovo-banner";
    public string DataFolder { get; set; }

    /// <summary>The unattended public-screen build: idle mode, hidden control panel, no quitting on a key.</summary>
    public bool Kiosk { get; set; }
    /// <summary>The control panel's access code (digits). Never logged or shown; empty keeps the panel shut.</summary>
    public string KioskCode { get; set; } = "";
    /// <summary>Where the kiosk keeps its volumes on systems other than Windows; empty: volume.json in the data folder.</summary>
    public string VolumeFile { get; set; } = "";
    /// <summary>The kiosk's system commands on systems other than Windows: program and arguments per action.</summary>
    public Choovo.Kiosk.CommandTable KioskCommands { get; set; } = new();

    /// <summary>The one switch of switch play: a key ("space", "enter", "f1", ...) or a gamepad button
    /// ("pad-a", ...); empty: no scanning.</summary>
    public string SwitchKey { get; set; } = "";
    /// <summary>Seconds the scanning focus rests on each target.</summary>
    public float ScanSeconds { get; set; } = Shell.FocusSettings.DefaultScanSeconds;

    /// <summary>Shows what was read without the access code, for the log.</summary>
    public override string ToString() => $"kiosk={Kiosk} kioskCode={(string.IsNullOrEmpty(KioskCode) ? "unset" : "set")} volumeFile='{VolumeFile}'";

    /// <summary>An installation's settings fit in a few kilobytes.</summary>
    public const long MaxBytes = 256 * 1024;

    /// <summary>Values that parse as JSON but that the app cannot use are as bad as a broken file.</summary>
    void Validate()
    {
        if (StoreLinksIOS != null && StoreLinksIOS.Any(string.IsNullOrWhiteSpace)) throw new FormatException("StoreLinksIOS holds an empty entry");
        if (StoreLinksAndroid != null && StoreLinksAndroid.Any(string.IsNullOrWhiteSpace)) throw new FormatException("StoreLinksAndroid holds an empty entry");
        if (string.IsNullOrWhiteSpace(AppStoreHost) || string.IsNullOrWhiteSpace(PlayStoreHost)) throw new FormatException("a store host is empty");
    }

    public static Settings Load(string dataFolder, Action<string> log)
    {
        var path = Path.Combine(dataFolder, "settings.json");
        var s = new Settings();
        try
        {
            if (File.Exists(path))
            {
                if (new FileInfo(path).Length > MaxBytes) throw new FormatException($"larger than {MaxBytes / 1024} KB");
                s = JsonSerializer.Deserialize<Settings>(File.ReadAllText(path), new JsonSerializerOptions { PropertyNameCaseInsensitive = true }) ?? new Settings();
                s.Validate();
            }
        }
        catch (Exception e)
        {
            log?.Invoke($"settings.json ignored: {e.Message}");
            s = new Settings();
        }
        s.DataFolder = dataFolder;
        s.StoreLinksIOS ??= Array.Empty<string>();
        s.StoreLinksAndroid ??= Array.Empty<string>();
        s.KioskCode ??= "";
        s.VolumeFile ??= "";
        s.KioskCommands ??= new();
        return s;
    }
}
