/*
 * Checks the picture pairs of the differences game from three sides. The content tests walk
 * through DifferencesContent.All and measure the loaded pictures themselves: ShareThatDiffers
 * samples two pictures through At, and Opaque finds the box a picture really fills. They gather
 * complaints in a list and assert on it at the end, so one run can name several unfit pictures.
 * The visit test plays the scene through DifferencesFixture, and the hue tests turn the colours of
 * tiny hand-made textures.
 */
using Choovo.Content;
using Choovo.Games.Differences;

namespace Choovo.Tests.Games.Differences;

public class PicturePairTests
{
    /// <summary>Premultiplied colour of a picture at a point given in fractions of its size.</summary>
    static Color At(Texture2D t, float u, float v)
    {
        // A fraction of 1 would land one past the last pixel, so the index is clamped: 1.0 of 64
        // gives 64, then 63.
        Color c = t.GetPixel(Math.Clamp((int)(u * t.width), 0, t.width - 1), Math.Clamp((int)(v * t.height), 0, t.height - 1));
        // Multiplying by alpha keeps the hidden colour of a transparent pixel from counting as a
        // difference.
        return new Color(c.r * c.a, c.g * c.a, c.b * c.a, c.a);
    }

    /// <summary>The share of the two pictures' drawn area (either one's) where they plainly differ.</summary>
    static float ShareThatDiffers(Texture2D a, Texture2D b)
    {
        int drawn = 0, differ = 0;
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Sampling the cell centres of a 64 by 64 grid, in fractions, lets pictures of
                // different resolution be compared.
                float u = (x + 0.5f) / 64, v = (y + 0.5f) / 64;
                Color p = At(a, u, v), q = At(b, u, v);
                // A point empty in both is left out, but one drawn in a single picture counts, so
                // a changed outline is a difference too.
                if (p.a < 0.5f && q.a < 0.5f) continue;
                drawn++;
                // Opaque red against an empty point gives 1 + 0 + 0 + 1 = 2, while a shift of 0.3
                // in one channel stays under the threshold.
                float d = MathF.Abs(p.r - q.r) + MathF.Abs(p.g - q.g) + MathF.Abs(p.b - q.b) + MathF.Abs(p.a - q.a);
                if (d > 0.35f) differ++;
            }
        // Two blank pictures give 0, which the caller then reports as too small a change.
        return drawn == 0 ? 0 : differ / (float)drawn;
    }

    /// <summary>The box of a picture's visible pixels, in fractions of its size (y down).</summary>
    static (float x0, float y0, float x1, float y1) Opaque(Texture2D t)
    {
        // The box starts inside out so that the first visible pixel sets all its sides; a blank
        // picture comes back as 1, 1, 0, 0.
        int x0 = t.width, y0 = t.height, x1 = -1, y1 = -1;
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
                if (t.GetPixel(x, y).a > 40) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y); }
        // The far edges lie just past the last pixel, hence the added 1: columns 2 to 7 of 10 give
        // 0.2 to 0.8.
        return (x0 / (float)t.width, y0 / (float)t.height, (x1 + 1) / (float)t.width, (y1 + 1) / (float)t.height);
    }

    [Fact]
    public void EveryPairHasFiveDifferencesThatAChildSeesAtAGlance()
    {
        var app = App.Bare();
        Assert.True(DifferencesContent.All.Length >= 3);
        Assert.Equal(DifferencesContent.All.Length, DifferencesContent.All.Select(p => p.Name).Distinct().Count());
        var problems = new List<string>();
        foreach (var pair in DifferencesContent.All)
        {
            Assert.Equal(5, pair.Differences.Length);
            Assert.Equal(5, pair.Differences.Select(d => d.Thing).Distinct().Count());
            // The visit test below tells the changed side from missing things alone, so each pair
            // must have one.
            Assert.Contains(pair.Differences, d => d.Kind == Change.Missing);
            foreach (var d in pair.Differences)
            {
                var thing = pair.Things[d.Thing];
                string where = $"{pair.Name}/{thing.Picture}";
                // Big enough to see and to touch: at least an eighth of the picture's height.
                if (thing.Size < 0.12f) problems.Add($"{where}: size {thing.Size}");
                var before = Texture2D.Load(Art.PicturePath(thing.Picture));
                Texture2D after = d.Kind switch
                {
                    Change.Missing => null,
                    Change.Swapped => Texture2D.Load(Art.PicturePath(d.Other)),
                    _ => DifferencesArt.Recoloured(thing.Picture, d.Hue, d.KeepGreens),
                };
                // A missing thing has no second picture to compare, so it must leave before the
                // null check, which would report it.
                if (d.Kind == Change.Missing) continue;
                if (after == null) { problems.Add($"{where}: no picture for the change"); continue; }
                float share = ShareThatDiffers(before, after);
                if (share < 0.4f) problems.Add($"{where}: {d.Kind} changes only {share:P0} of it");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void EveryThingStaysInsideItsPictureAndNoTwoMarksOverlap()
    {
        var app = App.Bare();
        var problems = new List<string>();
        foreach (var pair in DifferencesContent.All)
        {
            // A swapped-in picture may fill its frame differently, so it is checked as well, in a
            // copy of the thing with the same place and size.
            foreach (var t in pair.Things.Concat(pair.Differences.Where(d => d.Other != null).Select(d => pair.Things[d.Thing] with { Picture = d.Other })))
            {
                var (x0, y0, x1, y1) = Opaque(Texture2D.Load(Art.PicturePath(t.Picture)));
                // Size is a fraction of the picture's height and the thing is taken as square, so
                // its width is converted to a fraction of the picture's width: 0.2 in a picture 8
                // wide and 7 high gives 0.175.
                float w = t.Size * DifferencesScene.PictureHeight / DifferencesScene.PictureWidth;
                // X and Y are the thing's centre, so the box is shifted by half: X 0.5, x0 0.1 and
                // w 0.2 put the left edge at 0.42.
                float left = t.X + (x0 - 0.5f) * w, right = t.X + (x1 - 0.5f) * w, top = t.Y + (y0 - 0.5f) * t.Size, bottom = t.Y + (y1 - 0.5f) * t.Size;
                if (left < 0.01f || right > 0.99f || top < 0.01f || bottom > 0.99f)
                    problems.Add($"{pair.Name}/{t.Picture} reaches {left:0.00}..{right:0.00} x {top:0.00}..{bottom:0.00}");
            }
            // A finger on one mark must never find another: their touch circles are apart.
            var marks = pair.Differences.Select(d => pair.Things[d.Thing]).ToList();
            for (int i = 0; i < marks.Count; i++)
                for (int j = i + 1; j < marks.Count; j++)
                {
                    // Distances are taken in world units, because fractions of width and of height
                    // are not the same length.
                    var a = DifferencesScene.ToWorld(0, marks[i].X, marks[i].Y);
                    var b = DifferencesScene.ToWorld(0, marks[j].X, marks[j].Y);
                    // Each diameter times ColliderShare is that mark's touch radius, so reach is
                    // the sum of two radii; circles that just touch pass.
                    float reach = (DifferencesScene.RingDiameter(marks[i]) + DifferencesScene.RingDiameter(marks[j])) * DifferencesScene.ColliderShare;
                    if (Vector3.Distance(a, b) < reach) problems.Add($"{pair.Name}: the marks of {marks[i].Picture} and {marks[j].Picture} overlap");
                }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void EachVisitShowsAnotherPairAndTheChangesFallInBothPictures()
    {
        var f = new DifferencesFixture(seed: 3);
        var seen = new List<string>();
        int changedLeft = 0, changedRight = 0;
        for (int visit = 0; visit < 8; visit++)
        {
            // The first visit uses the scene the fixture has already opened.
            if (visit > 0) { f.App.Runtime.Scenes.LoadNow(f.App.Runtime, "Differences"); f.App.Frame(); }
            var pair = f.Pair;
            seen.Add(pair.Name);
            // Only a missing thing betrays its side: if the left picture still draws it, the
            // change fell in the right one.
            foreach (var d in pair.Differences.Where(d => d.Kind == Change.Missing))
            {
                var t = pair.Things[d.Thing];
                // The position is compared besides the name, so another thing with the same
                // picture is not mistaken for this one.
                bool onLeft = f.App.Runtime.AllComponents<SpriteRenderer>().Any(r => r.transform.parent?.gameObject.name == "LeftPicture" && r.gameObject.name == t.Picture &&
                    Vector3.Distance(r.transform.position, DifferencesScene.ToWorld(0, t.X, t.Y)) < 1e-3f);
                if (onLeft) changedRight++; else changedLeft++;
            }
        }
        for (int i = 1; i < seen.Count; i++) Assert.NotEqual(seen[i - 1], seen[i]);
        // Two pairs taking turns would pass the check above, so three different ones are asked
        // for.
        Assert.True(seen.Distinct().Count() >= 3);
        Assert.True(changedLeft > 0 && changedRight > 0, $"left {changedLeft}, right {changedRight}");
        Assert.DoesNotContain(f.App.Platform.Log, l => l.level == "error");
    }

    /// <summary>
    /// Pure red is turned to known colours, with 360 degrees as a full circle back to red. Grey has
    /// no hue to turn, and the alphas of 200 and 0 must come through.
    /// </summary>
    [Theory]
    [InlineData(0f, 255, 0, 0)]
    [InlineData(360f, 255, 0, 0)]
    [InlineData(120f, 0, 255, 0)]
    [InlineData(240f, 0, 0, 255)]
    [InlineData(60f, 255, 255, 0)]
    public void TurningHuesKeepsLightnessGreyAndTransparency(float degrees, byte r, byte g, byte b)
    {
        var src = new Texture2D(3, 1);
        src.SetPixel(0, 0, new Color32(255, 0, 0, 200));
        src.SetPixel(1, 0, new Color32(128, 128, 128, 255));
        src.SetPixel(2, 0, new Color32(10, 20, 30, 0));
        var t = DifferencesArt.TurnHues(src, degrees);
        Assert.Equal(new Color32(r, g, b, 200), t.GetPixel(0, 0));
        Assert.Equal(new Color32(128, 128, 128, 255), t.GetPixel(1, 0));
        Assert.Equal(0, t.GetPixel(2, 0).a);
        Assert.Equal(new Color32(255, 0, 0, 200), src.GetPixel(0, 0)); // the picture of the set stays as it was
    }

    [Fact]
    public void KeepingGreensTurnsTheFlowerButNotItsStem()
    {
        var src = new Texture2D(2, 1);
        src.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        src.SetPixel(1, 0, new Color32(40, 180, 60, 255));
        var t = DifferencesArt.TurnHues(src, 240f, keepGreens: true);
        Assert.Equal(new Color32(0, 0, 255, 255), t.GetPixel(0, 0));
        Assert.Equal(new Color32(40, 180, 60, 255), t.GetPixel(1, 0));
        // Without the flag the same green does turn, so it is the flag that kept it above.
        Assert.NotEqual(new Color32(40, 180, 60, 255), DifferencesArt.TurnHues(src, 240f).GetPixel(1, 0));
    }
}
