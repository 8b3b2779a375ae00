using Choovo.Content;

namespace Choovo.Games.TicTacToe;

/// <summary>The game's picture on its carriage: a little board in the game's colours with a cross and a circle
/// on it (the picture set's red cross reads as "wrong"). Drawn once, anti-aliased, from distances.</summary>
public static class TicTacToeArt
{
    const int Size = 192;

    public static Sprite CarriagePicture() => Art.SpriteOf(Art.Generated("tictactoe-carriage", Draw), 1f);

    static Texture2D Draw()
    {
        var t = new Texture2D(Size, Size);
        var px = t.GetPixels32();
        const float half = Size / 2f, board = 86f, cell = 2f * board / 3f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Pixel centres, origin in the middle, y up.
                float u = x + 0.5f - half, v = half - (y + 0.5f);
                var c = Color.clear;
                c = Over(c, TicTacToeContent.BoardRim, Coverage(RoundedBox(u, v, board, board, 24f)));
                c = Over(c, TicTacToeContent.Board, Coverage(RoundedBox(u, v, board - 9f, board - 9f, 16f)));
                for (int k = -1; k <= 1; k += 2)
                {
                    float at = k * cell / 2f;
                    c = Over(c, TicTacToeContent.GridLine, Coverage(Segment(u, v, at, -board + 18f, at, board - 18f) - 5.5f));
                    c = Over(c, TicTacToeContent.GridLine, Coverage(Segment(u, v, -board + 18f, at, board - 18f, at) - 5.5f));
                }
                // A cross at the top left and at the bottom right, a circle in the middle: a game under way.
                foreach (var (cx, cy) in new[] { (-cell, cell), (cell, -cell) })
                {
                    const float arm = 12f;
                    float d = MathF.Min(Segment(u, v, cx - arm, cy - arm, cx + arm, cy + arm), Segment(u, v, cx - arm, cy + arm, cx + arm, cy - arm));
                    c = Over(c, TicTacToeContent.CrossInk, Coverage(d - 7f));
                }
                float ring = MathF.Abs(MathF.Sqrt(u * u + v * v) - 15f) - 6.5f;
                c = Over(c, TicTacToeContent.CircleInk, Coverage(ring));
                px[y * Size + x] = c;
            }
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    /// <summary>How much of a pixel a shape covers, from its signed distance (negative inside).</summary>
    static float Coverage(float distance) => Mathf.Clamp01(0.5f - distance);

    static float RoundedBox(float u, float v, float halfW, float halfH, float r)
    {
        float qx = MathF.Abs(u) - (halfW - r), qy = MathF.Abs(v) - (halfH - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    static float Segment(float u, float v, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float h = Mathf.Clamp01(((u - ax) * dx + (v - ay) * dy) / (dx * dx + dy * dy));
        float ex = u - ax - dx * h, ey = v - ay - dy * h;
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    static Color Over(Color under, Color top, float a)
    {
        a *= top.a;
        float outA = a + under.a * (1 - a);
        if (outA <= 0) return Color.clear;
        return new Color(
            (top.r * a + under.r * under.a * (1 - a)) / outA,
            (top.g * a + under.g * under.a * (1 - a)) / outA,
            (top.b * a + under.b * under.a * (1 - a)) / outA,
            outA);
    }
}
