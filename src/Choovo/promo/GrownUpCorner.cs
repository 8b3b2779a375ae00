using Choovo.Content;
using Choovo.Shell;

namespace Choovo.Promo;

/// <summary>What the train menu carries for grown-ups: a small padlock in the bottom-left corner that opens
/// the grown-ups' page after a 3-second hold, the rating prompt (from the fifth start), and, in the free
/// build, the banner.</summary>
public static class GrownUpCorner
{
    public const float ButtonSize = 76f;

    public static void Build(Transform canvas)
    {
        MoreGamesHold(canvas);
        RatingPrompt(canvas);
        new GameObject("Advertisement").AddComponent<Ads.Advertisement>();
    }

    public static MoreGamesButton MoreGamesHold(Transform canvas)
    {
        var go = new GameObject("GrownUpButton");
        Chrome.Rect(go, canvas, new Vector2(0, 0), new Vector2(58, 58), new Vector2(ButtonSize, ButtonSize));
        var bg = go.AddComponent<Image>();
        bg.sprite = Art.SpriteOf(Padlock, 1f);
        bg.color = new Color(1, 1, 1, 0.85f);

        var count = new GameObject("Countdown");
        // Above the padlock, where the finger holding it does not hide it.
        Chrome.Rect(count, go.transform, new Vector2(0.5f, 1), new Vector2(0, 58), new Vector2(ButtonSize * 1.5f, 100));
        var text = count.AddComponent<Text>();
        text.text = "3";
        text.font = Art.BoldFont;
        text.fontSize = 88;
        text.color = Color.white;
        text.outlineColor = MoreGamesScene.Ink;
        text.enabled = false;

        var hint = MoreGamesScene.HoldRing(go.transform, MoreGamesScene.Accent);
        // The hint's label sits to the right of the corner button, where there is room.
        var keep = hint.transform.Find("KeepHolding")?.GetComponent<RectTransform>();
        if (keep != null) { keep.anchorMin = keep.anchorMax = new Vector2(1, 0.5f); keep.anchoredPosition = new Vector2(150, 0); keep.sizeDelta = new Vector2(300, 50); keep.GetComponent<Text>().fontSize = 36; }

        var button = go.AddComponent<MoreGamesButton>(b => { b.text = text; b.hint = hint; });
        var hooks = go.AddComponent<PointerHooks>();
        hooks.onPointerDown.AddListener(button.MouseDown);
        hooks.onPointerUp.AddListener(button.MouseUp);
        return button;
    }

    /// <summary>A card at the top of the menu, out of the carriages' way: the question, the hold-to-rate star
    /// (whose hold puts up the grown-ups' gate: only its answer opens the store) and "don't remind me". Its
    /// texts are at least <see cref="PromptLayout.MinFontSize"/> canvas units, capitals 16 pixels high in a
    /// 1280x720 window and larger in larger ones.</summary>
    public static RatingScreen RatingPrompt(Transform canvas)
    {
        const float W = PromptLayout.Width, H = PromptLayout.Height, Pad = 26f, Star = 128f;
        const float textWidth = W - 2 * Pad - Star - 18f;
        var go = new GameObject("RatingPrompt");
        Chrome.Rect(go, canvas, new Vector2(0.5f, 1), PromptLayout.BesideButton, new Vector2(W, H));
        var place = go.AddComponent<PromptLayout>();
        var card = go.AddComponent<Image>();
        card.sprite = Art.SpriteOf(Art.RoundedRect((int)W, (int)H, 34, new Color(1, 1, 1, 0.96f), 5, Color.Hex(0xFFB400)), 1f);
        card.preserveAspect = false;
        float left = Pad + textWidth / 2f;
        var question = MoreGamesScene.Label(go.transform, "RatingQuestion", "rate.question", "Does your child enjoy Choovo? A rating helps us a lot!", new Vector2(0, 1), new Vector2(left, -Pad - 44), new Vector2(textWidth, 92), PromptLayout.MinFontSize, Art.BoldFont);
        question.alignment = TextAnchor.MiddleLeft;
        var hold = MoreGamesScene.Label(go.transform, "RatingHold", "hold.three", "Hold for 3 seconds", new Vector2(0, 0), new Vector2(Pad + 150, Pad + 20), new Vector2(300, 44), PromptLayout.MinFontSize, Art.Font, Color.Hex(0xA06E00));
        hold.alignment = TextAnchor.MiddleLeft;

        var star = Chrome.RoundButton(go.transform, "RateStar", "glowing-star", new Vector2(1, 0.5f), new Vector2(-Pad - Star / 2f, 0), Star, null, Color.Hex(0xFFB400));
        var buy = star.gameObject.AddComponent<BuyNowButton>(b => { b.linkToCurGame = true; b.permadisable = true; b.logMessage = "RatingScreen"; });
        var ring = MoreGamesScene.HoldRing(star.transform, Color.Hex(0xFFB400));
        ring.GetComponent<RectTransform>().sizeDelta = new Vector2(Star + 30, Star + 30);
        buy.text = ring;
        var hooks = star.gameObject.AddComponent<PointerHooks>();
        hooks.onPointerDown.AddListener(buy.MouseDown);
        hooks.onPointerUp.AddListener(buy.MouseUp);

        var rating = go.AddComponent<RatingScreen>();
        // Rated: the prompt has done its work and goes at once.
        buy.onOpened = () => go.SetActive(false);
        var never = new GameObject("DontRemind");
        Chrome.Rect(never, go.transform, new Vector2(0, 0), new Vector2(Pad + 300 + 20 + 130, Pad + 20), new Vector2(260, 48));
        var neverText = never.AddComponent<Text>();
        neverText.text = Localization.Get("rate.dontremind", "Don't remind me");
        neverText.font = Art.Font;
        neverText.fontSize = PromptLayout.MinFontSize;
        neverText.color = Color.Hex(0x5E5680);
        neverText.alignment = TextAnchor.MiddleLeft;
        neverText.raycastTarget = true;
        never.AddComponent<LocalizedText>(l => l.LangId = "rate.dontremind");
        var nb = never.AddComponent<Button>();
        nb.targetGraphic = neverText;
        nb.onClick.AddListener(rating.PermaDisable);
        // The prompt glides in a moment after the train: drawn in the menu's first frame, its three text
        // sizes would be rasterised before the child sees anything (about 9 ms of the start).
        bool shows = RatingScreen.ShowsNow();
        go.SetActive(false);
        if (shows) new GameObject("RatingPromptArrival", canvas).AddComponent<PromptArrival>(a => a.prompt = place);
        return rating;
    }

    /// <summary>A padlock drawn in code: a rounded purple body with a keyhole under a grey shackle.</summary>
    public static Texture2D Padlock => Art.Generated("grownup-padlock", () =>
    {
        const int n = 128;
        var t = new Texture2D(n, n);
        var px = t.GetPixels32();
        var body = Color.Hex(0x7B4FFF); var rim = Color.Hex(0x5634C9); var steel = Color.Hex(0x9AA6B8); var hole = Color.Hex(0x2B1F66);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                Color c = Color.clear;
                // Shackle: a thick arch above the body (rows counted from the top).
                float dx = x - 64f, dy = y - 52f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                if (y < 60 && r > 22 && r < 33) c = steel;
                if (y >= 52 && y < 64 && (MathF.Abs(dx) > 22 && MathF.Abs(dx) < 33)) c = steel;
                float d = Art.RoundedRectDistance(x + 0.5f - 14, y + 0.5f - 58, 100, 62, 16);
                if (d < 0.5f)
                {
                    float a = Mathf.Clamp01(0.5f - d);
                    var b = Color.Lerp(body, rim, Mathf.Clamp01(d + 5f));
                    c = Color.Lerp(c, b, a);
                }
                float kx = x - 64f, ky = y - 82f;
                if (kx * kx + ky * ky < 64 || (MathF.Abs(kx) < 3.5f && ky > 0 && ky < 18)) c = hole;
                px[y * n + x] = c;
            }
        t.Apply();
        return t;
    });
}

/// <summary>Brings the rating prompt down from above the screen's top edge to its place, a moment after
/// the menu has appeared.</summary>
public class PromptArrival : Component
{
    public const float Delay = 0.5f, Glide = 0.4f;
    public PromptLayout prompt;
    float timer;

    protected override void Update()
    {
        var card = prompt != null ? prompt.GetComponent<RectTransform>() : null;
        if (card == null) { Destroy(gameObject); return; }
        timer += Time.unscaledDeltaTime;
        if (timer < Delay) return;
        if (!prompt.gameObject.activeSelf) prompt.gameObject.SetActive(true);
        float t = Mathf.Clamp01((timer - Delay) / Glide);
        var rest = prompt.Rest;
        // From just above the top edge (anchored to it) down to where it rests.
        float above = card.sizeDelta.Y - rest.Y;
        card.anchoredPosition = rest + new Vector2(0, above * (1f - Mathf.SmoothStep(0, 1, t)));
        if (t >= 1f) Destroy(gameObject);
    }
}

/// <summary>Keeps the rating prompt at the top of the menu: beside the music button in the top-right
/// corner where the canvas is wide enough for both, below it where it is not (a portrait window).</summary>
public class PromptLayout : Component, IScreenLayout
{
    public const float Width = 690f, Height = 196f, Margin = 12f;
    /// <summary>The smallest text of the prompt, in canvas units (pixels of a 720-pixel-high window): the
    /// font's capitals are 0.45 of its size, so 36 makes them 16 pixels high there, for a grown-up's eyes.</summary>
    public const int MinFontSize = 36;
    /// <summary>How far the music button reaches in from the top-right corner, both ways.</summary>
    const float ButtonReach = Menu.TrainMenuScene.MusicButtonInset + Menu.TrainMenuScene.MusicButtonSize / 2f;
    public static readonly Vector2 BesideButton = new(0, -(Margin + Height / 2f));

    public Vector2 Rest { get; private set; } = BesideButton;

    protected override void Awake() => Place();

    public void OnScreenLayout(Camera camera) => Place();

    void Place()
    {
        // The canvas is 720 units along the window's shorter side.
        float shorter = MathF.Min(Screen.width, Screen.height);
        float width = shorter <= 0 ? 1280f : Screen.width * 720f / shorter;
        bool beside = width / 2f + Width / 2f + Margin <= width - ButtonReach;
        Rest = beside ? BesideButton : new Vector2(0, -(ButtonReach + Margin + Height / 2f));
        if (GetComponent<RectTransform>() is { } rt && gameObject.activeInHierarchy) rt.anchoredPosition = Rest;
    }
}

