using BenchmarkDotNet.Attributes;
using Choovo;
using Engine;
using Engine.Headless;

namespace Choovo.Bench;

/// <summary>The counting game's per-frame cost headless (no drawing), against the 0.5 ms update budget:
/// the largest round (15 fish bobbing, sunbeams, bubbles) with a fish tapped now and then, and the
/// celebration running over the sea after the last round.</summary>
[MemoryDiagnoser]
public class CountingFrameBench
{
    HeadlessHost host, won;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 3);
        ChoovoApp.Boot(host.Runtime, new Settings(), "Counting");
        var c = host.Runtime.FindObjectOfType<Counting.Controller>();
        c.difficulty = 9; // the last round, with its most fish
        do
        {
            foreach (var f in c.fishList) EngineObject.Destroy(f);
            c.StartGame();
        } while (c.fishList.Count != 15);
        host.Frame(120);

        won = new HeadlessHost(seed: 3);
        ChoovoApp.Boot(won.Runtime, new Settings(), "Counting");
        var w = won.Runtime.FindObjectOfType<Counting.Controller>();
        w.difficulty = w.highestDifficulty - 1;
        w.Reset();
        won.Frame(30);
    }

    [Benchmark]
    public void RoundOfFifteenFish()
    {
        host.Runtime.MakeCurrent();
        frame++;
        // A tap on the middle of the sea every second, where fish often are.
        host.Input.Held = frame % 60 < 6;
        host.Input.Position = new System.Numerics.Vector2(400 + frame % 300, 300);
        host.Runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void CelebrationOverTheSea()
    {
        won.Runtime.MakeCurrent();
        won.Runtime.Step(1f / 60f);
    }
}
