using Choovo.Shell;

namespace Choovo.Games.Tangram;

/// <summary>The tangram's rules: each piece has its one place in the figure (place i is piece i's) and goes there
/// at any time; the figure is laid when every piece is home.</summary>
public sealed class TangramRules : PlacementRules
{
    public static readonly TangramRules Instance = new();

    /// <summary>The figure's pieces, <paramref name="home"/> telling which are in place already.</summary>
    public static Table Of(IReadOnlyList<bool> home)
    {
        var pieces = new Piece[home.Count];
        for (int i = 0; i < pieces.Length; i++) pieces[i] = new Piece(new[] { i }, 0, home[i] ? i : -1);
        return new Table(pieces);
    }
}
