using Choovo.Games.Turning;
using Choovo.Shell;
using Controller = global::Turning.Controller;
using Tile = global::Turning.BasePiece;

namespace Choovo.Tests.Games.Turning;

public class PressTests
{
    [Theory]
    [InlineData(3, 1)] // 90°: one quarter turn clockwise stands it up
    [InlineData(2, 2)]
    [InlineData(1, 3)] // 270°: three
    public void EachPressIsAQuarterTurnOnAndFourBringATileBack(int start, int toUpright)
    {
        var f = new TurningFixture();
        f.Lay(start, 0, 0, 0, 2, 0, 0, 0, 0); // the centre tile stays wrong, so that nothing is won
        var tile = f.Tiles[0];
        for (int press = 1; press <= toUpright + 4; press++)
        {
            f.Press(tile);
            Assert.Equal((start + press) % 4, TurningFixture.IndexOf(tile.rotation)); // booked at the press
        }
        f.Settle();
        Assert.True(Tile.Same(tile.rotation, tile.type));
        Assert.True(MathF.Abs(Quaternion.Dot(tile.transform.rotation, Quaternion.Identity)) > 0.99999f);
        Assert.Equal(toUpright + 4, f.Clicks);
        Assert.False(f.C.won);
        Assert.Equal(2, TurningFixture.IndexOf(f.Tiles[4].rotation)); // its neighbour untouched
    }

    [Fact]
    public void ATurnIsAnEasedEighthOfASecondClockwise()
    {
        var f = new TurningFixture();
        f.Lay(0, 0, 0, 0, 2, 0, 0, 0, 0);
        var tile = f.Tiles[0];
        f.App.Host.PressWorld(tile.transform.position);
        var angles = new List<float>();
        for (int frame = 0; frame < 8; frame++)
        {
            f.App.Frame();
            angles.Add(TurningFixture.Angle(tile.transform.rotation));
        }
        // Clockwise on screen: the angle falls from 0 to -90, slowly at first, fastest midway.
        Assert.All(angles.Zip(angles.Skip(1)), p => Assert.True(p.Second < p.First));
        Assert.InRange(angles[0], -6f, -1f);      // linear would be -11.25
        Assert.InRange(angles[3], -53f, -46f);     // a little past half way at 8/15 of the time
        Assert.Equal(-90f, angles[7], 3);
        Assert.False(tile.isRotating);
        Assert.Equal(0f, tile.timer);
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void APressDuringATurnTurnsOnFromWhereTheTileIsAndFinishesSooner()
    {
        var f = new TurningFixture();
        f.Lay(0, 0, 0, 0, 2, 0, 0, 0, 0);
        var tile = f.Tiles[0];
        f.Press(tile); // the press frame and the release frame: two frames of the turn
        f.App.Frame();
        float partway = TurningFixture.Angle(tile.transform.rotation);
        Assert.InRange(partway, -60f, -10f);
        f.App.Host.PressWorld(tile.transform.position);
        Assert.Equal(2, TurningFixture.IndexOf(tile.rotation));
        // The running timer carries on: five frames of the first turn are left, not eight.
        int frames = f.Settle();
        Assert.InRange(frames, 4, 5);
        Assert.Equal(180f, MathF.Abs(TurningFixture.Angle(tile.transform.rotation)), 3);
        Assert.Equal(2, f.Clicks);
    }
}

public class WinTests
{
    [Fact]
    public void TheOverlayComesOnceOnTheFrameAfterTheLastTileStandsUpright()
    {
        var f = new TurningFixture();
        f.Lay(0, 0, 0, 0, 0, 0, 0, 0, 3);
        f.App.Host.PressWorld(f.Tiles[8].transform.position);
        Assert.False(f.C.won);
        f.App.Frame();
        Assert.True(f.C.won);
        Assert.Equal(0, f.Celebrations);
        Assert.True(f.Tiles[8].isRotating); // the last tile is still finishing its turn
        Assert.All(f.C.pieces, p => Assert.False(p.GetComponent<BoxCollider2D>().enabled));
        f.App.Frame();
        Assert.Equal(1, f.Celebrations);
        f.App.Host.Release();
        f.App.Run(3f);
        Assert.Equal(1, f.Celebrations);
        Assert.Equal(0f, TurningFixture.Angle(f.Tiles[8].transform.rotation), 3);
    }

    [Fact]
    public void AfterTheWinTilesIgnorePresses()
    {
        var f = new TurningFixture();
        f.Lay(0, 0, 0, 0, 0, 0, 0, 0, 1);
        f.Solve();
        f.App.Run(0.5f);
        Assert.True(f.C.won);
        int clicks = f.Clicks;
        foreach (int corner in new[] { 0, 2, 6 }) f.Press(f.Tiles[corner]); // clear of the celebration's buttons in the middle
        f.App.Run(0.5f);
        Assert.Equal(clicks, f.Clicks);
        Assert.All(f.Tiles, t => Assert.Equal(0, TurningFixture.IndexOf(t.rotation)));
        Assert.Equal(1, f.Celebrations);
    }
}

public class ShuffleTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(77)]
    public void TheSceneOpensOnFiftyRandomTurnsNeverSolved(int seed)
    {
        var f = new TurningFixture(seed);
        Assert.Equal(50, f.C.turns);
        Assert.False(f.C.CheckWin());
        Assert.False(f.C.won);
        foreach (var t in f.Tiles)
        {
            // Recorded and drawn alike, at the place in the cycle the tile counts.
            Assert.InRange(t.clickCount, 0, 3);
            Assert.Equal(t.clickCount, TurningFixture.IndexOf(t.rotation));
            Assert.Equal(t.clickCount, TurningFixture.IndexOf(t.transform.rotation));
            Assert.False(t.isRotating);
        }
    }

    /// <summary>A board of one tile whose goal is upside down, so that a shuffle can end on it.</summary>
    static Controller OneTileStartingOnItsGoal(int seed, int goal)
    {
        var app = App.Bare();
        Random.InitState(seed);
        Chrome.MainCamera("Camera", new Vector3(0, 0, -10), Color.black);
        var control = new GameObject("Controller");
        app.Runtime.BeginConstruction();
        var go = new GameObject("Tile");
        go.AddComponent<BoxCollider2D>();
        var tile = go.AddComponent<Tile>(t => t.control = control);
        var c = control.AddComponent<Controller>(c => c.pieces = new[] { go });
        app.Runtime.EndConstruction();
        tile.type = tile.rotation = Tile.RotationTargets[goal];
        app.Frame();
        return c;
    }

    [Fact]
    public void AShuffleThatLeavesTheBoardSolvedIsFollowedByAnotherWholeShuffle()
    {
        var rounds = new List<int>();
        for (int seed = 0; seed < 30; seed++)
        {
            var c = OneTileStartingOnItsGoal(seed, goal: 2);
            Assert.Equal(0, c.turns % 50);
            Assert.False(c.CheckWin());
            rounds.Add(c.turns / 50);
        }
        Assert.Contains(1, rounds);
        Assert.Contains(rounds, r => r >= 2);
    }

    [Fact]
    public void ABoardThatCannotBeShuffledStillStarts()
    {
        var f = new TurningFixture();
        var app = f.App;
        var empty = new GameObject("EmptyBoard").AddComponent<Controller>(c => c.pieces = new GameObject[] { null, new GameObject("NotATile") });
        app.Frame(3); // an empty board is solved whatever a shuffle does: it must not shuffle for ever
        Assert.Equal(0, empty.turns);
        Assert.Equal(2, empty.rotations.Count);
        Assert.Empty(empty.basePieces);
    }
}

public class LayoutTests
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 1280, 720 }, { 1280, 800 }, { 1024, 768 }, { 1280, 1024 }, { 2560, 1080 }, { 720, 1280 }, { 1000, 1000 }, { 800, 1000 },
    };


    static Rect WorldBounds(Transform t, float size) => new(t.position.X - size / 2f, t.position.Y - size / 2f, size, size);

    /// <summary>The back button's rectangle in the world, from its place on the screen.</summary>
    static Rect BackButton(TurningFixture f)
    {
        var r = f.App.Runtime.FindObjectsOfType<RectTransform>().First(t => t.gameObject.name == "BackButton").ScreenRect;
        var cam = Camera.main;
        var a = cam.ScreenToWorldPoint(new Vector3(r.x, r.y, 0));
        var b = cam.ScreenToWorldPoint(new Vector3(r.xMax, r.yMax, 0));
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    static void AssertPlayable(TurningFixture f, string shape)
    {
        f.App.Run(1f); // the back button pops in
        var view = Camera.main.WorldRect;
        var button = BackButton(f);
        var things = f.Tiles.Select(t => (t.gameObject.name, WorldBounds(t.transform, TurningScene.Spacing)))
            .Append(("Preview", WorldBounds(f.App.Runtime.Objects.First(o => o.name == "PreviewCard").transform, TurningScene.CardSize)));
        foreach (var (name, r) in things)
        {
            Assert.True(r.x >= view.x && r.xMax <= view.xMax && r.y >= view.y && r.yMax <= view.yMax, $"{shape}: {name} {r} outside the view {view}");
            Assert.False(r.Overlaps(button), $"{shape}: {name} {r} under the back button {button}");
        }
        // Big enough for a small finger: a tile at least a tenth of the window's shorter side.
        float tilePixels = TurningScene.Spacing / view.height * f.App.Runtime.ScreenHeight;
        Assert.True(tilePixels >= 0.1f * Math.Min(f.App.Runtime.ScreenWidth, f.App.Runtime.ScreenHeight), $"{shape}: tiles {tilePixels} px");

        // The tile nearest the back button takes a press.
        var corner = f.Tiles[0];
        int before = corner.clickCount;
        f.Press(corner);
        Assert.Equal((before + 1) % 4, corner.clickCount);
        f.Settle();
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void BoardAndGoalAreInViewAndClearOfTheBackButton(int width, int height)
    {
        var f = new TurningFixture(width: width, height: height);
        AssertPlayable(f, $"{width}x{height}");
    }

    [Fact]
    public void AResizeWhilePlayingKeepsEverythingInViewAndTappable()
    {
        var f = new TurningFixture();
        foreach (var (w, h) in new[] { (720, 1280), (2560, 1080), (1024, 768), (1280, 720) })
        {
            f.App.Runtime.ScreenWidth = w;
            f.App.Runtime.ScreenHeight = h;
            f.App.Frame();
            AssertPlayable(f, $"resized to {w}x{h}");
        }
        Assert.DoesNotContain(f.App.Platform.Log, l => l.level == "error");
    }
}

public class PictureTests
{
    [Fact]
    public void EachVisitShowsADifferentPictureOfAtLeastThree()
    {
        var app = new App("Turning", seed: 3);
        var seen = new List<string>();
        for (int visit = 0; visit < 6; visit++)
        {
            if (visit > 0) app.Runtime.Scenes.LoadNow(app.Runtime, "Turning");
            app.Frame();
            var textures = app.Runtime.AllComponents<SpriteRenderer>().Where(r => r.gameObject.name.StartsWith("Tile"))
                .Select(r => r.sprite.texture.name).Distinct().ToList();
            seen.Add(Assert.Single(textures)); // all nine tiles cut from one picture
        }
        for (int i = 1; i < seen.Count; i++) Assert.NotEqual(seen[i - 1], seen[i]);
        Assert.True(seen.Distinct().Count() >= 3);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void APictureLeftBehindIsFreedAndAVisitHoldsNoMoreThanTheOneBefore()
    {
        var app = new App("Turning", seed: 5);
        app.Frame();
        var first = FirstVisitsPicture(app);
        for (int visit = 1; visit < 6; visit++)
        {
            app.Runtime.Scenes.LoadNow(app.Runtime, "Turning");
            app.Frame(2);
            Assert.InRange(TurningArt.Held, 1, 2); // this visit's and the next one's
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(first.TryGetTarget(out _), "the first visit's picture is still held");
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    // Apart, so that no local of the test keeps the texture alive.
    static WeakReference<Texture2D> FirstVisitsPicture(App app) =>
        new(app.Runtime.AllComponents<SpriteRenderer>().First(r => r.gameObject.name.StartsWith("Tile")).sprite.texture);

    [Fact]
    public void EveryPictureIsMadeFromThePictureSet()
    {
        var app = App.Bare();
        Assert.True(TurningContent.All.Length >= 3);
        foreach (var c in TurningContent.All)
        {
            Assert.Equal(9, c.Items.Length);
            Assert.All(c.Items, i => Assert.NotNull(Texture2D.Load(Choovo.Content.Art.PicturePath(i.Picture))));
        }
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void TheCarriageShowsTilesWithTheMiddleOneTurned()
    {
        var app = App.Bare();
        var game = SceneCatalog.Games.Single(g => g.Scene == "Turning");
        var tex = game.CarriageSprite().texture;
        Assert.Null(tex.SourcePath); // drawn in code, not a symbol of the picture set
        int n = tex.width;
        Assert.Equal(0, tex.GetPixel(1, 1).a);                 // a rounded corner of a tile
        Assert.Equal(0, tex.GetPixel(n / 3, n / 6).a);         // the gap between two straight tiles
        Assert.Equal(255, tex.GetPixel(n / 6, n / 6).a);       // a straight tile
        Assert.Equal(255, tex.GetPixel(n / 2, n / 2).a);       // the turned one
        // Turned: the middle tile's roof (red) lies on its side, not above or below its door.
        bool Red(Color32 c) => c.r > 200 && c.g < 110 && c.b < 130;
        int beside = 0, aboveOrBelow = 0;
        for (int d = 4; d < n / 6; d++)
        {
            if (Red(tex.GetPixel(n / 2 - d, n / 2)) || Red(tex.GetPixel(n / 2 + d, n / 2))) beside++;
            if (Red(tex.GetPixel(n / 2, n / 2 - d)) || Red(tex.GetPixel(n / 2, n / 2 + d))) aboveOrBelow++;
        }
        Assert.True(beside > 3 && aboveOrBelow < beside, $"roof beside {beside}, above or below {aboveOrBelow}");
    }

    [Fact]
    public void TheClickIsShortAndAudible()
    {
        var clip = TurningSounds.Tile;
        Assert.All(clip.samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        Assert.InRange(clip.samples.Max(MathF.Abs), 0.3f, 1f);
        Assert.InRange(clip.length, 0.05f, 0.125f + 0.05f); // over about when the turn is
    }
}

/// <summary>The later level: a solved puzzle is followed by the larger grid on play again, the same board cut
/// smaller; leaving a puzzle unsolved brings the easy grid back. Driven through the celebration's button, the
/// back arrow and the carriage.</summary>
public class LargerGridTests
{
    static void PlayAgain(TurningFixture f)
    {
        f.App.Run(1.5f);
        f.App.Host.TapWorld(GameObject.Find("PlayAgain").transform.position);
        f.App.Run(2.8f);
        Assert.Equal("Turning", f.App.Scene);
    }

    /// <summary>The tiles' drawn squares: one spacing wide each, touching in a square grid on the board.</summary>
    static void AssertCutInto(TurningFixture f, int grid, Rect board)
    {
        Assert.Equal(grid * grid, f.Tiles.Count);
        var boxes = f.Tiles.Select(t => t.GetComponent<SpriteRenderer>().WorldBounds).ToList();
        float step = TurningScene.SpacingFor(grid);
        Assert.All(boxes, b => { Assert.Equal(step, b.width, 0.01f); Assert.Equal(step, b.height, 0.01f); });
        Assert.Equal(board.xMin, boxes.Min(b => b.xMin), 0.01f);
        Assert.Equal(board.xMax, boxes.Max(b => b.xMax), 0.01f);
        Assert.Equal(board.yMin, boxes.Min(b => b.yMin), 0.01f);
        Assert.Equal(board.yMax, boxes.Max(b => b.yMax), 0.01f);
        Assert.Equal(grid * grid, boxes.Select(b => (MathF.Round(b.center.X, 2), MathF.Round(b.center.Y, 2))).Distinct().Count());
        // Each tile is its own part of the picture, painted as a tile of its own: rounded off at its
        // corners, whole along its edges (not a cut through another grid's tiles).
        var sprites = f.Tiles.Select(t => t.GetComponent<SpriteRenderer>().sprite).ToList();
        Assert.Equal(grid * grid, sprites.Select(s => s.rect).Distinct().Count());
        foreach (var s in sprites)
        {
            var r = s.rect;
            int x0 = (int)r.x, y0 = (int)r.y, x1 = (int)r.xMax - 1, y1 = (int)r.yMax - 1, mx = (x0 + x1) / 2, my = (y0 + y1) / 2;
            foreach (var (x, y) in new[] { (x0 + 1, y0 + 1), (x1 - 1, y0 + 1), (x0 + 1, y1 - 1), (x1 - 1, y1 - 1) })
                Assert.True(s.texture.GetPixel(x, y).a < 0.1f, $"{grid}x{grid}: tile {r} is not rounded at ({x}, {y})");
            foreach (var (x, y) in new[] { (mx, my), (x0 + 10, my), (x1 - 10, my), (mx, y0 + 10), (mx, y1 - 10) })
                Assert.True(s.texture.GetPixel(x, y).a > 0.9f, $"{grid}x{grid}: tile {r} has a gap at ({x}, {y})");
        }
    }

    static Rect Union(IEnumerable<Rect> boxes)
    {
        var l = boxes.ToList();
        float x0 = l.Min(b => b.xMin), y0 = l.Min(b => b.yMin);
        return new Rect(x0, y0, l.Max(b => b.xMax) - x0, l.Max(b => b.yMax) - y0);
    }

    [Fact]
    public void AWinBringsTheFourByFourWhichTakesPressesTileByTileAndLeavingItUnsolvedBringsThreeByThreeBack()
    {
        var f = new TurningFixture(seed: 3);
        var board = Union(f.Tiles.Select(t => t.GetComponent<SpriteRenderer>().WorldBounds));
        AssertCutInto(f, 3, board);
        f.Solve();
        f.App.Frame();
        PlayAgain(f);

        AssertCutInto(f, 4, board);
        Assert.False(f.C.CheckWin());
        // A press turns only the tile under the finger, the small tiles at the board's edges too.
        foreach (var t in f.Tiles)
        {
            var before = f.Tiles.Select(x => x.clickCount).ToArray();
            f.Press(t);
            var after = f.Tiles.Select(x => x.clickCount).ToArray();
            Assert.Equal(Enumerable.Range(0, before.Length).Where(i => before[i] != after[i]), new[] { f.Tiles.IndexOf(t) });
            f.Settle();
        }
        f.Solve();
        f.App.Frame();
        Assert.True(f.C.won);
        Assert.Equal(1, f.Celebrations);

        PlayAgain(f);
        AssertCutInto(f, 4, board);
        f.App.Host.Tap(70, 70);   // home, unsolved
        f.App.Run(3.8f);
        Assert.Equal(SceneCatalog.Menu, f.App.Scene);
        f.App.Host.Tap(640, 380);
        f.App.Run(2.8f);
        Assert.Equal("Turning", f.App.Scene);
        AssertCutInto(f, 3, board);
    }
}
