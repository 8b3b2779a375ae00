using Choovo.Content;

namespace Choovo.Games.Differences;

/// <summary>What the spot-the-differences game draws in code: each pair's scenery and its recoloured things, the
/// found ring, the counter's dots, the hint's sparkles, the ring's pop, and the carriage's picture of two little
/// pictures with one ringed.</summary>
public static class DifferencesArt
{
    public static readonly Color Ring = Color.Hex(0xFF3D6E);
    public static readonly Color Ink = Color.Hex(0x2B2D42);
    public static readonly Color Dot = Color.Hex(0xFFB400);

    /// <summary>A thick bright ring with white edges, so that it stands out on sky, grass and sand alike.</summary>
    public static Texture2D RingTexture => Art.Generated("differences-ring", () =>
    {
        const int s = 192;
        var t = new Texture2D(s, s);
        var px = t.GetPixels32();
        float c = s / 2f, outer = c - 2f, width = 22f, edge = 5f;
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
                float fromOuter = outer - d, fromInner = d - (outer - width);
                float a = Mathf.Clamp01(fromOuter + 0.5f) * Mathf.Clamp01(fromInner + 0.5f);
                float white = MathF.Min(fromOuter, fromInner) < edge ? 1f : 0f;
                px[y * s + x] = Color.Lerp(Ring, Color.white, white).WithAlpha(a);
            }
        t.Apply();
        return t;
    });

    public static Sprite RingSprite(float diameter) => Art.SpriteOf(RingTexture, diameter);

    /// <summary>A difference still to find: a warm yellow dot.</summary>
    public static Sprite OpenDot => Art.SpriteOf(Art.Disc(96, Dot, 10, Color.Hex(0xFF7F11)), 1f);

    /// <summary>A found difference: the green tick of the picture set.</summary>
    public static Sprite FoundDot => Art.Picture("check-mark-button");

    /// <summary>The ring's pop when its difference is found: it swells and settles with a little wobble.</summary>
    public static AnimatorController MarkAnimation(Vector3 restScale)
    {
        var hidden = new AnimationClip("Hidden", 0f);
        var found = new AnimationClip("Found", 0.5f, (go, t) =>
        {
            float s = t < 0.35f ? Mathf.SmoothStep(1f, 1.4f, t / 0.35f) : Mathf.SmoothStep(1.4f, 1f, (t - 0.35f) / 0.65f);
            go.transform.localScale = restScale * s;
            go.transform.localRotation = Mathf.Euler(0, 0, 14f * MathF.Sin(t * MathF.PI * 3f) * (1f - t));
        });
        return new AnimatorController().State("Hidden", hidden).State("Found", found).OnTrigger("Hidden", "Play", "Found");
    }

    /// <summary>The hint: golden stars twinkling up over a mark for about a second and a half.</summary>
    public static Prefab Hint(float diameter) => new("HintSparkles", () =>
    {
        var go = new GameObject("HintSparkles");
        go.AddComponent<ParticleSystem>(p =>
        {
            p.loop = false; p.duration = 1.2f; p.emissionRate = 16f; p.startLifetime = 0.8f; p.lifetimeJitter = 0.4f;
            p.startSpeed = 0.5f; p.speedJitter = 0.7f; p.coneAngle = 180f; p.gravity = -0.6f;
            p.startSize = 0.42f; p.endSizeFactor = 0.25f; p.fadeOut = 0.45f;
            p.shapeSize = new Vector2(diameter, diameter);
            p.sprite = Art.Picture("star"); p.sortingOrder = DifferencesScene.HintOrder;
            p.bursts.Add(new ParticleSystem.Burst(0f, 10));
        });
        go.AddComponent<global::Differences.HintSparkle>(h => h.lifetime = global::Differences.CheckMark.SparkleSeconds);
        return go;
    });

    /// <summary>The carriage's picture: two little park pictures side by side, the sun missing from the
    /// second, and the red ring around its place in both.</summary>
    public static Sprite Carriage() => Art.SpriteOf(Art.Generated("differences-carriage", PaintCarriage), 1f);

    static Texture2D PaintCarriage()
    {
        const int s = 256, pw = 124, ph = 200, top = 28;
        var tex = new Texture2D(s, s);
        var px = tex.GetPixels32();
        var tree = Texture2D.Load(Art.PicturePath("deciduous-tree"));
        var sun = Texture2D.Load(Art.PicturePath("sun"));
        var flower = Texture2D.Load(Art.PicturePath("tulip"));
        for (int side = 0; side < 2; side++)
        {
            int left = side == 0 ? 3 : s - 3 - pw;
            for (int y = 0; y < ph; y++)
                for (int x = 0; x < pw; x++)
                {
                    float d = Art.RoundedRectDistance(x + 0.5f, y + 0.5f, pw, ph, 18f);
                    float a = Mathf.Clamp01(0.5f - d);
                    if (a <= 0) continue;
                    Color c = y < ph * 0.58f ? Color.Lerp(Color.Hex(0x7FD3FF), Color.Hex(0xDDF4FF), y / (ph * 0.58f)) : Color.Lerp(Color.Hex(0x8ED65A), Color.Hex(0x4FAE3C), (y - ph * 0.58f) / (ph * 0.42f));
                    if (d > -6f) c = Color.white;
                    px[(top + y) * s + left + x] = c.WithAlpha(a);
                }
            Blit(px, s, tree, left + 42, top + 112, 84);
            Blit(px, s, flower, left + 94, top + 164, 44);
            if (side == 0) Blit(px, s, sun, left + 84, top + 44, 54);
            Circle(px, s, left + 84, top + 44, 36f, 9f);
        }
        tex.Apply();
        return tex;
    }

    /// <summary>The found ring drawn straight into a small picture: red with thin white edges.</summary>
    static void Circle(Color32[] px, int w, float cx, float cy, float radius, float width)
    {
        int h = px.Length / w;
        for (int y = Math.Max(0, (int)(cy - radius - 2)); y < Math.Min(h, (int)(cy + radius + 2)); y++)
            for (int x = Math.Max(0, (int)(cx - radius - 2)); x < Math.Min(w, (int)(cx + radius + 2)); x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float fromOuter = radius - d, fromInner = d - (radius - width);
                float a = Mathf.Clamp01(fromOuter + 0.5f) * Mathf.Clamp01(fromInner + 0.5f);
                if (a <= 0) continue;
                var c = MathF.Min(fromOuter, fromInner) < 2f ? Color.white : Ring;
                px[y * w + x] = Color.Lerp(px[y * w + x], c, a);
            }
    }

    /// <summary>Draws <paramref name="src"/> <paramref name="size"/> pixels wide centred on (cx, cy) (y down) over what is there.</summary>
    static void Blit(Color32[] dst, int dw, Texture2D src, float cx, float cy, float size)
    {
        if (src == null) return;
        var sp = src.GetPixels32();
        int sw = src.width, sh = src.height, dh = dst.Length / dw;
        int x0 = (int)MathF.Floor(cx - size / 2), y0 = (int)MathF.Floor(cy - size / 2), n = (int)MathF.Ceiling(size) + 1;
        for (int y = Math.Max(0, y0); y < Math.Min(dh, y0 + n); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(dw, x0 + n); x++)
            {
                float u = (x + 0.5f - (cx - size / 2)) / size * sw, v = (y + 0.5f - (cy - size / 2)) / size * sh;
                if (u < 0 || v < 0 || u >= sw || v >= sh) continue;
                // Four samples around the point, averaged premultiplied: the pictures shrink about three
                // times here, so that is smooth enough and keeps the outlines from sparkling.
                float r = 0, g = 0, b = 0, a = 0, spread = sw / size / 4f;
                const int count = 4;
                for (int j = -1; j <= 1; j += 2)
                    for (int i = -1; i <= 1; i += 2)
                    {
                        int sx = Math.Clamp((int)(u + i * spread), 0, sw - 1), sy = Math.Clamp((int)(v + j * spread), 0, sh - 1);
                        var p = sp[sy * sw + sx];
                        float pa = p.a / 255f;
                        r += p.r / 255f * pa; g += p.g / 255f * pa; b += p.b / 255f * pa; a += pa;
                    }
                if (a <= 0) continue;
                var over = new Color(r / a, g / a, b / a, a / count);
                Color under = dst[y * dw + x];
                float oa = over.a + under.a * (1 - over.a);
                if (oa <= 0) continue;
                var mixed = new Color(
                    (over.r * over.a + under.r * under.a * (1 - over.a)) / oa,
                    (over.g * over.a + under.g * under.a * (1 - over.a)) / oa,
                    (over.b * over.a + under.b * under.a * (1 - over.a)) / oa, oa);
                dst[y * dw + x] = mixed;
            }
    }

    const float Corner = 26f;
    static readonly Color White = Color.white;
    const int Width = DifferencesContent.Width, Height = DifferencesContent.Height;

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
