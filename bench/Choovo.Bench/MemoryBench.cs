using BenchmarkDotNet.Attributes;
using Choovo;
using Engine;
using Engine.Headless;

namespace Choovo.Bench;

/// <summary>The memory scene with its card templates and an empty scene to deal into, shared by the deal benchmarks.</summary>
public abstract class MemoryDealBase
{
    const string Empty = "MemoryDealBenchEmpty";
    HeadlessHost host;
    Prefab[] templates;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        ChoovoApp.Boot(host.Runtime, new Settings(), "Memory");
        host.Frame(2);
        templates = Choovo.Games.Memory.MemoryContent.CardTemplates();
        host.Runtime.Scenes.Add(new SceneDefinition(Empty, () => { }));
    }

    /// <summary>An empty scene, so that the previous deal's cards go with it.</summary>
    protected void EmptyScene()
    {
        host.Runtime.MakeCurrent();
        host.Runtime.Scenes.LoadNow(host.Runtime, Empty);
    }

    /// <summary>Deals and lays out one level of the wide table; returns the number of cards.</summary>
    protected int Deal(int level)
    {
        EmptyScene();
        var c = new GameObject("Controller").AddComponent<Memory.Controller>(k => k.cards = templates);
        c.SetTable(16f / 9f);
        Memory.Controller.level = level;
        c.Init();
        return c.curCards.Count;
    }
}

/// <summary>The memory game's deal: instantiating a level's cards, shuffling them and laying out the grid
/// (card textures already drawn). Each deal runs in an empty scene, so the old cards go with it; the
/// empty-scene load alone is measured too, to subtract.</summary>
[MemoryDiagnoser]
public class MemoryDealBench : MemoryDealBase
{
    [Params(0, 1, 2, 3, 4)]
    public int Level;

    [Benchmark(Baseline = true)]
    public void EmptySceneOnly() => EmptyScene();

    [Benchmark]
    public int DealAndLayOut() => Deal(Level);
}

/// <summary>All five levels of the wide table dealt one after the other.</summary>
[MemoryDiagnoser]
public class MemoryFiveLevelBench : MemoryDealBase
{
    [Benchmark]
    public int DealTheFiveLevelTable()
    {
        int total = 0;
        for (int level = 0; level < 5; level++) total += Deal(level);
        return total;
    }
}
