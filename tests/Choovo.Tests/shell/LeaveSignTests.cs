using Choovo.Shell;
using Choovo.Tests.Promo;

namespace Choovo.Tests.Shell;

/// <summary>Escape and the leave sign: one press leaves the app running with the sign shown, a second one (or
/// the sign's tick) ends it, anything else puts the sign away; the kiosk answers nothing.</summary>
public class LeaveSignTests
{
    static App Open(string scene, bool kiosk = false, int w = 1280, int h = 720)
    {
        var app = new App(scene, h0 => { h0.Runtime.ScreenWidth = w; h0.Runtime.ScreenHeight = h; }, new Settings { Kiosk = kiosk, KioskCode = "4711" });
        app.Run(1f);
        return app;
    }

    static void Escape(App app) => app.Host.TapKey(KeyCode.Escape);

    static Vector2 TickOnScreen(App app)
    {
        var r = LeaveSign.TickRect;
        Assert.True(r.width > 0, "the sign is up");
        return new Vector2(r.x + r.width / 2f, app.Runtime.ScreenHeight - (r.y + r.height / 2f));
    }

    public static TheoryData<string, string, bool> Cases => new()
    {
        // scene, what follows the first Escape, whether the app ends
        { SceneCatalog.Menu, "escape", true },
        { "Memory", "escape", true },
        { "Drawing", "tick", true },
        { SceneCatalog.Menu, "tick", true },
        { SceneCatalog.Menu, "key", false },
        { "Drawing", "tap elsewhere", false },
        { "Memory", "wait", false },
        { SceneCatalog.Menu, "nothing", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OneEscapeShowsTheSignAndOnlyASecondOneOrItsTickEndsTheApp(string scene, string then, bool ends)
    {
        var app = Open(scene);
        Escape(app);
        Assert.False(app.Runtime.QuitRequested);
        Assert.True(LeaveSign.IsShowing);
        Assert.Equal(scene, app.Scene);
        Assert.Null(TransitionFade.lastScene); // the back key no longer takes the child out of the game either
        switch (then)
        {
            case "escape": app.Run(1.5f); Escape(app); break;
            case "tick": var p = TickOnScreen(app); app.Host.Tap(p.X, p.Y); break;
            case "key": app.Host.TapKey(KeyCode.Space); break;
            case "tap elsewhere": app.Host.Tap(60, app.Runtime.ScreenHeight - 60); break;
            case "wait": app.Run(LeaveSign.ShowSeconds + 0.1f); break;
        }
        app.Frame();
        Assert.Equal(ends, app.Runtime.QuitRequested);
        Assert.Equal(ends, app.Platform.Quitted);
        if (ends) return;
        Assert.Equal(then == "nothing", LeaveSign.IsShowing);
        app.Run(LeaveSign.ShowSeconds + 0.1f);
        Assert.False(LeaveSign.IsShowing);
        Assert.Equal(scene, app.Scene);
        // Once the sign has gone, the next Escape is a first one again.
        Escape(app);
        Assert.False(app.Runtime.QuitRequested);
        Assert.True(LeaveSign.IsShowing);
    }

    [Fact]
    public void TheTapThatPutsTheSignAwayReachesNothingUnderIt()
    {
        var app = Open("Drawing");
        app.Run(1f);
        var blank = app.ScreenOfUi("Page blank"); // the chooser opens by itself: the blank page
        app.Host.Tap(blank.X, blank.Y);
        app.Run(1f);
        var canvas = app.Find<global::Drawing.Canvas>();
        var before = (byte[])canvas.pixels.Clone();
        Escape(app);
        // A press on the page while the sign shows: the sign goes, the page stays as it was.
        app.Host.Press(400, 360);
        app.Host.MoveTo(500, 400, 5);
        app.Host.Release();
        app.Frame(2);
        Assert.False(LeaveSign.IsShowing);
        Assert.Equal(before, canvas.pixels);
        // Without the sign the same stroke paints.
        app.Host.Press(400, 360);
        app.Host.MoveTo(500, 400, 5);
        app.Host.Release();
        app.Frame(2);
        Assert.NotEqual(before, canvas.pixels);
    }

    [Fact]
    public void EscapeWhileTheScreenCoversShowsTheSignAndTheRequestedSceneStillComes()
    {
        var app = Open("Assembly");
        TransitionFade.FadeAndLoadScene("Jigsaw");
        app.Frame(10);
        Escape(app);
        Assert.False(app.Runtime.QuitRequested);
        Assert.True(LeaveSign.IsShowing);
        app.Run(3f);
        Assert.Equal("Jigsaw", app.Scene);
        Assert.False(app.Runtime.QuitRequested);
    }

    [Theory]
    [InlineData(SceneCatalog.Menu)]
    [InlineData("Memory")]
    [InlineData("ControlPanel")]
    public void InTheKioskEscapeNeverEndsTheAppNorShowsTheSign(string scene)
    {
        var app = Open(scene, kiosk: true);
        for (int i = 0; i < 4; i++) { Escape(app); app.Frame(); }
        Assert.False(app.Runtime.QuitRequested);
        Assert.False(LeaveSign.IsShowing);
        Assert.Null(app.Runtime.FindByName("LeaveSign"));
        if (scene != "Memory") Assert.Equal(scene, app.Scene);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    public void TheSignIsWhollyOnScreenWithALargeTick(int w, int h)
    {
        var app = Open(SceneCatalog.Menu, w: w, h: h);
        Escape(app);
        app.Run(LeaveSign.PopSeconds + 0.05f);
        var card = app.Named("LeaveSignCard").GetComponent<RectTransform>().ScreenRect;
        var tick = LeaveSign.TickRect;
        Assert.True(card.xMin >= 0 && card.xMax <= w && card.yMin >= 0 && card.yMax <= h, $"card {card} off a {w}x{h} screen");
        // A big target: at least a sixth of the window's shorter side.
        Assert.True(tick.width >= Math.Min(w, h) / 6f, $"tick {tick.width} px wide on {w}x{h}");
    }
}
