using Choovo.Content;

namespace Choovo.Games.Differences;

/// <summary>What the spot-the-differences game draws in code: the found ring, the counter's dots, the
/// hint's sparkles, the ring's pop, and the carriage's picture of two little pictures with one ringed.</summary>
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
        go.AddComponent<global::Differences.HintSparkle>(h => h.lifetime = 1.2f + 0.8f + 0.4f);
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
}
