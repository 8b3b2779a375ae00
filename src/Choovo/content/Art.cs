namespace Choovo.Content;

/// <summary>Pictures for scenes: files from the picture set, and shapes drawn in code (rounded
/// panels, discs, gradients), cached for the whole process so a scene never builds a texture twice.</summary>
public static class Art
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Texture2D>> generated = new();

    /// <summary>Folder holding the app's assets (beside the executable).</summary>
    public static string AssetRoot = Path.Combine(AppContext.BaseDirectory, "assets");

    public static string PicturePath(string name) => Path.Combine(AssetRoot, "pictures", name + ".png");
    public static string FontPath(string file) => Path.Combine(AssetRoot, "fonts", file);

    static Font font, boldFont;
    public static Font Font => font ??= new Font(FontPath("Andika-Regular.ttf"));
    public static Font BoldFont => boldFont ??= new Font(FontPath("Andika-Bold.ttf"));

    /// <summary>A picture of the set as a sprite one world unit tall (null and a log line if missing).</summary>
    public static Sprite Picture(string name)
    {
        var tex = Texture2D.Load(PicturePath(name));
        return tex == null ? null : Sprite.Create(tex, tex.height);
    }

    /// <summary>Where generated pictures are kept between runs (the window program sets it; tests and
    /// headless runs paint every time).</summary>
    public static PictureCache DiskCache;

    /// <summary>The pictures painted when the release was made, beside the program (read only; null in a
    /// build that ships none): the very first start of an installation finds its train there.</summary>
    public static PictureCache ShippedPictures;

    /// <summary>Where the release keeps the pictures it ships (see <see cref="ShippedPictures"/>).</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "painted");

    /// <summary>A generated texture, made once per key; different keys can be made on several threads at once.
    /// A key names its picture completely: the same key always paints the same pixels. A painter that knows
    /// its size beforehand gives it (<paramref name="width"/>, <paramref name="height"/>), so that a kept copy
    /// of another size is never taken for it; a copy read back after the upload must have the picture's size.</summary>
    public static Texture2D Generated(string key, Func<Texture2D> make, int width = 0, int height = 0)
    {
        var lazy = generated.GetOrAdd(key, k => new Lazy<Texture2D>(() =>
        {
            var cache = DiskCache;
            var shipped = ShippedPictures;
            var t = cache?.Read(k, width, height) ?? shipped?.Read(k, width, height);
            if (t == null)
            {
                t = make();
                cache?.Write(k, t);
            }
            t.name = k;
            // Once on the graphics device its pixels are dropped; whoever reads them later gets them again.
            int w = t.width, h = t.height;
            t.ReleaseAfterUpload(() => (cache?.Read(k, w, h) ?? shipped?.Read(k, w, h) ?? make()).GetPixels32());
            return t;
        }, LazyThreadSafetyMode.ExecutionAndPublication));
        return lazy.Value;
    }

    /// <summary>Writes every picture painted so far in this process into <paramref name="cache"/> (those it
    /// painted since it was set are written already).</summary>
    public static void KeepEveryPainted(PictureCache cache)
    {
        foreach (var (key, lazy) in generated)
            if (lazy.IsValueCreated && cache.Read(key) == null) cache.Write(key, lazy.Value);
    }

    /// <summary>Drops the CPU pixels of every drawn picture that can be painted again (see
    /// <see cref="Texture2D.CanReleasePixels"/>); one still being painted is left alone. Returns how many went.</summary>
    public static int ReleaseGeneratedPixels()
    {
        int n = 0;
        foreach (var lazy in generated.Values)
            if (lazy.IsValueCreated && lazy.Value.ReleasePixels()) n++;
        return n;
    }

    /// <summary>A sprite of a generated texture sized <paramref name="worldWidth"/> wide.</summary>
    /// <summary>A bubble: a thin bright ring, a faint inside and a highlight.</summary>
    public static Sprite Bubble => Art.SpriteOf(Art.Generated("bubble", () =>
    {
        const int s = 64;
        var t = new Texture2D(s, s);
        var px = t.GetPixels32();
        float c = s / 2f, r = s / 2f - 2f;
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float d = MathF.Sqrt(MathF.Pow(x + 0.5f - c, 2) + MathF.Pow(y + 0.5f - c, 2));
                float inside = Mathf.Clamp01(r - d + 0.5f);
                float ring = Mathf.Clamp01(1f - MathF.Abs(d - r + 2f) / 2.5f);
                float hl = Mathf.Clamp01(1f - MathF.Sqrt(MathF.Pow(x - 22f, 2) + MathF.Pow(y - 20f, 2)) / 7f);
                float a = MathF.Max(inside * 0.18f, MathF.Max(ring * 0.85f, hl * 0.95f));
                px[y * s + x] = new Color(1f, 1f, 1f, a);
            }
        t.Apply();
        return t;
    }), 1f);

    public static Sprite SpriteOf(Texture2D tex, float worldWidth) => new(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), tex.width / worldWidth);

    /// <summary>A rounded rectangle with an optional darker rim and a soft top highlight.</summary>
    public static Texture2D RoundedRect(int w, int h, float radius, Color fill, float border = 0, Color? borderColor = null, bool shine = false)
    {
        string key = $"rr:{w}x{h}:{radius}:{fill}:{border}:{borderColor}:{shine}";
        return Generated(key, () =>
        {
            var t = new Texture2D(w, h);
            var px = t.GetPixels32();
            var bc = borderColor ?? Shade(fill, 0.7f);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float d = RoundedRectDistance(x + 0.5f, y + 0.5f, w, h, radius);
                    float a = Mathf.Clamp01(0.5f - d);
                    if (a <= 0) { px[y * w + x] = new Color32(0, 0, 0, 0); continue; }
                    Color c = fill;
                    if (shine) c = Color.Lerp(c, Color.white, 0.25f * Mathf.Clamp01(1f - y / (h * 0.45f)));
                    if (border > 0) c = Color.Lerp(c, bc, Mathf.Clamp01(d + border + 0.5f));
                    c.a *= a;
                    px[y * w + x] = c;
                }
            t.Apply();
            return t;
        }, w, h);
    }

    /// <summary>Signed distance to a rounded rectangle's edge (negative inside), pixel units.</summary>
    public static float RoundedRectDistance(float x, float y, float w, float h, float r)
    {
        float qx = MathF.Abs(x - w / 2f) - (w / 2f - r), qy = MathF.Abs(y - h / 2f) - (h / 2f - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>An anti-aliased disc, optionally with a ring.</summary>
    public static Texture2D Disc(int size, Color fill, float ring = 0, Color? ringColor = null)
    {
        return Generated($"disc:{size}:{fill}:{ring}:{ringColor}", () =>
        {
            var t = new Texture2D(size, size);
            var px = t.GetPixels32();
            float r = size / 2f;
            var rc = ringColor ?? Shade(fill, 0.7f);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) - r;
                    float a = Mathf.Clamp01(0.5f - d);
                    Color c = ring > 0 ? Color.Lerp(fill, rc, Mathf.Clamp01(d + ring + 0.5f)) : fill;
                    c.a *= a;
                    px[y * size + x] = c;
                }
            t.Apply();
            return t;
        }, size, size);
    }

    /// <summary>A vertical gradient, top colour to bottom colour.</summary>
    public static Texture2D VerticalGradient(int h, Color top, Color bottom)
    {
        return Generated($"vg:{h}:{top}:{bottom}", () =>
        {
            // Square, so that a sprite of it is one unit each way and scales like any picture.
            var t = new Texture2D(h, h);
            var px = t.GetPixels32();
            for (int y = 0; y < h; y++)
            {
                Color32 c = Color.Lerp(top, bottom, y / (float)(h - 1));
                for (int x = 0; x < h; x++) px[y * h + x] = c;
            }
            t.Apply();
            return t;
        }, h, h);
    }

    public static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);

    /// <summary>Bright, friendly colours for carriages, balloons and rims.</summary>
    public static readonly Color[] Palette =
    {
        Color.Hex(0xFF5A5F), Color.Hex(0xFFB400), Color.Hex(0x3EC300), Color.Hex(0x00A6ED), Color.Hex(0x7B4FFF),
        Color.Hex(0xFF7F11), Color.Hex(0xF15BB5), Color.Hex(0x00BBA7), Color.Hex(0xFFD23F), Color.Hex(0x4D96FF),
        Color.Hex(0x9BDE3E), Color.Hex(0xE84855),
    };
}
