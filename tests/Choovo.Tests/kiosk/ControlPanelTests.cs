/*
 * Drives the staff side of the kiosk through simulated taps: the hidden corners, the code keypad,
 * the back button, the idle-delay slider, the layout and the panel's language. Each test builds a
 * KioskApp, which records commands in place of starting them and keeps the volume file in a temp
 * folder, then taps objects by name and reads scene, texts, files or commands. OpenPanel is the
 * shared route to the settings: from the menu it enters the corner sequence, elsewhere it expects
 * the panel scene, and then it types the code and KeyOK. Tests that pass scene: null load no scene
 * and build the components they need by hand.
 */
using Choovo.Kiosk;
using Control_Panel;

namespace Choovo.Tests.Kiosk;

public class HiddenEntryTests
{
    [Fact]
    public void ThreeTapsInOneCornerThenThreeInTheOtherOpenThePanelsKeypad()
    {
        // The defaults matter here: the menu scene and the code 4711, without which the corners
        // would open nothing. EnterHiddenSequence ends with 3 s of running, so the fade is over
        // before the scene name is read.
        var k = new KioskApp();
        k.EnterHiddenSequence();
        Assert.Equal("ControlPanel", k.App.Scene);
        Assert.True(k.Obj("Keypad").activeInHierarchy);
        Assert.False(k.Obj("Settings").activeInHierarchy);
    }

    /// <summary>
    /// Each row breaks the sequence A, A, A, B, B, B in one way. A letter is appended to
    /// "PanelEntry" to name the corner to tap, while "wait" and "elsewhere" are handled apart in
    /// the test. The row with four A taps demands exactly three on the first corner, not at least
    /// three.
    /// </summary>
    public static TheoryData<string, string[]> Broken => new()
    {
        { "two on the first", new[] { "A", "A", "B", "B", "B" } },
        { "four on the first", new[] { "A", "A", "A", "A", "B", "B", "B" } },
        { "the other one first", new[] { "B", "B", "B", "A", "A", "A" } },
        { "a tap elsewhere in between", new[] { "A", "A", "A", "elsewhere", "B", "B", "B" } },
        { "too slow", new[] { "A", "A", "A", "wait", "B", "B", "B" } },
        { "two on the other", new[] { "A", "A", "A", "B", "B" } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void AnyOtherSequenceOpensNothing(string why, string[] taps)
    {
        var k = new KioskApp();
        foreach (var t in taps)
        {
            // The pause falls between the third A and the first B, so 5.5 s must be long enough
            // for the first half of the sequence to lapse.
            if (t == "wait") k.App.Run(5.5f);
            else if (t == "elsewhere") k.App.Host.Tap(640, 120); // the sky: nothing there to open
            else k.Tap("PanelEntry" + t);
        }
        // Opening the panel takes a fade, during which the scene is still the menu. Without this
        // wait a sequence that wrongly worked would go unnoticed.
        k.App.Run(3f);
        Assert.True(k.App.Scene == SceneCatalog.Menu, why);
    }

    [Theory]
    [InlineData("")]
    [InlineData("99")]
    [InlineData("12a4")]
    public void WithoutAUsableCodeTheEntryOpensNothingAndTheLogSaysOnceHowToSetOne(string code)
    {
        var k = new KioskApp(code: code);
        k.EnterHiddenSequence();
        // The sequence is entered twice so that Assert.Single below proves the hint is logged once
        // and not at each attempt.
        k.EnterHiddenSequence();
        Assert.Equal(SceneCatalog.Menu, k.App.Scene);
        var hint = Assert.Single(k.App.Log, m => m.Contains("kioskCode"));
        Assert.Contains("settings.json", hint);
        if (code.Length > 0) Assert.DoesNotContain(code, hint);
    }

    [Fact]
    public void AChildsRandomTappingNeverOpensThePanel()
    {
        // Taps anywhere on the menu, a third of them in the two corners, for as long as a long visit.
        // A game that opens is left at once (as if the child went back) and the tapping goes on.
        var k = new KioskApp();
        // The fixed seed gives the same taps on each run, so a failure can be repeated.
        var rng = new System.Random(2024);
        int cornerTaps = 0;
        for (int i = 0; i < 3000; i++)
        {
            float x, y;
            int pick = rng.Next(6);
            // Two of the six picks aim at the 120-pixel squares in the top left and bottom right
            // of the 1280 by 720 window, the others anywhere.
            if (pick == 0) { x = rng.Next(0, 120); y = rng.Next(0, 120); cornerTaps++; }
            else if (pick == 1) { x = rng.Next(1160, 1280); y = rng.Next(600, 720); cornerTaps++; }
            else { x = rng.Next(0, 1280); y = rng.Next(0, 720); }
            k.App.Host.Tap(x, y);
            if (rng.Next(4) == 0) k.App.Frame(rng.Next(1, 20));
            // Checked straight after each tap, before the block below can load the menu again and
            // wipe out the evidence.
            Assert.NotEqual("ControlPanel", k.App.Scene);
            // A tap may have started a fade while the scene is still the menu, so a covering fade
            // counts as leaving too. The fade gets 1.5 s to play out before the menu is loaded
            // directly.
            if (k.App.Scene != SceneCatalog.Menu || TransitionFade.IsCovering)
            {
                k.App.Run(1.5f);
                k.App.Runtime.Scenes.LoadNow(k.App.Runtime, SceneCatalog.Menu);
                k.App.Frame(2);
            }
        }
        // A third of 3000 taps is about 1000 in the corners. The floor of 800 makes sure the test
        // really put pressure on them.
        Assert.True(cornerTaps > 800);
    }

    [Fact]
    public void RandomPressesOnTheKeypadNeverGetPastIt()
    {
        var k = new KioskApp(scene: "ControlPanel");
        string[] keys = { "Key0", "Key1", "Key2", "Key3", "Key4", "Key5", "Key6", "Key7", "Key8", "Key9", "KeyBack", "KeyOK" };
        var points = keys.Select(k.ScreenPointOf).ToArray();
        // The keys include all that 4711 and KeyOK need, so a changing seed could hit the code by
        // chance one day. With a fixed seed the 4000 presses stay the same.
        var rng = new System.Random(7);
        for (int i = 0; i < 4000; i++)
        {
            var p = points[rng.Next(points.Length)];
            // The offset runs from -30 to 29 pixels on each axis around a key's centre, so presses
            // are not all dead centre.
            k.App.Host.Tap(p.X + rng.Next(-30, 30), p.Y + rng.Next(-30, 30));
        }
        Assert.False(k.Obj("Settings").activeInHierarchy);
        Assert.Equal("ControlPanel", k.App.Scene);
    }
}

public class NumpadTests
{
    [Fact]
    public void TheRightCodeOpensAndADigitMoreDoesNotUntilItIsRemoved()
    {
        var k = new KioskApp(scene: "ControlPanel");
        var dots = k.Obj("Dots").GetComponent<Text>();
        k.Tap("KeyBack"); // nothing to remove
        // One digit too many: five stars show, and OK must refuse because the whole entry is
        // compared, not its start. The refused entry stays in the field, so one KeyBack leaves
        // 4711 and the next OK opens the settings.
        k.TypeCode("47115");
        Assert.Equal("*****", dots.text);
        k.Tap("KeyOK");
        Assert.False(k.Obj("Settings").activeInHierarchy);
        k.Tap("KeyBack");
        k.Tap("KeyOK");
        Assert.True(k.Obj("Settings").activeInHierarchy);
        Assert.False(k.Obj("Keypad").activeInHierarchy);
    }

    [Fact]
    public void TheCodeIsNeverShownOrLogged()
    {
        var k = new KioskApp(code: "4711");
        k.OpenPanel();
        // The texts are gathered after the right code was typed and accepted, when a leak into a
        // label would show. The log and the text form of the settings are checked for the same
        // digits.
        var texts = k.App.FindAll<Text>().Select(t => t.text);
        Assert.DoesNotContain(texts, t => t.Contains("4711"));
        Assert.DoesNotContain(k.App.Log, m => m.Contains("4711"));
        Assert.DoesNotContain("4711", ChoovoApp.Settings.ToString());
    }

    [Fact]
    public void RemoveOnAnEmptyFieldAndAnEmptyPasswordDoNothing()
    {
        var k = new KioskApp(scene: null);
        var field = new GameObject("f").AddComponent<InputField>();
        var pad = new GameObject("p").AddComponent<Numpad>(n => { n.input = field; n.password = null; });
        int opened = 0;
        pad.onSuccess.AddListener(_ => opened++);
        pad.Remove();
        Assert.Equal("", field.text);
        pad.CheckSuccess(); // "" equals no password: still nothing
        pad.password = "1234";
        pad.Add("12"); pad.Add("34");
        pad.CheckSuccess();
        // The counter covers both CheckSuccess calls: had the one with a null password fired, it
        // would read 2. It also shows that Add appends, since "12" and "34" together match "1234".
        Assert.Equal(1, opened);
    }
}

public class BackButtonTests
{
    [Fact]
    public void OnWindows10TheFileIsWrittenAndTheMenuLoadsEvenWithoutAChange()
    {
        var k = new KioskApp(KioskApp.Win10, scene: "ControlPanel");
        k.OpenPanel();
        // With the file deleted after the panel opened, its presence after the tap can come only
        // from the back button, although no volume was changed.
        File.Delete(k.VolumePath);
        k.Tap("BackButton");
        Assert.True(File.Exists(k.VolumePath));
        k.App.Run(3f);
        Assert.Equal(SceneCatalog.Menu, k.App.Scene);
    }

    [Fact]
    public void OnWindows7WithoutAChangeTheMenuLoadsAndTheFileIsLeftAlone()
    {
        // The file must exist before the scene loads, hence beforeScene. Its text has sfxVolume
        // first and no decimals, unlike what the app writes (see the next test), so even a rewrite
        // with equal values would fail the comparison below.
        var k = new KioskApp(KioskApp.Win7, scene: "ControlPanel", beforeScene: x => File.WriteAllText(x.VolumePath, "{\"sfxVolume\":10,\"musicVolume\":10}"));
        Assert.True(k.Obj("Windows7Warning").activeSelf);
        k.OpenPanel();
        // Drops whatever was recorded up to here, so that the empty list at the end speaks for the
        // back button alone.
        k.Processes.Started.Clear();
        k.Tap("BackButton");
        k.App.Run(3f);
        Assert.Equal(SceneCatalog.Menu, k.App.Scene);
        Assert.Equal("{\"sfxVolume\":10,\"musicVolume\":10}", k.VolumeText);
        Assert.Empty(k.Commands);
    }

    [Fact]
    public void OnWindows7AfterAChangeTheFileIsWrittenCommittedAndTheMachineRebootsWhileThePanelStays()
    {
        var k = new KioskApp(KioskApp.Win7, scene: "ControlPanel", beforeScene: x => File.WriteAllText(x.VolumePath, "{\"musicVolume\":10.0,\"sfxVolume\":10.0}"));
        k.OpenPanel();
        var changed = k.Obj("VolumeChangedText").GetComponent<Text>();
        Assert.Equal("VOLUME NOT CHANGED", changed.text);
        // One tap is one step: 10.0 becomes 11.0 in the file, while the effects volume keeps its
        // 10.0.
        k.Tap("MusicPlus");
        Assert.Equal("VOLUME CHANGED", changed.text);
        k.Processes.Started.Clear();
        k.Tap("BackButton");
        k.App.Run(3f);
        Assert.Equal("{\"musicVolume\":11.0,\"sfxVolume\":10.0}", k.VolumeText);
        // The order is the point: the write filter loses uncommitted changes at a restart, so the
        // commit has to come before the shutdown. The commit is not waited for and carries
        // RebootOnExit as its last field.
        Assert.Equal(new[]
        {
            "cmd.exe | /c ewfmgr.exe c: -commit | shell | nowait | RebootOnExit",
            "cmd.exe | /c shutdown /r /t 0 | shell | wait | -",
        }, k.Commands);
        Assert.Equal("ControlPanel", k.App.Scene);
    }

    [Fact]
    public void AFailedCommitIsLoggedAndThePanelStaysOpenWithTheVolumesSaved()
    {
        var k = new KioskApp(KioskApp.Win7, scene: "ControlPanel", beforeScene: x => File.WriteAllText(x.VolumePath, "{\"musicVolume\":10.0,\"sfxVolume\":10.0}"));
        k.OpenPanel();
        // Set after the panel is open, so the failure meets the commands of the back button. The
        // function ignores its argument and fails each start alike.
        k.Processes.Failure = _ => new System.ComponentModel.Win32Exception(5, "Access is denied");
        k.Tap("EffectsMinus");
        k.Tap("BackButton");
        k.App.Run(3f);
        // The volumes are written before the commit is tried, so 10.0 less one step is in the file
        // even though the commit failed.
        Assert.Equal("{\"musicVolume\":10.0,\"sfxVolume\":9.0}", k.VolumeText);
        Assert.Contains(k.App.Log, m => m.Contains("Access is denied"));
        Assert.Equal("ControlPanel", k.App.Scene);
    }
}

public class ScreenSaverSliderTests
{
    /// <summary>
    /// A null value leaves the slider alone and expects the default of 300 s. Fractions are cut,
    /// not rounded: 59.9 is stored as 59 and shown as 0m59s. 75 splits into 1 minute and 15
    /// seconds, and 9999 is held at the slider's maximum of 3600.
    /// </summary>
    [Theory]
    [InlineData(null, 300, "5m00s")]
    [InlineData(59.9f, 59, "0m59s")]
    [InlineData(3600f, 3600, "60m00s")]
    [InlineData(75f, 75, "1m15s")]
    [InlineData(9999f, 3600, "60m00s")]
    public void TheDelayIsStoredInWholeSecondsAndReadAsMinutesAndSeconds(float? value, int stored, string shown)
    {
        var k = new KioskApp(scene: null);
        var go = new GameObject("IdleSlider");
        var slider = go.AddComponent<Slider>(s => { s.minValue = 30; s.maxValue = 3600; });
        var text = new GameObject("t").AddComponent<Text>();
        var s = go.AddComponent<ScreenSaverSlider>(x => x.sliderText = text);
        slider.onValueChanged.AddListener(_ => s.SetScreenSaverTime());
        k.App.Frame();
        if (value.HasValue) slider.value = value.Value;
        Assert.Equal(stored, PlayerPrefs.GetInt("ScreenSaverTime"));
        Assert.Equal(shown, text.text);
    }

    [Fact]
    public void DraggingThePanelsSliderChangesTheStoredDelay()
    {
        var k = new KioskApp(scene: "ControlPanel");
        k.OpenPanel();
        Assert.Equal("5m00s", k.Obj("IdleTime").GetComponent<Text>().text);
        var p = k.ScreenPointOf("IdleSlider");
        var r = k.Obj("IdleSlider").GetComponent<RectTransform>().ScreenRect;
        k.App.Host.Press(p.X, p.Y);
        // The drag ends 40 pixels beyond the right edge, so the value has to stop at the maximum
        // of 3600 s.
        k.App.Host.MoveTo(r.xMax + 40, p.Y, 10);
        k.App.Host.Release();
        Assert.Equal(3600, PlayerPrefs.GetInt("ScreenSaverTime"));
        Assert.Equal("60m00s", k.Obj("IdleTime").GetComponent<Text>().text);
    }
}

public class ControlPanelLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    public void EveryControlIsOnScreenAndNoneCoversAnother(int w, int h)
    {
        var k = new KioskApp(KioskApp.Win10, scene: "ControlPanel", width: w, height: h);
        k.App.Run(1f); // the round buttons pop in
        Check(k, "keypad");
        k.OpenPanel();
        k.App.Run(1f);
        Check(k, "panel");
        // The entry corners of the menu sit in the corners at every shape too.
        k.App.GoTo(SceneCatalog.Menu);
        var a = k.ScreenPointOf("PanelEntryA");
        var b = k.ScreenPointOf("PanelEntryB");
        // Each entry must lie within the outer fifth of both axes. At 1280 by 720 that means A
        // left of 256 and above 144, and B right of 1024 and below 576.
        Assert.True(a.X < w * 0.2f && a.Y < h * 0.2f && b.X > w * 0.8f && b.Y > h * 0.8f);
    }

    /// <summary>
    /// Touching edges and overlaps of up to half a pixel are let through as rounding. If a ends at
    /// 100, a b starting at 99.5 does not count, but one starting at 99 does, provided they also
    /// meet on the other axis.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.x < b.xMax - 0.5f && b.x < a.xMax - 0.5f && a.y < b.yMax - 0.5f && b.y < a.yMax - 0.5f;

    static void Check(KioskApp k, string what)
    {
        // Inactive objects are left out, so the first call measures the keypad and the second the
        // opened settings.
        var rects = k.App.Runtime.Objects
            .Where(o => o.activeInHierarchy && (o.GetComponent<Button>() != null || o.GetComponent<Slider>() != null))
            .Select(o => (o.name, r: o.GetComponent<RectTransform>().ScreenRect)).ToList();
        // Without a minimum, an empty list would pass both loops below and prove nothing.
        Assert.True(rects.Count > 5, what);
        var screen = new Rect(0, 0, k.App.Runtime.ScreenWidth, k.App.Runtime.ScreenHeight);
        foreach (var (name, r) in rects)
        {
            Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.xMax <= screen.width + 0.5f && r.yMax <= screen.height + 0.5f, $"{what}: {name} {r} off screen");
            Assert.True(r.width >= 24 && r.height >= 24, $"{what}: {name} too small to press ({r})");
        }
        // Starting j at i + 1 compares each pair once and never a control with itself.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].r, rects[j].r), $"{what}: {rects[i].name} covers {rects[j].name}");
    }
}

public class ControlPanelLanguageTests
{
    [Theory]
    [InlineData("German", "Musik", "Ton testen")]
    [InlineData("Polish", "Muzyka", "Test dźwięku")]
    [InlineData("English", "Music", "Test sound")]
    public void The_panel_speaks_the_language_of_the_installation(string language, string music, string testSound)
    {
        // The settings callback runs before the app is built, so the language is already in place
        // when the panel's texts are made.
        var k = new KioskApp(scene: "ControlPanel", settings: s => s.Language = language);
        var texts = k.App.Runtime.AllComponents<Text>().Select(t => t.text).ToList();
        // The music label need only contain the word, whereas the test-sound label must match in
        // full.
        Assert.Contains(texts, t => t.Contains(music));
        Assert.Contains(testSound, texts);
    }
}
