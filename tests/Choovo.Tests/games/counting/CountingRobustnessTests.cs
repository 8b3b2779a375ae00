/*
 * Plays the whole counting game through its input: once with long random poking, followed by a
 * proper win, and once with the shipped "counting.auto" script. Both random sources have fixed
 * seeds, so a failure can be repeated.
 */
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
        // 3 * 60 * 60 = 10800 frames, three minutes at 60 frames a second.
        for (int frame = 0; frame < 3 * 60 * 60; frame++)
        {
            GameDrivers.Poke(host.Input, rng);
            g.App.Frame();
            // The peak is kept because objects piling up over many reloads could be gone again by
            // the end.
            most = Math.Max(most, g.App.Runtime.Objects.Count);
            // A won game or a tap on the celebration's buttons: start over in the same scene.
            if (g.App.Scene != "Counting" || g.Controller.spawnedOverlay)
            {
                // The finger is lifted first, so that no press carries over into the reloaded
                // scene.
                host.Input.Held = false;
                g.App.Runtime.Scenes.LoadNow(g.App.Runtime, "Counting");
            }
        }
        host.Input.Held = false;
        // Leftover touches would disturb the taps of the winning run below.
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
        // The controller may be absent while another scene shows; the comparison with true turns
        // that null into false.
        bool celebrated = GameDrivers.PlayShippedScript(app, "counting.auto", () => app.Find<Controller>()?.spawnedOverlay == true && app.Runtime.Objects.Any(o => o.name == "Celebration"));
        Assert.True(celebrated, "the script ended without the celebration");
    }
}
