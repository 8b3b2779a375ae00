using Choovo.Shell;

namespace Choovo.Games.Assembly;

/// <summary>The assembly's and the jigsaw's rules: each part has its place (place i is part i's), and twins (the
/// wheels) take either one's; the parts go on in layers, back to front (a part of layer 0, a sticker, at any time);
/// the object is whole when every part is placed.</summary>
public sealed class AssemblyRules : PlacementRules
{
    public static readonly AssemblyRules Instance = new();

    /// <summary>One part: its twin (-1 for none), its layer, and the place it lies in (-1: not placed).</summary>
    public readonly record struct Part(int Twin, int Layer, int PlacedAt);

    public static Table Of(IReadOnlyList<Part> parts)
    {
        var pieces = new Piece[parts.Count];
        for (int i = 0; i < pieces.Length; i++)
            pieces[i] = new Piece(parts[i].Twin >= 0 ? new[] { i, parts[i].Twin } : new[] { i }, parts[i].Layer, parts[i].PlacedAt);
        return new Table(pieces);
    }
}
