/*
 * Paints the celebration's small pictures in code: the balloon and the spark pixel by pixel inside
 * builders handed to Art.Generated under a name, the confetti from a rounded rectangle.
 * Celebration puts the sprites on its balloons and particle systems. Bodies stay white or pale
 * grey so that a tint shows.
 */
using Choovo.Content;

namespace Choovo.Shell;

/// <summary>A white balloon (tinted per copy) with a highlight and a curly string.</summary>
public static class BalloonArt
{
    public static Sprite Sprite => Art.SpriteOf(Texture, 1f);

    public static Texture2D Texture => Art.Generated("balloon", () =>
    {
        const int w = 128, h = 192;
        var t = new Texture2D(w, h);
        var px = t.GetPixels32();
        float cx = 64, cy = 62, rx = 50, ry = 58;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Scaled so that the ellipse's edge lies at distance 1 from its centre.
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                // Narrower towards the knot, like a real balloon.
                if (dy > 0) dx /= 1f - 0.22f * dy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Opaque up to d = 0.975, then fading to clear at d = 1, which smooths the
                // outline.
                float a = Mathf.Clamp01((1f - d) * 40f);
                Color c = Color.Lerp(new Color(0.93f, 0.93f, 0.93f, 1), Color.white, Mathf.Clamp01(1f - d));
                float hl = MathF.Sqrt(MathF.Pow((x - 44f) / 12f, 2) + MathF.Pow((y - 36f) / 18f, 2));
                if (hl < 1f) c = Color.Lerp(c, new Color(1, 1, 1, 1), 0.9f * (1f - hl));
                // Knot.
                float kd = MathF.Abs(x + 0.5f - cx) + (y - (cy + ry)) * 0.9f;
                // Half-width shrinks from 7 pixels at row 120 to under 1 at row 127, a triangle
                // pointing down.
                if (y >= cy + ry - 2 && y < cy + ry + 8 && kd < 7f) { a = 1f; c = new Color(0.8f, 0.8f, 0.8f, 1); }
                // String.
                float sx = cx + MathF.Sin((y - 128f) * 0.12f) * 5f;
                // Starts at row 126, overlapping the knot so no gap shows; continue keeps the
                // body's alpha from overwriting it.
                if (y >= cy + ry + 6 && MathF.Abs(x + 0.5f - sx) < 1.3f) { px[y * w + x] = new Color32(120, 120, 120, 255); continue; }
                c.a = a;
                px[y * w + x] = c;
            }
        t.Apply();
        return t;
    });
}

/// <summary>A soft round spark for fireworks.</summary>
public static class SparkArt
{
    public static Sprite Sprite => Art.SpriteOf(Art.Generated("spark", () =>
    {
        const int s = 32;
        var t = new Texture2D(s, s);
        var px = t.GetPixels32();
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float d = MathF.Sqrt(MathF.Pow(x + 0.5f - s / 2f, 2) + MathF.Pow(y + 0.5f - s / 2f, 2)) / (s / 2f);
                float a = Mathf.Clamp01(1f - d);
                // Smoothstep falloff: halfway out alpha is 0.5, at three quarters about 0.16.
                px[y * s + x] = new Color(1, 1, 1, a * a * (3 - 2 * a));
            }
        t.Apply();
        return t;
    }), 1f);
}

/// <summary>A little paper rectangle for confetti.</summary>
public static class ConfettiArt
{
    public static Sprite Sprite => Art.SpriteOf(Art.RoundedRect(24, 40, 5, Color.white), 0.6f);
}
