/*
 * Plays the real Connect scene from outside, first with seeded random input and then with its
 * script file. The random test sets the pointer, runs a frame and reloads the scene whenever the
 * overlay shows or the scene has changed. At the end it lifts the finger, checks the log and the
 * object count, and traces the whole figure to show the game still works.
 */
using Controller = global::Connect.Controller;

namespace Choovo.Tests.Games.Connect;

public class ConnectRobustnessTests
{
    [Fact]
    public void ThreeMinutesOfRandomScribblingBreakNothingAndTheFigureCanStillBeFinished()
    {
        var app = new App("Connect", seed: 99);
        var host = app.Host;
        var rng = new System.Random(3);
        int most = 0, wins = 0;
        for (int frame = 0; frame < 3 * 60 * 60; frame++)
        {
            // Of twelve equal choices, two press or jump, one releases, five nudge the pointer
            // whether or not it is held, and one clicks if it is up. The remaining three leave it
            // alone.
            int action = rng.Next(12);
            var p = new Vector2(rng.Next(-200, 1480), rng.Next(-200, 920));
            if (p.X < 140 && p.Y > 580) p.X += 200; // not the back button: leaving is not what this tests
            if (action < 2) { host.Input.Position = p; host.Input.Held = true; }
            else if (action < 3) host.Input.Held = false;
            else if (action < 8) host.Input.Position += new Vector2(rng.Next(-40, 41), rng.Next(-40, 41)); // scribbles
            else if (action < 9 && !host.Input.Held) host.Input.QuickClick(p);
            // An extra touch lasts a single frame here, since the list is emptied before each new
            // draw.
            host.Input.ExtraTouches.Clear();
            if (rng.Next(15) == 0) host.Input.ExtraTouches.Add(new Touch { fingerId = 1, position = p, phase = TouchPhase.Began });
            app.Frame();
            most = Math.Max(most, app.Runtime.Objects.Count);
            // The controller may be missing once the scene has been left, so it is tested for null
            // before its overlay is read.
            var c = app.Find<Controller>();
            if (app.Scene != "Connect" || (c != null && c.shownOverlay))
            {
                if (c != null && c.shownOverlay) wins++;
                host.Input.Held = false;
                app.Runtime.Scenes.LoadNow(app.Runtime, "Connect");
            }
        }
        host.Input.Held = false;
        host.Input.ExtraTouches.Clear();
        app.Frame(2);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
        Assert.InRange(most, 1, 400);
        Assert.Equal("Connect", app.Scene);

        ConnectSceneTests.TraceFigure(app);
        app.Frame(2);
        Assert.True(app.Find<Controller>().shownOverlay);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void TheShippedScriptFinishesTheFigureThroughThePointer()
    {
        var app = new App("Connect", seed: 1);
        // Success needs both the controller's flag and a Celebration object, so a flag set without
        // anything to see would not pass.
        bool celebrated = GameDrivers.PlayShippedScript(app, "connect.auto", () => app.Find<Controller>()?.shownOverlay == true && app.Runtime.Objects.Any(o => o.name == "Celebration"));
        Assert.True(celebrated, "the script ended without the celebration");
    }
}
