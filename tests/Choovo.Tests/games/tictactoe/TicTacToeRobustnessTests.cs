using Choovo.Games.TicTacToe;
using Controller = global::TicTacToe.Controller;
using Cell = global::TicTacToe.Button;

namespace Choovo.Tests.Games.TicTacToe;

public class TicTacToeRobustnessTests
{
    /// <summary>Plays the current game to its end through the pointer: the easy robot if nothing is chosen
    /// yet, the cross taking a winning cell, else a blocking one, else the first free; a second child's
    /// circle avoids stopping the cross. True when the cross won.</summary>
    static bool PlayToTheEnd(App app)
    {
        for (int step = 0; step < 2000; step++)
        {
            var c = app.Find<Controller>();
            if (c.win) return app.Log.LastOrDefault(m => m.EndsWith("wins") || m == "tied") == "player 1 wins";
            var choice = GameObject.Find("Easy");
            if (choice != null && choice.GetComponent<Collider2D>().enabled) { app.Host.TapWorld(choice.transform.position); continue; }
            int Owner(int i) => c.grid[i].GetComponent<Cell>().occupiedBy;
            int? Completing(int who) => Controller.LineCells.Where(l => l.Count(i => Owner(i) == who) == 2 && l.Any(i => Owner(i) == 0))
                .Select(l => (int?)l.First(i => Owner(i) == 0)).FirstOrDefault();
            var free = Enumerable.Range(0, 9).Where(i => Owner(i) == 0).ToList();
            int? pick = null;
            if (c.canPlay && c.playerTurn && !c.aiTurn) pick = Completing(1) ?? Completing(2) ?? free.OrderBy(i => i == 4 ? 0 : 1).First();
            else if (c.canPlay && !c.playerTurn && c.multiplayer) pick = free.FirstOrDefault(i => i != Completing(1), free[0]);
            if (pick.HasValue) app.Host.TapWorld(TicTacToeContent.CellPosition(pick.Value));
            else app.Frame();
        }
        throw new Xunit.Sdk.XunitException("the game never ended");
    }

    static int CelebrationsIn(App app) => app.Runtime.Objects.Count(o => o.name == "Celebration" && o.IsAlive);

    [Fact]
    public void ThreeMinutesOfRandomPokingBreakNothingAndTheGameCanStillBeWon()
    {
        var app = new App("TicTacToe", seed: 99);
        var host = app.Host;
        var rng = new System.Random(8);
        int most = 0, games = 0;
        for (int frame = 0; frame < 3 * 60 * 60; frame++)
        {
            GameDrivers.Poke(host.Input, rng);
            app.Frame();
            most = Math.Max(most, app.Runtime.Objects.Count);
            // A finished game (given time for what follows it) or a left scene: start over.
            var c = app.Find<Controller>();
            if (app.Scene != "TicTacToe" || c == null || (c.win && rng.Next(240) == 0))
            {
                host.Input.Held = false;
                app.Runtime.Scenes.LoadNow(app.Runtime, "TicTacToe");
                games++;
            }
        }
        host.Input.Held = false;
        host.Input.ExtraTouches.Clear();
        app.Frame(2);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
        Assert.InRange(most, 1, 600);
        Assert.True(games > 3, $"only {games} games were finished by random pokes");

        // Whatever state the pokes left, the game plays on; a cross win brings the celebration.
        bool won = false;
        for (int attempt = 0; attempt < 10 && !won; attempt++)
        {
            won = PlayToTheEnd(app);
            if (!won) app.Runtime.Scenes.LoadNow(app.Runtime, "TicTacToe");
        }
        Assert.True(won);
        app.Run(2f);
        Assert.Equal(1, CelebrationsIn(app));
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    [Theory]
    [InlineData("tictactoe.auto", "player 1 wins")]
    [InlineData("tictactoe-friends.auto", "player 1 wins")]
    public void TheShippedScriptsWinThroughThePointer(string file, string result)
    {
        var app = new App("TicTacToe", seed: 1);
        bool celebrated = GameDrivers.PlayShippedScript(app, file, () => CelebrationsIn(app) == 1);
        Assert.Contains(result, app.Log);
        Assert.True(celebrated, "the script ended without the celebration");
    }
}
