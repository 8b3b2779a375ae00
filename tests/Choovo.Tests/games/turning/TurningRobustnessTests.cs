/*
 * Tests the turning puzzle as a whole through pointer input. One test pokes at random, reloading
 * the scene whenever it is left, and compares each tile's count with its rotation on every frame
 * before solving the board; the other plays two scripts at different window shapes until the
 * celebration.
 */
using Controller = global::Turning.Controller;

namespace Choovo.Tests.Games.Turning;

public class TurningRobustnessTests
{
    [Fact]
    public void ThreeMinutesOfRandomPokingBreakNothingAndThePuzzleCanStillBeSolved()
    {
        var f = new TurningFixture(seed: 21);
        var host = f.App.Host;
        var rng = new System.Random(4);
        int most = 0;
        // 10,800 frames, three minutes at 60 a second.
        for (int frame = 0; frame < 3 * 60 * 60; frame++)
        {
            GameDrivers.Poke(host.Input, rng);
            f.App.Frame();
            most = Math.Max(most, f.App.Runtime.Objects.Count);

            // Null when a poke has led out of the puzzle; the reload below brings it back.
            var c = f.C;
            if (c != null)
                foreach (var t in c.basePieces)
                {
                    // The booked orientation is always one of the four, and a tile at rest is drawn as booked.
                    Assert.Equal(t.clickCount, TurningFixture.IndexOf(t.rotation));
                    if (!t.isRotating) Assert.Equal(t.clickCount, TurningFixture.IndexOf(t.transform.rotation));
                }
            // A won board is kept for about 200 frames on average, so that it gets poked too.
            if (f.App.Scene != "Turning" || c == null || (c.won && rng.Next(200) == 0))
            {
                // Lets go first, so that no press is carried into the new scene.
                host.Input.Held = false;
                f.App.Runtime.Scenes.LoadNow(f.App.Runtime, "Turning");
            }
        }
        host.Input.Held = false;
        host.Input.ExtraTouches.Clear();
        f.App.Frame(2);
        Assert.DoesNotContain(f.App.Platform.Log, l => l.level == "error");
        // The highest count over all reloads: objects left behind by each visit would pile up past
        // 500.
        Assert.InRange(most, 1, 500);
        Assert.True(f.Clicks > 200, $"only {f.Clicks} clicks: the pokes hardly reached the tiles");

        // Whatever the pokes left, the board can still be solved through the pointer, and solving it celebrates once.
        if (f.C.won) { f.App.Runtime.Scenes.LoadNow(f.App.Runtime, "Turning"); f.App.Frame(); }
        f.Solve();
        f.App.Frame(2);
        Assert.True(f.C.won);
        Assert.Equal(1, f.Celebrations);
        Assert.DoesNotContain(f.App.Platform.Log, l => l.level == "error");
    }

    [Theory]
    [InlineData("turning.auto", 1280, 720)]
    [InlineData("turning-4x3.auto", 1024, 768)]
    public void TheShippedScriptsSolveThePuzzleThroughThePointer(string script, int width, int height)
    {
        var app = new App("Turning", beforeBoot: h => { h.Runtime.ScreenWidth = width; h.Runtime.ScreenHeight = height; }, seed: 1);
        // While no controller exists the comparison with true yields false, so the script plays
        // on.
        bool celebrated = GameDrivers.PlayShippedScript(app, script, () => app.Find<Controller>()?.won == true && app.Runtime.Objects.Any(o => o.name == "Celebration"));
        Assert.True(celebrated, "the script ended without the celebration");
    }
}
