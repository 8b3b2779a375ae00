using Choovo.Shell;
using Controller = Memory.Controller;

namespace Choovo.Tests.Games.Memory;

public static class RandomInputTests
{
    /// <summary>Three minutes of a child's random pointer: presses, drags, releases, quick clicks, off the
    /// window too. Nothing throws, objects stay bounded, no card is left half turned, and the level can
    /// still be won. A level won by chance goes on to the next one.</summary>
    public static GameDrivers.Robustness Case()
    {
        var game = new MemoryGame(level: 1);
        var app = game.App;
        var input = app.Host.Input;
        int wins = 0;
        var hive = app.Find<global::Memory.BeeHive>().transform.position;
        var hiveScreen = Camera.main.WorldToScreenPoint(hive + new Vector3(0, -0.9f, 0));

        void GoOnAfterAWin()
        {
            wins++;
            input.Held = false;
            app.Run(1.5f);
            var next = app.Find<global::Memory.OverlayNextButton>();
            app.Host.TapWorld((next != null ? next.gameObject : GameObject.Find("PlayAgain")).transform.position);
            app.Run(next != null ? 1.6f : 4.2f);
            Assert.Equal("Memory", app.Scene);
        }

        return new GameDrivers.Robustness(app, 99, "Memory")
        {
            Poke = rng =>
            {
                int roll = rng.Next(100);
                // Never the back arrow: leaving is not what this tests.
                static Vector2 OffTheArrow(Vector2 p) => p.X < 140 && p.Y > 580 ? p + new Vector2(290, 0) : p;
                Vector2 Anywhere() => OffTheArrow(new(rng.Next(-150, 1430), rng.Next(-150, 870)));
                if (roll < 6) { input.Position = Anywhere(); input.Held = true; }
                else if (roll < 12) input.Held = false;
                else if (roll < 20) input.Position = OffTheArrow(input.Position + new Vector2(rng.Next(-80, 81), rng.Next(-80, 81)));
                else if (roll < 23) input.QuickClick(Anywhere());
                else if (roll < 24) input.QuickClick(new Vector2(hiveScreen.X, hiveScreen.Y));
                else if (roll < 26)
                {
                    // Straight onto a card, as a child aiming at one would.
                    var cards = game.Cards;
                    var s = Camera.main.WorldToScreenPoint(cards[rng.Next(cards.Count)].transform.position);
                    input.QuickClick(new Vector2(s.X, s.Y));
                }
            },
            Over = _ => app.FindAll<VictoryObjectSpawner>().Count > 0,
            PlayOn = GoOnAfterAWin,
            MostObjects = 1499,
            SettleFrames = 180,
            Finish = () =>
            {
                if (app.FindAll<VictoryObjectSpawner>().Count > 0) GoOnAfterAWin();
                Assert.Equal("Memory", app.Scene);
                Assert.All(game.Cards, c => Assert.True(MemoryGame.AtRest(c), $"card {c.type} rests at {c.transform.rotation}"));
                Assert.All(game.Cards, c => Assert.Equal(c.flipped, MemoryGame.ShowsPicture(c)));
                Assert.All(game.Cards.Where(c => c.wasChecked), c => Assert.True(c.flipped));
                Assert.False(global::Memory.Card.resetting);

                // The level in play can still be won by tapping.
                var lone = game.Cards.SingleOrDefault(c => c.selected);
                if (lone != null) game.Tap(game.Cards.First(c => c != lone && c.type == lone.type));
                app.Frame(2);
                while (game.Cards.Any(c => !c.wasChecked))
                {
                    var (a, b) = game.Pair();
                    game.Match(a, b);
                }
                Assert.Single(app.FindAll<VictoryObjectSpawner>());
            },
        };
    }
}
