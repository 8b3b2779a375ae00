using Choovo.Content;

namespace Choovo.Games.Differences;

/// <summary>How one picture of a pair differs from the other at a difference's place.</summary>
public enum Change
{
    /// <summary>The thing is in one picture and not in the other.</summary>
    Missing,
    /// <summary>Another picture of the set stands in its place (a dog where the cat was).</summary>
    Swapped,
    /// <summary>The same thing in another colour (its hues turned round the colour wheel).</summary>
    Recoloured,
}

/// <summary>A band across the picture (sea, grass, sand, a table top), its top edge a gentle wave;
/// <see cref="Horizon"/> and <see cref="Wave"/> are fractions of the picture's height from the top.</summary>
public sealed record Band(Color Top, Color Bottom, float Horizon, float Wave = 0f, float Waves = 1f);

/// <summary>A soft disc painted on the background (a sun's glow, bubbles), in picture fractions.</summary>
public sealed record Glow(float X, float Y, float Radius, Color Color);

/// <summary>A picture of the set placed in the scene: centre in fractions of the picture (x from the
/// left, y from the top), size as a fraction of the picture's height. Later things stand in front.</summary>
public sealed record Thing(string Picture, float X, float Y, float Size);

/// <summary>One of a pair's differences: which thing, and how the other picture shows it.</summary>
/// <remarks><see cref="KeepGreens"/> leaves leaves and stems green, so that a recoloured flower still grows on a green stem.</remarks>
public sealed record Difference(int Thing, Change Kind, string Other = null, float Hue = 0f, bool KeepGreens = false);

/// <summary>A pair of pictures: the scenery painted behind, the things on it, and what differs.</summary>
public sealed record PicturePair(string Name, Color SkyTop, Color SkyBottom, Band[] Bands, Glow[] Glows, Thing[] Things, Difference[] Differences)
{
    /// <summary>The picture shown in the changed picture at a difference's place (null: nothing there).</summary>
    public string ChangedPicture(Difference d) => d.Kind switch
    {
        Change.Missing => null,
        Change.Swapped => d.Other,
        _ => Things[d.Thing].Picture,
    };
}

/// <summary>The picture pairs of the spot-the-differences game, which one a visit shows, and the
/// pictures they need painted: each scenery's background and the recoloured things.</summary>
public static class DifferencesPictures
{
    /// <summary>Background texture size: the picture's shape (8 × 7 world units) at about 60 pixels a unit.</summary>
    public const int Width = 480, Height = 420;
    const float Corner = 26f;

    static readonly Color White = Color.white;

    /// <summary>Every pair on offer. Five differences each, all a small child sees at a glance:
    /// something big enough gone, swapped for another animal or fruit, or in a new colour.</summary>
    public static readonly PicturePair[] All =
    {
        new("park", Color.Hex(0x7FD3FF), Color.Hex(0xDDF4FF),
            new[] { new Band(Color.Hex(0x9BE05E), Color.Hex(0x4FAE3C), 0.58f, 0.03f, 1.4f) },
            new[] { new Glow(0.86f, 0.15f, 0.2f, new Color(1f, 0.95f, 0.6f, 0.45f)) },
            new Thing[]
            {
                new("sun", 0.86f, 0.15f, 0.22f), new("cloud", 0.2f, 0.14f, 0.18f), new("cloud", 0.5f, 0.09f, 0.12f),
                new("kite", 0.62f, 0.3f, 0.2f), new("deciduous-tree", 0.15f, 0.47f, 0.42f), new("evergreen-tree", 0.89f, 0.48f, 0.32f),
                new("balloon", 0.39f, 0.4f, 0.19f), new("butterfly", 0.68f, 0.55f, 0.13f), new("snail", 0.09f, 0.87f, 0.13f),
                new("dog-face", 0.29f, 0.77f, 0.23f), new("sunflower", 0.75f, 0.75f, 0.22f), new("tulip", 0.55f, 0.8f, 0.17f),
                new("soccer-ball", 0.9f, 0.88f, 0.13f),
            },
            new Difference[]
            {
                new(3, Change.Missing), new(6, Change.Recoloured, Hue: 210f), new(7, Change.Missing),
                new(9, Change.Swapped, "cat-face"), new(11, Change.Recoloured, Hue: 250f, KeepGreens: true),
            }),
        new("beach", Color.Hex(0x82D8FF), Color.Hex(0xE3F8FF),
            new[]
            {
                new Band(Color.Hex(0x3DB4F0), Color.Hex(0x1A6FCB), 0.44f, 0.012f, 4f),
                new Band(Color.Hex(0xFFE6AE), Color.Hex(0xF2C56F), 0.7f, 0.025f, 1.2f),
            },
            new[] { new Glow(0.14f, 0.15f, 0.19f, new Color(1f, 0.95f, 0.6f, 0.45f)) },
            new Thing[]
            {
                new("sun", 0.14f, 0.15f, 0.21f), new("cloud", 0.46f, 0.13f, 0.16f), new("cloud", 0.8f, 0.19f, 0.15f),
                new("sailboat", 0.62f, 0.41f, 0.24f), new("spouting-whale", 0.28f, 0.54f, 0.22f), new("palm-tree", 0.85f, 0.54f, 0.4f),
                new("crab", 0.18f, 0.84f, 0.17f), new("spiral-shell", 0.44f, 0.89f, 0.12f), new("seal", 0.66f, 0.8f, 0.21f),
            },
            new Difference[]
            {
                new(2, Change.Missing), new(3, Change.Recoloured, Hue: 150f), new(4, Change.Swapped, "dolphin"),
                new(6, Change.Missing), new(8, Change.Swapped, "penguin"),
            }),
        new("breakfast", Color.Hex(0xFFF3DC), Color.Hex(0xFFE0B5),
            new[] { new Band(Color.Hex(0xDA9A52), Color.Hex(0xA9652B), 0.62f) },
            Array.Empty<Glow>(),
            new Thing[]
            {
                new("framed-picture", 0.24f, 0.24f, 0.26f), new("light-bulb", 0.62f, 0.12f, 0.17f),
                new("glass-of-milk", 0.1f, 0.52f, 0.2f), new("red-apple", 0.27f, 0.56f, 0.14f), new("banana", 0.47f, 0.55f, 0.16f),
                new("honey-pot", 0.65f, 0.52f, 0.2f), new("teddy-bear", 0.86f, 0.47f, 0.3f),
                new("tangerine", 0.1f, 0.83f, 0.14f), new("cherries", 0.32f, 0.81f, 0.17f), new("grapes", 0.55f, 0.81f, 0.17f),
                new("pineapple", 0.8f, 0.8f, 0.25f),
            },
            new Difference[]
            {
                new(1, Change.Missing), new(3, Change.Swapped, "green-apple"), new(4, Change.Missing),
                new(6, Change.Recoloured, Hue: 190f), new(8, Change.Swapped, "strawberry"),
            }),
        new("sea", Color.Hex(0x56C8F5), Color.Hex(0x1565C0),
            new[] { new Band(Color.Hex(0xF7DC96), Color.Hex(0xE0B35C), 0.8f, 0.02f, 1.6f) },
            new[]
            {
                new Glow(0.08f, 0.4f, 0.025f, new Color(1, 1, 1, 0.45f)), new Glow(0.11f, 0.32f, 0.018f, new Color(1, 1, 1, 0.45f)),
                new Glow(0.52f, 0.42f, 0.02f, new Color(1, 1, 1, 0.4f)), new Glow(0.95f, 0.38f, 0.03f, new Color(1, 1, 1, 0.35f)),
                new Glow(0.26f, 0.06f, 0.02f, new Color(1, 1, 1, 0.4f)),
            },
            new Thing[]
            {
                new("tropical-fish", 0.18f, 0.17f, 0.19f), new("jellyfish", 0.5f, 0.2f, 0.21f), new("dolphin", 0.82f, 0.2f, 0.23f),
                new("octopus", 0.34f, 0.5f, 0.25f), new("blowfish", 0.68f, 0.5f, 0.19f), new("coral", 0.125f, 0.74f, 0.3f),
                new("turtle", 0.87f, 0.66f, 0.2f), new("crab", 0.5f, 0.86f, 0.15f), new("spiral-shell", 0.72f, 0.88f, 0.11f),
            },
            new Difference[]
            {
                new(0, Change.Swapped, "fish"), new(1, Change.Missing), new(3, Change.Recoloured, Hue: 200f),
                new(4, Change.Missing), new(7, Change.Recoloured, Hue: 210f),
            }),
        new("farm", Color.Hex(0x98DBFF), Color.Hex(0xE8F8FF),
            new[] { new Band(Color.Hex(0xA4E06A), Color.Hex(0x55AE42), 0.56f, 0.035f, 1.1f) },
            new[] { new Glow(0.86f, 0.14f, 0.2f, new Color(1f, 0.95f, 0.6f, 0.4f)) },
            new Thing[]
            {
                new("sun-behind-small-cloud", 0.86f, 0.14f, 0.22f), new("cloud", 0.34f, 0.12f, 0.16f),
                new("house", 0.2f, 0.42f, 0.34f), new("deciduous-tree", 0.5f, 0.4f, 0.3f), new("tractor", 0.77f, 0.5f, 0.26f),
                new("cow-face", 0.13f, 0.79f, 0.22f), new("pig-face", 0.36f, 0.81f, 0.2f), new("chicken", 0.61f, 0.79f, 0.2f),
                new("baby-chick", 0.76f, 0.88f, 0.12f), new("sunflower", 0.91f, 0.77f, 0.21f),
            },
            new Difference[]
            {
                new(1, Change.Missing), new(2, Change.Recoloured, Hue: 200f), new(4, Change.Recoloured, Hue: 130f),
                new(6, Change.Swapped, "horse-face"), new(7, Change.Missing),
            }),
    };

    static readonly Choovo.Shell.InTurn<PicturePair> turns = new(All, ahead: Prepare);
    internal static void ResetStatics() => turns.Reset();

    /// <summary>The pair for this visit: a random one the first time, then the next in turn, so that
    /// it is never the same twice running. The next one's pictures are painted meanwhile on a worker thread.</summary>
    public static PicturePair Next() => turns.Next();

    /// <summary>Paints everything a pair needs, so that building its scene only places sprites.</summary>
    public static void Prepare(PicturePair pair)
    {
        Background(pair);
        foreach (var d in pair.Differences)
            if (d.Kind == Change.Recoloured) Recoloured(pair.Things[d.Thing].Picture, d.Hue, d.KeepGreens);
    }

    /// <summary>The scenery behind a pair's things (once per process).</summary>
    public static Texture2D Background(PicturePair pair) => Art.Generated("differences:" + pair.Name, () => PaintBackground(pair));

    /// <summary>A picture of the set with its hues turned by <paramref name="degrees"/> (once per process).</summary>
    public static Texture2D Recoloured(string picture, float degrees, bool keepGreens = false) =>
        Art.Generated($"differences-hue:{picture}:{degrees:0}:{keepGreens}", () => TurnHues(Texture2D.Load(Art.PicturePath(picture)), degrees, keepGreens));

    /// <summary>The sprite of a thing as one of the pictures shows it, one world unit tall like <see cref="Art.Picture"/>.</summary>
    public static Sprite Look(string picture, float hue, bool keepGreens = false)
    {
        if (hue == 0f) return Art.Picture(picture);
        var tex = Recoloured(picture, hue, keepGreens);
        return Sprite.Create(tex, tex.height);
    }

    /// <summary>Paints a pair's scenery into a new texture (uncached: <see cref="Background"/> keeps one per process).</summary>
    public static Texture2D PaintBackground(PicturePair p)
    {
        const int w = Width, h = Height;
        var tex = new Texture2D(w, h);
        var px = tex.GetPixels32();
        for (int y = 0; y < h; y++)
        {
            float fy = (y + 0.5f) / h;
            var sky = Color.Lerp(p.SkyTop, p.SkyBottom, fy);
            for (int x = 0; x < w; x++)
            {
                float fx = (x + 0.5f) / w;
                var c = sky;
                foreach (var g in p.Glows)
                {
                    float dx = (fx - g.X) * w, dy = (fy - g.Y) * h, r = g.Radius * h;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    float a = Mathf.Clamp01((r - d) / MathF.Max(1.5f, r * 0.35f)) * g.Color.a;
                    if (a > 0) c = Color.Lerp(c, g.Color.WithAlpha(1f), a);
                }
                foreach (var b in p.Bands)
                {
                    float edge = (b.Horizon + b.Wave * MathF.Sin(fx * MathF.Tau * b.Waves)) * h;
                    float into = y + 0.5f - edge;
                    if (into <= -1f) continue;
                    var land = Color.Lerp(b.Top, b.Bottom, Mathf.Clamp01((y - edge) / MathF.Max(1f, h - edge)));
                    // A lighter lip along the top edge, so that a band reads as a surface.
                    land = Color.Lerp(land, White, 0.25f * Mathf.Clamp01(1f - into / 5f));
                    c = Color.Lerp(c, land, Mathf.Clamp01(into + 1f));
                }
                float rd = Art.RoundedRectDistance(x + 0.5f, y + 0.5f, w, h, Corner);
                c.a = Mathf.Clamp01(0.5f - rd);
                px[y * w + x] = c;
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A copy of <paramref name="source"/> with every pixel's hue turned; lightness,
    /// saturation and transparency stay, so the thing is plainly the same thing in a new colour.</summary>
    public static Texture2D TurnHues(Texture2D source, float degrees, bool keepGreens = false)
    {
        var src = source.GetPixels32();
        var tex = new Texture2D(source.width, source.height);
        var dst = tex.GetPixels32();
        float turn = degrees / 360f;
        for (int i = 0; i < src.Length; i++)
        {
            var s = src[i];
            if (s.a == 0) { dst[i] = s; continue; }
            float r = s.r / 255f, g = s.g / 255f, b = s.b / 255f;
            float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b)), delta = max - min;
            if (delta < 1e-4f) { dst[i] = s; continue; }
            float hue = max == r ? (g - b) / delta : max == g ? 2f + (b - r) / delta : 4f + (r - g) / delta;
            if (hue < 0) hue += 6f;
            if (keepGreens && hue >= 1.1f && hue <= 2.9f) { dst[i] = s; continue; }
            hue = (hue / 6f + turn) % 1f;
            if (hue < 0) hue += 1f;
            float sat = delta / max;
            float h6 = hue * 6f, f = h6 - MathF.Floor(h6);
            float p = max * (1f - sat), q = max * (1f - sat * f), t = max * (1f - sat * (1f - f));
            (r, g, b) = ((int)MathF.Floor(h6) % 6) switch
            {
                0 => (max, t, p),
                1 => (q, max, p),
                2 => (p, max, t),
                3 => (p, q, max),
                4 => (t, p, max),
                _ => (max, p, q),
            };
            dst[i] = new Color32((byte)MathF.Round(r * 255f), (byte)MathF.Round(g * 255f), (byte)MathF.Round(b * 255f), s.a);
        }
        tex.Apply();
        return tex;
    }
}
