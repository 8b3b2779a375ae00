using BenchmarkDotNet.Attributes;
using Choovo;
using Choovo.Games.Turning;
using Engine;
using Engine.Headless;

namespace Choovo.Bench;

/// <summary>The turning puzzle's per-frame cost headless (no drawing), against the 0.5 ms update budget:
/// tiles pressed while others are still turning, and the celebration over the solved picture; building
/// the scene (picture already painted) and painting one picture (what a first visit pays while covered).</summary>
[MemoryDiagnoser]
public class TurningFrameBench
{
    HeadlessHost tapping, won;
    System.Numerics.Vector2[] tiles;
    int frame;

    static HeadlessHost Boot()
    {
        var h = new HeadlessHost(seed: 3);
        ChoovoApp.Boot(h.Runtime, new Settings(), "Turning");
        h.Frame(2);
        return h;
    }

    [GlobalSetup]
    public void Setup()
    {
        tapping = Boot();
        var cam = Camera.main;
        tiles = tapping.Runtime.FindObjectOfType<Turning.Controller>().basePieces
            .Select(t => { var s = cam.WorldToScreenPoint(t.transform.position); return new System.Numerics.Vector2(s.X, s.Y); }).ToArray();

        won = Boot();
        foreach (var t in won.Runtime.FindObjectOfType<Turning.Controller>().basePieces)
        {
            t.clickCount = 0;
            t.transform.rotation = t.rotation = Turning.BasePiece.RotationTargets[0];
        }
        won.Frame(30);

    }

    /// <summary>A press every 4 frames, on the next tile each time: two or three tiles turn at once. A
    /// press that would solve the board is as likely as any, so the board is re-turned when it is won.</summary>
    [Benchmark]
    public void TappingTiles()
    {
        tapping.Runtime.MakeCurrent();
        frame++;
        tapping.Input.Position = tiles[frame / 4 % tiles.Length];
        tapping.Input.Held = frame % 4 < 2;
        tapping.Runtime.Step(1f / 60f);
        var c = tapping.Runtime.FindObjectOfType<Turning.Controller>();
        if (c != null && c.won) tapping.Runtime.Scenes.LoadNow(tapping.Runtime, "Turning");
    }

    [Benchmark]
    public void CelebrationOverThePicture()
    {
        won.Runtime.MakeCurrent();
        won.Runtime.Step(1f / 60f);
    }

    [Benchmark]
    public Texture2D PaintPicture() => Choovo.Games.Slide.SlideArt.Paint(TurningContent.All[frame++ % TurningContent.All.Length]);

    [Benchmark]
    public Texture2D PaintCarriage() => TurningArt.PaintCarriage();
}

/// <summary>Building the scene in the covered frame of a transition, its picture painted beforehand as a
/// visit finds it (the previous visit paints the next picture on a worker thread).</summary>
[MemoryDiagnoser]
public class TurningBuildBench
{
    HeadlessHost host;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 3);
        ChoovoApp.Boot(host.Runtime, new Settings(), "Turning");
        host.Frame(2);
    }

    /// <summary>Waits for the next visit's picture, as the seconds between two real visits do.</summary>
    [IterationSetup]
    public void NextPictureReady()
    {
        host.Runtime.MakeCurrent();
        var shown = host.Runtime.AllComponents<SpriteRenderer>().First(r => r.gameObject.name.StartsWith("Tile")).sprite.texture.name;
        int i = Array.FindIndex(TurningContent.All, c => "turning:" + c.Name == shown);
        TurningArt.Texture(TurningContent.All[(i + 1) % TurningContent.All.Length]);
    }

    [Benchmark]
    [InvocationCount(1)]
    public void BuildScene() => host.Runtime.Scenes.LoadNow(host.Runtime, "Turning");
}
