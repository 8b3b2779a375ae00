using BenchmarkDotNet.Attributes;
using Choovo;
using Engine;
using Engine.Headless;

namespace Choovo.Bench;

/// <summary>The connect-the-dots game's per-frame cost headless (no drawing), against the 0.5 ms update
/// budget: a finger drawing circles (magnifier shown, the line following it) and the finished picture
/// with the celebration.</summary>
[MemoryDiagnoser]
public class ConnectFrameBench
{
    HeadlessHost host, won;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 3);
        ChoovoApp.Boot(host.Runtime, new Settings(), "Connect");
        host.Frame(30);

        won = new HeadlessHost(seed: 3);
        ChoovoApp.Boot(won.Runtime, new Settings(), "Connect");
        var c = won.Runtime.FindObjectOfType<Connect.Controller>();
        won.Frame(2);
        won.Input.Held = true;
        foreach (var p in c.points)
        {
            var s = Camera.main.WorldToScreenPoint(p.transform.position);
            won.Input.Position = new System.Numerics.Vector2(s.X, s.Y);
            won.Frame(2);
        }
        won.Input.Held = false;
        won.Frame(30);
    }

    [Benchmark]
    public void FingerDrawing()
    {
        host.Runtime.MakeCurrent();
        frame++;
        host.Input.Held = true;
        // Small circles in the middle of the figure, away from the next dot: the line and the magnifier follow the finger.
        host.Input.Position = new System.Numerics.Vector2(683 + 40 * MathF.Cos(frame * 0.05f), 328 + 40 * MathF.Sin(frame * 0.05f));
        host.Runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void PictureAndCelebration()
    {
        won.Runtime.MakeCurrent();
        won.Runtime.Step(1f / 60f);
    }
}
