using Choovo.Shell;

namespace Choovo.Games.Turning;

/// <summary>The turning tiles' rules: each tile stands in one of four orientations, a tap turns it a quarter turn
/// on, always the same way round, and the puzzle is solved when every tile stands in its goal orientation
/// (upright, in the game). A move is the tile tapped.</summary>
public sealed class TurningRules : IGameRules<TurningRules.Tiles, int>
{
    public const int Orientations = 4;
    public static readonly TurningRules Instance = new();

    /// <summary>How far each tile is turned (0 upright, then a quarter turn more at each step) and where it
    /// belongs, in the order of the tiles.</summary>
    public sealed record Tiles(IReadOnlyList<int> Turned, IReadOnlyList<int> Goal)
    {
        public static Tiles Upright(int count) => new(new int[count], new int[count]);
        public bool Home(int tile) => Turned[tile] == Goal[tile];
        public int HomeCount
        {
            get
            {
                int n = 0;
                for (int i = 0; i < Turned.Count; i++) if (Home(i)) n++;
                return n;
            }
        }
        public string Key => string.Concat(Turned) + "|" + string.Concat(Goal);
    }

    /// <summary>The orientation after one tap.</summary>
    public static int TurnedOnce(int turned) => (turned + 1) % Orientations;

    public IEnumerable<int> Moves(Tiles t) => Won(t) ? Enumerable.Empty<int>() : Enumerable.Range(0, t.Turned.Count);

    public Tiles Play(Tiles t, int tile)
    {
        if (tile < 0 || tile >= t.Turned.Count) return t;
        var turned = t.Turned.ToArray();
        turned[tile] = TurnedOnce(turned[tile]);
        return t with { Turned = turned };
    }

    /// <summary>A tile not yet home, the one turned furthest first (the last step before upright is one tap).</summary>
    public int? Hint(Tiles t) => Enumerable.Range(0, t.Turned.Count).Where(i => !t.Home(i))
        .OrderByDescending(i => t.Turned[i]).Cast<int?>().FirstOrDefault();

    public bool Won(Tiles t)
    {
        for (int i = 0; i < t.Turned.Count; i++)
            if (!t.Home(i)) return false;
        return true;
    }
}
