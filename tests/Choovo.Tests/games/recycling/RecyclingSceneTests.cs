/*
 * Checks the sorting scene as it is dealt and shown: the mix and places of the pieces on each
 * visit, whether everything can be reached in many window shapes, the bin drawn for the carriage,
 * and the pictures behind it all. AssertReachable does the measuring for the window test, turning
 * world boxes into screen boxes with ScreenRect and asking Covers whether the park reaches the
 * edges. The second class loads every picture without booting the scene, since one visit shows
 * only a few of them.
 */
using Choovo.Content;
using Choovo.Games.Recycling;
using Trash = global::Recycling.Trash;

namespace Choovo.Tests.Games.Recycling;

public class RecyclingSceneTests
{
    [Fact]
    public void EachVisitDealsTwelveSeparatePiecesThreeOfEachBinNoneWithinReachAndNeverTheSameMixTwice()
    {
        var f = new RecyclingFixture(seed: 5);
        var mixes = new List<string>();
        var layouts = new HashSet<string>();
        for (int visit = 0; visit < 25; visit++)
        {
            // The fixture has already dealt the first visit. Later ones reload the scene within
            // the same app, which is what makes one visit comparable with the one before; the
            // frame lets the new pieces appear.
            if (visit > 0) { f.App.Runtime.Scenes.LoadNow(f.App.Runtime, RecyclingScene.Name); f.App.Frame(); }
            var pieces = f.Pieces;
            Assert.Equal(12, pieces.Count);
            Assert.Equal(12, f.C.trashCount);
            Assert.True(RecyclingContent.Bins.Length >= 4);
            var names = pieces.Select(p => p.GetComponent<SpriteRenderer>().sprite.texture.name).ToList();
            foreach (var group in pieces.GroupBy(f.BinOf))
            {
                Assert.Equal(RecyclingContent.PiecesPerBin, group.Count());
                var kind = RecyclingContent.Bins[group.Key];
                var pictures = group.Select(p => p.GetComponent<SpriteRenderer>().sprite.texture.name).ToList();
                Assert.Equal(pictures.Count, pictures.Distinct().Count());
                Assert.All(pictures, n => Assert.Contains(n, kind.Rubbish));
                // The piece must hold the very animator of its own bin's lid, not merely an equal
                // one, or dragging it would move the wrong lid.
                Assert.Same(f.Lid(group.Key), group.First().animation);
            }
            foreach (var p in pieces)
            {
                // The half unit beyond the reach keeps a dealt piece from counting as dropped in a
                // bin while it still lies in its place.
                for (int b = 0; b < 4; b++)
                    Assert.True(Vector3.Distance(p.spawn, f.Bin(b).transform.position) > RecyclingContent.Reach + 0.5f, $"{p.name} lies by bin {b}");
                foreach (var q in pieces)
                    if (q != p) Assert.True(Vector3.Distance(p.spawn, q.spawn) > RecyclingContent.PieceSize, $"{p.name} lies on {q.name}");
            }
            // The names are sorted, so the same twelve pictures in another order count as the same
            // mix.
            mixes.Add(string.Join(",", names.Order()));
            // A layout also includes where each picture lies, rounded to two decimals.
            layouts.Add(string.Join(";", pieces.Select(p => $"{p.name}@{p.spawn.X:0.00},{p.spawn.Y:0.00}").Order()));
        }
        // Only neighbouring visits must differ in their mix, and an older one may return. The
        // layouts are held to more: all 25 must be different.
        for (int i = 1; i < mixes.Count; i++) Assert.NotEqual(mixes[i - 1], mixes[i]);
        Assert.Equal(25, layouts.Count);
    }

    public static TheoryData<int, int> Sizes => new()
    {
        { 1280, 720 }, { 1920, 1080 }, { 1280, 800 }, { 1024, 768 }, { 1280, 1024 }, { 2560, 1080 }, { 720, 1280 },
    };

    /// <summary>Screen rectangle (bottom-left pixels) of a world rectangle.</summary>
    static Rect ScreenRect(Vector3 min, Vector3 max)
    {
        var cam = Camera.main;
        var a = cam.WorldToScreenPoint(min);
        var b = cam.WorldToScreenPoint(max);
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    /// <summary>
    /// Touching the edge of the window still counts as inside.
    /// </summary>
    static bool Inside(Rect r, float w, float h) => r.x >= 0 && r.y >= 0 && r.x + r.width <= w && r.y + r.height <= h;

    /// <summary>Everything the child drags to or from lies in the view and clear of the back button: every
    /// lying piece's collider, and every bin with its reach.</summary>
    static void AssertReachable(RecyclingFixture f, string shape)
    {
        float w = f.App.Runtime.ScreenWidth, h = f.App.Runtime.ScreenHeight;
        var button = f.App.Runtime.Objects.First(o => o.IsAlive && o.name == "BackButton").GetComponent<RectTransform>().ScreenRect;
        foreach (var p in f.Pieces)
        {
            // The box reaches 0.46 of the piece size to each side, 0.92 across. It is laid around
            // the spawn point, where a dropped piece returns to.
            float half = 0.46f * RecyclingContent.PieceSize;
            var r = ScreenRect(p.spawn - new Vector3(half, half, 0), p.spawn + new Vector3(half, half, 0));
            Assert.True(Inside(r, w, h), $"{shape}: {p.name} is out of view");
            Assert.False(r.Overlaps(button), $"{shape}: {p.name} is under the back button");
        }
        for (int b = 0; b < 4; b++)
        {
            var at = f.Bin(b).transform.position;
            // The box is not centred on the bin: it reaches 1.45 to each side, 2.2 down and 1.6
            // up, which makes 2.9 by 3.8 units.
            var r = ScreenRect(at + new Vector3(-1.45f, -2.2f, 0), at + new Vector3(1.45f, 1.6f, 0));
            Assert.True(Inside(r, w, h), $"{shape}: bin {b} is out of view");
            Assert.False(r.Overlaps(button), $"{shape}: bin {b} is under the back button");
        }
        // The park covers the whole view: no window shape shows the bare background colour at an edge.
        var layers = new[] { "Sky", "Lawn", "Path" }.Select(n => f.App.Runtime.Objects.First(o => o.IsAlive && o.name == n).GetComponent<SpriteRenderer>()).ToList();
        var cam = Camera.main;
        // Corners, centre and the middles of the left and right edges are sampled. One layer at
        // each point is enough, so the sky may end where the lawn begins.
        foreach (var (sx, sy) in new[] { (0f, 0f), (w, 0f), (0f, h), (w, h), (w / 2, h / 2), (0f, h / 2), (w, h / 2) })
        {
            var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 0));
            Assert.True(layers.Any(l => Covers(l, world)), $"{shape}: nothing drawn at screen {sx},{sy}");
        }
    }

    static bool Covers(SpriteRenderer sr, Vector3 world)
    {
        // The sprite's own size is multiplied by the object's local scale, which gives the world
        // size only for a layer that is neither rotated nor under a scaled parent. The small
        // tolerance absorbs rounding at points exactly on an edge.
        var size = sr.sprite.size * new Vector2(sr.transform.localScale.X, sr.transform.localScale.Y);
        var c = sr.transform.position;
        return MathF.Abs(world.X - c.X) <= size.X / 2 + 1e-3f && MathF.Abs(world.Y - c.Y) <= size.Y / 2 + 1e-3f;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryWindowShapeShowsEveryPieceAndBinClearOfTheBackButtonAlsoAfterAResize(int width, int height)
    {
        var f = new RecyclingFixture(width: width, height: height);
        AssertReachable(f, $"{width}x{height}");

        // Resized while playing, to the most different shape: the park follows and everything stays reachable.
        (f.App.Runtime.ScreenWidth, f.App.Runtime.ScreenHeight) = width > height ? (720, 1280) : (2560, 1080);
        // The layout follows the new size during a frame, so measuring before this one would still
        // see the old places.
        f.App.Frame();
        AssertReachable(f, $"{width}x{height} resized to {f.App.Runtime.ScreenWidth}x{f.App.Runtime.ScreenHeight}");

        // And a piece can still be sorted through the pointer at the new shape.
        var piece = f.PieceOf(0);
        f.Drag(piece, f.Bin(0).transform.position);
        f.App.Frame();
        Assert.False(piece.IsAlive);
    }

    [Fact]
    public void TheCarriageShowsABinDrawnInCodeNotTheSymbol()
    {
        var app = App.Bare();
        var game = SceneCatalog.Games.First(g => g.Scene == RecyclingScene.Name);
        var sprite = game.CarriageSprite();
        Assert.NotNull(sprite);
        // A texture without a source path was not loaded from a picture file.
        Assert.Null(sprite.texture.SourcePath);
        Assert.Equal(1f, sprite.size.X, 3);
        Assert.Equal(1f, sprite.size.Y, 3);
        var px = sprite.texture.GetPixels32();
        // Mostly the glass bin's green, with room left transparent around it.
        var green = (Color32)RecyclingContent.Bins[2].Body;
        // Only opaque pixels count, and red and green may each be off by less than 40, which lets
        // shading through. Blue is not compared.
        int greenish = px.Count(p => p.a == 255 && Math.Abs(p.g - green.g) < 40 && Math.Abs(p.r - green.r) < 40);
        Assert.InRange(greenish, px.Length / 10, px.Length);
        Assert.Contains(px, p => p.a == 0);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }
}

public class RecyclingContentTests
{
    /// <summary>A visit shows only some of the rubbish, so the test that loads every scene sees only that
    /// visit's: every picture any visit may deal, and every bin's emblem, must exist and decode.</summary>
    [Fact]
    public void EveryPictureAVisitMayDealExistsAndDecodes()
    {
        var app = App.Bare();
        var names = RecyclingContent.Bins.SelectMany(b => b.Rubbish.Append(b.Emblem)).Distinct().ToList();
        // One picture more than is dealt is the least that allows a change: three out of three is
        // the same mix every time, while three out of four can be chosen in four ways.
        Assert.All(RecyclingContent.Bins, b => Assert.True(b.Rubbish.Length >= RecyclingContent.PiecesPerBin + 1, $"{b.Name}: too few pictures for a different mix each visit"));
        // No picture belongs to two bins: the child could not tell where it goes.
        var rubbish = RecyclingContent.Bins.SelectMany(b => b.Rubbish).ToList();
        Assert.Equal(rubbish.Count, rubbish.Distinct().Count());
        foreach (var name in names)
        {
            var tex = Texture2D.Load(Choovo.Content.Art.PicturePath(name));
            Assert.True(tex != null, $"{name} is missing");
            var px = tex.GetPixels32();
            // Asked only after the pixels were read, so that a failure which shows up during
            // decoding is seen too.
            Assert.False(tex.LoadFailed, $"{name} does not decode");
            // At least one fully opaque pixel is required, since an entirely transparent picture
            // would decode without error and show nothing.
            Assert.Contains(px, p => p.a == 255);
        }
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }
}
