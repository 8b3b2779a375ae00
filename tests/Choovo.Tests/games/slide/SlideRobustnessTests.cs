using Choovo.Shell;
using Controller = global::Slide.Controller;
using Tile = global::Slide.BasePiece;

namespace Choovo.Tests.Games.Slide;

public class SlideRobustnessTests
{
    /// <summary>
    /// Counts the swaps that bring every piece home, with the gap as piece 8, and returns the count
    /// mod 2. For 0 1 2 3 gap 4 6 7 5 it takes two swaps, so 0, which matches the gap in slot 4: 1
    /// + 1 is even.
    /// </summary>
    static int Parity(Controller c)
    {
        var at = new int[9];
        foreach (var t in c.basePieces) at[t.position] = t.type;
        at[Tile.empty] = 8;
        int swaps = 0;
        for (int i = 0; i < 9; i++)
            while (at[i] != i) { (at[i], at[at[i]]) = (at[at[i]], at[i]); swaps++; }
        return swaps % 2;
    }

    /// <summary>Random pokes and drags: the board stays a real, solvable arrangement, and can be solved.</summary>
    public static GameDrivers.Robustness Case()
    {
        var f = new SlideFixture(seed: 21);
        var host = f.App.Host;
        return new GameDrivers.Robustness(f.App, 4, "Slide")
        {
            Poke = rng =>
            {
                int action = rng.Next(10);
                // Anywhere, including off the window, but not the back button: leaving is not what this tests.
                var p = new Vector2(rng.Next(-200, 1480), rng.Next(-200, 920));
                if (p.X < 140 && p.Y > 580) p.X += 200;
                if (action < 2) { host.Input.Position = p; host.Input.Held = true; }
                else if (action < 4) host.Input.Held = false;
                else if (action < 6) host.Input.Position = Vector2.Lerp(host.Input.Position, p, 0.2f); // drags
                else if (action < 7 && !host.Input.Held) host.Input.QuickClick(p);
                host.Input.ExtraTouches.Clear();
                if (rng.Next(12) == 0) host.Input.ExtraTouches.Add(new Touch { fingerId = 1, position = p + new Vector2(80, -40), phase = TouchPhase.Began });
            },
            // The board is always a real, solvable arrangement: eight tiles in eight different slots, the gap
            // in the ninth, and the arrangement's parity matching the gap's distance from home.
            Check = () =>
            {
                var c = f.C;
                if (c == null || c.basePieces.Count != 8) return;
                Assert.Equal(9, c.basePieces.Select(t => t.position).Append(Tile.empty).Distinct().Count());
                Assert.Equal((Tile.empty / 3 + Tile.empty % 3) % 2, Parity(c));
            },
            Over = rng => f.C == null || (f.C.won && rng.Next(200) == 0),
            MostObjects = 500,
            Finish = () =>
            {
                Assert.True(f.Sounds > 50, $"only {f.Sounds} tile releases: the pokes hardly reached the tiles");
                // Whatever the pokes left on the board can still be solved, and solving it celebrates.
                if (f.C.won) f.App.Runtime.Scenes.LoadNow(f.App.Runtime, "Slide");
                f.App.Frame();
                Assert.NotNull(SlideSolver.Solve(f.Board));
                f.SolveThroughThePointer();
                f.App.Frame(2);
                Assert.True(f.C.won);
                Assert.Equal(1, f.Celebrations);
            },
        };
    }
}
