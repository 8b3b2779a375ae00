using Choovo.Games.TicTacToe;
using Controller = global::TicTacToe.Controller;
using Cell = global::TicTacToe.Button;

namespace Choovo.Tests.Games.TicTacToe;

public class TicTacToeRobustnessTests
{
    /// <summary>Plays the current game to its end through the pointer: the easy robot if nothing is chosen
    /// yet, the cross taking a winning cell, else a blocking one, else the first free; a second child's
    /// circle avoids stopping the cross. True when the cross won.</summary>
    internal static bool PlayToTheEnd(App app)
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

    internal static int CelebrationsIn(App app) => app.Runtime.Objects.Count(o => o.name == "Celebration" && o.IsAlive);

    /// <summary>Random pokes through whole games: whatever state they leave, the game plays on to a cross win.</summary>
    public static GameDrivers.Robustness Case()
    {
        var app = new App("TicTacToe", seed: 99);
        int games = 0;
        return new GameDrivers.Robustness(app, 8, "TicTacToe")
        {
            // A finished game (given time for what follows it) or a left scene: start over.
            Over = rng => app.Find<Controller>() is not { } c || (c.win && rng.Next(240) == 0),
            PlayOn = () =>
            {
                app.Runtime.Scenes.LoadNow(app.Runtime, "TicTacToe");
                games++;
            },
            Finish = () =>
            {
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
            },
        };
    }
}
