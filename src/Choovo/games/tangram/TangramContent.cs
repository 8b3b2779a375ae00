namespace Choovo.Games.Tangram;

/// <summary>The seven pieces of the classic square, by kind.</summary>
public enum PieceKind { Large, Medium, Small, Square, Parallelogram }

/// <summary>One piece of a figure: its kind, its colour and its corners in the figure's own units
/// (the classic square is 4 × 4), y up.</summary>
public sealed record PieceDef(string Name, PieceKind Kind, uint Colour, Vector2[] Corners)
{
    /// <summary>The area centroid: the piece's pivot, so that a finger holding it is always on it.</summary>
    public Vector2 Centroid
    {
        get
        {
            float a = 0, cx = 0, cy = 0;
            for (int i = 0, j = Corners.Length - 1; i < Corners.Length; j = i++)
            {
                float cross = Corners[j].X * Corners[i].Y - Corners[i].X * Corners[j].Y;
                a += cross;
                cx += (Corners[j].X + Corners[i].X) * cross;
                cy += (Corners[j].Y + Corners[i].Y) * cross;
            }
            return new Vector2(cx / (3 * a), cy / (3 * a));
        }
    }

    public float Area
    {
        get
        {
            float a = 0;
            for (int i = 0, j = Corners.Length - 1; i < Corners.Length; j = i++)
                a += Corners[j].X * Corners[i].Y - Corners[i].X * Corners[j].Y;
            return MathF.Abs(a) / 2f;
        }
    }
}

/// <summary>A figure to lay: a name for the logs and tests, its seven pieces in tray order, and thin
/// sticks drawn behind it that are not pieces (the boat's mast).</summary>
public sealed record FigureDef(string Name, PieceDef[] Pieces, (Vector2 from, Vector2 to)[] Sticks = null)
{
    /// <summary>The bounding box of every corner, in figure units.</summary>
    public Rect Bounds
    {
        get
        {
            var all = Pieces.SelectMany(p => p.Corners).ToArray();
            float x0 = all.Min(v => v.X), y0 = all.Min(v => v.Y), x1 = all.Max(v => v.X), y1 = all.Max(v => v.Y);
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }
}

/// <summary>The figures, one per visit in this order. Every figure uses the seven classic pieces once;
/// the corners are written out (not computed from turns) so that a figure reads like a drawing.
/// Each piece keeps the same colour in every figure, as on a real set.</summary>
public static class TangramContent
{
    const float R = 1.41421356f; // the small triangle's leg, the square's side
    const float D = 2.82842712f; // the large triangle's leg

    public const uint Red = 0xFF5A5F, Blue = 0x3FA7F5, Yellow = 0xFFC93C, Green = 0x4CC96B, Purple = 0x9B6BF2, Orange = 0xFF8F3C, Pink = 0xFF7EB6;

    static PieceDef P(string name, PieceKind kind, uint colour, params float[] xy)
    {
        var v = new Vector2[xy.Length / 2];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return new PieceDef(name, kind, colour, v);
    }

    /// <summary>A cat sitting face on beside its box: a triangular face with two pointed ears, a body of
    /// the two large triangles and the tail lying along the ground.</summary>
    public static readonly FigureDef Cat = new("cat", new[]
    {
        P("Large1", PieceKind.Large, Red, -D, -1.83f, 0, -1.83f, 0, 1),
        P("Ear1", PieceKind.Small, Green, -R, 2.51f, 0, 2.51f, -R, 2.51f + R),
        P("Tail", PieceKind.Parallelogram, Pink, 2.95f, -1.83f, 2.95f + R, -1.83f, 2.95f + 2 * R, -1.83f + R, 2.95f + R, -1.83f + R),
        P("Box", PieceKind.Square, Orange, -4.5f, -1.83f, -4.5f + R, -1.83f, -4.5f + R, -1.83f + R, -4.5f, -1.83f + R),
        P("Face", PieceKind.Medium, Yellow, -R, 2.41f, R, 2.41f, 0, 1),
        P("Ear2", PieceKind.Small, Purple, 0, 2.51f, R, 2.51f, R, 2.51f + R),
        P("Large2", PieceKind.Large, Blue, 0, -1.83f, D, -1.83f, 0, 1),
    });

    /// <summary>A house: the walls from a large, the medium and both small triangles, a wide roof, a
    /// chimney on the roof's slope and a hedge beside it.</summary>
    public static readonly FigureDef House = new("house", new[]
    {
        P("Hedge", PieceKind.Parallelogram, Pink, -4.6f, -0.83f, -2.6f, -0.83f, -1.6f, 0.17f, -3.6f, 0.17f),
        P("Roof", PieceKind.Large, Red, -2, 2.1f, 2, 2.1f, 0, 4.1f),
        P("Window", PieceKind.Small, Green, 0, 0.585f, R, 0.585f, R, 2),
        P("Walls", PieceKind.Large, Blue, -R, -0.83f, R, -0.83f, -R, 2),
        P("Chimney", PieceKind.Square, Orange, 0.75f, 3.35f, 1.75f, 2.35f, 2.75f, 3.35f, 1.75f, 4.35f),
        P("Door", PieceKind.Small, Purple, 0, 0.585f, R, -0.83f, R, 0.585f),
        P("Attic", PieceKind.Medium, Yellow, R, 2, -R, 2, 0, 0.585f),
    });

    /// <summary>A sailing boat: two sails either side of the mast, a pennant at its top, and a hull of
    /// a small triangle, the square, the other small triangle and the parallelogram.</summary>
    public static readonly FigureDef Boat = new("boat", new[]
    {
        P("Bow", PieceKind.Small, Green, -0.71f, -0.1f, -2.12f, -0.1f, -0.71f, -1.51f),
        P("Sail1", PieceKind.Large, Red, 0.6f, 0, -2.23f, 0, 0.6f, D),
        P("Stern", PieceKind.Parallelogram, Pink, 0.71f, -1.51f, 2.12f, -1.51f, 3.53f, -0.1f, 2.12f, -0.1f),
        P("Pennant", PieceKind.Medium, Yellow, 0.8f, 3, 2.8f, 5, 0.8f, 5),
        P("Cabin", PieceKind.Square, Orange, -0.71f, -1.51f, 0.71f, -1.51f, 0.71f, -0.1f, -0.71f, -0.1f),
        P("Sail2", PieceKind.Large, Blue, 0.8f, 0, 3.63f, 0, 0.8f, D),
        P("Hull", PieceKind.Small, Purple, 0.71f, -1.51f, 2.12f, -0.1f, 0.71f, -0.1f),
    }, new[] { (new Vector2(0.7f, -0.1f), new Vector2(0.7f, 5.05f)) });

    public static readonly FigureDef[] Figures = { Cat, House, Boat };
}
