using Choovo.Shell;

namespace Choovo.Games.Memory;

/// <summary>The pairs game's rules: cards lie face down, each picture twice; a card turned up waits for a second;
/// two of one picture stay up as a pair, two that differ turn back; the level is won when every card is in a pair.
/// A move is the card turned.</summary>
public sealed class MemoryRules : IGameRules<MemoryRules.Deck, int>
{
    public static readonly MemoryRules Instance = new();

    /// <summary>The picture of each card (-1 for a card out of play), which are in pairs, and the card lying face up
    /// alone (-1 for none).</summary>
    public sealed record Deck(IReadOnlyList<int> Picture, IReadOnlyList<bool> Paired, int Up)
    {
        /// <summary>A fresh deal: the cards of <paramref name="pictures"/>, face down.</summary>
        public static Deck Dealt(IReadOnlyList<int> pictures) => new(pictures, new bool[pictures.Count], -1);

        public int Pairs
        {
            get
            {
                int n = 0;
                for (int i = 0; i < Paired.Count; i++) if (Paired[i] && Picture[i] >= 0) n++;
                return n / 2;
            }
        }

        public string Key => string.Join(",", Picture) + "|" + string.Concat(Paired.Select(p => p ? 1 : 0)) + "|" + Up;
    }

    static bool Turnable(Deck d, int card) => card >= 0 && card < d.Picture.Count && !d.Paired[card] && card != d.Up;

    public IEnumerable<int> Moves(Deck d) => Enumerable.Range(0, d.Picture.Count).Where(i => Turnable(d, i));

    public Deck Play(Deck d, int card)
    {
        if (!Turnable(d, card)) return d;
        if (d.Up < 0) return d with { Up = card };
        if (d.Picture[d.Up] != d.Picture[card]) return d with { Up = -1 };
        var paired = d.Paired.ToArray();
        paired[d.Up] = paired[card] = true;
        return new Deck(d.Picture, paired, -1);
    }

    /// <summary>The twin of the card lying face up, or else the first card still face down.</summary>
    public int? Hint(Deck d)
    {
        if (Won(d)) return null;
        if (d.Up >= 0)
            for (int i = 0; i < d.Picture.Count; i++)
                if (i != d.Up && d.Picture[i] == d.Picture[d.Up] && Turnable(d, i)) return i;
        for (int i = 0; i < d.Picture.Count; i++)
            if (Turnable(d, i)) return i;
        return null;
    }

    public bool Won(Deck d)
    {
        for (int i = 0; i < d.Paired.Count; i++)
            if (!d.Paired[i]) return false;
        return true;
    }
}
