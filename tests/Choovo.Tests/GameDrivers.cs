namespace Choovo.Tests;

/// <summary>What every game's robustness tests do the same way: random pokes at the pointer, and a
/// shipped autoplay script played headless to its end.</summary>
public static class GameDrivers
{
    /// <summary>One frame's worth of random pointer input: a press, a release, a move or a one-frame click,
    /// anywhere including off the window but never on the back button (leaving is not what these test),
    /// and now and then a second finger landing in the same frame.</summary>
    public static void Poke(ScriptedInput input, System.Random rng)
    {
        int action = rng.Next(10);
        var p = new Vector2(rng.Next(-200, 1480), rng.Next(-200, 920));
        if (p.X < 140 && p.Y > 580) p.X += 340; // from anywhere left of the arrow to its right
        if (action < 2) { input.Position = p; input.Held = true; }
        else if (action < 4) input.Held = false;
        else if (action < 5) input.Position = p;
        else if (action < 6 && !input.Held) input.QuickClick(p);
        input.ExtraTouches.Clear();
        if (rng.Next(12) == 0) input.ExtraTouches.Add(new Touch { fingerId = 1, position = p + new Vector2(80, -40), phase = TouchPhase.Began });
    }

    /// <summary>Plays a script of autoplay/ to its end; true when <paramref name="celebrated"/> held after
    /// some frame. Fails the test when the script stops on an expectation or never ends.</summary>
    public static bool PlayShippedScript(App app, string file, Func<bool> celebrated)
    {
        var script = AutoplayScript.Parse(File.ReadAllText(ShippedScriptTests.ScriptPath(file)));
        var runner = new AutoplayRunner(script, app.Host.Input, () => app.Runtime.ScreenHeight);
        int frames = 0;
        bool seen = false;
        while (runner.BeforeFrame() && frames++ < 20_000)
        {
            app.Frame();
            seen |= celebrated();
        }
        Assert.True(runner.Finished, $"{file} did not end");
        Assert.Null(runner.Failure);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
        return seen;
    }
}
