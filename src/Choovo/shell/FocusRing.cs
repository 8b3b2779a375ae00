using Choovo.Content;

namespace Choovo.Shell;

/// <summary>The ring of the focus, the same in every scene: a large soft glowing ring of hot pink with
/// white edges and a dark outline, which shows on the games' sky blues, meadow greens and sunny yellows
/// as on white paper and dark water. It glides to each new target, sits wholly inside the view (smaller
/// by an edge when it must) and catches no pointer.</summary>
public sealed class FocusRing
{
    /// <summary>Above every game's controls and the hint's hand; the scene change's cover still covers it.</summary>
    public const int SortingOrder = 500;
    /// <summary>How far the ring stands out from the area it surrounds, as a share of that area, and at least in pixels.</summary>
    const float Margin = 0.16f, MinMarginPixels = 14f;
    const float GlideSeconds = 0.12f;

    Canvas canvas;
    RectTransform rect;
    GameObject ringObject;
    Vector2 centre, size;
    bool shown, gliding;

    /// <summary>Where the ring stands now, in screen pixels (bottom-left origin); empty when hidden.</summary>
    public Rect ScreenRect => shown ? new Rect(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y) : default;
    public bool Shown => shown;

    public static FocusRing Build(Transform parent)
    {
        var go = new GameObject("FocusRing", parent);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = SortingOrder;
        go.AddComponent<RectTransform>().Stretch();
        var ring = new GameObject("Ring");
        Chrome.Rect(ring, go.transform, Vector2.Zero, Vector2.Zero, Vector2.One);
        ring.AddComponent<Image>(i => { i.raycastTarget = false; i.sprite = Art.SpriteOf(Texture, 1f); });
        ring.SetActive(false);
        return new FocusRing { canvas = c, rect = ring.GetComponent<RectTransform>(), ringObject = ring };
    }

    /// <summary>The circle around an area, kept inside the view.</summary>
    public static (Vector2 centre, float diameter) Fit(Rect area, int screenW, int screenH)
    {
        float side = MathF.Max(area.width, area.height);
        float d = side + MathF.Max(MinMarginPixels * 2f, side * Margin * 2f);
        var c = area.center;
        // Inside the view: smaller first (down to the area itself and a thin edge), then moved in.
        float room = 2f * MathF.Min(MathF.Min(c.X, screenW - c.X), MathF.Min(c.Y, screenH - c.Y));
        d = MathF.Min(d, MathF.Max(room, side + 8f));
        d = MathF.Min(d, MathF.Min(screenW, screenH));
        c.X = Math.Clamp(c.X, d / 2f, screenW - d / 2f);
        c.Y = Math.Clamp(c.Y, d / 2f, screenH - d / 2f);
        return (c, d);
    }

    /// <summary>Puts the ring around an area: gliding there from another target, at once when
    /// <paramref name="sameTarget"/> (the thing it stands on moved, or wiggled: the ring goes with it in the
    /// same frame, so that a resting screen draws nothing more for it than for the thing itself).</summary>
    public void Show(Rect area, Vector2 point, bool sameTarget = false)
    {
        if (area.width <= 0 || area.height <= 0) area = new Rect(point.X - 40, point.Y - 40, 80, 80);
        var (c, d) = Fit(area, Screen.width, Screen.height);
        var want = new Vector2(d, d);
        if (!shown || (sameTarget && !gliding))
        {
            centre = c; size = want;
            shown = true;
            ringObject.SetActive(true);
        }
        else if (Vector2.Distance(centre, c) > 0.5f || Vector2.Distance(size, want) > 0.5f)
        {
            float k = 1f - MathF.Exp(-Time.unscaledDeltaTime / (GlideSeconds / 3f));
            centre = Vector2.Lerp(centre, c, k);
            size = Vector2.Lerp(size, want, k);
            if (Vector2.Distance(centre, c) <= 0.5f) centre = c;
            if (Vector2.Distance(size, want) <= 0.5f) size = want;
            // Each step of the glide is a change of its own, drawn in the next frame whatever the screen's pace.
            gliding = centre != c || size != want;
        }
        else { centre = c; size = want; gliding = false; }
        float scale = canvas.scaleFactor;
        rect.anchoredPosition = centre / scale;
        rect.sizeDelta = size / scale;
    }

    public void Hide(bool jump = false)
    {
        if (!shown && !jump) return;
        shown = false;
        gliding = false;
        ringObject.SetActive(false);
    }

    /// <summary>The ring's picture: a circle of hot pink between white lines, a thin dark outline outside
    /// them, a soft pink glow fading out on both sides.</summary>
    public static Texture2D Texture => Art.Generated("focus-ring-2", () =>
    {
        const int n = 256;
        var t = new Texture2D(n, n);
        var px = t.GetPixels32();
        var pink = Color.Hex(0xFF2E93);
        var dark = Color.Hex(0x2B0A57);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                px[y * n + x] = Pixel(r, pink, dark);
            }
        t.Apply();
        return t;
    });

    /// <summary>The colour at a distance from the centre (1 = the picture's edge): the glow, then the dark
    /// outline, the white band and the pink core over it, each with a soft edge a pixel wide.</summary>
    static Color Pixel(float r, Color pink, Color dark)
    {
        const float core = 0.855f, coreHalf = 0.05f, white = 0.018f, outline = 0.016f, aa = 0.009f;
        float d = MathF.Abs(r - core);
        float glowFrom = coreHalf + white, reach = r > core ? 1f - core - glowFrom : 0.12f;
        float g = 1f - Mathf.Clamp01((d - glowFrom) / reach);
        // Soft outside; barely inside, so that what the ring stands on keeps its own colours.
        var c = new Color(pink.r, pink.g, pink.b, g * g * (r > core ? 0.65f : 0.18f));
        static float Band(float r, float centre, float half, float aa) => Mathf.Clamp01((half - MathF.Abs(r - centre)) / aa + 0.5f);
        c = Over(c, dark, Band(r, core + coreHalf + white + outline / 2f, outline / 2f, aa));
        c = Over(c, Color.white, Band(r, core, coreHalf + white, aa));
        c = Over(c, pink, Band(r, core, coreHalf, aa));
        return c;
    }

    static Color Over(Color under, Color top, float a)
    {
        float outA = a + under.a * (1f - a);
        if (outA <= 0f) return new Color(top.r, top.g, top.b, 0f);
        Color mix = new((top.r * a + under.r * under.a * (1f - a)) / outA, (top.g * a + under.g * under.a * (1f - a)) / outA, (top.b * a + under.b * under.a * (1f - a)) / outA, outA);
        return mix;
    }
}
