using BenchmarkDotNet.Attributes;
using Choovo;
using Engine;
using Engine.Headless;

namespace Choovo.Bench;

/// <summary>The assembly and jigsaw scenes headless (no drawing): one frame while a part is dragged
/// about, one frame of the win scene with its celebration, and building a scene in the covered frame.</summary>
[MemoryDiagnoser]
public class AssemblyBench
{
    HeadlessHost host;
    int frame;
    System.Numerics.Vector2 slot;

    [Params("Assembly", "Jigsaw")]
    public string Scene;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        ChoovoApp.Boot(host.Runtime, new Settings(), Scene);
        host.Frame(200); // past the opening display and the flight to the tray
        var part = host.Runtime.FindObjectOfType<global::Assembly.BaseObject>();
        var s = host.ScreenOf(part.transform.position);
        slot = new System.Numerics.Vector2(s.X, host.Runtime.ScreenHeight - s.Y);
    }

    /// <summary>A part picked up from its slot, carried in circles over the scene, dropped and picked up again.</summary>
    [Benchmark]
    public void FrameWhileDragging()
    {
        host.Runtime.MakeCurrent();
        frame++;
        int phase = frame % 300;
        host.Input.Held = phase < 240;
        host.Input.Position = phase == 0 || phase >= 240 ? slot
            : slot + new System.Numerics.Vector2(-300 + 200 * MathF.Cos(phase * 0.05f), 150 * MathF.Sin(phase * 0.05f));
        host.Runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void BuildScene()
    {
        host.Runtime.MakeCurrent();
        host.Runtime.Scenes.LoadNow(host.Runtime, Scene);
    }
}

/// <summary>One frame of the assembly's win scene while its celebration plays.</summary>
[MemoryDiagnoser]
public class AssemblyWinBench
{
    HeadlessHost host;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        ChoovoApp.Boot(host.Runtime, new Settings(), "AssemblyWin");
        host.Frame(90); // the animation's event has brought the celebration
    }

    [Benchmark]
    public void WinSceneFrame()
    {
        host.Runtime.MakeCurrent();
        host.Runtime.Step(1f / 60f);
    }
}
