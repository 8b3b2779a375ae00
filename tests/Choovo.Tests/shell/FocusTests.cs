using Choovo.Shell;

namespace Choovo.Tests.Shell;

/// <summary>Playing without a pointer: the ring, its order, pressing through the pointer's path, carrying,
/// the gamepad and the one switch.</summary>
public class FocusTests
{
    static Focus F => Focus.Current;

    static FocusTarget T(string name, float x, float y, float size = 80) =>
        new() { Name = name, Point = new Vector2(x, y), Area = new Rect(x - size / 2, y - size / 2, size, size) };

    [Fact]
    public void ReadingOrderGoesByRowsFromTheTopEachFromTheLeftAndUpAndDownKeepToTheNearestInTheNextRow()
    {
        var t = new FocusTargets();
        // Screen y grows upwards: y 600 is the top row. Rows wobble by less than half a target.
        t.Items.AddRange(new[] { T("c", 900, 590), T("a", 100, 600), T("b", 500, 620), T("e", 480, 380), T("d", 120, 400), T("f", 880, 100) });
        t.SortReadingOrder();
        Assert.Equal("abcdef", string.Concat(t.Items.Select(i => i.Name)));
        Assert.Equal(3, t.Rows.Count);

        FocusTarget Go(string from, int dx, int dy) => Focus.Step(t, t.Find(from), dx, dy);
        Assert.Equal("d", Go("c", 1, 0).Name);   // the end of a row reads on into the next
        Assert.Equal("a", Go("f", 1, 0).Name);   // and the end of all of them round to the start
        Assert.Equal("f", Go("a", -1, 0).Name);
        Assert.Equal("e", Go("b", 0, -1).Name);  // straight down to the nearest below
        Assert.Equal("f", Go("e", 0, -1).Name);  // the only one in the last row
        Assert.Equal("f", Go("f", 0, -1).Name);  // nothing below: it stays
        Assert.Equal("e", Go("f", 0, 1).Name);   // up to the nearest of the row above
    }

    [Theory]
    [InlineData(640, 360, 100, 100)]   // in the middle: the full margin
    [InlineData(70, 650, 104, 104)]    // the back arrow in its corner: smaller, still round it
    [InlineData(1270, 10, 60, 60)]     // a control half off the corner
    [InlineData(640, 360, 1400, 300)]  // wider than the view
    [InlineData(-50, 360, 80, 80)]     // off the view altogether
    public void TheRingStaysInsideTheView(float x, float y, float w, float h)
    {
        foreach (var (sw, sh) in new[] { (1280, 720), (720, 1280), (1024, 768) })
        {
            var (c, d) = FocusRing.Fit(new Rect(x - w / 2, y - h / 2, w, h), sw, sh);
            Assert.True(c.X - d / 2 >= -0.01f && c.X + d / 2 <= sw + 0.01f && c.Y - d / 2 >= -0.01f && c.Y + d / 2 <= sh + 0.01f, $"{sw}x{sh}: ring at {c} of {d}");
            Assert.True(d >= MathF.Min(MathF.Max(w, h), MathF.Min(sw, sh)) - 0.01f, $"{sw}x{sh}: ring of {d} smaller than what it surrounds");
        }
    }

    // ---- in the scenes ----------------------------------------------------------------------------

    static void Key(App app, KeyCode k, float after = 0.3f) { app.Host.TapKey(k); app.Run(after); }

    /// <summary>Steps right until the ring stands on the named target (within a full round).</summary>
    static void FocusOn(App app, string name)
    {
        if (!F.Visible) Key(app, KeyCode.RightArrow, 0.05f);
        for (int i = 0; i < 40 && F.Target?.Name != name; i++) Key(app, KeyCode.RightArrow, 0.05f);
        Assert.Equal(name, F.Target?.Name);
    }

    static bool RingShows(App app) => app.Runtime.FindByName("Ring") != null;

    [Fact]
    public void TheRingComesAtTheFirstKeyWithoutActingAndGoesAtTheNextFingerPress()
    {
        var app = new App("Counting");
        app.Run(3f);
        app.Host.Tap(300, 300);
        app.Run(0.5f);
        Assert.False(F.Visible);
        Assert.False(RingShows(app));

        var scene = app.Scene;
        Key(app, KeyCode.Return);
        Assert.True(F.Visible);
        Assert.True(RingShows(app));
        Assert.NotEqual(FocusTargets.BackArrowName, F.Target.Name); // it starts on the game, not on the way out
        Assert.False(TransitionFade.IsCovering);
        Assert.Equal(scene, app.Scene);

        app.Host.Tap(300, 300);
        app.Frame();
        Assert.False(F.Visible);
        Assert.False(RingShows(app));
    }

    [Fact]
    public void ActingPressesThroughThePointersPathAndBOnTheGamepadPressesTheBackArrow()
    {
        var app = new App("Counting");
        app.Run(3f);
        var right = app.FindAll<global::Counting.CountingButton>().First(b => b.correct);
        Key(app, KeyCode.DownArrow);
        FocusOn(app, right.gameObject.name);
        int before = app.Find<global::Counting.Controller>().difficulty;
        Key(app, KeyCode.Space, 4f);
        Assert.Equal(before + 1, app.Find<global::Counting.Controller>().difficulty);

        // The gamepad: the D-pad steps, B is the back arrow, pressed as a finger would (it pops and clicks).
        app.Host.Input.TapPad(GamepadButton.DPadLeft);
        app.Run(0.2f);
        int sounds = app.Audio.Played.Count;
        app.Host.Input.TapPad(GamepadButton.B);
        app.Run(0.2f);
        Assert.True(app.Audio.Played.Count > sounds);
        Assert.True(TransitionFade.IsCovering);
        app.Run(3f);
        Assert.Equal(SceneCatalog.Menu, app.Scene);
    }

    /// <summary>The car's body carried to a place: by a finger (the assembly script's drag) or by the keys.</summary>
    static (bool snapped, Vector3 at, string[] sounds) CarryBody(bool keys, bool rightPlace)
    {
        var app = new App("Assembly");
        app.Run(4.5f);
        var body = app.Runtime.FindByName("Body").GetComponent<global::Assembly.BaseObject>();
        int from = app.Audio.Played.Count;
        if (keys)
        {
            FocusOn(app, "Body");
            Key(app, KeyCode.Return, 0.5f);
            Assert.Same(body.gameObject, F.Carried?.Object);
            // Its right place is one of several, and the ring starts on none of them but the tray.
            var places = F.Targets.Items.Select(p => p.Name).ToList();
            Assert.Contains("place of Body", places);
            Assert.True(places.Count >= 4, string.Join(", ", places));
            Assert.Equal("tray", F.Target.Name);
            string want = rightPlace ? "place of Body" : "place of BackWheel";
            for (int i = 0; i < 10 && F.Target.Name != want; i++) Key(app, KeyCode.RightArrow, 0.4f);
            Assert.Equal(want, F.Target.Name);
            Key(app, KeyCode.Return, 2f);
        }
        else
        {
            app.Host.Press(1000, 148);
            app.Host.MoveTo(700, 260, 18);
            if (rightPlace) app.Host.MoveTo(370, 313, 24);
            else app.Host.MoveTo(204, 428, 24);
            app.Host.Release();
            app.Run(2f);
        }
        return (body.snapped, body.transform.position, app.Audio.Played.Skip(from).Where(v => !v.Loop).Select(v => v.Clip.name).ToArray());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APieceCarriedByTheKeysSnapsOrGoesBackWithTheSoundsOfAFingersDrop(bool rightPlace)
    {
        var finger = CarryBody(keys: false, rightPlace);
        var keys = CarryBody(keys: true, rightPlace);
        Assert.Equal(rightPlace, finger.snapped);
        Assert.Equal(finger.snapped, keys.snapped);
        Assert.True(Vector3.Distance(finger.at, keys.at) < 0.05f, $"{finger.at} against {keys.at}");
        Assert.Equal(finger.sounds, keys.sounds);
    }

    [Fact]
    public void AKeyHeldHoldsAHoldButtonAndAShortPressDoesNot()
    {
        var app = new App();
        app.Run(1f);
        FocusOn(app, "GrownUpButton");
        Key(app, KeyCode.Return, 3.5f);
        Assert.Equal(SceneCatalog.Menu, app.Scene);
        Assert.False(TransitionFade.IsCovering);

        app.Host.Input.KeysHeld.Add(KeyCode.Return);
        app.Run(3.2f);
        app.Host.Input.KeysHeld.Clear();
        app.Run(3f);
        Assert.Equal(global::Choovo.Promo.MoreGamesScene.Name, app.Scene);
    }

    [Fact]
    public void TheTrainGlidesToTheNextCarriageOnLeftAndRightAndEnterOpensIt()
    {
        var app = new App();
        app.Run(1f);
        var train = app.Find<MainMenu.Train>();
        Key(app, KeyCode.RightArrow, 0.6f);
        Assert.Equal("Carriage Assembly", F.Target.Name);
        Key(app, KeyCode.RightArrow, 0.6f);
        Key(app, KeyCode.RightArrow, 0.6f);
        Assert.Equal("Carriage Memory", F.Target.Name);
        // The glide ends within a step of the carriage, as a finger's does.
        Assert.True(MathF.Abs(2 * global::Choovo.Menu.TrainMenuScene.CarriageSpacing - train.camera.position.X) < 0.05f, $"camera at {train.camera.position.X}");
        Key(app, KeyCode.LeftArrow, 0.6f);
        Assert.Equal("Carriage Jigsaw", F.Target.Name);
        Key(app, KeyCode.Return, 3f);
        Assert.Equal("Jigsaw", app.Scene);
    }

    [Theory]
    [InlineData("space", 1.5f)]
    [InlineData("pad-a", 0.8f)]
    public void TheSwitchScansAtItsPaceAndPressesWhatTheRingStandsOn(string switchName, float seconds)
    {
        var app = new App(SceneCatalog.Menu, settings: new Settings { SwitchKey = switchName, ScanSeconds = seconds });
        app.Run(0.5f);
        Assert.True(F.Visible); // no key needed: the ring scans from the start
        var steps = new List<(float at, string name)>();
        string last = F.Target?.Name;
        for (int f = 0; f < (int)(seconds * 4.5f * 60); f++)
        {
            app.Frame();
            if (F.Target?.Name != last) { last = F.Target?.Name; steps.Add((app.Runtime.Time.time, last)); }
        }
        Assert.True(steps.Count >= 4, string.Join(", ", steps));
        for (int i = 1; i < steps.Count; i++) Assert.Equal(seconds, steps[i].at - steps[i - 1].at, 1);
        Assert.Contains(steps, s => s.name == "Carriage Jigsaw");

        // Wait for the train to rest on a carriage, and press the switch there.
        while (!(F.Target?.Name ?? "").StartsWith("Carriage") || F.ScanTimer < 0.6f) app.Frame();
        string game = F.Target.Name["Carriage ".Length..];
        if (switchName == "space") app.Host.TapKey(KeyCode.Space); else app.Host.Input.TapPad(GamepadButton.A);
        app.Run(3f);
        Assert.Equal(game, app.Scene);
    }

    [Fact]
    public void TheCelebrationTakesTheFocusOnItsPlayAgainButtonAndItsFlyingThingsArePointerOnly()
    {
        var app = new App(SceneCatalog.CelebrationPreview);
        app.Run(1.5f);
        Key(app, KeyCode.Return, 0.05f);
        Assert.Equal("PlayAgain", F.Target.Name);
        var names = F.Targets.Items.Select(t => t.Name).ToList();
        Assert.Contains("Home", names);
        Assert.DoesNotContain("Balloon", names);
        Assert.DoesNotContain("VictoryPicture", names);
        Assert.Contains(F.Targets.Skipped, kv => kv.Key.name == "Balloon" && kv.Value.Contains("floats"));
        Key(app, KeyCode.Return, 3f);
        Assert.Equal(SceneCatalog.CelebrationPreview, app.Scene);
        Assert.True(Celebration.WonThisVisit);
    }

    [Fact]
    public void TheStuckHintHidesAtAKeyAndStillComesWhileTheSwitchScans()
    {
        var app = new App("Tangram", settings: new Settings { SwitchKey = "enter" });
        StuckHint.allowed = true;
        var hint = app.Find<StuckHint>();
        app.Run(23f);
        Assert.True(hint.Showing);
        Key(app, KeyCode.Tab, 0.1f);
        Assert.False(hint.Showing);
        Assert.True(hint.sinceProgress < 1f);
    }
}
