using BenchmarkDotNet.Attributes;
using Choovo;
using Engine;
using Engine.Headless;

namespace Choovo.Bench;

/// <summary>The memory game's deal: instantiating a level's cards, shuffling them and laying out the grid
/// (card textures already drawn). Each deal runs in an empty scene, so the old cards go with it; the
/// empty-scene load alone is measured too, to subtract.</summary>
[MemoryDiagnoser]
public class MemoryDealBench
{
    HeadlessHost host;
    Prefab[] templates;
    const string Empty = "MemoryDealBenchEmpty";

    [Params(0, 1, 2, 3, 4)]
    public int Level;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        ChoovoApp.Boot(host.Runtime, new Settings(), "Memory");
        host.Frame(2);
        templates = Choovo.Games.Memory.MemoryContent.CardTemplates();
        host.Runtime.Scenes.Add(new SceneDefinition(Empty, () => { }));
    }

    [Benchmark(Baseline = true)]
    public void EmptySceneOnly()
    {
        host.Runtime.MakeCurrent();
        host.Runtime.Scenes.LoadNow(host.Runtime, Empty);
    }

    [Benchmark]
    public int DealAndLayOut()
    {
        host.Runtime.MakeCurrent();
        host.Runtime.Scenes.LoadNow(host.Runtime, Empty);
        var c = new GameObject("Controller").AddComponent<Memory.Controller>(k => k.cards = templates);
        c.SetTable(16f / 9f);
        Memory.Controller.level = Level;
        c.Init();
        return c.curCards.Count;
    }
}

/// <summary>All five levels of the wide table dealt one after the other.</summary>
[MemoryDiagnoser]
public class MemoryFiveLevelBench
{
    HeadlessHost host;
    Prefab[] templates;
    const string Empty = "MemoryFiveLevelBenchEmpty";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        ChoovoApp.Boot(host.Runtime, new Settings(), "Memory");
        host.Frame(2);
        templates = Choovo.Games.Memory.MemoryContent.CardTemplates();
        host.Runtime.Scenes.Add(new SceneDefinition(Empty, () => { }));
    }

    [Benchmark]
    public int DealTheFiveLevelTable()
    {
        host.Runtime.MakeCurrent();
        int total = 0;
        for (int level = 0; level < 5; level++)
        {
            host.Runtime.Scenes.LoadNow(host.Runtime, Empty);
            var c = new GameObject("Controller").AddComponent<Memory.Controller>(k => k.cards = templates);
            c.SetTable(16f / 9f);
            Memory.Controller.level = level;
            c.Init();
            total += c.curCards.Count;
        }
        return total;
    }
}
