/*
 * Checks the kiosk side of the app by running it frame by frame: hiding graphics, going idle after
 * a delay without input, restarting from a clean state, and the kiosk command-line switch. Most
 * tests build a KioskApp, let time pass with Run or Frame, send input through its Host, then read
 * the scene and the static ScreenSaver.active flag. Settings that must hold from the start, such
 * as the ScreenSaverTime preference in seconds, are stored in the beforeScene callback. The waits
 * are chosen around that delay, so changing one means recounting the others.
 */
using Choovo.Kiosk;
using Control_Panel;

namespace Choovo.Tests.Kiosk;

public class HideWhenScreenSaverTests
{
    [Fact]
    public void WithTheFlagNeverSetTheGraphicsAreNeverTouched()
    {
        var k = new KioskApp(scene: null);
        var img = new GameObject("i").AddComponent<Image>();
        new GameObject("h").AddComponent<HideWhenScreenSaver>(h => h.componentsToDisable = new Graphic[] { img });
        k.App.Frame();
        img.enabled = false; // other code switches it meanwhile
        k.App.Frame(5);
        // Had the component written the enabled state on every frame with the flag clear, one of
        // the five frames would have switched the image back on.
        Assert.False(img.enabled);
    }

    [Fact]
    public void SetAndClearedInTwoFramesHidesForOneFrameAndShowsAgain()
    {
        var k = new KioskApp(scene: null);
        var a = new GameObject("a").AddComponent<Image>();
        var b = new GameObject("b").AddComponent<Text>();
        // The null entry must be passed over without stopping the two real graphics from being
        // switched.
        new GameObject("h").AddComponent<HideWhenScreenSaver>(h => h.componentsToDisable = new Graphic[] { a, b, null });
        k.App.Frame();
        ScreenSaver.active = true;
        k.App.Frame();
        // False only when both graphics are hidden; one left showing fails the test.
        Assert.False(a.enabled || b.enabled);
        ScreenSaver.active = false;
        k.App.Frame();
        Assert.True(a.enabled && b.enabled);
    }
}

public class IdleModeTests
{
    static ScreenSaver Saver(KioskApp k) => k.App.Find<ScreenSaver>();

    [Fact]
    public void AfterTheStoredDelayAGameFadesToTheMenuWhereTheTrainRollsAndATouchEndsItOpeningNothing()
    {
        var k = new KioskApp(scene: "Memory", beforeScene: _ => PlayerPrefs.SetInt("ScreenSaverTime", 20));
        // One second short of the stored 20, so the game must still be showing.
        k.App.Run(19f);
        Assert.Equal("Memory", k.App.Scene);
        Assert.False(ScreenSaver.active);
        // The first 1.5 seconds bring the total to 20.5, just past the delay; the other 2.7 leave
        // time for the fade to the menu.
        k.App.Run(1.5f + 2.7f);
        Assert.Equal(SceneCatalog.Menu, k.App.Scene);
        Assert.True(ScreenSaver.active);

        // The view rests on a carriage with the hand over it, then glides on to the next.
        var cam = Camera.main.transform;
        float x0 = cam.position.X;
        k.App.Run(4f);
        // Exact equality is meant: during the rest the camera may not drift at all.
        Assert.Equal(x0, cam.position.X);
        Assert.True(k.Obj("AttractHand").activeInHierarchy);
        k.App.Run(3f);
        Assert.True(cam.position.X > x0 + 3f, "the view glides on by itself");
        var mute = k.Obj("MusicButton").GetComponent<Image>();
        Assert.False(mute.enabled);

        // The touch lands on a carriage; it ends the idle mode and nothing opens.
        var carriage = k.App.Runtime.Objects.Where(o => o.name.StartsWith("Carriage ")).OrderBy(o => MathF.Abs(o.transform.position.X - cam.position.X)).First();
        // The carriage nearest the camera is chosen so that the touch lands in view, on something
        // that would open a game outside idle mode.
        k.App.Host.TapWorld(carriage.transform.position);
        k.App.Frame();
        Assert.False(ScreenSaver.active);
        // The same wait as after the second tap below, which does open a game, so a wrongly opened
        // one would show by now.
        k.App.Run(3f);
        Assert.Equal(SceneCatalog.Menu, k.App.Scene);
        Assert.True(mute.enabled);
        Assert.False(k.Obj("AttractHand").activeInHierarchy);
        // Once the idle touch is over the carriages open again.
        k.App.Host.TapWorld(carriage.transform.position);
        k.App.Run(3f);
        Assert.NotEqual(SceneCatalog.Menu, k.App.Scene);
    }

    [Fact]
    public void TouchesAndKeysKeepTheIdleModeAway()
    {
        var k = new KioskApp(scene: "Memory", beforeScene: _ => PlayerPrefs.SetInt("ScreenSaverTime", 10));
        // Each 6 second wait is under the delay of 10, but two together are 12. Taps and keys
        // alternate, so if either kind failed to reset the count, idle mode would start.
        for (int i = 0; i < 6; i++)
        {
            k.App.Run(6f);
            if (i % 2 == 0) k.App.Host.Tap(5, 700); else k.App.Host.TapKey(KeyCode.Space);
        }
        Assert.Equal("Memory", k.App.Scene);
        Assert.False(ScreenSaver.active);
        Assert.True(Saver(k).IdleSeconds < 1f);
    }

    [Fact]
    public void WithNothingStoredTheDelayIsFiveMinutesAndOnTheOpenPanelAtMostTwo()
    {
        var k = new KioskApp(scene: "ControlPanel");
        // The default of 300 seconds is cut to 120 while the panel is open.
        Assert.Equal(120f, Saver(k).Delay);
        k.App.Run(119f);
        Assert.Equal("ControlPanel", k.App.Scene);
        k.App.Run(4f);
        Assert.Equal(SceneCatalog.Menu, k.App.Scene);
        // Back on the menu the cap no longer applies and the default returns.
        Assert.Equal(300f, Saver(k).Delay);
        PlayerPrefs.SetInt("ScreenSaverTime", 60);
        // A newly stored value counts at once, without a restart.
        Assert.Equal(60f, Saver(k).Delay);
    }

    [Fact]
    public void TheDrawingInProgressIsKeptWhenTheIdleModeLeavesItAndThereIsNoShareButton()
    {
        var k = new KioskApp(scene: "Drawing", beforeScene: _ => PlayerPrefs.SetInt("ScreenSaverTime", 5));
        k.App.Run(1.2f);
        Assert.Null(k.App.Runtime.FindByName("ShareButton")); // a kiosk opens no picture viewer
        Assert.Null(k.App.Find<global::ShareButton>());     // and no share sheet
        k.App.Host.Tap(900, 700); // beside the page chooser: a blank page
        k.App.Run(0.6f);
        k.App.Host.Press(200, 650);
        k.App.Host.MoveTo(700, 650, 20);
        k.App.Host.Release();
        // Nothing is kept while the child is still drawing, so what is found at the end was kept
        // by the idle mode's leaving.
        Assert.False(Choovo.Games.Drawing.KeptDrawing.HasKept);
        k.App.Run(9f);
        Assert.Equal(SceneCatalog.Menu, k.App.Scene);
        Assert.True(Choovo.Games.Drawing.KeptDrawing.HasKept);
    }

    [Fact]
    public void AfterTheRestartTimeTheMenuIsRebuiltFromACleanStateWithoutCheckingTheFilterAgain()
    {
        var k = new KioskApp(KioskApp.Win10, scene: SceneCatalog.Menu, beforeScene: _ => PlayerPrefs.SetInt("ScreenSaverTime", 5));
        // The saver and the fade are held from before the restart, to show later that both were
        // destroyed and replaced rather than doubled.
        var first = Saver(k);
        first.timeToRestart = 30f;
        var loader = k.App.Find<TransitionFade>();
        k.App.Run(31f);
        Assert.Equal(SceneCatalog.Menu, k.App.Scene);
        Assert.False(loader.IsAlive);
        Assert.False(first.IsAlive);
        Assert.NotNull(Saver(k));
        Assert.Single(k.App.FindAll<TransitionFade>());
        Assert.False(ScreenSaver.active);
        Assert.True(KioskSetup.IsOn);
        // Exactly one query over both the first start and the restart: the second start must not
        // run it again.
        Assert.Single(k.Commands, c => c.Contains("get-exclusions"));
        Assert.Contains(k.App.Log, m => m.Contains("clean state"));
        // and it goes idle again later, as before
        k.App.Run(6f);
        Assert.True(ScreenSaver.active);
    }
}

public class IdleRestartSettingsTests
{
    [Fact]
    public void TheRestartKeepsTheInstallationsLanguageAndFeeds()
    {
        var k = new KioskApp(KioskApp.Linux, settings: s => { s.Language = "German"; s.PromoServer = "http://feeds.example/promo/"; });
        var saver = k.App.Find<ScreenSaver>();
        saver.timeToRestart = 30f;
        k.App.Run(31f);
        Assert.Contains(k.App.Log, m => m.Contains("clean state"));
        // Language and server were given only at the start, so the clean state must carry them
        // over.
        Assert.Equal("German", Localization.instance.language);
        Assert.Equal("http://feeds.example/promo/", Choovo.Promo.Web.ServerBase);
        // The staff see their panel in their own language.
        k.OpenPanel();
        Assert.Equal("Musik", k.Obj("MusicLabel").GetComponent<Text>().text);
    }
}

public class KioskSwitchTests
{
    [Fact]
    public void InTheKioskEscapeDoesNotQuitAndF11DoesNotLeaveFullScreen()
    {
        var k = new KioskApp();
        k.App.Runtime.FullScreen = true;
        k.App.Host.TapKey(KeyCode.Escape);
        k.App.Host.TapKey(KeyCode.F11);
        k.App.Frame();
        Assert.False(k.App.Runtime.QuitRequested);
        Assert.True(k.App.Runtime.FullScreen);
        // The panel's button does quit, which also shows that the flag checked above can become
        // true.
        k.OpenPanel();
        k.Tap("QuitButton");
        Assert.True(k.App.Runtime.QuitRequested);
    }

    [Fact]
    public void WithoutTheSwitchNothingOfTheKioskIsThere()
    {
        var app = new App();
        app.Frame(2);
        Assert.Null(app.Find<ScreenSaver>());
        Assert.Null(app.Find<GotoControlPanel>());
        Assert.Null(app.Find<ChangeVolume>());
        // Off the kiosk the back key shows the leave sign (a second press ends the app).
        app.Host.TapKey(KeyCode.Escape);
        Assert.False(app.Runtime.QuitRequested);
        Assert.True(Choovo.Shell.LeaveSign.IsShowing);
    }

    [Theory]
    [InlineData(new[] { "--kiosk" }, true)]
    [InlineData(new[] { "-uwfstatus", "ENABLED", "--kiosk" }, true)]
    [InlineData(new[] { "--scene", "Memory", "-uwfstatus" }, false)]
    [InlineData(new[] { "-uwfstatus", "--kiosk" }, false)] // "--kiosk" is the status text here
    public void TheCommandLineTakesTheKioskSwitchAndTheFilterStatusAnywhere(string[] args, bool kiosk)
    {
        // The status option takes the next argument as its value, so a kiosk switch right behind
        // it is swallowed. As the last argument, with no value to take, it must still parse.
        var o = Program.Options.Parse(args);
        Assert.Equal(kiosk, o.Kiosk);
    }
}
