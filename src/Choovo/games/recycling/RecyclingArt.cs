using Choovo.Content;

namespace Choovo.Games.Recycling;

/// <summary>The sorting game's shapes, drawn in code once per process: the bins (body, lid, mouth), the
/// patch of dry earth the rubbish lies on, the park around it, and the carriage's picture of a bin with
/// rubbish.</summary>
public static class RecyclingArt
{
    /// <summary>Pixels per world unit of the drawn bin parts.</summary>
    const float Ppu = 100f;

    public const float BodyWidth = 2.6f, BodyHeight = 2.6f, WheelDrop = 0.26f;
    public const float LidWidth = 2.86f, LidHeight = 0.44f;

    /// <summary>Paints the bins and the patch and decodes the named pictures, all at once on every processor,
    /// so that the first visit is ready while the screen is still covered and its first frames draw
    /// without decoding anything.</summary>
    public static void Prepare(IEnumerable<string> pictures)
    {
        var jobs = new List<Action>();
        foreach (var bin in RecyclingContent.Bins)
        {
            var c = bin.Body;
            jobs.Add(() => _ = Body(c));
            jobs.Add(() => _ = Lid(c));
        }
        jobs.Add(() => _ = Patch);
        jobs.Add(() => _ = Mouth);
        foreach (var name in pictures.Distinct()) jobs.Add(() => Texture2D.Load(Art.PicturePath(name))?.GetPixels32());
        Parallel.Invoke(jobs.ToArray());
    }

    static Task later;

    /// <summary>Decodes pictures on a worker thread, once per process; a failure only means they are
    /// decoded later, when first drawn.</summary>
    public static Task PrepareLater(IEnumerable<string> pictures)
    {
        var names = pictures.Distinct().ToArray();
        return later ??= Task.Run(() =>
        {
            try
            {
                foreach (var name in names) Texture2D.Load(Art.PicturePath(name))?.GetPixels32();
            }
            catch (Exception e) { Console.Error.WriteLine($"warm-up skipped: {e.Message}"); }
        });
    }

    public static Sprite Body(Color c) => Art.SpriteOf(Art.Generated($"recycling-body:{c}", () => PaintBody(c)), BodyWidth);

    /// <summary>The lid, its pivot on the hinge at its left end, so that a turn lifts its right end.</summary>
    public static Sprite Lid(Color c)
    {
        var tex = Art.Generated($"recycling-lid:{c}", () => PaintLid(c));
        return new Sprite(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.02f, 0.35f), tex.width / LidWidth);
    }

    public static Sprite Mouth => Art.SpriteOf(Art.Generated("recycling-mouth", () => Ellipse(240, 48, Color.Hex(0x2B2B36), Color.Hex(0x15151C))), 2.4f);

    public static Sprite EmblemDisc => Art.SpriteOf(Art.Disc(160, Color.white, 7, Color.Hex(0xF2F2F2)), 1.5f);

    public static Sprite Patch => Art.SpriteOf(Art.Generated("recycling-patch", () => PaintPatch(420, 140)), 16.8f);
    /// <summary>The patch of a window taller than wide: upright, as wide as <see cref="RecyclingContent.TallPatch"/>.</summary>
    public static Sprite TallPatch => Art.SpriteOf(Art.Generated("recycling-patch-tall", () => PaintPatch(245, 280)), RecyclingContent.TallPatch.width);

    public static Sprite Gradient(Color top, Color bottom) => Art.SpriteOf(Art.VerticalGradient(64, top, bottom), 1f);

    /// <summary>A bin for the train's carriage: the glass bin, lid up, a bottle and a jar peeking out.</summary>
    public static Sprite Carriage() => Art.SpriteOf(Art.Generated("recycling-carriage", PaintCarriage), 1f);

    static Texture2D PaintBody(Color c)
    {
        int w = (int)(BodyWidth * Ppu), bodyH = (int)(BodyHeight * Ppu), h = (int)((BodyHeight + WheelDrop) * Ppu);
        var t = new Texture2D(w, h);
        var px = t.GetPixels32();
        PaintBin(px, w, h, 0, 0, w, bodyH, c);
        t.Apply();
        return t;
    }

    /// <summary>A tapered bin with ribs, a rim and two wheels into a w × h area whose top-left is (ox, oy)
    /// of a picture <paramref name="stride"/> wide (rows from the top); wheels hang below bodyH.</summary>
    static void PaintBin(Color32[] px, int stride, int rows, int ox, int oy, int w, int bodyH, Color c)
    {
        var dark = Art.Shade(c, 0.78f);
        var rim = Art.Shade(c, 0.68f);
        float cx = w / 2f;
        for (int y = 0; y < bodyH; y++)
        {
            float v = y / (float)bodyH; // 0 at the top
            float half = Mathf.Lerp(0.5f, 0.42f, v) * w - 1.5f;
            // Rounded bottom corners: the sides pull in over the last 12 % of the height.
            float corner = Mathf.Clamp01((v - 0.88f) / 0.12f);
            half -= (1f - MathF.Sqrt(1f - corner * corner)) * 0.08f * w;
            for (int x = 0; x < w; x++)
            {
                float d = MathF.Abs(x + 0.5f - cx);
                float a = Mathf.Clamp01(half - d + 0.5f);
                if (y == bodyH - 1) a *= 0.5f;
                if (a <= 0) continue;
                Color col = c;
                float u = (x + 0.5f - cx) / half; // -1 .. 1 across the body
                // Ribs: three soft grooves, and light from the left.
                float rib = MathF.Abs(MathF.Sin(u * MathF.PI * 2f));
                if (v > 0.12f && v < 0.9f && rib < 0.12f) col = Color.Lerp(col, dark, 0.55f);
                col = Color.Lerp(col, Color.white, 0.18f * Mathf.Clamp01(1f - MathF.Abs(u + 0.55f) * 3f));
                col = Color.Lerp(col, dark, 0.35f * Mathf.Clamp01((u - 0.55f) * 2.2f));
                if (v < 0.075f) col = rim;
                if (half - d < 4f) col = Color.Lerp(col, rim, 0.8f);
                col.a = a;
                Blend(px, stride, ox + x, oy + y, col);
            }
        }
        // The wheels, half hidden under the body.
        float r = (rows - oy - bodyH) * 1.0f + 0.06f * w;
        foreach (float wx in new[] { 0.24f * w, 0.76f * w })
            Disc(px, stride, rows, ox + wx, oy + bodyH - 0.04f * w, MathF.Min(r, 0.13f * w), Color.Hex(0x333340), Color.Hex(0x9A9AA8));
    }

    static Texture2D PaintLid(Color c)
    {
        int w = (int)(LidWidth * Ppu), lidH = (int)(LidHeight * Ppu), handle = 12;
        var t = new Texture2D(w, lidH + handle);
        var px = t.GetPixels32();
        var fill = Art.Shade(c, 0.86f);
        var edge = Art.Shade(c, 0.62f);
        for (int y = 0; y < lidH + handle; y++)
            for (int x = 0; x < w; x++)
            {
                float a, d;
                if (y < handle)
                {
                    // The handle: a small bar in the middle of the top.
                    d = Art.RoundedRectDistance(x + 0.5f - w * 0.38f, y + 0.5f, w * 0.24f, handle * 2f, handle * 0.8f);
                    a = Mathf.Clamp01(0.5f - d);
                    if (a > 0) Blend(px, w, x, y, new Color(edge.r, edge.g, edge.b, a));
                    continue;
                }
                d = Art.RoundedRectDistance(x + 0.5f, y - handle + 0.5f, w, lidH, lidH * 0.45f);
                a = Mathf.Clamp01(0.5f - d);
                if (a <= 0) continue;
                var col = Color.Lerp(fill, Color.white, 0.22f * Mathf.Clamp01(1f - (y - handle) / (lidH * 0.5f)));
                col = Color.Lerp(col, edge, Mathf.Clamp01(d + 4.5f));
                col.a = a;
                Blend(px, w, x, y, col);
            }
        t.Apply();
        return t;
    }

    static Texture2D Ellipse(int w, int h, Color fill, Color edge)
    {
        var t = new Texture2D(w, h);
        var px = t.GetPixels32();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w * 2f - 1f, v = (y + 0.5f) / h * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                float a = Mathf.Clamp01((1f - r) * h * 0.5f);
                if (a <= 0) continue;
                var col = Color.Lerp(fill, edge, Mathf.Clamp01((r - 0.7f) / 0.3f));
                col.a = a;
                px[y * w + x] = col;
            }
        t.Apply();
        return t;
    }

    /// <summary>Dry earth with a wobbly edge, pebbles and cracks: the untidy ground the rubbish lies on.</summary>
    static Texture2D PaintPatch(int w, int h)
    {
        var t = new Texture2D(w, h);
        var px = t.GetPixels32();
        var earth = Color.Hex(0xD9BC8C);
        var darker = Color.Hex(0xC4A274);
        var rng = new System.Random(11);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w - 0.5f, v = (y + 0.5f) / h - 0.5f;
                float ang = MathF.Atan2(v, u * (w / (float)h) * 0.36f);
                float wobble = 0.035f * MathF.Sin(ang * 7f) + 0.02f * MathF.Sin(ang * 13f + 1f);
                float d = Art.RoundedRectDistance(x + 0.5f, y + 0.5f, w, h, 40f) / h + wobble;
                float a = Mathf.Clamp01(-d * h * 0.5f + 0.5f);
                if (a <= 0) continue;
                float grain = 0.5f + 0.5f * MathF.Sin(x * 0.31f + MathF.Sin(y * 0.17f) * 3f) * MathF.Sin(y * 0.23f + x * 0.05f);
                var col = Color.Lerp(earth, darker, 0.35f * grain);
                col.a = a;
                px[y * w + x] = col;
            }
        for (int i = 0; i < 60 * w * h / (420 * 140); i++)
            Disc(px, w, h, 20 + (float)rng.NextDouble() * (w - 40), 14 + (float)rng.NextDouble() * (h - 28), 1.2f + (float)rng.NextDouble() * 2.2f, Color.Hex(0xB89468), Color.Hex(0xB89468));
        t.Apply();
        return t;
    }

    static Texture2D PaintCarriage()
    {
        const int s = 256;
        var t = new Texture2D(s, s);
        var px = t.GetPixels32();
        var glass = RecyclingContent.Bins[2].Body;
        // Rubbish behind the open lid first, then the bin in front of it.
        Stamp(px, s, "bottle-with-popping-cork", 70, 6, 96, -14f);
        Stamp(px, s, "jar", 132, 8, 80, 10f);
        int bx = 38, by = 76, bw = 180, bh = 160;
        PaintBin(px, s, s, bx, by, bw, bh, glass);
        // The lid stands up at the back, hinged on the left.
        var lid = Art.Shade(glass, 0.8f);
        for (int y = 40; y < by + 6; y++)
            for (int x = bx - 10; x < bx + 14; x++)
            {
                float d = Art.RoundedRectDistance(x - (bx - 10) + 0.5f, y - 40 + 0.5f, 24, by + 6 - 40, 9f);
                float a = Mathf.Clamp01(0.5f - d);
                if (a > 0) Blend(px, s, x, y, new Color(lid.r, lid.g, lid.b, a));
            }
        // The emblem on the front.
        Disc(px, s, s, bx + bw / 2f, by + bh * 0.5f, 40, Color.white, Color.Hex(0xEDEDED));
        Stamp(px, s, "bottle-with-popping-cork", (int)(bx + bw / 2f - 29), (int)(by + bh * 0.5f - 29), 58, 0f);
        t.Apply();
        return t;
    }

    /// <summary>Draws a picture of the set into <paramref name="px"/>, size × size with its top-left at (x0, y0), turned by degrees.</summary>
    static void Stamp(Color32[] px, int stride, string picture, int x0, int y0, int size, float degrees)
    {
        var src = Texture2D.Load(Art.PicturePath(picture));
        if (src == null) return;
        var sp = src.GetPixels32();
        int rows = px.Length / stride;
        float rad = degrees * Mathf.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int dx = x0 + x, dy = y0 + y;
                if (dx < 0 || dy < 0 || dx >= stride || dy >= rows) continue;
                float u = x + 0.5f - c, v = y + 0.5f - c;
                float su = cos * u + sin * v + c, sv = -sin * u + cos * v + c;
                int sx = (int)(su / size * src.width), sy = (int)(sv / size * src.height);
                if (sx < 0 || sy < 0 || sx >= src.width || sy >= src.height) continue;
                var p = sp[sy * src.width + sx];
                if (p.a == 0) continue;
                Blend(px, stride, dx, dy, (Color)p);
            }
    }

    static void Disc(Color32[] px, int stride, int rows, float cx, float cy, float r, Color fill, Color ring)
    {
        for (int y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
            for (int x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
            {
                if (x < 0 || y < 0 || x >= stride || y >= rows) continue;
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float a = Mathf.Clamp01(r - d + 0.5f);
                if (a <= 0) continue;
                var col = Color.Lerp(fill, ring, Mathf.Clamp01((d - r * 0.55f) / (r * 0.45f)));
                col.a = a;
                Blend(px, stride, x, y, col);
            }
    }

    static void Blend(Color32[] px, int stride, int x, int y, Color c)
    {
        int i = y * stride + x;
        if (i < 0 || i >= px.Length) return;
        Color under = px[i];
        float a = c.a + under.a * (1f - c.a);
        if (a <= 0) return;
        var rgb = (new Vector3(c.r, c.g, c.b) * c.a + new Vector3(under.r, under.g, under.b) * under.a * (1f - c.a)) / a;
        px[i] = new Color(rgb.X, rgb.Y, rgb.Z, a);
    }
}
