/*
 * Random pointer input scribbles over the connect game, after which the figure must still be
 * traceable to its overlay. The returned case only supplies the callbacks and limits, and
 * GameDrivers.Robustness takes them together with the app and the seed 3.
 */
using Controller = global::Connect.Controller;

namespace Choovo.Tests.Games.Connect;

public class ConnectRobustnessTests
{
    /// <summary>Random scribbling: the figure can still be finished.</summary>
    public static GameDrivers.Robustness Case()
    {
        var app = new App("Connect", seed: 99);
        var host = app.Host;
        return new GameDrivers.Robustness(app, 3, "Connect")
        {
            Poke = rng =>
            {
                // Of twelve rolls, 0 and 1 press or, with the pointer already held, make it jump;
                // 2 releases, 3 to 7 nudge by up to 40 pixels per axis, 8 clicks only when nothing
                // is held, and 9 to 11 leave the pointer alone.
                int action = rng.Next(12);
                var p = new Vector2(rng.Next(-200, 1480), rng.Next(-200, 920));
                if (p.X < 140 && p.Y > 580) p.X += 200; // not the back button: leaving is not what this tests
                if (action < 2) { host.Input.Position = p; host.Input.Held = true; }
                else if (action < 3) host.Input.Held = false;
                else if (action < 8) host.Input.Position += new Vector2(rng.Next(-40, 41), rng.Next(-40, 41)); // scribbles
                else if (action < 9 && !host.Input.Held) host.Input.QuickClick(p);
                // Clearing first means an extra finger lasts no longer than until the next poke,
                // and there is at most one.
                host.Input.ExtraTouches.Clear();
                if (rng.Next(15) == 0) host.Input.ExtraTouches.Add(new Touch { fingerId = 1, position = p, phase = TouchPhase.Began });
            },
            Over = _ => app.Find<Controller>() is { shownOverlay: true },
            MostObjects = 400,
            Finish = () =>
            {
                ConnectSceneTests.TraceFigure(app);
                app.Frame(2);
                Assert.True(app.Find<Controller>().shownOverlay);
            },
        };
    }
}
