using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Choovo;
using Engine;
using Engine.Headless;

namespace Choovo.Bench;

/// <summary>Benchmarks: `dotnet run -c Release --project bench/Choovo.Bench [-- --filter *Menu*]`.</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}

/// <summary>The engine's per-frame cost on the train menu, headless (no drawing): the update budget.</summary>
[MemoryDiagnoser]
public class MenuFrameBench
{
    HeadlessHost host;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        ChoovoApp.Boot(host.Runtime, new Settings(), SceneCatalog.Menu);
        host.Frame(120);
    }

    /// <summary>One frame while the child drags the train back and forth.</summary>
    [Benchmark]
    public void MenuFrameWhileDragging()
    {
        host.Runtime.MakeCurrent();
        frame++;
        int phase = frame % 240;
        host.Input.Held = phase < 200;
        // Over the sky, so that no release ever lands on a carriage and opens a game.
        host.Input.Position = new System.Numerics.Vector2(640 + 300 * MathF.Sin(frame * 0.03f), 620);
        host.Runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void MenuFrameIdle()
    {
        host.Runtime.MakeCurrent();
        host.Input.Held = false;
        host.Runtime.Step(1f / 60f);
    }
}

/// <summary>Building a scene in the covered frame of a transition (textures already cached).</summary>
[MemoryDiagnoser]
public class SceneBuildBench
{
    HeadlessHost host;

    [Params("TrainMenu", "Memory")]
    public string Scene;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        ChoovoApp.Boot(host.Runtime, new Settings(), SceneCatalog.Menu);
        host.Frame(2);
    }

    [Benchmark]
    public void BuildScene()
    {
        host.Runtime.MakeCurrent();
        host.Runtime.Scenes.LoadNow(host.Runtime, Scene);
    }
}
