using BenchmarkDotNet.Attributes;
using Choovo;
using Choovo.Games.Tangram;
using Engine;
using Engine.Headless;

namespace Choovo.Bench;

/// <summary>The tangram headless (no drawing), against the 0.5 ms update budget: a frame while a piece is
/// carried about over its home (trembling) and dropped back, a frame of the win with its fireworks and
/// celebration, building the scene with its pictures cached, and painting one figure's pictures afresh
/// (what a first visit adds to the covered frame).</summary>
[MemoryDiagnoser]
public class TangramBench
{
    HeadlessHost dragging, won, builder;
    System.Numerics.Vector2 slot, home;
    int frame;

    static HeadlessHost Boot()
    {
        var h = new HeadlessHost(seed: 5);
        ChoovoApp.Boot(h.Runtime, new Settings(), "Tangram");
        h.Frame(200); // past the pause and the flight to the tray
        return h;
    }

    static System.Numerics.Vector2 Screen(System.Numerics.Vector3 w) { var s = Camera.main.WorldToScreenPoint(w); return new(s.X, s.Y); }

    [GlobalSetup]
    public void Setup()
    {
        dragging = Boot();
        var piece = dragging.Runtime.FindObjectOfType<Tangram.Controller>().Pieces[0];
        slot = Screen(piece.inventoryPos);
        home = Screen(piece.startPos + new System.Numerics.Vector3(0, -2.2f, 0));

        won = Boot();
        foreach (var p in won.Runtime.FindObjectOfType<Tangram.Controller>().Pieces)
        {
            won.Input.Position = Screen(p.transform.position);
            won.Input.Held = true;
            won.Frame();
            won.Input.Position = Screen(p.startPos);
            won.Frame();
            won.Input.Held = false;
            won.Frame(30);
        }

        if (!won.Runtime.FindObjectOfType<Tangram.Controller>().win) throw new InvalidOperationException("the win benchmark's figure is not finished");
        builder = Boot();
    }

    /// <summary>Picked up from the slot, carried to and fro across the edge of its reach (trembling inside),
    /// let go far from home every four seconds so that it glides back and is picked up again.</summary>
    [Benchmark]
    public void FrameWhileDragging()
    {
        dragging.Runtime.MakeCurrent();
        frame++;
        int phase = frame % 240;
        dragging.Input.Held = phase < 180;
        dragging.Input.Position = phase == 0 || phase >= 180 ? slot : home + new System.Numerics.Vector2(0, 120 * MathF.Sin(phase * 0.08f));
        dragging.Runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void FrameOfTheWin()
    {
        won.Runtime.MakeCurrent();
        won.Runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void BuildScene()
    {
        builder.Runtime.MakeCurrent();
        builder.Runtime.Scenes.LoadNow(builder.Runtime, "Tangram");
    }

    /// <summary>The piece, hole and sparkle pictures of one figure, painted without the cache.</summary>
    [Benchmark]
    public int PaintFigure()
    {
        var figure = TangramContent.Figures[frame++ % TangramContent.Figures.Length];
        int pixels = 0;
        foreach (var def in figure.Pieces)
            for (int k = 0; k < 3; k++)
                pixels += TangramArt.Paint(TangramArt.LocalCorners(def), (d, y) => Color.white, TangramArt.PixelsPerUnit, out _).width;
        return pixels;
    }
}
