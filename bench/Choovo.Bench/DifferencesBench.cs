using BenchmarkDotNet.Attributes;
using Choovo;
using Choovo.Games.Differences;
using Engine;
using Engine.Headless;

namespace Choovo.Bench;

/// <summary>The spot-the-differences game's per-frame cost headless (no drawing), against the 0.5 ms
/// update budget: the pictures with hints sparkling, a finger tapping about (on marks and off them),
/// and the celebration over the found pictures; building the scene (pictures painted) and painting one
/// pair's pictures afresh.</summary>
[MemoryDiagnoser]
public class DifferencesFrameBench
{
    HeadlessHost hinting, tapping, won, builder;
    System.Numerics.Vector2[] taps;
    int frame;

    static HeadlessHost Boot()
    {
        var h = new HeadlessHost(seed: 3);
        ChoovoApp.Boot(h.Runtime, new Settings(), "Differences");
        h.Frame(2);
        return h;
    }

    static System.Numerics.Vector2 Screen(GameObject go)
    {
        var s = Camera.main.WorldToScreenPoint(go.transform.position);
        return new(s.X, s.Y);
    }

    [GlobalSetup]
    public void Setup()
    {
        // Sixty seconds in: every pair has given its first hint, and some are sparkling.
        hinting = Boot();
        hinting.Frame(60 * 60);

        tapping = Boot();
        taps = tapping.Runtime.FindObjectsOfType<Differences.CheckMark>().Select(m => Screen(m.gameObject))
            .Append(new(640, 360)).Append(new(300, 200)).ToArray();

        won = Boot();
        foreach (var m in won.Runtime.FindObjectsOfType<Differences.CheckMark>())
        {
            won.Input.Position = Screen(m.gameObject);
            won.Input.Held = true;
            won.Frame();
            won.Input.Held = false;
            won.Frame();
        }
        won.Frame(30);

        builder = Boot();
    }

    [Benchmark]
    public void PicturesWithHints()
    {
        hinting.Runtime.MakeCurrent();
        hinting.Runtime.Step(1f / 60f);
    }

    /// <summary>A tap every 10 frames, going round the marks and two empty spots; the scene starts
    /// afresh (outside the measured frames' work, once in a while) when all are found.</summary>
    [Benchmark]
    public void TappingAbout()
    {
        tapping.Runtime.MakeCurrent();
        frame++;
        tapping.Input.Position = taps[frame / 10 % taps.Length];
        tapping.Input.Held = frame % 10 < 2;
        tapping.Runtime.Step(1f / 60f);
        if (tapping.Runtime.FindObjectOfType<Differences.Controller>().win && frame % 600 == 0)
            tapping.Runtime.Scenes.LoadNow(tapping.Runtime, "Differences");
    }

    [Benchmark]
    public void CelebrationOverThePictures()
    {
        won.Runtime.MakeCurrent();
        won.Runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void BuildScene()
    {
        builder.Runtime.MakeCurrent();
        builder.Runtime.Scenes.LoadNow(builder.Runtime, "Differences");
    }

    /// <summary>What the first visit of a pair paints while the screen is covered: its scenery and its recoloured things.</summary>
    [Benchmark]
    public void PaintPairPictures()
    {
        var pair = DifferencesContent.All[frame++ % DifferencesContent.All.Length];
        DifferencesArt.PaintBackground(pair);
        foreach (var d in pair.Differences.Where(d => d.Kind == Change.Recoloured))
            DifferencesArt.TurnHues(Texture2D.Load(Choovo.Content.Art.PicturePath(pair.Things[d.Thing].Picture)), d.Hue, d.KeepGreens);
    }
}
