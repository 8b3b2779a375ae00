using BenchmarkDotNet.Attributes;
using Choovo;
using Choovo.Kiosk;
using Choovo.Tests.Kiosk;
using Engine;
using Engine.Headless;

namespace Choovo.Bench;

/// <summary>What the kiosk's idle watch adds to a frame: the menu's idle frame with the kiosk on and
/// off (no command is ever run: a recording starter stands in), and the attract mode rolling the train.</summary>
[MemoryDiagnoser]
public class KioskFrameBench
{
    HeadlessHost host;

    [Params(false, true)]
    public bool Kiosk;

    [Params(false, true)]
    public bool Attract;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var dir = Directory.CreateTempSubdirectory("choovo-kiosk-bench").FullName;
        ChoovoApp.Boot(host.Runtime, new Settings { Kiosk = Kiosk, KioskCode = "4711" }, null);
        KioskSetup.Processes = new RecordingProcessStarter();
        KioskSetup.VolumePathOverride = Path.Combine(dir, "volume.json");
        host.Runtime.Scenes.LoadNow(host.Runtime, SceneCatalog.Menu);
        host.Frame(120);
        ScreenSaver.active = Attract;
    }

    [Benchmark]
    public void MenuFrame()
    {
        host.Runtime.MakeCurrent();
        host.Input.Held = false;
        host.Runtime.Step(1f / 60f);
    }
}
