using Choovo.Shell;

namespace Choovo.Games.Differences;

/// <summary>Spot the differences' rules: a tap on either side of a difference finds it (both sides at once), a found
/// one stays found, and the game is won when every difference is found. A move is the difference found. The game's
/// help is its own (sparkles over one left unfound), not the stuck hint.</summary>
public sealed class DifferencesRules : IGameRules<DifferencesRules.Spots, int>
{
    public static readonly DifferencesRules Instance = new();

    /// <summary>Which of the pair's differences are found.</summary>
    public sealed record Spots(IReadOnlyList<bool> Found)
    {
        /// <summary><paramref name="found"/> of <paramref name="total"/> differences found, whichever they are.</summary>
        public static Spots Counted(int total, int found)
        {
            var f = new bool[Math.Max(0, total)];
            for (int i = 0; i < f.Length && i < found; i++) f[i] = true;
            return new Spots(f);
        }

        public int Count => Found.Count(f => f);
    }

    public IEnumerable<int> Moves(Spots s) => Enumerable.Range(0, s.Found.Count).Where(i => !s.Found[i]);

    public Spots Play(Spots s, int difference)
    {
        if (difference < 0 || difference >= s.Found.Count || s.Found[difference]) return s;
        var found = s.Found.ToArray();
        found[difference] = true;
        return new Spots(found);
    }

    public int? Hint(Spots s) => Moves(s).Cast<int?>().FirstOrDefault();

    public bool Won(Spots s)
    {
        foreach (var f in s.Found)
            if (!f) return false;
        return true;
    }
}
