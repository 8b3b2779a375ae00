using Choovo.Shell;

namespace Choovo.Games.Recycling;

/// <summary>The sorting game's rules: each piece goes into its own bin, and only that one (a bin takes any number);
/// the game is won when every piece is sorted. Places are the bins' numbers.</summary>
public sealed class RecyclingRules : PlacementRules
{
    public static readonly RecyclingRules Instance = new();

    /// <summary>The pieces still lying out, each with its bin.</summary>
    public static Table Of(IReadOnlyList<int> binOfPiece)
    {
        var pieces = new Piece[binOfPiece.Count];
        for (int i = 0; i < pieces.Length; i++) pieces[i] = new Piece(new[] { binOfPiece[i] });
        return new Table(pieces, SharedPlaces: true);
    }
}
