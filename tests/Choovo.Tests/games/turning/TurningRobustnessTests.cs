using Controller = global::Turning.Controller;

namespace Choovo.Tests.Games.Turning;

public class TurningRobustnessTests
{
    /// <summary>Random pokes: every tile's booked orientation is one of the four and drawn as booked at rest, and the
    /// board can be solved.</summary>
    public static GameDrivers.Robustness Case()
    {
        var f = new TurningFixture(seed: 21);
        return new GameDrivers.Robustness(f.App, 4, "Turning")
        {
            Check = () =>
            {
                var c = f.C;
                if (c == null) return;
                foreach (var t in c.basePieces)
                {
                    // The booked orientation is always one of the four, and a tile at rest is drawn as booked.
                    Assert.Equal(t.clickCount, TurningFixture.IndexOf(t.rotation));
                    if (!t.isRotating) Assert.Equal(t.clickCount, TurningFixture.IndexOf(t.transform.rotation));
                }
            },
            Over = rng => f.C == null || (f.C.won && rng.Next(200) == 0),
            MostObjects = 500,
            Finish = () =>
            {
                Assert.True(f.Clicks > 200, $"only {f.Clicks} clicks: the pokes hardly reached the tiles");
                // Whatever the pokes left, the board can still be solved through the pointer, and solving it celebrates once.
                if (f.C.won) { f.App.Runtime.Scenes.LoadNow(f.App.Runtime, "Turning"); f.App.Frame(); }
                f.Solve();
                f.App.Frame(2);
                Assert.True(f.C.won);
                Assert.Equal(1, f.Celebrations);
            },
        };
    }
}
