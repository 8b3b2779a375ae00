using Choovo.Shell;

namespace Choovo.Games.Slide;

/// <summary>The sliding puzzle's rules: eight tiles and a gap on a 3 × 3 board; a tile beside the gap (never
/// diagonally) slides into it; the puzzle is solved when every tile stands in its home slot. A move is the slot
/// of the tile that slides.</summary>
public sealed class SlideRules : IGameRules<SlideRules.Board, int>
{
    public const int Side = 3, Slots = Side * Side;
    public static readonly SlideRules Instance = new();

    /// <summary>The tile in each slot, row by row from the top left (a tile is numbered by its home slot; -1 where
    /// there is none), and the gap's slot.</summary>
    public sealed record Board(IReadOnlyList<int> TileAt, int Gap)
    {
        public static Board Solved { get; } = new(Enumerable.Range(0, Slots).Select(s => s < Slots - 1 ? s : -1).ToArray(), Slots - 1);

        /// <summary>The board of tiles standing in slots, the gap in <paramref name="gap"/>.</summary>
        public static Board Of(IReadOnlyList<(int tile, int slot)> tiles, int gap)
        {
            var at = new int[Slots];
            Array.Fill(at, -1);
            for (int i = 0; i < tiles.Count; i++)
                if (tiles[i].slot >= 0 && tiles[i].slot < Slots) at[tiles[i].slot] = tiles[i].tile;
            return new Board(at, gap);
        }

        public string Key => string.Join(",", TileAt) + "|" + Gap;
    }

    /// <summary>Whether two slots share a side.</summary>
    public static bool Beside(int a, int b) =>
        a >= 0 && a < Slots && b >= 0 && b < Slots && Math.Abs(a / Side - b / Side) + Math.Abs(a % Side - b % Side) == 1;

    /// <summary>The slots beside the gap that hold a tile, in the order of their tiles.</summary>
    public IEnumerable<int> Moves(Board b) => Won(b) ? Enumerable.Empty<int>() : Movable(b);

    static IEnumerable<int> Movable(Board b) =>
        Enumerable.Range(0, Slots).Where(s => b.TileAt[s] >= 0 && Beside(s, b.Gap)).OrderBy(s => b.TileAt[s]);

    public Board Play(Board b, int slot)
    {
        if (!Beside(slot, b.Gap) || b.TileAt[slot] < 0) return b;
        var at = b.TileAt.ToArray();
        (at[b.Gap], at[slot]) = (at[slot], -1);
        return new Board(at, slot);
    }

    /// <summary>A tile that goes home by sliding into the gap if there is one, else the first tile beside the gap.</summary>
    public int? Hint(Board b)
    {
        if (Won(b)) return null;
        var movable = Movable(b).ToList();
        return movable.Where(s => b.TileAt[s] == b.Gap).Cast<int?>().FirstOrDefault() ?? movable.Cast<int?>().FirstOrDefault();
    }

    public bool Won(Board b)
    {
        for (int s = 0; s < Slots; s++)
            if (b.TileAt[s] >= 0 && b.TileAt[s] != s) return false;
        return true;
    }

    /// <summary>The shortest way to solve the board, as the slots whose tiles slide in turn (breadth first over
    /// every arrangement, at most 181,440); null when it cannot be solved.</summary>
    public List<int> Solution(Board board)
    {
        var came = new Dictionary<string, (Board prev, int slot)> { [board.Key] = (null, -1) };
        var queue = new Queue<Board>();
        queue.Enqueue(board);
        while (queue.Count > 0)
        {
            var b = queue.Dequeue();
            if (Won(b))
            {
                var path = new List<int>();
                for (var cur = b; came[cur.Key].prev != null; cur = came[cur.Key].prev) path.Add(came[cur.Key].slot);
                path.Reverse();
                return path;
            }
            foreach (int s in Movable(b))
            {
                var next = Play(b, s);
                if (came.TryAdd(next.Key, (b, s))) queue.Enqueue(next);
            }
        }
        return null;
    }
}
