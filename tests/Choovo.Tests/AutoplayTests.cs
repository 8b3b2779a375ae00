/*
 * Checks the scripts that drive the app without a person: how text becomes steps, how a runner
 * plays those steps frame by frame, and whether a script kept on disk still plays through. Parsing
 * tests compare whole step lists, line numbers included, because failure messages point back to
 * those numbers. Run tests share one loop: the runner's BeforeFrame sets the input, the app
 * advances one frame, and this repeats until BeforeFrame returns false. Finished, Failure and
 * ExitCode are read only after that loop has ended.
 */
using System.Globalization;
using Choovo.Shell;
using S = Choovo.AutoplayScript;

namespace Choovo.Tests;

public class AutoplayParseTests
{
    [Fact]
    public void ParsesEveryCommandSkippingCommentsAndBlankLines()
    {
        // Windows line ends, indentation, a trailing comment and upper-case MOVE are mixed in on
        // purpose, so one comparison covers them all.
        string text = string.Join("\r\n",
            "# a script",
            "wait 0.5   # trailing comment",
            "",
            "   down 10 20",
            "MOVE 30 40",
            "move 50.5 60 0.25",
            "up",
            "tap 640 380",
            "key esc",
            "key F11",
            "shot menu.png",
            "expect-scene TrainMenu",
            "expect-scene-not Assembly",
            "quit",
            "   # the end");
        var expected = new S.Step[]
        {
            new S.Wait(2, 0.5f), new S.Down(4, 10, 20), new S.Move(5, 30, 40, 0), new S.Move(6, 50.5f, 60, 0.25f), new S.Up(7),
            new S.Tap(8, 640, 380), new S.Key(9, KeyCode.Escape), new S.Key(10, KeyCode.F11), new S.Shot(11, "menu.png"),
            new S.ExpectScene(12, "TrainMenu", false), new S.ExpectScene(13, "Assembly", true), new S.QuitStep(14),
        };
        Assert.Equal(expected, S.Parse(text).Steps);
        Assert.Empty(S.Parse("\n  \n# only comments\n").Steps);
    }

    [Fact]
    public void NumbersAreReadTheSameInEveryCulture()
    {
        // The culture outlives the test body on this thread, so it is put back in the finally
        // block even when an assertion fails.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // The app runs without culture data, so the German way of writing numbers is made by hand.
            var german = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            // With these separators a culture-bound parse would take the dot in "1.5" for a group
            // mark and could read 15, so a parser that follows the current culture fails here.
            german.NumberFormat.NumberDecimalSeparator = ",";
            german.NumberFormat.NumberGroupSeparator = ".";
            CultureInfo.CurrentCulture = german;
            Assert.Equal(new S.Step[] { new S.Wait(1, 1.5f), new S.Tap(2, 1e3f, 2.25f) }, S.Parse("wait 1.5\ntap 1e3 2.25").Steps);
            // The comma must be refused outright: neither the German reading 1.5 nor the invariant
            // group reading 15 is accepted.
            Assert.Throws<FormatException>(() => S.Parse("wait 1,5"));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    [InlineData("wait")]
    [InlineData("wait soon")]
    [InlineData("wait -1")]
    [InlineData("wait 1 2")]
    [InlineData("wait NaN")]
    [InlineData("wait Infinity")]
    [InlineData("wait 0,5")]
    [InlineData("down 1")]
    [InlineData("down 1 2 3")]
    [InlineData("down 1 y")]
    [InlineData("move 1")]
    [InlineData("move 1 2 3 4")]
    [InlineData("move x 2")]
    [InlineData("move 1 2 later")]
    [InlineData("up now")]
    [InlineData("tap 1")]
    [InlineData("tap 1 2 3")]
    [InlineData("key")]
    [InlineData("key ctrl")]
    [InlineData("key a b")]
    [InlineData("shot")]
    [InlineData("shot a.png b.png")]
    [InlineData("expect-scene")]
    [InlineData("expect-scene Memory Jigsaw")]
    [InlineData("expect-scene-not")]
    [InlineData("quit now")]
    [InlineData("jump 1 2")]
    [InlineData("wait1")]
    public void BadLinesAreRejectedNamingTheLine(string bad)
    {
        var e = Assert.Throws<FormatException>(() => S.Parse($"# header\nwait 1\n{bad}\ntap 1 2"));
        Assert.Contains("line 3", e.Message);
    }

    [Fact]
    public void KeysAndButtonsAreTappedHeldForATimeOrPressedAndLetGoAndExpectWonTakesNothing()
    {
        // A key or pad button takes an optional last word: nothing for a tap, a number of seconds
        // for a timed hold, or down and up to press and let go in separate steps.
        var steps = S.Parse("key space\nkey right 0.5\nkey space down\nkey SPACE up\npad a\npad start 1\npad b down\npad B up\nexpect-won").Steps;
        Assert.Equal(new S.Step[]
        {
            new S.Key(1, KeyCode.Space), new S.Key(2, KeyCode.RightArrow, S.Hold.For, 0.5f), new S.Key(3, KeyCode.Space, S.Hold.Down), new S.Key(4, KeyCode.Space, S.Hold.Up),
            new S.Pad(5, GamepadButton.A), new S.Pad(6, GamepadButton.Start, S.Hold.For, 1f), new S.Pad(7, GamepadButton.B, S.Hold.Down), new S.Pad(8, GamepadButton.B, S.Hold.Up),
            new S.ExpectWon(9),
        }, steps);
        // A hold of zero seconds is refused, although "wait 0" is a valid step that takes no
        // frames.
        foreach (var bad in new[] { "key space 0", "key space -1", "key space soon", "key space 1 2", "pad", "pad z", "pad a later", "expect-won now" })
            Assert.Contains("line 1", Assert.Throws<FormatException>(() => S.Parse(bad)).Message);
    }

    [InlineData("ESC", KeyCode.Escape)]
    [InlineData("back", KeyCode.Escape)]
    [InlineData("space", KeyCode.Space)]
    [InlineData("enter", KeyCode.Return)]
    [InlineData("return", KeyCode.Return)]
    [InlineData("backspace", KeyCode.Backspace)]
    [InlineData("tab", KeyCode.Tab)]
    [InlineData("left", KeyCode.LeftArrow)]
    [InlineData("right", KeyCode.RightArrow)]
    [InlineData("up", KeyCode.UpArrow)]
    [InlineData("down", KeyCode.DownArrow)]
    [InlineData("a", KeyCode.A)]
    [InlineData("Z", KeyCode.Z)]
    [InlineData("0", KeyCode.Alpha0)]
    [InlineData("9", KeyCode.Alpha9)]
    [InlineData("f1", KeyCode.F1)]
    [InlineData("F12", KeyCode.F12)]
    public void KeyNames(string name, KeyCode expected) => Assert.Equal(expected, S.ParseKey(name, 1));

    /// <summary>
    /// f0 and f13 lie just outside the function keys, and é is a letter to .NET, so a plain
    /// char.IsLetter test would wrongly let it in.
    /// </summary>
    [Theory]
    [InlineData("f0")]
    [InlineData("f13")]
    [InlineData("aa")]
    [InlineData("ctrl")]
    [InlineData("é")]
    public void UnknownKeysAreRejected(string name)
    {
        // ParseKey is handed the line number only to name it in the error; 7 is arbitrary.
        var e = Assert.Throws<FormatException>(() => S.ParseKey(name, 7));
        Assert.Contains("line 7", e.Message);
        Assert.Contains(name, e.Message);
    }
}

public class AutoplayRunTests
{
    /// <summary>
    /// The runner writes to the same input object the app reads. The height comes through a
    /// function because script positions count down from the top while the input counts up from the
    /// bottom.
    /// </summary>
    static AutoplayRunner Runner(App app, string script) => new(S.Parse(script), app.Host.Input, () => app.Runtime.ScreenHeight);

    /// <summary>Runs the script to its end, one engine frame per frame it asks for; returns that count.</summary>
    static int RunToEnd(App app, AutoplayRunner runner, Action afterFrame = null)
    {
        int frames = 0;
        while (runner.BeforeFrame())
        {
            app.Frame();
            afterFrame?.Invoke();
            // Turns a script that never finishes into a failed test instead of a hung run.
            if (++frames > 100_000) throw new Xunit.Sdk.XunitException("the script never ended");
        }
        return frames;
    }

    /// <summary>
    /// The counts follow from 60 frames a second: 1.5 s is 90 frames, and 0.01 s still costs one
    /// whole frame. A tap needs two, one to press and one to release. Shots and scene checks take
    /// none, and quit drops the wait after it, leaving 60.
    /// </summary>
    [Theory]
    [InlineData("wait 1.5", 90)]
    [InlineData("wait 0", 0)]
    [InlineData("wait 0.01", 1)]
    [InlineData("down 1 1", 1)]
    [InlineData("up", 1)]
    [InlineData("tap 1 1", 2)]
    [InlineData("move 5 5", 1)]
    [InlineData("move 5 5 0.5", 30)]
    [InlineData("key a", 1)]
    [InlineData("shot x.png", 0)]
    [InlineData("expect-scene TrainMenu", 0)]
    [InlineData("wait 1\nquit\nwait 5", 60)]
    public void EachStepTakesItsFrames(string script, int frames)
    {
        var app = new App();
        var runner = Runner(app, script);
        Assert.Equal(frames, RunToEnd(app, runner));
        Assert.True(runner.Finished);
        Assert.Null(runner.Failure);
        Assert.Equal(0, runner.ExitCode);
        // Asking again after the end must stay harmless: the answer is still false.
        Assert.False(runner.BeforeFrame());
    }

    [Fact]
    public void MoveGoesInAStraightLineFromTheLastPointerPositionInTopLeftPixels()
    {
        var app = App.Bare();
        var input = app.Host.Input;
        var runner = Runner(app, "down 100 100\nmove 400 250 0.5\nup");
        var seen = new List<(Vector2 pos, bool held)>();
        RunToEnd(app, runner, () => seen.Add((input.Position, input.Held)));

        // One frame for down, 30 for the half-second move and one for up.
        Assert.Equal(32, seen.Count);
        // Script y 100 from the top of a 720-pixel window is 620 from the bottom.
        Assert.Equal((new Vector2(100, 620), true), seen[0]);
        for (int k = 1; k <= 30; k++)
        {
            Assert.True(seen[k].held);
            // The move covers 300 pixels across and 150 down in 30 frames, so each frame adds 10
            // to x and takes 5 from y. The tolerance allows for float rounding.
            Assert.True(Vector2.Distance(new Vector2(100 + 10 * k, 620 - 5 * k), seen[k].pos) < 1e-3f, $"frame {k}: {seen[k].pos}");
        }
        Assert.Equal((new Vector2(400, 470), false), seen[31]);
    }

    /// <summary>
    /// Both rows tap the same point. In the second a 360-pixel drag to the left comes first, which
    /// must leave the menu showing yet bring another game under that point.
    /// </summary>
    [Theory]
    [InlineData("wait 0.5\ntap 640 380\nwait 3\nexpect-scene Assembly\nexpect-scene-not TrainMenu", "Assembly")]
    [InlineData("down 900 380\nmove 540 380 0.5\nup\nwait 1\nexpect-scene TrainMenu\ntap 640 380\nwait 3\nexpect-scene Jigsaw", "Jigsaw")]
    public void ScriptDrivesTheMenuHeadless(string script, string scene)
    {
        var app = new App();
        var runner = Runner(app, script);
        RunToEnd(app, runner);
        Assert.Null(runner.Failure);
        Assert.Equal(0, runner.ExitCode);
        Assert.True(runner.Finished);
        Assert.Equal(scene, app.Scene);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    [Theory]
    [InlineData("wait 0.1\nexpect-scene Jigsaw\ntap 640 380", "line 2", "'Jigsaw'")]
    [InlineData("# check\n\nexpect-scene-not TrainMenu\ntap 640 380", "line 3", "other than 'TrainMenu'")]
    public void WrongSceneStopsTheScriptWithExitCode3(string script, string line, string expected)
    {
        var app = new App();
        var runner = Runner(app, script);
        RunToEnd(app, runner);
        Assert.Equal(3, runner.ExitCode);
        Assert.True(runner.Finished);
        Assert.Contains(line, runner.Failure);
        Assert.Contains(expected, runner.Failure);
        Assert.Contains("'TrainMenu'", runner.Failure); // what was showing

        // The steps after the failed check never run.
        app.Run(2f);
        // The tap after the failed check is the one that opens a game in the test above, so still
        // being on the menu two seconds later proves it was skipped.
        Assert.Equal(SceneCatalog.Menu, app.Scene);
        Assert.False(TransitionFade.IsCovering);
        Assert.False(runner.BeforeFrame());
    }

    [Fact]
    public void AKeyHeldForATimeIsHeldThatManyFramesAndTheScriptWaitsForIt()
    {
        var app = App.Bare();
        var runner = Runner(app, "key right 0.1\nkey space down\npad a 0.05\nkey space up\nwait 0.05");
        var held = new List<string>();
        int frames = RunToEnd(app, runner, () => held.Add($"{(app.Host.Input.KeysHeld.Contains(KeyCode.RightArrow) ? "R" : "")}{(app.Host.Input.KeysHeld.Contains(KeyCode.Space) ? "S" : "")}{(app.Host.Input.PadHeld.Contains(GamepadButton.A) ? "A" : "")}"));
        // Six frames of right (0.1 s), one for pressing space, three with the pad button while
        // space stays down, one for letting space go, then three of waiting: 14 in all.
        Assert.Equal(new[] { "R", "R", "R", "R", "R", "R", "S", "SA", "SA", "SA", "", "", "", "" }, held);
        Assert.Equal(14, frames);
    }

    [Fact]
    public void ExpectWonStopsTheScriptWithExitCode3UnlessACelebrationCameInThisScene()
    {
        var app = new App(SceneCatalog.CelebrationPreview);
        var won = Runner(app, "wait 0.1\nexpect-won");
        RunToEnd(app, won);
        Assert.Null(won.Failure);

        var notWon = new App("Counting");
        var runner = Runner(notWon, "wait 0.1\nexpect-won\nwait 5");
        RunToEnd(notWon, runner);
        Assert.Equal(3, runner.ExitCode);
        Assert.Contains("line 2", runner.Failure);
        Assert.Contains("'Counting'", runner.Failure);

        // A win belongs to the scene it came in: the next scene starts unwon.
        notWon.GoTo(SceneCatalog.CelebrationPreview);
        // The flag is static, so it is followed through two scene changes: set by the celebration,
        // cleared on entering the next scene.
        Assert.True(Celebration.WonThisVisit);
        notWon.GoTo("Counting");
        Assert.False(Celebration.WonThisVisit);
    }

    [Fact]
    public void KeysReachTheGameAndShotsGoToTheHost()
    {
        var app = new App();
        var shots = new List<string>();
        var runner = Runner(app, "shot first.png\nwait 0.1\nkey escape\nshot second.png");
        // The runner only passes the file name on; here the list collects the names and no picture
        // is written.
        runner.TakeShot = shots.Add;
        RunToEnd(app, runner);
        Assert.Equal(new[] { "first.png", "second.png" }, shots);
        Assert.True(Choovo.Shell.LeaveSign.IsShowing); // escape shows the leave sign on the menu
        Assert.False(app.Runtime.QuitRequested);
    }
}

public class ShippedScriptTests
{
    /// <summary>The repository's autoplay folder, found from the test's output folder upwards.</summary>
    public static string ScriptPath(string name)
    {
        // Walking up the parents finds the folder however deep the build output lies; the nearest
        // match wins, and d becomes null above the root.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "autoplay", name);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException("autoplay script not found", name);
    }

    [Fact]
    public void TheMenuTourRunsToItsEndHeadless()
    {
        var app = new App();
        var runner = new AutoplayRunner(AutoplayScript.Parse(File.ReadAllText(ScriptPath("menu-tour.auto"))), app.Host.Input, () => app.Runtime.ScreenHeight);
        // If the script overruns 10,000 frames the loop simply stops, and the check of Finished
        // then fails.
        int frames = 0;
        while (runner.BeforeFrame() && frames++ < 10_000) app.Frame();
        Assert.True(runner.Finished);
        Assert.Null(runner.Failure);
        Assert.Equal("TrainMenu", app.Scene);
    }
}
