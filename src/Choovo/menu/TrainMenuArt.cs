using Choovo.Content;

namespace Choovo.Menu;

/// <summary>The menu's pictures drawn in code: the carriages' parts, the sun's rays, the rails and the globe.
/// Each is painted once per process (and kept on disk between runs); the warm-up paints them while the
/// window opens.</summary>
public static class TrainMenuArt
{
    // One body and one roof for every carriage, drawn in white and greys and tinted per carriage: twelve
    // coloured copies would hold some 14 MB of pictures for the same look.
    public static Texture2D Body => Art.RoundedRect(440, 300, 46, Color.white, 10, new Color(0.72f, 0.72f, 0.72f, 1f));
    public static Texture2D Roof => Art.RoundedRect(480, 70, 30, new Color(0.75f, 0.75f, 0.75f, 1f), 6, new Color(0.55f, 0.55f, 0.55f, 1f));

    /// <summary>The soft light on a carriage's upper half, laid over its tinted body.</summary>
    public static Texture2D Shine => Art.Generated("carriage-shine", () =>
    {
        const int w = 440, h = 300;
        var t = new Texture2D(w, h);
        var px = t.GetPixels32();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float inside = Mathf.Clamp01(0.5f - Art.RoundedRectDistance(x + 0.5f, y + 0.5f, w, h, 46) - 10f);
                float light = 0.25f * Mathf.Clamp01(1f - y / (h * 0.45f));
                px[y * w + x] = new Color(1, 1, 1, light * inside);
            }
        t.Apply();
        return t;
    });
    /// <summary>The window frame round a carriage's picture.</summary>
    public static Texture2D Window => Art.RoundedRect(260, 220, 40, Color.Hex(0xFFFDF2), 12, Color.Hex(0xFFFFFF));

    /// <summary>Twelve soft pointed rays around an empty middle, where the sun's face sits.</summary>
    public static Texture2D SunRays => Art.Generated("sun-rays", () =>
    {
        const int size = 256, rays = 12;
        const float half = size / 2f, inner = 52f, tip = 124f, baseHalfWidth = 15f;
        var colour = Color.Hex(0xFFB52E);
        var t = new Texture2D(size, size);
        var px = t.GetPixels32();
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x + 0.5f - half, v = y + 0.5f - half, r = MathF.Sqrt(u * u + v * v);
                float slice = MathF.Tau / rays;
                float within = (MathF.Atan2(v, u) + MathF.PI + slice / 2f) % slice;
                float off = MathF.Abs(within - slice / 2f);
                // Across the ray in pixels, against its half width narrowing to a point at the tip.
                float across = off * r - baseHalfWidth * Mathf.Clamp01((tip - r) / (tip - inner));
                float a = Mathf.Clamp01(0.5f - across) * Mathf.Clamp01(r - inner + 20f);
                px[y * size + x] = colour.WithAlpha(a);
            }
        t.Apply();
        return t;
    });

    /// <summary>The rails: two steel lines on wooden sleepers, one tile four units long.</summary>
    public static Texture2D Rail => Art.Generated("rail-tile", () =>
    {
        const int w = 256, h = 40;
        var t = new Texture2D(w, h);
        var px = t.GetPixels32();
        var wood = Color.Hex(0x8B5A2B); var steel = Color.Hex(0x6E7B8B); var light = Color.Hex(0xB8C4D0);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                Color c = Color.clear;
                int sx = x % 32;
                if (sx >= 6 && sx < 24 && y >= 12 && y < 38) c = Color.Lerp(wood, Art.Shade(wood, 0.8f), (y - 12) / 26f);
                if (y >= 8 && y < 14) c = y < 10 ? light : steel;
                if (y >= 22 && y < 27) c = y < 24 ? light : steel;
                px[y * w + x] = c;
            }
        t.Apply();
        return t;
    });

    /// <summary>A cheerful little globe: blue seas, green and sandy lands, white poles, as a sphere map.</summary>
    public static Texture2D Globe => Art.Generated("globe", () =>
    {
        const int w = 512, h = 256;
        var t = new Texture2D(w, h);
        var px = t.GetPixels32();
        var sea = Color.Hex(0x2E9BFF); var deep = Color.Hex(0x1F6FD1); var land = Color.Hex(0x5CCB3C); var sand = Color.Hex(0xF4D35E);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float lon = x / (float)w * MathF.Tau, lat = (y / (float)h - 0.5f) * MathF.PI;
                var p = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                float n = Noise(p * 1.7f) * 0.65f + Noise(p * 4.1f) * 0.35f;
                Color c;
                if (MathF.Abs(lat) > 1.25f) c = Color.white;
                else if (n > 0.56f) c = n > 0.6f ? land : sand;
                else c = Color.Lerp(deep, sea, Mathf.Clamp01(n * 1.6f));
                px[y * w + x] = c;
            }
        t.Apply();
        return t;
    });

    static float Noise(Vector3 p)
    {
        // A smooth sum of waves: enough to make blobby continents without a noise library.
        float v = MathF.Sin(p.X * 2.1f + 1.3f) * MathF.Cos(p.Y * 1.7f - 0.4f)
                + MathF.Sin(p.Y * 2.9f + p.Z * 1.1f + 2.2f) * 0.7f
                + MathF.Cos(p.Z * 2.3f - p.X * 1.6f + 0.7f) * 0.6f;
        return v / 4.6f + 0.5f;
    }
}
