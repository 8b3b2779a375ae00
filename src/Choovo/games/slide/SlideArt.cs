using Choovo.Content;
using static Choovo.Games.Slide.SlideContent;

namespace Choovo.Games.Slide;

/// <summary>The puzzle's pictures painted in code: a composition of <see cref="SlideContent"/> (little scenes
/// from the picture set on a bright background) painted into one texture of 3 × 3 rounded tiles.</summary>
public static class SlideArt
{
    public const int Tile = 256;
    public const int Size = Tile * 3;
    const int Margin = 5;
    const float Corner = 30f;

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
