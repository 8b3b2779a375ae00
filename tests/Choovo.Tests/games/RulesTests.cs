using Choovo.Shell;

namespace Choovo.Tests.Games;

/// <summary>Every game's rules played with no scene: from many starts, thousands of random moves of those the rules
/// offer, each checked (the state given never changes, a move taken always changes something, the hint is one of the
/// moves, a won game offers none, refused moves change nothing, the game's own invariants hold), then the game is
/// finished by its solver or by following its hints alone.</summary>
public class RulesTests
{
    public abstract class Case
    {
        public abstract string Name { get; }
        public abstract void Fuzz(int seed);
        public override string ToString() => Name;
    }

    /// <param name="start">A fresh game, as the scene would deal it.</param>
    /// <param name="key">The whole state as text, to tell states apart.</param>
    /// <param name="finish">The moves that win from a state; null follows the hints.</param>
    /// <param name="refused">Moves the game must not take in a state.</param>
    /// <param name="check">The game's own invariants.</param>
    public sealed class Case<TS, TM>(string name, IGameRules<TS, TM> rules, Func<System.Random, TS> start, Func<TS, string> key,
        Func<TS, IEnumerable<TM>> finish = null, Func<TS, IEnumerable<TM>> refused = null, Action<TS> check = null, int games = 40, int moves = 200) : Case
        where TM : struct
    {
        public override string Name => name;

        public override void Fuzz(int seed)
        {
            var rng = new System.Random(seed);
            for (int game = 0; game < games; game++)
            {
                var s = start(rng);
                check?.Invoke(s);
                for (int step = 0; step < moves && !rules.Won(s); step++)
                {
                    var offered = rules.Moves(s).ToList();
                    Assert.True(offered.Count > 0, $"{name}: no move in {key(s)}, not won");
                    var hint = rules.Hint(s);
                    Assert.True(hint.HasValue && offered.Contains(hint.Value), $"{name}: hint {hint} not a move of {key(s)}");
                    string before = key(s);
                    foreach (var m in refused?.Invoke(s) ?? Enumerable.Empty<TM>())
                        Assert.Equal(before, key(rules.Play(s, m)));
                    var next = rules.Play(s, offered[rng.Next(offered.Count)]);
                    Assert.Equal(before, key(s));
                    Assert.NotEqual(before, key(next));
                    check?.Invoke(next);
                    s = next;
                }
                int bound = 10_000;
                if (finish != null)
                    foreach (var m in finish(s)) s = rules.Play(s, m);
                else
                    while (!rules.Won(s) && bound-- > 0) s = rules.Play(s, rules.Hint(s) ?? throw new Xunit.Sdk.XunitException($"{name}: no hint in {key(s)}"));
                Assert.True(rules.Won(s), $"{name}: not won after finishing from {key(s)}");
                Assert.Empty(rules.Moves(s));
                Assert.Null(rules.Hint(s));
            }
        }
    }

    public static readonly Case[] Cases = RulesCases.All;

    public static IEnumerable<object[]> Games() => Cases.Select(c => new object[] { c.Name });

    [Theory]
    [MemberData(nameof(Games))]
    public void RandomPlayKeepsTheRulesAndTheGameCanAlwaysBeFinished(string game)
    {
        var c = Cases.Single(x => x.Name == game);
        foreach (int seed in new[] { 1, 2, 3 }) c.Fuzz(seed);
    }
}
