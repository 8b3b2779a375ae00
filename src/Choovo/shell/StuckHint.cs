using Choovo.Content;

namespace Choovo.Shell;

/// <summary>One move a hint shows, in world units of the scene's main camera: a tap at a point, or a
/// piece carried from one point to another. The hand only mimes it; nothing in the game moves.</summary>
public readonly record struct HintMove(Vector3 From, Vector3 To, SpriteRenderer Piece = null, float Grow = 1f)
{
    public bool IsTap => From == To;
    public static HintMove Tap(Vector3 at) => new(at, at);
    /// <param name="piece">A faint copy of it travels under the hand; null carries nothing.</param>
    /// <param name="grow">How much larger the piece is where it belongs than where it lies now.</param>
    public static HintMove Drag(Vector3 from, Vector3 to, SpriteRenderer piece = null, float grow = 1f) => new(from, to, piece, grow);

    /// <summary>The world point under a screen point (pixels from the bottom left), for controls of the
    /// screen's interface.</summary>
    public static Vector3 WorldOfScreen(Vector2 screen)
    {
        var w = Camera.main?.ScreenToWorldPoint(new Vector3(screen, 0f)) ?? Vector3.Zero;
        return new Vector3(w.X, w.Y, 0f);
    }
}

/// <summary>What a game tells the stuck hint: how far the child has come, and one move it would accept now.</summary>
public interface IHintSource
{
    /// <summary>A score that goes up whenever the child gets something right (a piece placed, a pair
    /// found, a tile turned upright); going down or staying means nothing.</summary>
    int Progress { get; }

    /// <summary>A move the game accepts at this moment, or null when there is none to show (pieces still
    /// flying in, cards turning, the device's turn, the game won).</summary>
    HintMove? NextMove();
}

/// <summary>The wordless help of every game: when the child has got nothing right for
/// <see cref="delay"/> seconds and no finger is down, a hand from the picture set mimes one move the
/// game would accept (a tap, or a piece carried to its place), once. A touch hides it at once and the
/// wait starts again; so does the end of the show. The game itself never sees the hand: it has no
/// collider and catches no pointer.</summary>
public class StuckHint : Component
{
    /// <summary>Off in scripted runs, so that the shipped scripts play the same every time; a script turns
    /// it on with "hints on".</summary>
    public static bool allowed = true;
    internal static void ResetStatics() => allowed = true;

    public const string HandPicture = "backhand-index-pointing-up";
    /// <summary>The fingertip in the hand picture, as a share of its width from the left and of its height from the bottom.</summary>
    public static readonly Vector2 Fingertip = new(0.43f, 0.92f);

    public IHintSource source;
    /// <summary>Seconds without progress before the hand comes.</summary>
    public float delay = 20f;
    /// <summary>Seconds after the last finger lifted before the hand may come, so that it never pops up
    /// under a hand that only just let go.</summary>
    public float quiet = 1.5f;
    /// <summary>Height of the hand as a share of the scene's design height, so that it keeps to the size of
    /// the game's pieces on every window shape (a portrait window shows the game smaller).</summary>
    public float handShare = 0.2f;
    float handSize;

    public float sinceProgress;
    public float sinceTouch;
    int lastProgress;
    bool started;

    Canvas canvas;
    RectTransform hand, ghost, ring;
    Image handImage, ghostImage, ringImage;
    HintMove move;
    float showTime;
    int shownWidth, shownHeight;

    /// <summary>True while the hand is on screen.</summary>
    public bool Showing { get; private set; }
    /// <summary>The move being shown (or last shown).</summary>
    public HintMove Move => move;
    /// <summary>How many times the hand has come in this scene.</summary>
    public int Shown { get; private set; }
    int animated;

    /// <summary>Where the hand's fingertip points now, in screen pixels (bottom left origin).</summary>
    public Vector2 FingertipOnScreen => hand != null && canvas != null ? hand.anchoredPosition * canvas.scaleFactor : Vector2.Zero;

    const float DragSeconds = 3f, TapSeconds = 2.3f;

    /// <summary>Places the hint of a scene, above everything of the game but below the scene loader's cover.</summary>
    public static StuckHint Add(IHintSource source)
    {
        var go = new GameObject("StuckHint");
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = 60;
        go.AddComponent<RectTransform>().Stretch();
        var ghost = new GameObject("HintPiece");
        Chrome.Rect(ghost, go.transform, Vector2.Zero, Vector2.Zero, Vector2.One);
        ghost.AddComponent<Image>(i => i.raycastTarget = false);
        ghost.SetActive(false);
        // A ring spreading from the fingertip at each press, so that a tap reads as a tap.
        var ring = new GameObject("HintRing");
        Chrome.Rect(ring, go.transform, Vector2.Zero, Vector2.Zero, Vector2.One);
        ring.AddComponent<Image>(i => { i.raycastTarget = false; i.sprite = Art.SpriteOf(Art.Disc(128, new Color(0.42f, 0.36f, 0.9f, 0), 12, Color.Hex(0x6C5CE7)), 1f); });
        ring.SetActive(false);
        var hand = new GameObject("HintHand");
        Chrome.Rect(hand, go.transform, Vector2.Zero, Vector2.Zero, Vector2.One);
        hand.AddComponent<Image>(i => { i.raycastTarget = false; i.sprite = Art.Picture(HandPicture); });
        hand.SetActive(false);
        return go.AddComponent<StuckHint>(h => h.source = source);
    }

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        hand = transform.Find("HintHand")?.GetComponent<RectTransform>();
        ghost = transform.Find("HintPiece")?.GetComponent<RectTransform>();
        ring = transform.Find("HintRing")?.GetComponent<RectTransform>();
        ringImage = ring?.GetComponent<Image>();
        handImage = hand?.GetComponent<Image>();
        ghostImage = ghost?.GetComponent<Image>();
        if (hand != null) hand.pivot = Fingertip;
    }

    protected override void Update()
    {
        if (source == null) return;
        float dt = Time.deltaTime;
        int progress = source.Progress;
        if (!started) { started = true; lastProgress = progress; }
        if (progress > lastProgress) { sinceProgress = 0f; Hide(); }
        lastProgress = progress;

        // A finger held without getting anywhere is still no progress: the wait runs on under it, and
        // the hand comes once the finger lifts. A touch while the hand shows is the child answering.
        // A key, button or switch press is the touch of a child playing without a pointer.
        if (Input.touchCount > 0 || Focus.Current?.Pressed == true)
        {
            sinceTouch = 0f;
            if (Showing) { Hide(); sinceProgress = 0f; }
            else sinceProgress += dt;
            return;
        }
        sinceTouch += dt;

        if (Showing)
        {
            if (Screen.width != shownWidth || Screen.height != shownHeight) { Hide(); sinceProgress = 0f; return; }
            showTime += dt;
            if (showTime >= (move.IsTap ? TapSeconds : DragSeconds)) { Hide(); sinceProgress = 0f; return; }
            // Moved every other frame: smooth enough for a hand showing the way, and each move draws the scene
            // under it again (it comes when nobody has touched the screen for a while).
            if (++animated % 2 == 1) Animate();
            return;
        }

        sinceProgress += dt;
        if (!allowed || sinceProgress < delay || sinceTouch < quiet) return;
        if (TransitionFade.IsCovering || TransitionFade.fadingIn) return;
        // A minute without a touch, a key or a sound: nobody is there to be shown the way, and the screen rests.
        if (Runtime.Current.Redraw.Phase == AmbientPhase.Still) return;
        var next = source.NextMove();
        if (next != null) Show(next.Value);
    }

    void Show(HintMove m)
    {
        if (hand == null || Camera.main == null) return;
        move = m;
        animated = 0;
        Showing = true;
        Shown++;
        showTime = 0f;
        shownWidth = Screen.width;
        shownHeight = Screen.height;
        hand.gameObject.SetActive(true);
        ring?.gameObject.SetActive(true);
        var cam = Camera.main;
        float designHeight = cam.GetComponent<ScreenFit>()?.designHeight ?? 2f * cam.orthographicSize;
        handSize = MathF.Abs((CanvasPoint(new Vector3(0f, handShare * designHeight, 0f)) - CanvasPoint(Vector3.Zero)).Y);
        hand.sizeDelta = new Vector2(handSize, handSize);
        var piece = m.Piece;
        bool carry = !m.IsTap && piece != null && piece.IsAlive && piece.sprite != null && ghost != null;
        if (carry)
        {
            ghostImage.sprite = piece.sprite;
            ghost.pivot = piece.sprite.pivot;
            ghost.transform.rotation = piece.transform.rotation;
            ghost.gameObject.SetActive(true);
        }
        Animate();
    }

    void Hide()
    {
        if (!Showing) return;
        Showing = false;
        hand?.gameObject.SetActive(false);
        ghost?.gameObject.SetActive(false);
        ring?.gameObject.SetActive(false);
    }

    Vector2 CanvasPoint(Vector3 world)
    {
        var s = Camera.main.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y) / canvas.scaleFactor;
    }

    static float Ease(float a, float b, float t) => Mathf.SmoothStep(0f, 1f, Mathf.Clamp01((t - a) / (b - a)));

    /// <summary>A drag: the hand fades in on the piece, presses, carries a faint copy of it to its place,
    /// lets go and fades out. A tap: the hand glides in from below and taps twice.</summary>
    void Animate()
    {
        float t = showTime;
        Vector2 from = CanvasPoint(move.From), to = CanvasPoint(move.To);
        float alpha, press, spread;
        Vector2 at;
        if (move.IsTap)
        {
            alpha = Ease(0f, 0.35f, t) * (1f - Ease(1.9f, TapSeconds, t));
            var start = to + new Vector2(handSize * 0.5f, -handSize * 0.8f);
            at = Vector2.Lerp(start, to, Ease(0f, 0.6f, t));
            press = Bump(t, 0.75f) + Bump(t, 1.3f);
            spread = t < 1.3f ? Spread(t, 0.8f) : Spread(t, 1.35f);
        }
        else
        {
            alpha = Ease(0f, 0.35f, t) * (1f - Ease(2.6f, DragSeconds, t));
            at = Vector2.Lerp(from, to, Ease(0.7f, 2.2f, t));
            press = Ease(0.35f, 0.6f, t) * (1f - Ease(2.2f, 2.45f, t));
            spread = Spread(t, 0.45f);
        }
        hand.anchoredPosition = at;
        float k = 1f - 0.12f * press;
        hand.transform.localScale = new Vector3(k, k, 1f);
        handImage.color = new Color(1, 1, 1, alpha);
        if (ring != null)
        {
            float d = handSize * (0.25f + 0.45f * spread);
            ring.sizeDelta = new Vector2(d, d);
            ring.anchoredPosition = at;
            ringImage.color = new Color(1, 1, 1, spread > 0f && spread < 1f ? 0.9f * (1f - spread) : 0f);
        }

        if (ghost != null && ghost.gameObject.activeSelf && move.Piece != null && move.Piece.IsAlive)
        {
            var sprite = ghostImage.sprite;
            var scale = move.Piece.transform.lossyScale;
            float grow = Mathf.Lerp(1f, move.Grow, Ease(0.7f, 2.2f, t));
            var worldSize = new Vector2(sprite.rect.width * MathF.Abs(scale.X), sprite.rect.height * MathF.Abs(scale.Y)) / sprite.pixelsPerUnit * grow;
            var size = CanvasPoint(new Vector3(worldSize, 0f)) - CanvasPoint(Vector3.Zero);
            ghost.sizeDelta = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y));
            // The piece hangs under the fingertip where the child's finger would hold it.
            ghost.anchoredPosition = at + (CanvasPoint(move.Piece.transform.position) - from);
            ghostImage.color = new Color(1, 1, 1, 0.6f * alpha * press);
        }
    }

    /// <summary>How far the ring of a press at <paramref name="at"/> has spread, 0 → 1 over half a second.</summary>
    static float Spread(float t, float at) => Mathf.Clamp01((t - at) / 0.5f);

    /// <summary>One press of a tap, 0 → 1 → 0 over a quarter of a second from <paramref name="at"/>.</summary>
    static float Bump(float t, float at) => Ease(at, at + 0.12f, t) * (1f - Ease(at + 0.12f, at + 0.25f, t));
}
