using Choovo.Games.Slide;
using Choovo.Games.Memory;
using Choovo.Games.Template;
using Choovo.Games.Turning;
using static Choovo.Tests.Games.RulesTests;

namespace Choovo.Tests.Games;

/// <summary>Each game's rules, how a fresh game starts, and what must hold in it, for <see cref="RulesTests"/>.</summary>
static class RulesCases
{
    public static readonly Case[] All =
    {
        new Case<TemplateRules.State, int>("Template", TemplateRules.Instance, rng => TemplateRules.State.Start(1 + rng.Next(6)),
            s => string.Concat(s.Tapped.Select(t => t ? '1' : '0')), refused: s => new[] { -1, s.Tapped.Count }),
        new Case<SlideRules.Board, int>("Slide", SlideRules.Instance, rng => Scrambled(rng), s => s.Key,
            finish: s => SlideRules.Instance.Solution(s),
            refused: s => Enumerable.Range(-1, 11).Where(slot => !SlideRules.Beside(slot, s.Gap)),
            check: s =>
            {
                // Eight tiles and a gap, in an arrangement whose parity matches the gap's distance from home: solvable.
                Assert.Equal(SlideRules.Slots, s.TileAt.Append(100 + s.Gap).Where(t => t >= 0).Distinct().Count());
                Assert.Equal(-1, s.TileAt[s.Gap]);
                Assert.Equal((s.Gap / 3 + s.Gap % 3 + 2) % 2, Parity(s));
            }, games: 15),
        new Case<TurningRules.Tiles, int>("Turning", TurningRules.Instance, rng =>
            {
                // The scene's shuffle: tiles picked at random given a random wrong orientation; some goals not upright.
                int n = rng.Next(2) == 0 ? 9 : 16;
                var turned = new int[n];
                for (int i = 0; i < 50; i++) turned[rng.Next(n)] = 1 + rng.Next(3);
                var goal = Enumerable.Range(0, n).Select(_ => rng.Next(5) == 0 ? rng.Next(4) : 0).ToArray();
                return new TurningRules.Tiles(turned, goal);
            }, s => s.Key, refused: s => new[] { -1, s.Turned.Count },
            check: s => Assert.All(s.Turned, t => Assert.InRange(t, 0, 3))),
        new Case<MemoryRules.Deck, int>("Memory", MemoryRules.Instance, rng =>
            {
                // Each level's deal: its pictures twice, shuffled as the scene shuffles its cards.
                var (pairs, _, _) = global::Memory.Controller.TableRow(rng.Next(5));
                var cards = Enumerable.Range(0, 2 * pairs).Select(n => n / 2).ToList();
                global::Memory.Extension.Shuffle(cards, rng);
                return MemoryRules.Deck.Dealt(cards);
            }, s => s.Key, refused: s => s.Paired.Select((p, i) => p ? i : s.Up).Where(i => i >= 0).Append(s.Picture.Count).ToList(),
            check: s =>
            {
                // Pairs are always two cards of one picture; the card face up alone is never in one.
                Assert.All(s.Picture.Select((p, i) => (p, i)).Where(c => s.Paired[c.i]).GroupBy(c => c.p), g => Assert.Equal(2, g.Count()));
                if (s.Up >= 0) Assert.False(s.Paired[s.Up]);
            }),
    };

    /// <summary>The solved board after fifty random moves, as the scene shuffles it.</summary>
    static SlideRules.Board Scrambled(System.Random rng)
    {
        var b = SlideRules.Board.Solved;
        for (int i = 0; i < 50; i++)
        {
            var moves = SlideRules.Instance.Moves(b).ToList();
            if (moves.Count == 0) moves = Enumerable.Range(0, 9).Where(s => SlideRules.Beside(s, b.Gap)).ToList();
            b = SlideRules.Instance.Play(b, moves[rng.Next(moves.Count)]);
        }
        return b;
    }

    static int Parity(SlideRules.Board b)
    {
        var at = b.TileAt.Select(t => t < 0 ? 8 : t).ToArray();
        int swaps = 0;
        for (int i = 0; i < 9; i++)
            while (at[i] != i) { (at[i], at[at[i]]) = (at[at[i]], at[i]); swaps++; }
        return swaps % 2;
    }
}
