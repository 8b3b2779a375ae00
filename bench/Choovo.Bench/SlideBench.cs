using BenchmarkDotNet.Attributes;
using Choovo;
using Choovo.Games.Slide;
using Engine;
using Engine.Headless;

namespace Choovo.Bench;

/// <summary>The sliding puzzle's per-frame cost headless (no drawing), against the 0.5 ms update budget:
/// a tile dragged back and forth along its line, tiles tapped and gliding, and the celebration over the
/// solved picture; building the scene (picture already painted) and painting one picture.</summary>
[MemoryDiagnoser]
public class SlideFrameBench
{
    HeadlessHost dragging, tapping, won, builder;
    System.Numerics.Vector2 from, to, tapAt;
    int frame;

    static HeadlessHost Boot()
    {
        var h = new HeadlessHost(seed: 3);
        ChoovoApp.Boot(h.Runtime, new Settings(), "Slide");
        h.Frame(2);
        return h;
    }

    /// <summary>Screen point (bottom-left pixels) of a tile next to the gap, and of the gap.</summary>
    static (System.Numerics.Vector2 tile, System.Numerics.Vector2 gap) Neighbour(HeadlessHost h)
    {
        var c = h.Runtime.FindObjectOfType<Slide.Controller>();
        var gap = c.positions[Slide.BasePiece.empty];
        var tile = c.basePieces.Select(t => c.positions[t.position]).First(p => System.Numerics.Vector2.Distance(p, gap) < SlideScene.ColliderSize);
        var cam = Camera.main;
        System.Numerics.Vector2 S(System.Numerics.Vector2 w) { var s = cam.WorldToScreenPoint(new System.Numerics.Vector3(w, 0)); return new(s.X, s.Y); }
        return (S(tile), S(gap));
    }

    [GlobalSetup]
    public void Setup()
    {
        dragging = Boot();
        (from, to) = Neighbour(dragging);
        dragging.Input.Position = from;
        dragging.Input.Held = true;
        dragging.Frame(2);

        tapping = Boot();
        (tapAt, _) = Neighbour(tapping);

        won = Boot();
        var w = won.Runtime.FindObjectOfType<Slide.Controller>();
        foreach (var t in w.basePieces) { t.position = t.type; var p = w.positions[t.type]; t.transform.position = new System.Numerics.Vector3(p, 0); }
        Slide.BasePiece.empty = 8;
        won.Frame(30);

        builder = Boot();
    }

    /// <summary>The finger holds a tile and slides it to and fro between its slot and the gap.</summary>
    [Benchmark]
    public void DraggingATile()
    {
        dragging.Runtime.MakeCurrent();
        frame++;
        dragging.Input.Position = System.Numerics.Vector2.Lerp(from, to, 0.5f + 0.45f * MathF.Sin(frame * 0.1f));
        dragging.Runtime.Step(1f / 60f);
    }

    /// <summary>A tap on a tile next to the gap every 12 frames: it books, undoes and glides back.</summary>
    [Benchmark]
    public void TappingTiles()
    {
        tapping.Runtime.MakeCurrent();
        frame++;
        tapping.Input.Position = tapAt;
        tapping.Input.Held = frame % 12 < 2;
        tapping.Runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void CelebrationOverThePicture()
    {
        won.Runtime.MakeCurrent();
        won.Runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void BuildScene()
    {
        builder.Runtime.MakeCurrent();
        builder.Runtime.Scenes.LoadNow(builder.Runtime, "Slide");
    }

    [Benchmark]
    public Texture2D PaintPicture() => SlideArt.Paint(SlideContent.All[frame++ % SlideContent.All.Length]);
}
