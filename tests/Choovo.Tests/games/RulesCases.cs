using Choovo.Games.Slide;
using Choovo.Games.Assembly;
using Choovo.Games.Connect;
using Choovo.Games.Counting;
using Choovo.Games.Memory;
using Choovo.Games.Recycling;
using Choovo.Games.Tangram;
using Choovo.Games.TicTacToe;
using Choovo.Shell;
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
        new Case<TicTacToeRules.Grid, int>("TicTacToe", TicTacToeRules.Instance, _ => TicTacToeRules.Grid.Empty, s => s.Key,
            refused: s => Enumerable.Range(-1, 11).Where(c => c < 0 || c >= 9 || s.Mark[c] != 0),
            check: s =>
            {
                // The marks alternate from the cross, and no game goes on past a line.
                int crosses = s.Mark.Count(m => m == 1), circles = s.Mark.Count(m => m == 2);
                Assert.Equal(crosses == circles ? 1 : 2, s.Turn);
                Assert.InRange(crosses - circles, 0, 1);
                var lines = TicTacToeRules.Lines.Count(l => l.All(c => s.Mark[c] == 1) || l.All(c => s.Mark[c] == 2));
                if (lines > 0) Assert.Empty(TicTacToeRules.Instance.Moves(s));
            }, games: 60),
        new Case<ConnectRules.Line, int>("Connect", ConnectRules.Instance, rng => ConnectRules.Line.Start(2 + rng.Next(12)), s => $"{s.Next}/{s.Dots}",
            refused: s => new[] { s.Next - 1, s.Next + 1, 0 }),
        new Case<CountingRules.Round, int>("Counting", CountingRules.Instance, rng => CountingRules.Deal(2, 10, 3, 3, rng), s => s.Key,
            refused: s => Enumerable.Range(-1, 5).Where(b => b < 0 || b >= s.Numbers.Count || s.Numbers[b] != s.Fish),
            check: s =>
            {
                // Consecutive numbers, none under one, the count among them.
                if (s.Numbers.Count == 0) return;
                Assert.Contains(s.Fish, s.Numbers);
                Assert.All(s.Numbers.Skip(1).Zip(s.Numbers), p => Assert.Equal(p.Second + 1, p.First));
                Assert.True(s.Numbers[0] >= 1, $"a button shows {s.Numbers[0]}");
            }),
        new Case<PlacementRules.Table, PlacementRules.Placing>("Assembly", AssemblyRules.Instance, rng =>
            {
                // The car's make: layers back to front, a pair of twin wheels, a sticker that goes any time.
                int n = 4 + rng.Next(6);
                var parts = Enumerable.Range(0, n).Select(i => new AssemblyRules.Part(-1, 1 + i * 3 / n, -1)).ToArray();
                parts[n - 2] = parts[n - 2] with { Twin = n - 1 };
                parts[n - 1] = parts[n - 2] with { Twin = n - 2 };
                parts[0] = parts[0] with { Layer = 0 };
                return AssemblyRules.Of(parts);
            }, s => s.Key, refused: s => s.Pieces.SelectMany((p, i) => new[] { new PlacementRules.Placing(i, i + 1000), new PlacementRules.Placing(i, p.PlacedAt) }).Where(m => m.Place >= 0 || m.Place == -1),
            check: PlacementHolds),
        new Case<PlacementRules.Table, PlacementRules.Placing>("Tangram", TangramRules.Instance, rng => TangramRules.Of(new bool[5 + rng.Next(3)]), s => s.Key,
            refused: s => Enumerable.Range(0, s.Pieces.Count).Select(i => new PlacementRules.Placing(i, (i + 1) % s.Pieces.Count)), check: PlacementHolds),
        new Case<PlacementRules.Table, PlacementRules.Placing>("Recycling", RecyclingRules.Instance, rng => RecyclingRules.Of(Enumerable.Range(0, 12).Select(_ => rng.Next(4)).ToArray()), s => s.Key,
            refused: s => s.Pieces.Select((p, i) => new PlacementRules.Placing(i, (p.Fits[0] + 1) % 4)), check: PlacementHolds),
    };

    /// <summary>A placed piece lies in a place it fits, after every piece of its earlier layers, one to a place
    /// unless the places are shared.</summary>
    static void PlacementHolds(PlacementRules.Table t)
    {
        for (int i = 0; i < t.Pieces.Count; i++)
        {
            var p = t.Pieces[i];
            if (p.PlacedAt < 0) continue;
            Assert.Contains(p.PlacedAt, p.Fits);
            if (p.Layer > 0) Assert.All(t.Pieces.Where(q => q.Layer > 0 && q.Layer < p.Layer), q => Assert.True(q.PlacedAt >= 0));
        }
        if (!t.SharedPlaces) Assert.Equal(t.Placed, t.Pieces.Where(p => p.PlacedAt >= 0).Select(p => p.PlacedAt).Distinct().Count());
    }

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
