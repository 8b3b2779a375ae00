using Choovo.Content;

namespace Choovo.Games.Memory;

/// <summary>Shapes drawn once per process, with four samples a pixel where edges are hard.</summary>
static class Painter
{
    /// <summary>A texture whose pixel colours (straight alpha) come from <paramref name="sample"/> at
    /// points in pixel units, y down from the top row; <paramref name="supersample"/> takes four samples
    /// a pixel, for shapes whose own edges are not soft.</summary>
    public static Texture2D Paint(int w, int h, Func<float, float, Color> sample, bool supersample = false)
    {
        var t = new Texture2D(w, h);
        var px = t.GetPixels32();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (!supersample)
                {
                    var one = sample(x + 0.5f, y + 0.5f);
                    px[y * w + x] = one.a <= 0 ? new Color32(0, 0, 0, 0) : (Color32)one;
                    continue;
                }
                float r = 0, g = 0, b = 0, a = 0;
                for (int k = 0; k < 4; k++)
                {
                    var c = sample(x + 0.25f + 0.5f * (k & 1), y + 0.25f + 0.5f * (k >> 1));
                    r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
                }
                px[y * w + x] = a <= 0 ? new Color32(0, 0, 0, 0) : (Color32)new Color(r / a, g / a, b / a, a / 4f);
            }
        t.Apply();
        return t;
    }

    public static float Smooth(float e0, float e1, float v)
    {
        float t = Mathf.Clamp01((v - e0) / (e1 - e0));
        return t * t * (3f - 2f * t);
    }
}

/// <summary>The card's sides: a honeycomb back in honey colours with a white rim, and a cream face
/// whose rim its renderer tints in the picture's own colour (both cards of a pair alike).</summary>
public static class CardArt
{
    const int Px = 256;
    const float Corner = 42f;

    /// <summary>One rim colour per picture number, all different.</summary>
    public static readonly Color[] RimColors = Art.Palette.Concat(new[] { Color.Hex(0xB388FF), Color.Hex(0x26C6DA) }).ToArray();

    public static Color RimColor(int type) => RimColors[type % RimColors.Length];

    public static Sprite BackSprite => Art.SpriteOf(Back, MemoryContent.CardSize);
    public static Sprite FaceSprite => Art.SpriteOf(Face, MemoryContent.CardSize);
    public static Sprite RimSprite => Art.SpriteOf(Rim, MemoryContent.CardSize);
    public static Sprite GlowSprite => Art.SpriteOf(Glow, MemoryContent.CardSize * GlowPx / Px);
    public static Sprite ShadowSprite => Art.SpriteOf(Shadow, MemoryContent.CardSize * ShadowPx / Px);

    static float Edge(float x, float y) => Art.RoundedRectDistance(x, y, Px, Px, Corner);

    public static Texture2D Back => Art.Generated("memory-card-back", () =>
    {
        var top = Color.Hex(0xFFC83D); var bottom = Color.Hex(0xFF9F1C);
        var line = Color.Hex(0xFFE7A0); var rim = Color.Hex(0xFFFDF4); var outline = Color.Hex(0xE08600);
        var cellMiddle = Color.Hex(0xFFD866);
        return Painter.Paint(Px, Px, (x, y) =>
        {
            float d = Edge(x, y);
            if (d > 0.5f) return Color.clear;
            float inside = -d;
            Color c;
            if (inside < 3f) c = outline;
            else if (inside < 15f) c = Color.Lerp(outline, rim, Mathf.Clamp01(inside - 3f));
            else if (inside < 18f) c = Color.Lerp(rim, Color.Lerp(outline, top, 0.4f), Mathf.Clamp01(inside - 15f));
            else
            {
                c = Color.Lerp(top, bottom, y / Px);
                // Honeycomb: the distance to the nearest cell's edge, in cells.
                float e = HexEdge((x - Px / 2f) / 34f, (y - Px / 2f) / 34f);
                c = Color.Lerp(c, line, 1f - Painter.Smooth(0.035f, 0.075f, e));
                // Each cell a little lighter in its middle, like filled comb.
                c = Color.Lerp(c, cellMiddle, 0.35f * Painter.Smooth(0.15f, 0.45f, e));
                c = Color.Lerp(c, Color.white, 0.22f * Mathf.Clamp01(1f - y / (Px * 0.5f)));
            }
            return c.WithAlpha(Mathf.Clamp01(0.5f - d));
        });
    });

    /// <summary>Distance from a point to the edge of its hexagonal cell (cells one unit across the flats), 0.5 at a centre.</summary>
    static float HexEdge(float x, float y)
    {
        const float sy = 1.7320508f;
        static float Mod(float a, float m) => a - m * MathF.Floor(a / m);
        float ax = Mod(x, 1f) - 0.5f, ay = Mod(y, sy) - sy / 2f;
        float bx = Mod(x - 0.5f, 1f) - 0.5f, by = Mod(y - sy / 2f, sy) - sy / 2f;
        float gx, gy;
        if (ax * ax + ay * ay < bx * bx + by * by) { gx = ax; gy = ay; } else { gx = bx; gy = by; }
        gx = MathF.Abs(gx); gy = MathF.Abs(gy);
        float hex = MathF.Max(gx, gx * 0.5f + gy * 0.8660254f);
        return 0.5f - hex;
    }

    /// <summary>The cream inside of a face, softly shaded towards its edge.</summary>
    public static Texture2D Face => Art.Generated("memory-card-face", () =>
    {
        var cream = Color.Hex(0xFFFEF8); var edge = Color.Hex(0xF4EEDF);
        return Painter.Paint(Px, Px, (x, y) =>
        {
            float d = Edge(x, y);
            if (d > 0.5f) return Color.clear;
            return Color.Lerp(cream, edge, Painter.Smooth(40f, 12f, -d)).WithAlpha(Mathf.Clamp01(0.5f - d));
        });
    });

    /// <summary>The rim of a face in white and light greys, for its renderer to colour.</summary>
    public static Texture2D Rim => Art.Generated("memory-card-rim", () =>
    {
        var outline = new Color(0.8f, 0.8f, 0.8f, 1f);
        return Painter.Paint(Px, Px, (x, y) =>
        {
            float d = Edge(x, y);
            if (d > 0.5f || d < -15f) return Color.clear;
            float inside = -d;
            var c = inside < 3f ? outline : Color.Lerp(Color.white, new Color(0.88f, 0.88f, 0.88f, 1f), y / Px);
            return c.WithAlpha(Mathf.Clamp01(0.5f - d) * Mathf.Clamp01(14.5f - inside));
        });
    });

    const int GlowPx = 320;

    /// <summary>A soft golden halo just outside a card's edge.</summary>
    public static Texture2D Glow => Art.Generated("memory-card-glow", () =>
    {
        var gold = Color.Hex(0xFFE34D);
        float pad = (GlowPx - Px) / 2f;
        return Painter.Paint(GlowPx, GlowPx, (x, y) =>
        {
            float d = Art.RoundedRectDistance(x - pad, y - pad, Px, Px, Corner);
            float a = d < -6f ? 0f : Mathf.Clamp01(1f - MathF.Max(0f, d) / pad);
            return gold.WithAlpha(a * a * 0.9f);
        });
    });

    const int ShadowPx = 288;

    public static Texture2D Shadow => Art.Generated("memory-card-shadow", () =>
    {
        float pad = (ShadowPx - Px) / 2f;
        return Painter.Paint(ShadowPx, ShadowPx, (x, y) =>
        {
            float d = Art.RoundedRectDistance(x - pad, y - pad, Px, Px, Corner);
            return new Color(0.2f, 0.12f, 0.02f, 0.28f * (1f - Painter.Smooth(-pad, pad, d)));
        });
    });
}

/// <summary>The garden of the memory scene: a hanging beehive, the branch it hangs from, and the grass.</summary>
public static class GardenArt
{
    public const int HiveW = 200, HiveH = 256;
    /// <summary>Where the opening sits in the hive picture, from its top centre, in picture heights.</summary>
    public const float OpeningY = 0.77f;

    static readonly float[] BandHalfWidths = { 40f, 66f, 84f, 92f, 86f, 66f };

    public static Texture2D Hive => Art.Generated("memory-hive", () =>
    {
        var light = Color.Hex(0xFFD75E); var dark = Color.Hex(0xE0961C); var seam = Color.Hex(0xB86A10);
        var hole = Color.Hex(0x4A2806); var cap = Color.Hex(0x8A5A2B);
        const float top = 16f, bottom = 250f, cx = HiveW / 2f;
        float bh = (bottom - top) / BandHalfWidths.Length;
        return Painter.Paint(HiveW, HiveH, (x, y) =>
        {
            // The stalk it hangs by.
            if (y < top + 4f && MathF.Abs(x - cx) < 12f - y * 0.2f) return cap;
            // Bands: rounded, overlapping slightly, so the outline is scalloped like a real hive.
            float best = float.MaxValue; int band = -1; float bandDy = 0;
            int near = (int)MathF.Floor((y - top) / bh);
            for (int k = Math.Max(0, near - 1); k <= Math.Min(BandHalfWidths.Length - 1, near + 1); k++)
            {
                float cy = top + bh * (k + 0.5f);
                float u = (x - cx) / BandHalfWidths[k], v = (y - cy) / (bh * 0.66f);
                u *= u; v *= v;
                float f = MathF.Sqrt(MathF.Sqrt(u * u + v * v));
                if (f < best) { best = f; band = k; bandDy = (y - cy) / (bh * 0.66f); }
            }
            if (band < 0 || best > 1.02f) return Color.clear;
            float across = (x - (cx - 92f)) / 184f;
            var c = Color.Lerp(light, dark, Mathf.Clamp01(across * 1.1f));
            // Darker where bands meet, lighter in the middle of each band.
            c = Color.Lerp(c, seam, Painter.Smooth(0.55f, 1f, MathF.Abs(bandDy)) * 0.75f);
            c = Color.Lerp(c, Color.white, 0.25f * Painter.Smooth(0.5f, 0f, MathF.Abs(bandDy + 0.25f)) * (1f - across));
            if (best > 0.93f) c = Color.Lerp(c, seam, 0.8f);
            // The opening, low in the middle, with a lip of light below it.
            float hx = (x - cx) / 27f, hy = (y - HiveH * OpeningY) / 19f;
            float hd = MathF.Sqrt(hx * hx + hy * hy);
            if (hd < 1f) c = Color.Lerp(hole, Color.Lerp(hole, seam, 0.5f), Painter.Smooth(0.6f, 1f, hd));
            else if (hd < 1.25f && hy > 0) c = Color.Lerp(c, Color.white, 0.35f);
            return c.WithAlpha(Mathf.Clamp01((1.02f - best) * 25f));
        });
    });

    public const int BranchW = 360, BranchH = 120;

    /// <summary>A branch reaching in from the right, with leaves.</summary>
    public static Texture2D Branch => Art.Generated("memory-branch", () =>
    {
        var bark = Color.Hex(0x8B5A2B); var barkLight = Color.Hex(0xB07A45);
        var leaf = Color.Hex(0x58C23A); var leafLight = Color.Hex(0x8FE35F); var vein = Color.Hex(0x3E9A2A);
        return Painter.Paint(BranchW, BranchH, (x, y) =>
        {
            Color result = Color.clear;
            // The limb: thick at the right edge, thinner to the left, gently curved.
            float t = x / BranchW;
            float cy = LimbY(t);
            float half = 8f + 12f * t;
            float dy = y - cy;
            if (x > 18f && MathF.Abs(dy) < half)
            {
                var c = Color.Lerp(barkLight, bark, Mathf.Clamp01((dy / half + 1f) * 0.6f));
                if (((int)(x / 23f + dy * 0.05f) & 1) == 0 && MathF.Abs(dy) < half * 0.3f) c = Color.Lerp(c, bark, 0.5f);
                result = c;
            }
            else if (x <= 18f && (x - 18f) * (x - 18f) + dy * dy < 36f) result = barkLight;
            // Leaves above and below the limb.
            foreach (var (lx, ly, len, ang) in Leaves)
            {
                if (MathF.Abs(x - lx) > len + 1f || MathF.Abs(y - ly) > len + 1f) continue;
                float ca = MathF.Cos(ang), sa = MathF.Sin(ang);
                float px = (x - lx) * ca + (y - ly) * sa, py = -(x - lx) * sa + (y - ly) * ca;
                float u = px / len, v = py / (len * 0.42f);
                if (u <= -1f || u >= 1f) continue;
                float shape = u * u + v * v * (1f + 0.6f * u);
                if (shape < 1f)
                {
                    var c = Color.Lerp(leafLight, leaf, Mathf.Clamp01(v + 0.6f));
                    if (MathF.Abs(py) < 1.6f && u > -0.9f) c = vein;
                    result = c;
                }
            }
            return result;
        }, supersample: true);
    });

    /// <summary>Leaves: centre, half length and angle (radians).</summary>
    static readonly (float x, float y, float len, float ang)[] Leaves =
    {
        (100f, 34f, 38f, -0.7f), (176f, 98f, 38f, 0.6f), (240f, 28f, 42f, -0.4f), (306f, 96f, 36f, 0.8f), (336f, 26f, 32f, -0.9f),
    };

    /// <summary>The middle of the limb, in pixels from the picture's top, at a share of its width from the left.</summary>
    public static float LimbY(float t) => 62f + 10f * MathF.Sin(t * 2.4f + 0.4f);

    /// <summary>A wavy strip of grass, lighter along its top.</summary>
    public static Texture2D Grass => Art.Generated("memory-grass", () =>
    {
        const int w = 512, h = 96;
        var top = Color.Hex(0x9BE36A); var bottom = Color.Hex(0x4FAF3A); var tip = Color.Hex(0xC4F28F);
        return Painter.Paint(w, h, (x, y) =>
        {
            float edge = 30f + 7f * MathF.Sin(x * 0.045f) + 5f * MathF.Sin(x * 0.13f + 1f) + 3f * MathF.Sin(x * 0.31f + 2f);
            if (y < edge - 0.5f) return Color.clear;
            var c = Color.Lerp(top, bottom, (y - edge) / (h - edge));
            if (y < edge + 4f) c = Color.Lerp(tip, c, (y - edge) / 4f);
            return c.WithAlpha(Mathf.Clamp01(y - edge + 0.5f));
        });
    });
}
