namespace Choovo.Shell;

/// <summary>The rules of the games in which pieces are carried to places (the assembly, the jigsaw, the tangram,
/// the recycling bins): each piece fits some places; pieces of a layer wait until every piece of the layers before
/// it is placed (layer 0 goes at any time); a place holds one piece unless the places are shared (a bin takes many);
/// the game is won when every piece is placed. A move is a piece put in a place. Each of those games' own rules
/// say which pieces fit where.</summary>
public class PlacementRules : IGameRules<PlacementRules.Table, PlacementRules.Placing>
{
    /// <summary>Piece <paramref name="Piece"/> put in place <paramref name="Place"/>.</summary>
    public readonly record struct Placing(int Piece, int Place);

    /// <summary>The places a piece fits, its layer (0: at any time), and the place it lies in (-1: not placed).</summary>
    public sealed record Piece(IReadOnlyList<int> Fits, int Layer = 0, int PlacedAt = -1);

    public sealed record Table(IReadOnlyList<Piece> Pieces, bool SharedPlaces = false)
    {
        public int Placed => Pieces.Count(p => p.PlacedAt >= 0);
        public string Key => string.Join(",", Pieces.Select(p => p.PlacedAt)) + (SharedPlaces ? "s" : "");
    }

    /// <summary>Whether the piece's layer is open: every piece of an earlier layer is placed.</summary>
    public static bool Open(Table t, int piece)
    {
        int layer = t.Pieces[piece].Layer;
        if (layer == 0) return true;
        foreach (var p in t.Pieces)
            if (p.Layer > 0 && p.Layer < layer && p.PlacedAt < 0) return false;
        return true;
    }

    public static bool Free(Table t, int place) => t.SharedPlaces || t.Pieces.All(p => p.PlacedAt != place);

    public static bool Takes(Table t, Placing m) =>
        m.Piece >= 0 && m.Piece < t.Pieces.Count && t.Pieces[m.Piece].PlacedAt < 0 && t.Pieces[m.Piece].Fits.Contains(m.Place)
        && Open(t, m.Piece) && Free(t, m.Place);

    /// <summary>The moves in the order of the pieces, each piece's places in its own order.</summary>
    public IEnumerable<Placing> Moves(Table t) =>
        Enumerable.Range(0, t.Pieces.Count).SelectMany(i => t.Pieces[i].Fits.Select(at => new Placing(i, at))).Where(m => Takes(t, m));

    public Table Play(Table t, Placing m)
    {
        if (!Takes(t, m)) return t;
        var pieces = t.Pieces.ToArray();
        pieces[m.Piece] = pieces[m.Piece] with { PlacedAt = m.Place };
        return t with { Pieces = pieces };
    }

    /// <summary>The first piece that can go, to the first of its places still free.</summary>
    public Placing? Hint(Table t) => Moves(t).Cast<Placing?>().FirstOrDefault();

    public bool Won(Table t)
    {
        foreach (var p in t.Pieces)
            if (p.PlacedAt < 0) return false;
        return true;
    }
}
