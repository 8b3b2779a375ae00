using Choovo.Content;

namespace Choovo.Games.Tangram;

/// <summary>The tangram's pictures, drawn in code once per process: each piece in its colour with a
/// darker rim and a soft light from above, its pale hole in the figure, a white copy for the sparkle
/// when it lands, and the carriage's picture (the cat, finished).</summary>
public static class TangramArt
{
    /// <summary>Picture pixels per world unit: sharp at 1080p, where a world unit is about 150 pixels.</summary>
    public const float PixelsPerUnit = 160f;

    /// <summary>World units per figure unit: the classic 4 × 4 square is 2.8 world units wide.</summary>
    public const float FigureScale = 0.7f;

    const float Rim = 0.05f;

    /// <summary>The piece's corners in world units about its centroid (its pivot).</summary>
    public static Vector2[] LocalCorners(PieceDef def)
    {
        var c = def.Centroid;
        return def.Corners.Select(v => (v - c) * FigureScale).ToArray();
    }

    public static Sprite Piece(FigureDef figure, PieceDef def) => Make(figure, def, "piece", _ =>
    {
        var fill = Color.Hex(def.Colour);
        var rim = Art.Shade(fill, 0.78f);
        return (d, y) => d > -Rim ? rim : Color.Lerp(Color.Lerp(fill, Color.white, 0.22f), fill, Mathf.Clamp01(0.5f - y * 0.6f));
    });

    public static Sprite Hole(FigureDef figure, PieceDef def) => Make(figure, def, "hole", _ =>
    {
        var fill = Color.Lerp(Color.Hex(def.Colour), Color.white, 0.74f);
        var rim = Color.Lerp(Color.Hex(def.Colour), Color.white, 0.42f);
        return (dist, _) => dist > -Rim * 0.8f ? rim : fill;
    });

    public static Sprite Shine(FigureDef figure, PieceDef def) => Make(figure, def, "shine", _ => (_, _) => Color.white);

    static Sprite Make(FigureDef figure, PieceDef def, string kind, Func<PieceDef, Func<float, float, Color>> shader)
    {
        var corners = LocalCorners(def);
        var tex = Art.Generated($"tangram:{figure.Name}:{def.Name}:{kind}", () => Paint(corners, shader(def), PixelsPerUnit, out _));
        var pivot = PivotOf(corners, tex);
        return new Sprite(tex, new Rect(0, 0, tex.width, tex.height), pivot, PixelsPerUnit);
    }

    const int Pad = 3;

    static Vector2 PivotOf(Vector2[] corners, Texture2D tex)
    {
        float x0 = corners.Min(v => v.X), y0 = corners.Min(v => v.Y);
        return new Vector2((Pad - x0 * PixelsPerUnit) / tex.width, (Pad - y0 * PixelsPerUnit) / tex.height);
    }

    /// <summary>Paints a polygon (world units, y up) anti-aliased; <paramref name="shade"/> gives the colour
    /// from the signed distance to the outline (negative inside) and the height within the piece (0 to 1).</summary>
    public static Texture2D Paint(Vector2[] corners, Func<float, float, Color> shade, float ppu, out Vector2 origin)
    {
        float x0 = corners.Min(v => v.X), y0 = corners.Min(v => v.Y), x1 = corners.Max(v => v.X), y1 = corners.Max(v => v.Y);
        int w = (int)MathF.Ceiling((x1 - x0) * ppu) + 2 * Pad, h = (int)MathF.Ceiling((y1 - y0) * ppu) + 2 * Pad;
        origin = new Vector2(x0 - Pad / ppu, y0 - Pad / ppu);
        var o = origin;
        var tex = new Texture2D(w, h);
        var px = tex.GetPixels32();
        float aa = 1f / ppu, height = MathF.Max(1e-4f, y1 - y0);
        Parallel.For(0, h, row =>
        {
            for (int x = 0; x < w; x++)
            {
                // Row 0 is the top of the picture.
                var p = new Vector2(o.X + (x + 0.5f) / ppu, o.Y + (h - row - 0.5f) / ppu);
                float d = SignedDistance(corners, p);
                float cover = Mathf.Clamp01(0.5f - d / aa);
                if (cover <= 0f) continue;
                var c = shade(d, (p.Y - y0) / height);
                px[row * w + x] = c.WithAlpha(c.a * cover);
            }
        });
        tex.Apply();
        return tex;
    }

    /// <summary>Distance from a point to a polygon's outline, negative inside.</summary>
    public static float SignedDistance(Vector2[] v, Vector2 p)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var a = v[j]; var b = v[i];
            var e = b - a;
            float t = Mathf.Clamp01(Vector2.Dot(p - a, e) / Vector2.Dot(e, e));
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + e * t));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        float d = MathF.Sqrt(best);
        return inside ? -d : d;
    }

    /// <summary>The carriage's picture: the finished cat, one world unit square.</summary>
    public static Sprite Carriage() => Art.SpriteOf(Art.Generated("tangram:carriage", () =>
    {
        const int size = 256;
        var tex = new Texture2D(size, size);
        var px = tex.GetPixels32();
        // The cat without its box, as large as the card allows.
        var figure = TangramContent.Cat with { Pieces = TangramContent.Cat.Pieces.Where(p => p.Name != "Box").ToArray() };
        var b = figure.Bounds;
        float scale = 0.96f * size / MathF.Max(b.width, b.height);
        var centre = new Vector2(b.x + b.width / 2, b.y + b.height / 2);
        var polys = figure.Pieces.Select(p => p.Corners.Select(v => (v - centre) * scale + new Vector2(size / 2f, size / 2f)).ToArray()).ToArray();
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, size - y - 0.5f);
                Color c = default;
                for (int i = 0; i < polys.Length; i++)
                {
                    float d = SignedDistance(polys[i], p);
                    // A thin gap between the pieces, so the cat reads as a tangram.
                    float cover = Mathf.Clamp01(-1.5f - d + 0.5f);
                    if (cover <= 0f) continue;
                    var fill = Color.Hex(figure.Pieces[i].Colour);
                    var over = fill.WithAlpha(cover);
                    c = new Color(Mathf.Lerp(c.r, over.r, cover), Mathf.Lerp(c.g, over.g, cover), Mathf.Lerp(c.b, over.b, cover), MathF.Max(c.a, cover));
                }
                px[y * size + x] = c;
            }
        tex.Apply();
        return tex;
    }), 1f);
}
