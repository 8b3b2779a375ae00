namespace Choovo.Tests.Games;

/// <summary>Three minutes of a child's random input on every game, one table: each game's case (in its own folder)
/// says how it is poked, what must hold after every frame, when a game is over and how it is won at the end; the
/// loop is <see cref="GameDrivers.PlayRandomly"/>.</summary>
public class RobustnessTests
{
    static readonly Dictionary<string, Func<GameDrivers.Robustness>> Cases = new()
    {
        ["Assembly"] = () => Assembly.RobustnessTests.Case("Assembly", 11),
        ["Jigsaw"] = () => Assembly.RobustnessTests.Case("Jigsaw", 12),
        ["Memory"] = Memory.RandomInputTests.Case,
        ["Counting"] = Counting.CountingRobustnessTests.Case,
        ["Connect"] = Connect.ConnectRobustnessTests.Case,
        ["Differences"] = Differences.DifferencesRobustnessTests.Case,
        ["Recycling"] = Recycling.RecyclingRobustnessTests.Case,
        ["Slide"] = Slide.SlideRobustnessTests.Case,
        ["Tangram"] = Tangram.TangramRobustnessTests.Case,
        ["TicTacToe"] = TicTacToe.TicTacToeRobustnessTests.Case,
        ["Turning"] = Turning.TurningRobustnessTests.Case,
    };

    public static IEnumerable<object[]> Games() => Cases.Keys.Select(k => new object[] { k });

    [Fact]
    public void EveryGameWithAGoalHasItsCase() =>
        Assert.Equal(SceneCatalog.Train.Where(g => g.Scene != "Drawing").Select(g => g.Scene).OrderBy(s => s), Cases.Keys.OrderBy(s => s));

    [Theory]
    [MemberData(nameof(Games))]
    public void MinutesOfRandomInputBreakNothingAndTheGameCanStillBeWon(string game) => GameDrivers.PlayRandomly(Cases[game]());
}
