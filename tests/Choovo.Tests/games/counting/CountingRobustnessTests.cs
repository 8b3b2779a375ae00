using Choovo.Shell;
using Controller = global::Counting.Controller;

namespace Choovo.Tests.Games.Counting;

public class CountingRobustnessTests
{
    /// <summary>Random pokes: the rounds left can still be won.</summary>
    public static GameDrivers.Robustness Case()
    {
        var g = new CountingGame(seed: 77);
        return new GameDrivers.Robustness(g.App, 5, "Counting")
        {
            // A won game or a tap on the celebration's buttons: start over in the same scene.
            Over = _ => g.Controller.spawnedOverlay,
            MostObjects = 400,
            Finish = g.WinRemainingRounds,
        };
    }
}
