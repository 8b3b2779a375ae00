using Choovo.Shell;

namespace Choovo.Tests.Shell;

/// <summary>The celebration's buttons leave the child's finished work in view: low in the bottom-right corner
/// of the view on every game and screen shape, and over no part of the finished work once a game is won.</summary>
public class CelebrationButtonsTests
{
    static readonly string[] Games = SceneCatalog.Games.Select(g => g.Scene).ToArray();
    static readonly (int w, int h)[] Shapes = { (1280, 720), (1280, 800), (1024, 768), (1280, 1024), (2560, 1080), (720, 1280) };

    public static TheoryData<string, int, int> Cases()
    {
        var d = new TheoryData<string, int, int>();
        foreach (var g in Games) foreach (var (w, h) in Shapes) d.Add(g, w, h);
        return d;
    }

    static (Transform home, Transform again) Buttons() => (GameObject.Find("Home").transform, GameObject.Find("PlayAgain").transform);

    [Theory]
    [MemberData(nameof(Cases))]
    public void HomeAndPlayAgainStandWhollyInTheViewAndLow(string game, int width, int height)
    {
        var app = new App(game, beforeBoot: h => { h.Runtime.ScreenWidth = width; h.Runtime.ScreenHeight = height; });
        app.Run(1f);
        if (game == "Counting")
        {
            // Its answers along a portrait window's bottom give way to the celebration only at the real win.
            var counting = app.Find<global::Counting.Controller>();
            counting.difficulty = counting.highestDifficulty - 1;
            app.Run(0.5f);
            var right = counting.buttons.First(b => b.GetComponent<global::Counting.CountingButton>().correct);
            var p = app.ScreenOfUi(right.name);
            app.Host.Tap(p.X, p.Y);
            app.Run(1.6f);
            Assert.NotNull(app.Runtime.FindByName("Celebration"));
        }
        else EngineObject.Instantiate(Celebration.Overlay);
        app.Run(1.5f);

        var cam = Camera.main;
        float halfH = cam.orthographicSize, halfW = halfH * width / height;
        var c = cam.transform.position;
        var (home, again) = Buttons();
        foreach (var b in new[] { home, again })
        {
            float r = b.lossyScale.X / 2f;
            var at = b.position;
            Assert.InRange(at.X - r, c.X - halfW, c.X + halfW);
            Assert.InRange(at.X + r, c.X - halfW, c.X + halfW);
            Assert.InRange(at.Y - r, c.Y - halfH, c.Y + halfH);
            Assert.True(at.Y + r < c.Y - halfH * 0.35f, $"{b.name} at y {at.Y} is not low in a view of half-height {halfH}");
        }
        Assert.True(again.position.X - home.position.X >= again.lossyScale.X, "the buttons overlap");
        Assert.True(again.position.X > home.position.X, "play again is not at the right");
    }

    /// <summary>The drawing keeps its tool tray on screen while it celebrates: the buttons stand clear of it and
    /// of every other control, and take the press (nothing of the overlay lies over them).</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    public void TheDrawingsCelebrationButtonsStandClearOfItsToolTray(int width, int height)
    {
        var app = new App("Drawing", beforeBoot: h => { h.Runtime.ScreenWidth = width; h.Runtime.ScreenHeight = height; });
        app.Run(1f);
        var blank = app.ScreenOfUi("Page blank");
        app.Host.Tap(blank.X, blank.Y);
        app.Run(0.5f);
        var done = app.ScreenOfUi("DoneButton");
        app.Host.Tap(done.X, done.Y);
        app.Run(1.5f);

        var cam = Camera.main;
        foreach (var b in new[] { GameObject.Find("Home").transform, GameObject.Find("KeepDrawing").transform })
            foreach (var (dx, dy) in new[] { (0f, 0f), (0.4f, 0f), (-0.4f, 0f), (0f, 0.4f), (0f, -0.4f), (0.28f, 0.28f), (-0.28f, -0.28f), (0.28f, -0.28f), (-0.28f, 0.28f) })
            {
                var p = b.position + new Vector3(dx, dy, 0) * b.lossyScale.X;
                var s = cam.WorldToScreenPoint(p);
                Assert.True(Pointer.RaycastUI(new Vector2(s.X, s.Y)) == null, $"{b.name} lies under a control at {p}");
                var top = Physics2D.OverlapPoint(new Vector2(p.X, p.Y));
                Assert.True(top == b.GetComponent<Collider2D>(), $"{b.name} is under '{top?.gameObject.name}' at {p}");
                Assert.True(s.Y < height * 0.35f, $"{b.name} is not low on the screen");
            }
    }

    /// <summary>The games whose finished work (the house of dots, the sliding board, the jigsaw, the pair of
    /// pictures with their rings) was covered, with the objects that draw that work.</summary>
    [Theory]
    [InlineData("Connect", "connect.auto", "^FinishedPicture$")]
    [InlineData("Slide", "slide.auto", "^Tile")]
    [InlineData("Jigsaw", "assembly-jigsaw.auto", @"^Piece \d-\d$")]
    [InlineData("Differences", "differences.auto", "^(Card|Scenery|Mark.*)$")]
    public void AfterARealWinNoPartOfTheFinishedWorkLiesUnderTheButtons(string game, string script, string work)
    {
        var app = new App(game, seed: 1);
        bool celebrated = GameDrivers.PlayShippedScript(app, script, () => app.Runtime.Objects.Any(o => o.name == "Celebration" && o.IsAlive));
        Assert.True(celebrated);
        app.Run(1f);
        var drawn = app.FindAll<SpriteRenderer>().Where(r => r.isActiveAndEnabled && System.Text.RegularExpressions.Regex.IsMatch(r.gameObject.name, work)).ToList();
        Assert.NotEmpty(drawn);
        var (home, again) = Buttons();
        foreach (var b in new[] { home, again })
        {
            float r = b.lossyScale.X / 2f;
            for (float dx = -0.9f; dx <= 0.91f; dx += 0.3f)
                for (float dy = -0.9f; dy <= 0.91f; dy += 0.3f)
                {
                    if (dx * dx + dy * dy > 0.81f) continue;
                    var p = new Vector2(b.position.X + dx * r, b.position.Y + dy * r);
                    var hit = drawn.FirstOrDefault(d => Opaque(d, p));
                    Assert.True(hit == null, $"{b.name} covers the finished {game} ({hit?.gameObject.name}) at {p}");
                }
        }
    }

    /// <summary>After a real win, where no control is left on screen, the buttons stand in the corner itself
    /// (the counting game's number buttons, on their way out, once pushed them towards the middle).</summary>
    [Theory]
    [InlineData("Counting", "counting.auto")]
    [InlineData("Recycling", "recycling.auto")]
    [InlineData("Turning", "turning.auto")]
    public void AfterARealWinTheButtonsStandInTheBottomRightCorner(string game, string script)
    {
        var app = new App(game, seed: 1);
        Assert.True(GameDrivers.PlayShippedScript(app, script, () => app.Runtime.Objects.Any(o => o.name == "Celebration" && o.IsAlive)));
        app.Run(1.5f);
        var cam = Camera.main;
        float halfH = cam.orthographicSize, halfW = halfH * cam.aspect;
        var (homeX, againX, y) = Celebration.ButtonSlots(cam.transform.position, halfW, halfH, Celebration.ButtonWorldSize(cam));
        var (home, again) = Buttons();
        Assert.Equal(homeX, home.position.X, 0.05f);
        Assert.Equal(againX, again.position.X, 0.05f);
        Assert.Equal(y, again.position.Y, 0.05f);
        // And a tap there is the button's: play again opens the game afresh.
        app.Host.TapWorld(again.position);
        app.Run(3f);
        Assert.Equal(game, app.Scene);
        Assert.Equal(0, app.Runtime.Objects.Count(o => o.name == "Celebration" && o.IsAlive));
    }

    /// <summary>Whether the sprite (upright, as the finished pieces lie) shows a visible pixel at the world point.</summary>
    static bool Opaque(SpriteRenderer r, Vector2 p)
    {
        var box = r.WorldBounds;
        if (!box.Contains(p)) return false;
        var tex = r.sprite?.texture;
        if (tex == null) return true;
        int x = Math.Clamp((int)((p.X - box.x) / box.width * tex.width), 0, tex.width - 1);
        int y = Math.Clamp((int)((box.yMax - p.Y) / box.height * tex.height), 0, tex.height - 1);
        return tex.GetPixel(x, y).a > 25;
    }
}
