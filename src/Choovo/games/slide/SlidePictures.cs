using Choovo.Content;

namespace Choovo.Games.Slide;

/// <summary>The puzzle's pictures: little scenes composed from the picture set on a bright background,
/// painted in code into one texture of 3 × 3 rounded tiles. A different one each visit.</summary>
public static class SlidePictures
{
    public const int Tile = 256;
    public const int Size = Tile * 3;
    const int Margin = 5;
    const float Corner = 30f;

    /// <summary>A band of land (or sand) across the bottom, its top edge a gentle wave.</summary>
    public sealed record Ground(Color Top, Color Bottom, float Horizon, float Wave, float Waves);

    /// <summary>A soft disc painted on the background (bubbles, a sun's glow, stars).</summary>
    public sealed record Dot(float X, float Y, float Radius, Color Color);

    /// <summary>A picture of the set placed on the board: centre and size in texture pixels (y from the top).</summary>
    public sealed record Item(string Picture, float X, float Y, float Size);

    public sealed record Composition(string Name, Color SkyTop, Color SkyBottom, Ground Ground, Dot[] Dots, Item[] Items);

    /// <summary>Every picture on offer. The bottom-right tile is the one that fades in at the end, so
    /// each has a friend waiting there.</summary>
    public static readonly Composition[] All =
    {
        new("farm", Color.Hex(0x6EC6FF), Color.Hex(0xD4F1FF), new Ground(Color.Hex(0x8FDB5C), Color.Hex(0x48A83A), 440, 26, 1.3f),
            new Dot[] { new(630, 120, 150, new Color(1f, 0.95f, 0.6f, 0.35f)) },
            new Item[]
            {
                new("cloud", 150, 110, 200), new("butterfly", 400, 150, 120), new("sun-with-face", 630, 120, 210),
                new("deciduous-tree", 115, 360, 260), new("house-with-garden", 410, 340, 280), new("sunflower", 650, 400, 190),
                new("cow-face", 130, 630, 210), new("pig-face", 390, 640, 190), new("chicken", 640, 640, 200),
            }),
        new("sea", Color.Hex(0x5AD4FF), Color.Hex(0x1560C8), new Ground(Color.Hex(0xFFE3A6), Color.Hex(0xF2BF66), 660, 14, 2f),
            new Dot[]
            {
                new(300, 80, 14, new Color(1, 1, 1, 0.45f)), new(320, 40, 9, new Color(1, 1, 1, 0.45f)), new(520, 260, 12, new Color(1, 1, 1, 0.4f)),
                new(700, 250, 16, new Color(1, 1, 1, 0.35f)), new(60, 520, 11, new Color(1, 1, 1, 0.4f)), new(300, 420, 9, new Color(1, 1, 1, 0.4f)),
            },
            new Item[]
            {
                new("spouting-whale", 160, 160, 260), new("fish", 420, 150, 130), new("tropical-fish", 630, 110, 180),
                new("dolphin", 170, 410, 230), new("jellyfish", 400, 390, 170), new("octopus", 640, 400, 220),
                new("crab", 130, 670, 170), new("spiral-shell", 400, 690, 120), new("turtle", 640, 650, 210),
            }),
        new("sky", Color.Hex(0xFFB8DE), Color.Hex(0xFFF6C2), new Ground(Color.Hex(0xA6E36A), Color.Hex(0x5DBB46), 560, 30, 1.6f),
            new Dot[] { new(660, 90, 110, new Color(1f, 1f, 0.7f, 0.35f)) },
            new Item[]
            {
                new("airplane", 115, 95, 150), new("rainbow", 384, 230, 470), new("sun", 660, 90, 150),
                new("cloud", 130, 390, 210), new("cloud", 640, 380, 200), new("kite", 390, 470, 160),
                new("balloon", 125, 620, 200), new("tulip", 390, 660, 150), new("unicorn", 640, 640, 220),
            }),
        new("safari", Color.Hex(0xFFCE6B), Color.Hex(0xFFF1C9), new Ground(Color.Hex(0xE9C45E), Color.Hex(0xC5963A), 470, 18, 1.2f),
            new Dot[] { new(620, 110, 130, new Color(1f, 0.85f, 0.4f, 0.4f)) },
            new Item[]
            {
                new("parrot", 120, 110, 170), new("palm-tree", 370, 250, 300), new("sun", 620, 110, 190),
                new("giraffe", 130, 390, 250), new("elephant", 640, 400, 250), new("zebra", 400, 470, 160),
                new("lion", 140, 640, 220), new("monkey-face", 400, 650, 190), new("tiger-face", 640, 650, 200),
            }),
    };

    static readonly Choovo.Shell.InTurn<Composition> turns = new(All, ahead: c => Texture(c));
    internal static void ResetStatics() => turns.Reset();

    /// <summary>The picture for this visit: a random one the first time, then the next in turn, so it
    /// is never the same twice running. The one after it is painted on a worker thread meanwhile.</summary>
    public static Composition Next() => turns.Next();

    /// <summary>The composition painted into one texture (once per process).</summary>
    public static Texture2D Texture(Composition c) => Art.Generated("slide:" + c.Name, () => Paint(c));

    /// <summary>The sprite of tile <paramref name="slot"/> (row by row from the top left), <paramref name="worldSize"/> wide.</summary>
    public static Sprite TileSprite(Texture2D tex, int slot, float worldSize) =>
        new(tex, new Rect(slot % 3 * Tile, slot / 3 * Tile, Tile, Tile), new Vector2(0.5f, 0.5f), Tile / worldSize);

    /// <summary>Paints a composition into a new texture (uncached: <see cref="Texture"/> keeps one per process),
    /// cut into <paramref name="grid"/> × <paramref name="grid"/> tiles.</summary>
    public static Texture2D Paint(Composition c, int grid = 3)
    {
        var tex = new Texture2D(Size, Size);
        // Painted straight into the picture's bytes: no float canvas of sixteen bytes a pixel to copy from.
        var canvas = tex.GetPixels32();
        for (int y = 0; y < Size; y++)
        {
            Color sky = Color.Lerp(c.SkyTop, c.SkyBottom, y / (float)(Size - 1));
            for (int x = 0; x < Size; x++)
            {
                var col = sky;
                var g = c.Ground;
                if (g != null)
                {
                    float edge = g.Horizon + g.Wave * MathF.Sin(x / (float)Size * MathF.Tau * g.Waves);
                    float into = y + 0.5f - edge;
                    if (into > -1f)
                    {
                        var land = Color.Lerp(g.Top, g.Bottom, (y - edge) / MathF.Max(1f, Size - edge));
                        col = Color.Lerp(col, land, Mathf.Clamp01(into + 1f));
                    }
                }
                canvas[y * Size + x] = col;
            }
        }
        foreach (var d in c.Dots) PaintDot(canvas, d);
        foreach (var item in c.Items) Stamp(canvas, item);
        CutTiles(canvas, Size / grid);
        tex.Apply();
        return tex;
    }

    static void PaintDot(Color32[] canvas, Dot d)
    {
        int x0 = Math.Max(0, (int)(d.X - d.Radius - 1)), x1 = Math.Min(Size - 1, (int)(d.X + d.Radius + 1));
        int y0 = Math.Max(0, (int)(d.Y - d.Radius - 1)), y1 = Math.Min(Size - 1, (int)(d.Y + d.Radius + 1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float r = MathF.Sqrt((x + 0.5f - d.X) * (x + 0.5f - d.X) + (y + 0.5f - d.Y) * (y + 0.5f - d.Y));
                // Large dots are glows that fade towards their edge; small ones are crisp bubbles.
                float a = d.Radius > 40 ? Mathf.Clamp01(1f - r / d.Radius) : Mathf.Clamp01(d.Radius - r + 0.5f);
                Blend(canvas, y * Size + x, d.Color, a * d.Color.a);
            }
    }

    /// <summary>Draws a picture of the set scaled into its square, sampled bilinearly and laid over what is there.</summary>
    static void Stamp(Color32[] canvas, Item item)
    {
        var src = Texture2D.Load(Art.PicturePath(item.Picture));
        if (src == null) return;
        var spx = src.GetPixels32();
        int sw = src.width, sh = src.height;
        if (sw == 0 || sh == 0) return;
        float half = item.Size / 2f;
        int x0 = Math.Max(0, (int)(item.X - half)), x1 = Math.Min(Size - 1, (int)(item.X + half));
        int y0 = Math.Max(0, (int)(item.Y - half)), y1 = Math.Min(Size - 1, (int)(item.Y + half));
        for (int y = y0; y <= y1; y++)
        {
            float v = (y + 0.5f - (item.Y - half)) / item.Size * sh - 0.5f;
            for (int x = x0; x <= x1; x++)
            {
                float u = (x + 0.5f - (item.X - half)) / item.Size * sw - 0.5f;
                var s = Sample(spx, sw, sh, u, v);
                if (s.a <= 0f) continue;
                Blend(canvas, y * Size + x, s, s.a);
            }
        }
    }

    static Color Sample(Color32[] px, int w, int h, float u, float v)
    {
        if (u < -1 || v < -1 || u > w || v > h) return Color.clear;
        int x = (int)MathF.Floor(u), y = (int)MathF.Floor(v);
        float fx = u - x, fy = v - y;
        Color At(int i, int j) => i < 0 || j < 0 || i >= w || j >= h ? Color.clear : (Color)px[j * w + i];
        // Premultiplied, so transparent neighbours do not darken the outline.
        Color Pre(Color c) => new(c.r * c.a, c.g * c.a, c.b * c.a, c.a);
        var top = Color.Lerp(Pre(At(x, y)), Pre(At(x + 1, y)), fx);
        var bottom = Color.Lerp(Pre(At(x, y + 1)), Pre(At(x + 1, y + 1)), fx);
        var m = Color.Lerp(top, bottom, fy);
        return m.a <= 0f ? Color.clear : new Color(m.r / m.a, m.g / m.a, m.b / m.a, m.a);
    }

    static void Blend(Color32[] canvas, int i, Color c, float a)
    {
        Color d = canvas[i];
        canvas[i] = new Color(d.r + (c.r - d.r) * a, d.g + (c.g - d.g) * a, d.b + (c.b - d.b) * a, 1f);
    }

    /// <summary>Gives every tile rounded corners, a narrow gap to its neighbours and a soft light rim.</summary>
    static void CutTiles(Color32[] px, int tile)
    {
        float inner = tile - 2 * Margin;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float lx = x % tile - Margin + 0.5f, ly = y % tile - Margin + 0.5f;
                float d = Art.RoundedRectDistance(lx, ly, inner, inner, Corner);
                float a = Mathf.Clamp01(0.5f - d);
                if (a <= 0f) { px[y * Size + x] = new Color32(0, 0, 0, 0); continue; }
                Color c = px[y * Size + x];
                float rim = Mathf.Clamp01(1f + d / 7f);
                c = Color.Lerp(c, Color.white, 0.5f * rim);
                c.a = a;
                px[y * Size + x] = c;
            }
    }
}
