using Choovo.Shell;

namespace Choovo.Games.TicTacToe;

/// <summary>Tic-tac-toe's rules: the cross (1) and the circle (2) take turns to mark a free cell of the 3 × 3 grid;
/// three of one mark in a line ends the game with that mark's win, a full grid without one in a tie. "Won" is the
/// game over, whoever won it. A move is the cell marked, row by row from the top left.</summary>
public sealed class TicTacToeRules : IGameRules<TicTacToeRules.Grid, int>
{
    public const int Cross = 1, Circle = 2, Cells = 9;
    public static readonly TicTacToeRules Instance = new();

    /// <summary>The eight lines in the order they are examined.</summary>
    public static readonly int[][] Lines =
    {
        new[] { 0, 1, 2 }, new[] { 3, 4, 5 }, new[] { 6, 7, 8 },
        new[] { 0, 3, 6 }, new[] { 1, 4, 7 }, new[] { 2, 5, 8 },
        new[] { 0, 4, 8 }, new[] { 6, 4, 2 },
    };

    static readonly int[] Corners = { 0, 2, 6, 8 };

    /// <summary>Each cell's mark (0 free, -1 where there is no cell) and whose turn it is.</summary>
    public sealed record Grid(IReadOnlyList<int> Mark, int Turn)
    {
        public static Grid Empty { get; } = new(new int[Cells], Cross);
        public string Key => string.Concat(Mark.Select(m => m < 0 ? "#" : m.ToString())) + "|" + Turn;
    }

    static bool Free(Grid g, int cell) => cell >= 0 && cell < g.Mark.Count && g.Mark[cell] == 0;

    /// <summary>The first line, in table order, that one mark owns whole: its index and its owner; (-1, 0) for none.</summary>
    public static (int line, int owner) Line(Grid g)
    {
        for (int i = 0; i < Lines.Length; i++)
            foreach (int owner in new[] { Circle, Cross })
                if (Lines[i].All(c => c < g.Mark.Count && g.Mark[c] == owner)) return (i, owner);
        return (-1, 0);
    }

    /// <summary>The first free cell, by lines in table order, that would finish a line of <paramref name="owner"/>.</summary>
    public static int? Completing(Grid g, int owner)
    {
        foreach (var line in Lines)
            if (line.Count(c => c < g.Mark.Count && g.Mark[c] == owner) == 2 && line.FirstOrDefault(c => Free(g, c), -1) is var gap and >= 0) return gap;
        return null;
    }

    public IEnumerable<int> Moves(Grid g) => Won(g) ? Enumerable.Empty<int>() : Enumerable.Range(0, g.Mark.Count).Where(c => Free(g, c));

    public Grid Play(Grid g, int cell)
    {
        if (Won(g) || !Free(g, cell)) return g;
        var mark = g.Mark.ToArray();
        mark[cell] = g.Turn;
        return new Grid(mark, g.Turn == Cross ? Circle : Cross);
    }

    /// <summary>For the mark whose turn it is: a cell that wins, else one that stops the other, else the middle,
    /// a corner, the first free.</summary>
    public int? Hint(Grid g)
    {
        if (Won(g)) return null;
        int other = g.Turn == Cross ? Circle : Cross;
        return Completing(g, g.Turn) ?? Completing(g, other)
            ?? (Free(g, 4) ? 4 : (int?)null)
            ?? Corners.Where(c => Free(g, c)).Cast<int?>().FirstOrDefault()
            ?? Moves(g).Cast<int?>().FirstOrDefault();
    }

    /// <summary>The game is over: a line is owned, or no cell is free.</summary>
    public bool Won(Grid g) => Line(g).line >= 0 || !Enumerable.Range(0, g.Mark.Count).Any(c => g.Mark[c] == 0);
}
