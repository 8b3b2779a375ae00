using Assembly;
using Choovo.Games.Assembly;

namespace Choovo.Tests.Games.Assembly;

/// <summary>Minutes of random pointer input, and the shipped autoplay scripts that win the games.</summary>
public class RobustnessTests
{
    /// <summary>Random presses, drags and jumps, often on a part: no part is left in the air, and the game can
    /// still be won.</summary>
    public static GameDrivers.Robustness Case(string scene, int seed)
    {
        var app = new App(scene, seed: seed);
        var input = app.Host.Input;
        app.Frame();
        int baseline = app.Runtime.Objects.Count, wins = 0;
        System.Random rng = null;
        Vector2 Anywhere() => new(rng.Next(-200, 1480), rng.Next(-150, 870)); // off the window as well
        Vector2 OnAPart()
        {
            var parts = app.Find<Inventory>()?.pieces;
            if (parts == null || parts.Length == 0) return Anywhere();
            var s = app.Host.ScreenOf(parts[rng.Next(parts.Length)].transform.position);
            return new Vector2(s.X, 720 - s.Y);
        }
        return new GameDrivers.Robustness(app, seed, scene)
        {
            Poke = r =>
            {
                rng = r;
                int roll = rng.Next(100);
                if (!input.Held && roll < 6) { input.Position = roll < 4 ? OnAPart() : Anywhere(); input.Held = true; }
                else if (input.Held && roll < 9) input.Held = false;
                else if (input.Held && roll < 60) input.Position += new Vector2(rng.Next(-60, 61), rng.Next(-60, 61));
                else if (input.Held && roll < 62) input.Position = Anywhere(); // a jump, as from a second finger
                else if (!input.Held && roll < 8) input.QuickClick(OnAPart()); // pressed and released in one frame
                // Another finger comes and goes; the game follows the first one only.
                if (rng.Next(200) == 0) input.ExtraTouches.Add(new Touch { fingerId = 1, position = Anywhere(), phase = TouchPhase.Began });
                else if (input.ExtraTouches.Count > 0 && rng.Next(30) == 0) input.ExtraTouches.Clear();
            },
            // A win (or a tap on the celebration's buttons) leaves the game: start it again and play on.
            Over = _ => app.Find<Inventory>()?.won == true,
            PlayOn = () =>
            {
                wins++;
                app.Runtime.Scenes.LoadNow(app.Runtime, scene);
            },
            MostObjects = baseline + 39,
            SettleFrames = 120,
            Finish = () =>
            {
                var inv = app.Find<Inventory>();
                foreach (var p in inv.pieces.Select(go => go.GetComponent<BaseObject>()))
                {
                    Assert.False(p.dragging, p.name);
                    if (p.snapped) Assert.Contains(p.transform.position, p.startPos);
                    else if (!p.starting && !p.intro)
                    {
                        Assert.True(Vector3.Distance(p.transform.position, p.spawn.transform.position) < 0.1f, $"{p.name} left in the air at {p.transform.position}");
                        Assert.Equal(p.targetScale, p.transform.localScale);
                    }
                }

                app.Run(3.2f);
                Solver.Solve(app, inv);
                Assert.True(inv.won, $"not won after the random input ({wins} wins during it)");
            },
        };
    }
}
