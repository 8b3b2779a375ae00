using Choovo.Content;

namespace Choovo.Shell;

/// <summary>What a first Escape shows off the kiosk: a large sign with an open door and a tick, and no words,
/// for three seconds. A second Escape, or a tap on the tick, ends the app; any other key or touch puts the
/// sign away, and so does its running out. A child banging the keyboard, whose next key is rarely Escape
/// again, keeps playing. One lives for the whole run, made at the first Escape (nothing of it is drawn
/// before).</summary>
public class LeaveSign : Component
{
    public const float ShowSeconds = 3f, PopSeconds = 0.25f;
    public const int SortingOrder = 2000;
    static LeaveSign current;

    public GameObject root, holder;
    public RectTransform card, tick;
    public Image ring, dim;
    static readonly Color DimColor = new(0.12f, 0.08f, 0.26f, 0.55f);
    float shownAt;
    bool shown, pressedOnTick, catching;
    int ringStep = -1;

    public static void ResetStatics() => current = null;

    public static bool IsShowing => current != null && current.IsAlive && current.shown;

    /// <summary>The sign's tick in screen pixels (origin bottom left), or an empty rect when it is not shown.</summary>
    public static Rect TickRect => IsShowing && current.tick != null ? current.tick.ScreenRect : default;

    /// <summary>Escape on the desktop: shows the sign, or, while it shows, ends the app.</summary>
    public static void Escape()
    {
        if (IsShowing) WayOut.Quit(WayOut.Ending.LeaveSign);
        else Show();
    }

    public static void Show()
    {
        if (Kiosk.KioskSetup.IsOn) return;
        if (current == null || !current.IsAlive) current = Build();
        current.Open();
    }

    public static void Hide()
    {
        if (current != null && current.IsAlive) current.Close();
    }

    void Open()
    {
        shown = true;
        pressedOnTick = false;
        catching = false;
        shownAt = Time.realtimeSinceStartup;
        root.SetActive(true);
        if (holder != null) holder.SetActive(true);
        if (dim != null) dim.color = DimColor;
        SFXPlayer.PlayClipAt(Sounds.Pop, Vector3.Zero, 0.5f);
        Animate(0f);
    }

    /// <summary>Puts the sign away. Put away by a press, its empty screen stays until that finger lifts,
    /// so that the rest of the stroke draws nothing and drags nothing under it either.</summary>
    void Close(bool byPress = false)
    {
        shown = false;
        pressedOnTick = false;
        catching = byPress && Input.GetMouseButton(0);
        if (catching)
        {
            if (holder != null) holder.SetActive(false);
            if (dim != null) dim.color = Color.clear;
            return;
        }
        root.SetActive(false);
    }

    protected override void Update()
    {
        if (catching)
        {
            if (!Input.GetMouseButton(0)) { catching = false; root.SetActive(false); }
            return;
        }
        if (!shown) return;
        FramePacing.KeepFullRate();
        float t = Time.realtimeSinceStartup - shownAt;
        if (t >= ShowSeconds) { Close(); return; }
        // Escape itself is the application keys' (a second one ends the app).
        if (Input.GetKeyDown(KeyCode.Escape)) { Animate(t); return; }
        if (AnyOtherKeyDown()) { Close(); return; }
        var p = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        bool onTick = tick != null && tick.ScreenRect.Contains(p);
        if (Input.GetMouseButtonDown(0))
        {
            if (!onTick) { Close(byPress: true); return; }
            pressedOnTick = true;
        }
        if (Input.GetMouseButtonUp(0) && pressedOnTick)
        {
            pressedOnTick = false;
            if (onTick && WayOut.Quit(WayOut.Ending.LeaveSign)) return;
        }
        Animate(t);
    }

    static bool AnyOtherKeyDown()
    {
        var down = Runtime.Current.Input.keysDown;
        return down.Count > (down.Contains(KeyCode.Escape) ? 1 : 0);
    }

    void Animate(float t)
    {
        // A little pop as it appears, then the ring round the tick runs out with the sign's time.
        float p = Mathf.Clamp01(t / PopSeconds);
        float s = 0.7f + 0.3f * p + 0.08f * MathF.Sin(p * MathF.PI);
        if (card != null) card.transform.localScale = new Vector3(s, s, 1);
        int step = Math.Clamp((int)MathF.Ceiling((1f - t / ShowSeconds) * LeaveArt.RingSteps), 0, LeaveArt.RingSteps);
        if (ring != null && step != ringStep)
        {
            ringStep = step;
            ring.sprite = Art.SpriteOf(LeaveArt.Ring(step), 1f);
        }
    }

    static LeaveSign Build()
    {
        var go = new GameObject("LeaveSign");
        DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        go.AddComponent<RectTransform>().Stretch();
        var dim = new GameObject("LeaveSignDim");
        Chrome.Rect(dim, go.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Stretch();
        // Catches every touch, so that the one that puts the sign away reaches nothing under it.
        var dimImg = dim.AddComponent<Image>();
        dimImg.color = DimColor;
        // The holder is fitted to the window; the card inside it pops as it appears.
        var holder = new GameObject("LeaveSignHolder");
        var holderRt = Chrome.Rect(holder, dim.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(LeaveArt.CardWidth, LeaveArt.CardHeight));
        var card = new GameObject("LeaveSignCard");
        var cardRt = Chrome.Rect(card, holder.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(LeaveArt.CardWidth, LeaveArt.CardHeight));
        var back = card.AddComponent<Image>();
        back.sprite = Art.SpriteOf(Art.RoundedRect((int)LeaveArt.CardWidth, (int)LeaveArt.CardHeight, 56, Color.Hex(0xFFF8EC), 8, Color.Hex(0xFFB400)), 1f);
        back.preserveAspect = false;
        back.raycastTarget = false;
        var door = new GameObject("LeaveSignDoor");
        Chrome.Rect(door, card.transform, new Vector2(0.5f, 0.5f), new Vector2(-150, 0), new Vector2(230, 290));
        var doorImg = door.AddComponent<Image>();
        doorImg.sprite = Art.SpriteOf(LeaveArt.Door, 1f);
        doorImg.raycastTarget = false;
        var ringGo = new GameObject("LeaveSignRing");
        Chrome.Rect(ringGo, card.transform, new Vector2(0.5f, 0.5f), new Vector2(150, 0), new Vector2(250, 250));
        var ringImg = ringGo.AddComponent<Image>();
        ringImg.sprite = Art.SpriteOf(LeaveArt.Ring(LeaveArt.RingSteps), 1f);
        ringImg.raycastTarget = false;
        var tick = new GameObject("LeaveSignTick");
        var tickRt = Chrome.Rect(tick, card.transform, new Vector2(0.5f, 0.5f), new Vector2(150, 0), new Vector2(200, 200));
        var tickImg = tick.AddComponent<Image>();
        tickImg.sprite = Art.SpriteOf(LeaveArt.Tick, 1f);
        tickImg.raycastTarget = false;
        var root = dim;
        root.SetActive(false);
        var sign = go.AddComponent<LeaveSign>(s => { s.root = root; s.holder = holder; s.dim = dimImg; s.card = cardRt; s.tick = tickRt; s.ring = ringImg; });
        go.AddComponent<LeaveSignFit>(f => f.holder = holderRt);
        return sign;
    }
}

/// <summary>Keeps the sign inside narrow windows: it shrinks where the window is narrower than the card.</summary>
public class LeaveSignFit : Component, IScreenLayout
{
    public RectTransform holder;
    protected override void Awake() => Fit();
    public void OnScreenLayout(Camera camera) => Fit();
    void Fit()
    {
        if (holder == null) return;
        var area = GetComponent<Canvas>()?.CanvasRect ?? new Rect(0, 0, 1280, 720);
        float s = MathF.Min(1f, MathF.Min((area.width - 40) / LeaveArt.CardWidth, (area.height - 40) / LeaveArt.CardHeight));
        holder.transform.localScale = new Vector3(s, s, 1);
    }
}

/// <summary>The leave sign's pictures, drawn in code: an open door with the light outside, a big tick on a
/// green disc, and the ring that runs out round the tick.</summary>
public static class LeaveArt
{
    public const float CardWidth = 620, CardHeight = 360;
    public const int RingSteps = 36;

    public static Texture2D Door => Art.Generated("leave-door", () =>
    {
        const int w = 230, h = 290;
        var t = new Texture2D(w, h);
        var px = t.GetPixels32();
        var frame = Color.Hex(0x8A5A2B); var frameDark = Color.Hex(0x6B4320);
        var skyTop = Color.Hex(0x8FD3FF); var skyLow = Color.Hex(0xFFF1B8); var grass = Color.Hex(0x6CCB5F);
        var leaf = Color.Hex(0xE0883A); var leafDark = Color.Hex(0xB8652A); var knob = Color.Hex(0xFFD54A);
        // Rows counted from the top: the frame, the bright doorway, the door swung open towards us on the left.
        const int fx0 = 58, fx1 = 214, fy0 = 14, fy1 = 282, edge = 12;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                Color c = Color.clear;
                bool inFrame = x >= fx0 && x < fx1 && y >= fy0 && y < fy1;
                if (inFrame)
                {
                    bool opening = x >= fx0 + edge && x < fx1 - edge && y >= fy0 + edge;
                    if (!opening) c = x < fx0 + 4 || x >= fx1 - 4 || y < fy0 + 4 ? frameDark : frame;
                    else
                    {
                        float v = (y - fy0 - edge) / (float)(fy1 - fy0 - edge);
                        c = v > 0.74f ? grass : Color.Lerp(skyTop, skyLow, v / 0.74f);
                        // A sun peeping in at the top right of the doorway.
                        float sx = x - (fx1 - edge - 34), sy = y - (fy0 + edge + 40);
                        if (sx * sx + sy * sy < 20 * 20) c = Color.Hex(0xFFC93C);
                    }
                }
                // The door leaf swung open towards us: a trapezoid from the hinge at the left of the opening,
                // taller at its outer edge, which is nearer, with two sunk panels and a knob.
                int hinge = fx0 + edge, outerX = 6;
                if (x >= outerX && x < hinge)
                {
                    float u = (hinge - x) / (float)(hinge - outerX);
                    float top = fy0 + edge - u * 26, bottom = fy1 + u * 14;
                    if (y >= top && y < bottom)
                    {
                        float v = (y - top) / (bottom - top);
                        bool rim = y < top + 4 || y > bottom - 5 || x < outerX + 4 || x > hinge - 3;
                        bool panel = u > 0.18f && u < 0.82f && ((v > 0.08f && v < 0.44f) || (v > 0.54f && v < 0.92f));
                        c = rim ? leafDark : panel ? Color.Lerp(leaf, leafDark, 0.35f) : leaf;
                        float kx = x - (outerX + 12), ky = y - (top + bottom) / 2f;
                        if (kx * kx + ky * ky < 6.5f * 6.5f) c = knob;
                    }
                }
                px[y * w + x] = c;
            }
        t.Apply();
        return t;
    });

    public static Texture2D Tick => Art.Generated("leave-tick", () =>
    {
        const int n = 200;
        var t = new Texture2D(n, n);
        var px = t.GetPixels32();
        var green = Color.Hex(0x3EC300); var rim = Color.Hex(0x2E9600);
        float c = n / 2f, r0 = n / 2f - 2f;
        // The tick as two thick strokes, rows from the top.
        var a = new Vector2(52, 104); var b = new Vector2(86, 138); var d = new Vector2(150, 66);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = Mathf.Clamp01(r0 - r + 0.5f);
                if (alpha <= 0) { px[y * n + x] = Color.clear; continue; }
                var col = r > r0 - 8 ? rim : green;
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float stroke = MathF.Min(Segment(p, a, b), Segment(p, b, d));
                float ink = Mathf.Clamp01(13f - stroke);
                col = Color.Lerp(col, Color.white, ink);
                col.a *= alpha;
                px[y * n + x] = col;
            }
        t.Apply();
        return t;
    });

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float k = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * k);
    }

    /// <summary>The ring round the tick with <paramref name="step"/> of <see cref="RingSteps"/> parts left,
    /// from twelve o'clock clockwise.</summary>
    public static Texture2D Ring(int step) => Art.Generated("leave-ring-" + step, () =>
    {
        const int n = 250;
        var t = new Texture2D(n, n);
        var px = t.GetPixels32();
        float c = n / 2f, outer = n / 2f - 2f, inner = outer - 14f;
        float fraction = step / (float)RingSteps;
        var on = Color.Hex(0xFFB400); var off = Color.Hex(0xF1E4C8);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - c, dy = c - (y + 0.5f);
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.Clamp01(outer - r + 0.5f) * Mathf.Clamp01(r - inner + 0.5f);
                if (a <= 0f) { px[y * n + x] = Color.clear; continue; }
                float turn = MathF.Atan2(dx, dy) / MathF.Tau;
                if (turn < 0) turn += 1f;
                var col = turn <= fraction ? on : off;
                col.a *= a;
                px[y * n + x] = col;
            }
        t.Apply();
        return t;
    });
}
