namespace Choovo.Tests.Shell;

/// <summary>Every game is won without a pointer: its keys script with key lines only, its switch script with
/// one key at fixed times, each run headless with the options its "--scene" line names, to its expect-won.</summary>
public class KeysAndSwitchScriptTests
{
    static string Folder => Path.Combine(AppContext.BaseDirectory, "autoplay");

    public static IEnumerable<object[]> Scripts =>
        Directory.GetFiles(Folder, "*-keys.auto").Concat(Directory.GetFiles(Folder, "*-switch.auto")).OrderBy(f => f).Select(f => new object[] { Path.GetFileName(f) });

    /// <summary>The run's options from the script's own "--scene" comment line.</summary>
    public static Program.Options OptionsOf(string text)
    {
        var line = text.Split('\n').First(l => l.StartsWith('#') && l.Contains(" --scene "));
        var tokens = line[(line.IndexOf(" -- ", StringComparison.Ordinal) + 4)..].Split(' ', StringSplitOptions.RemoveEmptyEntries).TakeWhile(t => t != "--autoplay").ToArray();
        return Program.Options.Parse(tokens);
    }

    [Fact]
    public void EveryCarriageHasBoth()
    {
        foreach (var game in SceneCatalog.Games)
            foreach (var mode in new[] { "keys", "switch" })
                Assert.True(File.Exists(Path.Combine(Folder, $"{game.Scene.ToLowerInvariant()}-{mode}.auto")), $"{game.Scene}: no {mode} script");
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void WinsItsGame(string file)
    {
        var text = File.ReadAllText(Path.Combine(Folder, file));
        var script = AutoplayScript.Parse(text);
        bool switchMode = file.EndsWith("-switch.auto");
        // What a child without a pointer can do: keys only; for the switch, one key and the waits between.
        foreach (var step in script.Steps)
        {
            Assert.False(step is AutoplayScript.Down or AutoplayScript.Up or AutoplayScript.Move or AutoplayScript.Tap, $"{file} line {step.Line}: the pointer");
            if (switchMode && step is AutoplayScript.Key k) Assert.Equal(KeyCode.Space, k.Code);
            Assert.False(switchMode && step is AutoplayScript.Pad, $"{file} line {step.Line}: a second switch");
        }
        Assert.IsType<AutoplayScript.ExpectWon>(script.Steps[^1]);

        var o = OptionsOf(text);
        Assert.Equal(switchMode, o.SwitchKey != null);
        var settings = new Settings();
        o.ApplyTo(settings);
        var app = new App(o.Scene, settings: settings, seed: o.Seed ?? 1);
        var runner = new AutoplayRunner(script, app.Host.Input, () => app.Runtime.ScreenHeight);
        int frames = 0;
        while (runner.BeforeFrame() && frames++ < 60 * 60 * 10) app.Frame();
        Assert.True(runner.Finished, $"{file} did not end");
        // A scene whose things changed (a new thing to press, a moved one) needs its scripts written again:
        // tools/scriptmaker/make-all.sh does it from the plans.
        Assert.True(runner.Failure == null, $"{runner.Failure} (if the scene's things changed, run tools/scriptmaker/make-all.sh)");
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }
}
