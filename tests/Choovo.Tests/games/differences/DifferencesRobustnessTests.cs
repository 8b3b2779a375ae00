using Controller = global::Differences.Controller;

namespace Choovo.Tests.Games.Differences;

public class DifferencesRobustnessTests
{
    /// <summary>Random taps: the counter and the pairs' marks agree throughout, and the rest can be found.</summary>
    public static GameDrivers.Robustness Case()
    {
        var f = new DifferencesFixture(seed: 17);
        int found = 0;
        return new GameDrivers.Robustness(f.App, 6, "Differences")
        {
            Check = () =>
            {
                var c = f.C;
                Assert.InRange(c.curDifferences, 0, c.numDifferences);
                Assert.Equal("x" + (c.numDifferences - c.curDifferences), c.text.text);
                // The marks of a pair are always found together.
                Assert.All(f.Pairs, p => Assert.Equal(p.left.check, p.right.check));
                Assert.Equal(f.Pairs.Count(p => p.left.check), c.curDifferences);
            },
            Over = rng => f.C.win && rng.Next(120) == 0,
            PlayOn = () =>
            {
                found += f.C.curDifferences;
                f.App.Runtime.Scenes.LoadNow(f.App.Runtime, "Differences");
                f.App.Frame();
            },
            Finish = () =>
            {
                found += f.C.curDifferences;
                Assert.True(found > 5, $"only {found} differences found: the pokes hardly reached the marks");
                // Whatever the pokes left, the rest can be found and the game won.
                if (f.C.win) { f.App.Runtime.Scenes.LoadNow(f.App.Runtime, "Differences"); f.App.Frame(); }
                foreach (var (left, right) in f.Pairs.Where(p => !p.left.check)) f.Tap(right);
                f.App.Frame();
                Assert.True(f.C.win);
                Assert.Equal(1, f.Celebrations);
            },
        };
    }
}
