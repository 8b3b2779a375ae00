/*
 * Checks how buttons and keys lead from scene to scene or out of the app, and the hold and press
 * logic in front of them. A scene request covers the screen at once and the new scene appears
 * behind the fade, so tests assert the cover first and the scene only after running on for some
 * seconds. TransitionFade, LeaveSign and WayOut are read through static members, so each test
 * starts by creating its own app. Scene load counts include the first scene.
 */
using Choovo.Shell;

namespace Choovo.Tests.Shell;

public class BackNavigationTests
{
    /// <summary>The menu, then a game: "last" now means the menu.</summary>
    static App InAGame()
    {
        // The menu needs its frame before the request, so that it is the scene being left and
        // becomes the last one.
        var app = new App();
        app.Frame();
        app.GoTo("Assembly");
        Assert.Equal("TrainMenu", TransitionFade.lastScene);
        return app;
    }

    [Theory]
    [InlineData("last", false)]
    [InlineData("Last", false)]
    [InlineData("LAST", false)]
    [InlineData("last", true)]
    [InlineData("Last", true)]
    [InlineData("LAST", true)]
    public void LastInAnyCaseGoesBackToTheScenePreviouslyShown(string target, bool holdButton)
    {
        var app = InAGame();
        // Both routes must resolve the word alike: the hold button's action, called directly
        // without the hold, and the back button's handler.
        if (holdButton) new GameObject("Hold").AddComponent<ChangeSceneButton>(b => b.scene = target).Click();
        else new GameObject("Back").AddComponent<General.DefaultGUI>(g => g.scene = target).BackButtonClick();

        Assert.True(TransitionFade.IsCovering);
        app.Run(2.7f);
        Assert.Equal("TrainMenu", app.Scene);
        // Going back is itself a scene change, so the last scene is now the game just left, and a
        // second "last" would return there.
        Assert.Equal("Assembly", TransitionFade.lastScene);
    }

    [Theory]
    [InlineData("Assembly", "TrainMenu", 2)]  // a game opened first: back to the train
    [InlineData("TrainMenu", "TrainMenu", 1)] // on the train there is nowhere to go back to
    public void BeforeAnyRequestLastMeansTheTrainFromAnywhereButTheTrain(string first, string shown, int loads)
    {
        var app = new App(first);
        app.Frame();
        new GameObject("Hold").AddComponent<ChangeSceneButton>(b => b.scene = "last").Click();
        app.Run(3f);
        Assert.Equal(shown, app.Scene);
        // The count tells staying from reloading: 2 is the first scene plus the train, 1 means the
        // train was not loaded a second time.
        Assert.Equal(loads, app.Runtime.Scenes.LoadCount);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void BackButtonWithLoadSceneOffDoesNothing()
    {
        var app = InAGame();
        // Takes the scene's own back button component, so the tap below reaches the same
        // switched-off object as the direct call.
        var gui = app.Find<General.DefaultGUI>();
        gui.loadScene = false;
        gui.BackButtonClick();
        app.Host.Tap(70, 70); // the round back button calls it too
        app.Run(3f);
        Assert.Equal("Assembly", app.Scene);
    }

    [Fact]
    public void TheBackButtonGoesBackAndInTheKioskTheEscapeKeyToo()
    {
        var app = InAGame();
        app.Host.Tap(70, 70);
        Assert.True(TransitionFade.IsCovering);
        app.Run(2.7f);
        Assert.Equal("TrainMenu", app.Scene);

        // Off the kiosk the key shows the leave sign instead (LeaveSignTests); in the kiosk it is the back arrow.
        var kiosk = new App("Jigsaw", settings: new Settings { Kiosk = true, KioskCode = "4711" });
        kiosk.Frame(2);
        kiosk.Host.TapKey(KeyCode.Escape);
        Assert.True(TransitionFade.IsCovering); // requested in the very frame of the key
        // The last scene is recorded when the request is made, while the fade is still covering,
        // not when the next scene appears.
        Assert.Equal("Jigsaw", TransitionFade.lastScene);
        Assert.False(kiosk.Runtime.QuitRequested);
    }
}

/// <summary>Counts activations and records the hint, to watch the hold logic alone.</summary>
public sealed class CountingHold : HoldToActivate
{
    public int clicks;
    public bool hint;
    protected override void ShowHint(bool show) => hint = show;
    public override void Click() => clicks++;
}

public class HoldToActivateTests
{
    // 1/16 s frames add up exactly: 48 frames are exactly 3 s, 47 frames fall just short.
    static App Start()
    {
        var app = App.Bare();
        app.Host.FrameTime = 1f / 16f;
        return app;
    }

    [Fact]
    public void ReleasingJustShortOfThreeSecondsCancelsAndTheNextPressStartsFromZero()
    {
        var app = Start();
        var hold = new GameObject("Hold").AddComponent<CountingHold>();
        hold.MouseDown();
        Assert.True(hold.hint);
        // 47 frames are 47 / 16 = 2.9375 s, one frame short.
        app.Frame(47);
        hold.MouseUp();
        Assert.False(hold.hint);
        // If time ran on after the release, 47 + 30 = 77 frames would pass the 48 needed and count
        // a click.
        app.Frame(30);

        hold.MouseDown();
        // Time kept from the first press would complete the hold on the first frame here; only a
        // count from zero reaches 3 s at the 48th.
        app.Frame(47);
        Assert.Equal(0, hold.clicks);
        Assert.True(hold.hint);
        app.Frame();
        Assert.Equal(1, hold.clicks);
    }

    [Fact]
    public void HoldingThreeSecondsActsOnceHoweverLongItIsHeld()
    {
        var app = Start();
        var hold = new GameObject("Hold").AddComponent<CountingHold>();
        hold.MouseDown();
        app.Frame(48);
        Assert.Equal(1, hold.clicks);
        Assert.False(hold.hint);
        // 144 more frames are 9 s, enough for three further clicks if the hold restarted while the
        // button stays down.
        app.Frame(48 * 3);
        hold.MouseUp();
        app.Frame(10);
        Assert.Equal(1, hold.clicks);
    }

    [Fact]
    public void ChangeSceneButtonHeldThroughTheInterfaceShowsItsHintAndChangesScene()
    {
        var app = new App("Assembly");
        var canvas = Chrome.Canvas("GrownUps", 20);
        var go = new GameObject("Settings");
        // A 200 by 200 square in the middle of the canvas, which the presses at (640, 360) hit on
        // the 1280 by 720 screen.
        Chrome.Rect(go, canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        go.AddComponent<Image>();
        var hint = new GameObject("Hint", go.transform).AddComponent<Text>();
        hint.enabled = false;
        go.AddComponent<Button>(); // a round button's own click comes first, as on every hold button
        var button = go.AddComponent<ChangeSceneButton>(b => { b.scene = "Jigsaw"; b.text = hint; });
        var hooks = go.AddComponent<PointerHooks>();
        // The hold button gets its presses only through these hooks, so the test covers the way
        // from pointer to hint and timer.
        hooks.onPointerDown.AddListener(button.MouseDown);
        hooks.onPointerUp.AddListener(button.MouseUp);
        app.Frame();

        app.Host.Press(640, 360);
        Assert.True(hint.enabled);
        app.Run(2.8f);
        app.Host.Release();
        Assert.False(hint.enabled);
        // Waits longer than a whole hold, so a timer that kept running after the release at 2.8 s
        // would change the scene.
        app.Run(3f);
        Assert.Equal("Assembly", app.Scene);

        app.Host.Press(640, 360);
        app.Run(3.1f);
        Assert.True(TransitionFade.IsCovering);
        Assert.False(hint.enabled);
        app.Run(1.5f);
        Assert.Equal("Jigsaw", app.Scene);
    }
}

public class OverlayButtonTests
{
    static (App app, SpriteRenderer sprite) Start(string scene)
    {
        var app = App.Bare();
        // Both scenes are registered, but only "Overlay" is loaded, so the load count starts at 1.
        Fx.Scene(app, "Target");
        Fx.Scene(app, "Overlay", () =>
        {
            var go = new GameObject("Again");
            go.transform.localScale = new Vector3(2, 2, 1);
            go.AddComponent<SpriteRenderer>().sprite = Fx.Square();
            go.AddComponent<BoxCollider2D>();
            go.AddComponent<General.OverlayButton>(b => b.scene = scene);
        });
        Fx.Load(app, "Overlay");
        app.Frame();
        return (app, GameObject.Find("Again").GetComponent<SpriteRenderer>());
    }

    static readonly Color Pressed = new(0.75f, 0.75f, 0.75f, 1f);

    [Fact]
    public void PressTintsAndSlidingOffThenReleasingLeavesItWhiteAndGoesNowhere()
    {
        var (app, sprite) = Start("Target");
        app.Host.Press(640, 360);
        Assert.Equal(Pressed, sprite.color);
        // Ten pixels away is still over the button, so the tint has to stay; the next move leaves
        // it while the press is held.
        app.Host.MoveTo(650, 370);
        Assert.Equal(Pressed, sprite.color);
        app.Host.MoveTo(100, 100, 3);
        Assert.Equal(Color.white, sprite.color);
        app.Host.Release();
        Assert.Equal(Color.white, sprite.color);
        app.Run(3f);
        Assert.Equal("Overlay", app.Scene);
        // The one load is the overlay itself, so this also rules out a reload of the same scene,
        // which the name alone would not show.
        Assert.Equal(1, app.Runtime.Scenes.LoadCount);
    }

    [Theory]
    [InlineData("Target", "Target")]
    [InlineData("current", "Overlay")]
    [InlineData("Current", "Overlay")]
    public void ReleaseOverItLoadsItsSceneThroughTheFade(string target, string loaded)
    {
        var (app, sprite) = Start(target);
        app.Host.Tap(640, 360);
        Assert.Equal(Color.white, sprite.color);
        Assert.True(TransitionFade.IsCovering);
        Assert.Equal("Overlay", app.Scene);
        app.Run(2.7f);
        Assert.Equal(loaded, app.Scene);
        // For "current" the scene name is the same before and after; the second load proves that
        // it was really loaded again.
        Assert.Equal(2, app.Runtime.Scenes.LoadCount);
    }
}

public class PanelAndQuitTests
{
    [Fact]
    public void PanelPinsItsXToTheRightScreenEdge()
    {
        var app = App.Bare();
        var cam = Chrome.MainCamera("Main Camera", new Vector3(2, -1, -10), Color.white, size: 4f);
        var panel = new GameObject("Panel");
        panel.transform.position = new Vector3(0, 1.5f, 3);
        panel.AddComponent<Panel>();
        app.Frame();
        // The camera's x plus half the view's width: 4 × 1280 / 720 is about 7.11, so the edge
        // lies at about 9.11. The off-centre camera shows that its position is counted in.
        Assert.Equal(2 + 4f * 1280 / 720, panel.transform.position.X, 4);
        Assert.Equal(1.5f, panel.transform.position.Y);
        Assert.Equal(3f, panel.transform.position.Z);
    }

    [Fact]
    public void AQuitButtonShowsTheLeaveSignOffTheKioskAndInTheKioskEndsTheAppOnlyAfterTheStaffCode()
    {
        var app = App.Bare();
        new GameObject("Quit").AddComponent<Quit>().Click();
        Assert.False(app.Runtime.QuitRequested);
        Assert.True(LeaveSign.IsShowing);

        var kiosk = new App(null, settings: new Settings { Kiosk = true });
        var quit = new GameObject("Quit").AddComponent<Quit>();
        // In the kiosk a click without the code has no visible result: no quit and no leave sign
        // either.
        quit.Click();
        Assert.False(kiosk.Runtime.QuitRequested);
        Assert.False(LeaveSign.IsShowing);
        // With the code accepted, the same click on the same button now goes through, and the
        // request has to reach the platform too.
        WayOut.StaffCodeRight();
        quit.Click();
        Assert.True(kiosk.Runtime.QuitRequested);
        Assert.True(kiosk.Platform.Quitted);
    }
}
