using Choovo.Content;

namespace Choovo.Games.Drawing;

/// <summary>The drawing game's pictures drawn in code (crayons, the bucket, the eraser, the slider's track) and
/// the stamps made from the picture set, each made once per process.</summary>
public static class DrawingArt
{
    /// <summary>A wax crayon lying on its side, tip to the left.</summary>
    public static Texture2D Crayon(Color32 c) => Art.Generated($"crayon:{c}", () =>
    {
        const int w = 256, h = 96;
        var t = new Texture2D(w, h);
        var px = t.GetPixels32();
        Color body = c, dark = Art.Shade(c, 0.72f), light = Color.Lerp(c, Color.white, 0.35f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f, cy = h / 2f;
                float half = 34f; // half the body's height
                float d;
                if (fx < 70f)
                {
                    // The cone: from a rounded point at x = 8 out to the body at x = 70.
                    float k = Mathf.Clamp01((fx - 8f) / 62f);
                    float r = 7f + (half - 7f) * k;
                    d = MathF.Abs(fy - cy) - r;
                    if (fx < 8f) d = MathF.Max(d, MathF.Sqrt((fx - 8f) * (fx - 8f) + (fy - cy) * (fy - cy)) - 7f);
                }
                else d = Art.RoundedRectDistance(fx - 60f, fy - (cy - half), w - 66f, half * 2f, 12f);
                float a = Mathf.Clamp01(0.5f - d);
                if (a <= 0) { px[y * w + x] = new Color32(0, 0, 0, 0); continue; }
                Color col = body;
                if (fx >= 96f && fx < 226f)
                {
                    // The paper wrapper with two dark bands.
                    col = Color.Lerp(body, Color.white, 0.18f);
                    if ((fx >= 108f && fx < 120f) || (fx >= 200f && fx < 212f)) col = dark;
                }
                if (fx < 70f && fx > 52f) col = dark; // the cut where the cone meets the body
                float shine = Mathf.Clamp01(1f - MathF.Abs(fy - (cy - 14f)) / 9f);
                col = Color.Lerp(col, light, shine * 0.55f);
                if (d > -3f) col = Color.Lerp(col, dark, 0.7f);
                col.a = a;
                px[y * w + x] = col;
            }
        t.Apply();
        return t;
    });

    /// <summary>A paint pail without its paint (grey metal, dark rim, handle).</summary>
    /// <summary>The crayon standing on its end, point up (the row of crayons along a portrait window's bottom).</summary>
    public static Texture2D UprightCrayon(Color32 c) => Art.Generated($"crayon-upright:{c}", () =>
    {
        var lying = Crayon(c);
        int w = lying.width, h = lying.height;
        var src = lying.GetPixels32();
        var t = new Texture2D(h, w);
        var px = t.GetPixels32();
        // Rows run top to bottom: the lying crayon's point (its left end) becomes the top.
        for (int y = 0; y < w; y++)
            for (int x = 0; x < h; x++)
                px[y * h + x] = src[x * w + y];
        t.SetPixels32(px);
        t.Apply();
        return t;
    });

    public static Texture2D Bucket => Art.Generated("drawing-bucket", () => Shape(160, (x, y) =>
    {
        // Handle: an arc above the pail.
        float hx = x - 80f, hy = y - 62f;
        float ring = MathF.Abs(MathF.Sqrt(hx * hx + hy * hy) - 46f) - 4f;
        if (y < 62f && ring < 0) return (Color.Hex(0x6B7A8F), Mathf.Clamp01(-ring));
        // Pail: a trapezoid, wider at the top.
        float top = 62f, bottom = 146f, t = (y - top) / (bottom - top);
        float halfW = 52f - 12f * t;
        float d = MathF.Max(MathF.Abs(x - 80f) - halfW, MathF.Max(top - y, y - bottom));
        if (d > 0.5f) return (default, 0);
        var c = Color.Lerp(Color.Hex(0xB8C4D6), Color.Hex(0x8796AD), Mathf.Clamp01((x - 40f) / 90f));
        if (d > -4f || y < top + 6f) c = Color.Hex(0x56627A);
        return (c, Mathf.Clamp01(0.5f - d));
    }));

    /// <summary>The paint in the pail and a drip down its side: white, tinted with the chosen colour.</summary>
    public static Texture2D BucketPaint => Art.Generated("drawing-bucket-paint", () => Shape(160, (x, y) =>
    {
        float e = MathF.Sqrt(MathF.Pow((x - 80f) / 50f, 2) + MathF.Pow((y - 66f) / 12f, 2)) - 1f;
        float drip = MathF.Max(MathF.Abs(x - 112f) - 7f, MathF.Max(66f - y, y - 108f));
        float dripEnd = MathF.Sqrt(MathF.Pow(x - 112f, 2) + MathF.Pow(y - 108f, 2)) - 8f;
        float d = MathF.Min(e * 12f, MathF.Min(drip, dripEnd));
        return (Color.white, Mathf.Clamp01(0.5f - d));
    }));

    /// <summary>A two-coloured eraser block, tilted.</summary>
    public static Texture2D Eraser => Art.Generated("drawing-eraser", () => Shape(160, (x, y) =>
    {
        float a = -0.5f, cs = MathF.Cos(a), sn = MathF.Sin(a);
        float lx = (x - 80f) * cs - (y - 80f) * sn, ly = (x - 80f) * sn + (y - 80f) * cs;
        float d = Art.RoundedRectDistance(lx + 62f, ly + 30f, 124f, 60f, 12f);
        if (d > 0.5f) return (default, 0);
        var c = lx < -10f ? Color.Hex(0x7EC8FF) : Color.Hex(0xFF9EC0);
        if (d > -4f) c = Art.Shade(c, 0.7f);
        return (c, Mathf.Clamp01(0.5f - d));
    }));

    /// <summary>The slider's track: a rounded groove widening from left to right, like the brush.</summary>
    public static Texture2D SliderTrack => Art.Generated("drawing-slider-track", () =>
    {
        const int w = 256, h = 64;
        var t = new Texture2D(w, h);
        var px = t.GetPixels32();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float k = x / (float)w, half = 5f + 17f * k;
                float d = MathF.Max(MathF.Abs(y + 0.5f - h / 2f) - half, MathF.Max(8f - x, x - (w - 8f)));
                if (x < 8f) d = MathF.Max(d, 0) + MathF.Max(0, 8f - x) * 0.5f;
                float a = Mathf.Clamp01(0.5f - d);
                Color c = d > -3f ? Color.Hex(0xB9A27E) : Color.Hex(0xF3E6CC);
                c.a = a;
                px[y * w + x] = c;
            }
        t.Apply();
        return t;
    });

    /// <summary>The undo button's picture: a thick arrow curving back over the top to the left, its head
    /// pointing down, in orange.</summary>
    public static Texture2D UndoArrow => Art.Generated("drawing-undo", () => Shape(160, (x, y) =>
    {
        const float cx = 88f, cy = 88f, r = 44f, half = 13f;
        float dx = x - cx, up = cy - y; // up grows towards the top of the picture
        float ang = MathF.Atan2(up, dx);
        // The arc from the lower right (−70°) over the top round to the left (180°).
        float arc = ang >= -70f * MathF.PI / 180f ? MathF.Abs(MathF.Sqrt(dx * dx + up * up) - r) - half : 99f;
        // The head at the arc's left end: a triangle pointing down, as wide as twice the arc.
        float hx = cx - r, top = cy - 2f, tip = cy + 44f;
        float head = MathF.Max(top - y, (MathF.Abs(x - hx) - (tip - y) * 0.72f) * 0.8f);
        float d = MathF.Min(arc, head);
        var c = Color.Hex(0xFF7F11);
        if (d > -3.5f) c = Art.Shade(c, 0.72f);
        return (c, Mathf.Clamp01(0.5f - d));
    }));

    /// <summary>A soft golden ring (the share button's hint and the chosen tool's mark).</summary>
    public static Texture2D Ring(Color c) => Art.Generated($"drawing-ring:{c}", () => Shape(192, (x, y) =>
    {
        float r = MathF.Sqrt(MathF.Pow(x - 96f, 2) + MathF.Pow(y - 96f, 2));
        float d = MathF.Abs(r - 86f) - 7f;
        return (c, Mathf.Clamp01(0.5f - d));
    }));

    static Texture2D Shape(int size, Func<float, float, (Color c, float a)> at)
    {
        var t = new Texture2D(size, size);
        var px = t.GetPixels32();
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var (c, a) = at(x + 0.5f, y + 0.5f);
                c.a = a;
                px[y * size + x] = a <= 0 ? new Color32(0, 0, 0, 0) : c;
            }
        t.Apply();
        return t;
    }

    /// <summary>A picture of the set as a stamp <paramref name="size"/> pixels tall (averaged with its transparency
    /// weighed in, so edges stay clean); null and a log line when the file is missing or does not decode.</summary>
    public static Texture2D Stamp(string path, int size)
    {
        var src = Texture2D.Load(path);
        if (src == null) return null;
        // Decoded now only to learn whether the file reads: a stamp that does not is no stamp at all.
        src.GetPixels32();
        if (src.LoadFailed || src.width == 0 || src.height == 0) return null;
        size = Math.Max(1, size);
        return Art.Generated($"stamp:{path}:{size}", () =>
        {
            // Read here, not before: the painter is kept to paint the stamp again, and what it holds stays
            // for the whole run (the file's pixels, which the picture cache lets go of between visits).
            var px = src.GetPixels32();
            int sw = src.width, sh = src.height;
            int dw = Math.Max(1, (int)MathF.Round(size * (float)sw / sh)), dh = size;
            var t = new Texture2D(dw, dh) { name = Path.GetFileNameWithoutExtension(path) };
            var dst = t.GetPixels32();
            float fx = sw / (float)dw, fy = sh / (float)dh;
            for (int y = 0; y < dh; y++)
                for (int x = 0; x < dw; x++)
                {
                    int x0 = (int)(x * fx), x1 = Math.Max(x0 + 1, (int)((x + 1) * fx));
                    int y0 = (int)(y * fy), y1 = Math.Max(y0 + 1, (int)((y + 1) * fy));
                    float r = 0, g = 0, b = 0, a = 0; int n = 0;
                    for (int yy = y0; yy < y1 && yy < sh; yy++)
                        for (int xx = x0; xx < x1 && xx < sw; xx++)
                        {
                            var c = px[yy * sw + xx];
                            float ca = c.a / 255f;
                            r += c.r * ca; g += c.g * ca; b += c.b * ca; a += ca; n++;
                        }
                    dst[y * dw + x] = a <= 0 || n == 0 ? new Color32(0, 0, 0, 0)
                        : new Color32((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)Math.Clamp((int)(a / n * 255f + 0.5f), 0, 255));
                }
            t.Apply();
            return t;
        });
    }
}
