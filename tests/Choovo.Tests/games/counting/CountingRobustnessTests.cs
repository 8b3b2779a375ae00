using Choovo.Shell;
using Controller = global::Counting.Controller;

namespace Choovo.Tests.Games.Counting;

public class CountingRobustnessTests
{
    [Fact]
    public void ThreeMinutesOfRandomPokingBreakNothingAndTheGameCanStillBeWon()
    {
        var g = new CountingGame(seed: 77);
        var host = g.App.Host;
        var rng = new System.Random(5);
        int most = 0;
        for (int frame = 0; frame < 3 * 60 * 60; frame++)
        {
            int action = rng.Next(10);
            // Anywhere, including off the window, but not the back button: leaving is not what this tests.
            var p = new Vector2(rng.Next(-200, 1480), rng.Next(-200, 920));
            if (p.X < 140 && p.Y > 580) p.X += 200;
            if (action < 2) { host.Input.Position = p; host.Input.Held = true; }
            else if (action < 4) host.Input.Held = false;
            else if (action < 5) host.Input.Position = p;
            else if (action < 6 && !host.Input.Held) host.Input.QuickClick(p);
            // Now and then a second finger lands in the same frame.
            host.Input.ExtraTouches.Clear();
            if (rng.Next(12) == 0) host.Input.ExtraTouches.Add(new Touch { fingerId = 1, position = p + new Vector2(80, -40), phase = TouchPhase.Began });
            g.App.Frame();
            most = Math.Max(most, g.App.Runtime.Objects.Count);
            // A won game or a tap on the celebration's buttons: start over in the same scene.
            if (g.App.Scene != "Counting" || g.Controller.spawnedOverlay)
            {
                host.Input.Held = false;
                g.App.Runtime.Scenes.LoadNow(g.App.Runtime, "Counting");
            }
        }
        host.Input.Held = false;
        host.Input.ExtraTouches.Clear();
        g.App.Frame(2);
        Assert.DoesNotContain(g.App.Platform.Log, l => l.level == "error");
        Assert.InRange(most, 1, 400);
        Assert.Equal("Counting", g.App.Scene);

        g.WinRemainingRounds();
        Assert.DoesNotContain(g.App.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void TheShippedScriptWinsTheGameThroughThePointer()
    {
        var app = new App("Counting", seed: 1);
        var script = AutoplayScript.Parse(File.ReadAllText(ShippedScriptTests.ScriptPath("counting.auto")));
        var runner = new AutoplayRunner(script, app.Host.Input, () => app.Runtime.ScreenHeight);
        int frames = 0;
        bool celebrated = false;
        while (runner.BeforeFrame() && frames++ < 20_000)
        {
            app.Frame();
            celebrated |= app.Find<Controller>()?.spawnedOverlay == true && app.Runtime.Objects.Any(o => o.name == "Celebration");
        }
        Assert.True(runner.Finished);
        Assert.Null(runner.Failure);
        Assert.True(celebrated, "the script ended without the celebration");
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }
}
