using Choovo.Kiosk;
using Choovo.Shell;

namespace Choovo.Tests.Kiosk;

/// <summary>A kiosk app for one test: the operating-system description injected, every command recorded
/// (nothing real is ever started), the volume file in a folder of the test's own.</summary>
sealed class KioskApp
{
    public const string Win10 = "Microsoft Windows 10.0.19045 Windows 10 Enterprise 64bit";
    public const string Win10x86 = "Microsoft Windows 10.0.19045 Windows 10 Enterprise 32bit";
    public const string Win7 = "Microsoft Windows 6.1.7601 Windows 7 Professional 64bit";
    public const string Linux = "Linux 6.1 Debian 64bit";

    public readonly App App;
    public readonly RecordingProcessStarter Processes = new();
    public readonly string Dir = Directory.CreateTempSubdirectory("choovo-kiosk").FullName;
    public string VolumePath => Path.Combine(Dir, "volume.json");

    public KioskApp(string os = Win10, string scene = SceneCatalog.Menu, string code = "4711", string[] args = null,
        Action<Settings> settings = null, int width = 1280, int height = 720, Action<KioskApp> beforeScene = null)
    {
        var s = new Settings { Kiosk = true, KioskCode = code };
        settings?.Invoke(s);
        App = new App(scene: null, beforeBoot: h =>
        {
            h.Platform.OperatingSystem = os;
            h.Platform.Platform = os.Contains("Windows") ? RuntimePlatform.WindowsPlayer : RuntimePlatform.LinuxPlayer;
            h.Platform.CommandLineArgs = args ?? Array.Empty<string>();
            h.Runtime.ScreenWidth = width;
            h.Runtime.ScreenHeight = height;
        }, settings: s);
        KioskSetup.Processes = Processes;
        KioskSetup.VolumePathOverride = VolumePath;
        beforeScene?.Invoke(this);
        if (scene != null) App.Runtime.Scenes.LoadNow(App.Runtime, scene);
        // A test that builds the panel's pieces itself stands where staff have typed the code: only the
        // panel's commands after the code start programs (the boundary tests type it on the keypad).
        else WayOut.StaffCodeRight();
        App.Frame(2);
    }

    public IEnumerable<string> Commands => Processes.Lines;
    public string VolumeText => File.ReadAllText(VolumePath);

    /// <summary>The centre of a named UI object on screen, in top-left pixels (as a screenshot shows it).</summary>
    public Vector2 ScreenPointOf(string objectName)
    {
        var go = App.Runtime.FindByName(objectName) ?? throw new InvalidOperationException($"no object '{objectName}' showing");
        var r = go.GetComponent<RectTransform>().ScreenRect;
        return new Vector2(r.x + r.width / 2f, App.Runtime.ScreenHeight - (r.y + r.height / 2f));
    }

    public void Tap(string objectName) { var p = ScreenPointOf(objectName); App.Host.Tap(p.X, p.Y); }

    /// <summary>Three taps on each hidden corner, then the time a fade takes.</summary>
    public void EnterHiddenSequence()
    {
        for (int i = 0; i < 3; i++) Tap("PanelEntryA");
        for (int i = 0; i < 3; i++) Tap("PanelEntryB");
        App.Run(3f);
    }

    public void TypeCode(string digits)
    {
        foreach (var d in digits) Tap("Key" + d);
    }

    /// <summary>Opens the panel the way staff do: from the menu through the corners, then the code.</summary>
    public void OpenPanel(string code = "4711")
    {
        if (App.Scene == SceneCatalog.Menu) EnterHiddenSequence();
        Assert.Equal("ControlPanel", App.Scene);
        TypeCode(code);
        Tap("KeyOK");
        App.Frame();
        Assert.True(Obj("Settings").activeInHierarchy, "the right code shows the settings");
    }

    /// <summary>An object of the scene by name, shown or not.</summary>
    public GameObject Obj(string name) => App.Runtime.Objects.FirstOrDefault(g => g.name == name && g.IsAlive) ?? throw new InvalidOperationException($"no object '{name}'");
}
