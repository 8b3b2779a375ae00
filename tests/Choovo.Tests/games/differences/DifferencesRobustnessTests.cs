/*
 * Plays the differences game through its input to see that it holds up. One test pokes at random
 * for thousands of frames, checking after each that counter, marks and controller agree, reloading
 * after some wins, and finally wins the game by ordinary taps. The other replays a stored script
 * through the pointer and expects it to reach the celebration.
 */
using Controller = global::Differences.Controller;

namespace Choovo.Tests.Games.Differences;

public class DifferencesRobustnessTests
{
    [Fact]
    public void ThreeMinutesOfRandomTappingBreakNothingAndTheGameCanStillBeWon()
    {
        var f = new DifferencesFixture(seed: 17);
        var host = f.App.Host;
        var rng = new System.Random(6);
        int most = 0, wins = 0, found = 0;
        // 10800 frames, which is three minutes at 60 frames a second.
        for (int frame = 0; frame < 3 * 60 * 60; frame++)
        {
            GameDrivers.Poke(host.Input, rng);
            f.App.Frame();
            // Records the peak object count, so that hints or effects piling up without being
            // removed would show in the limit below.
            most = Math.Max(most, f.App.Runtime.Objects.Count);
            var c = f.C;
            Assert.InRange(c.curDifferences, 0, c.numDifferences);
            Assert.Equal("x" + (c.numDifferences - c.curDifferences), c.text.text);
            // The marks of a pair are always found together.
            Assert.All(f.Pairs, p => Assert.Equal(p.left.check, p.right.check));
            Assert.Equal(f.Pairs.Count(p => p.left.check), c.curDifferences);
            // A won scene is left with a chance of 1 in 120 per frame, so it usually goes on being
            // poked for a while, two seconds on average, before the reload.
            if (c.win && rng.Next(120) == 0)
            {
                wins++;
                found += c.curDifferences;
                // Lets go of the pointer first, so a press held from the old scene does not carry
                // over into the new one.
                host.Input.Held = false;
                f.App.Runtime.Scenes.LoadNow(f.App.Runtime, "Differences");
                f.App.Frame();
            }
        }
        // Adds the finds of the last scene, which no reload has counted.
        found += f.C.curDifferences;
        host.Input.Held = false;
        host.Input.ExtraTouches.Clear();
        f.App.Frame(2);
        Assert.DoesNotContain(f.App.Platform.Log, l => l.level == "error");
        Assert.Equal("Differences", f.App.Scene);
        Assert.InRange(most, 1, 600);
        Assert.True(found > 5, $"only {found} differences found: the pokes hardly reached the marks");

        // Whatever the pokes left, the rest can be found and the game won.
        if (f.C.win) { f.App.Runtime.Scenes.LoadNow(f.App.Runtime, "Differences"); f.App.Frame(); }
        // Tapping one side is enough because both marks of a pair are found together.
        foreach (var (left, right) in f.Pairs.Where(p => !p.left.check)) f.Tap(right);
        f.App.Frame();
        Assert.True(f.C.win);
        Assert.Equal(1, f.Celebrations);
        Assert.DoesNotContain(f.App.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void TheShippedScriptWinsThroughThePointer()
    {
        var app = new App("Differences", seed: 1);
        // Requires both the controller's flag and the celebration object. The null-conditional
        // comparison keeps the condition false while no controller exists.
        bool celebrated = GameDrivers.PlayShippedScript(app, "differences.auto", () => app.Find<Controller>()?.win == true && app.Runtime.Objects.Any(o => o.name == "Celebration"));
        Assert.True(celebrated, "the script ended without the celebration");
        Assert.Equal(5, app.Find<Controller>().curDifferences);
    }
}
