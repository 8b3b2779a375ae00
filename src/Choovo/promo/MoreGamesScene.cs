/*
 * Builds the grown-ups' page in code and fits it to the window. Build makes the lock, the strip of
 * games, the side buttons and panels and the gate, then hands their rectangles to MoreGamesLayout,
 * which places them by the window's width. The lock ties the parts together: the gate gets it
 * together with the disabled buttons, and GameIcon looks it up in the scene before opening a store
 * page. EntryPrefab is the template MoreGames copies for entries near the view, so its root must
 * carry the collider and the GameIcon. PrivacyFit shrinks the privacy card on narrow windows.
 */
using Choovo.Content;
using Choovo.Shell;

namespace Choovo.Promo;

/// <summary>The grown-ups' page: the gate first (a multiplication on a large keypad, over the whole page),
/// then the maker's other games in a strip, the rating and privacy buttons, the new-game announcement,
/// the turning icon panel and the installation's logo. Placements and wiring only.</summary>
public static class MoreGamesScene
{
    /// <summary>
    /// MoreGamesButton.Click loads the page by this name.
    /// </summary>
    public const string Name = "MoreGames";
    public static readonly Color Ink = Color.Hex(0x3B3355);
    public static readonly Color Accent = Color.Hex(0x7B4FFF);
    static readonly Color Background = Color.Hex(0xF1ECFF);

    /// <summary>One entry's collider height in world units: the strip's spacing.</summary>
    public const float EntryHeight = 2.2f, EntryWidth = 5.6f;

    public static void Build()
    {
        Chrome.Bootstrap();
        var cam = Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Background);
        // The width is that of a 16:9 view 10 units high: 16 × 10 / 9 = 17.78.
        Chrome.FitCamera(cam, 16f * 10f / 9f, 10f);
        // The lock starts locked. GrownUpLock.IsUnlocked searches the scene for it and is false
        // when none is found, so without this object a tap on a game would do nothing.
        var lockObj = new GameObject("GrownUpLock").AddComponent<GrownUpLock>();

        // The band where the chosen entry comes to rest.
        var band = new GameObject("RestBand");
        // The band stays at the origin because MoreGames glides the nearest entry to world y 0. It
        // takes the same scale as the entries so that it frames them on tall windows too.
        band.transform.localScale = new Vector3(EntryScale, EntryScale, 1);
        var bsr = band.AddComponent<SpriteRenderer>();
        bsr.sprite = Art.SpriteOf(Art.RoundedRect(640, 240, 60, Color.Hex(0xE2D9FF), 0), EntryWidth + 0.5f);
        // Behind the entries, whose card, icon and name use orders 0, 1 and 2.
        bsr.sortingOrder = -10;

        var status = new GameObject("Status");
        // MoreGames writes its connection message into the TextMesh it finds on this object, so a
        // canvas Text would not do here. The object is destroyed once the feed request ends
        // without an error.
        var statusText = status.AddComponent<TextMesh>();
        statusText.text = Localization.Get("more.loading", "Loading the games...");
        statusText.font = Art.Font;
        statusText.characterSize = 0.42f;
        statusText.color = Ink;
        statusText.sortingOrder = 5;

        // The strip stays unparented and unscaled at the origin: its snap sets the world y to
        // minus an entry's local y, which brings that entry to y 0 only while local and world
        // units agree.
        var strip = new GameObject("MoreGames");
        var more = strip.AddComponent<MoreGames>(m => { m.gameprefab = EntryPrefab; m.text = status; m.snapSpeed = 3f; });

        var page = Chrome.Canvas("PageCanvas", 10);
        var title = Label(page.transform, "Title", "more.title", "More games", new Vector2(0.5f, 1), new Vector2(0, -58), new Vector2(560, 64), 44, Art.BoldFont);
        var tapHint = Label(page.transform, "TapHint", "more.tap", "Tap a game to open its store page.", new Vector2(0.5f, 1), new Vector2(0, -108), new Vector2(560, 30), 20);

        var rate = RoundHold(page.transform, "RateButton", "glowing-star", Color.Hex(0xFFB400));
        var buy = rate.gameObject.AddComponent<BuyNowButton>(b =>
        {
            b.linkToCurGame = true;
            b.permadisable = true;
            b.logMessage = "MoreGames rate";
            b.guard = rate;
        });
        // The BuyNowButton must exist before this call, which attaches its Press and MouseUp as
        // listeners. The ring comes back through the out parameter and is handed over on the next
        // line.
        WireHold(rate, buy, out var rateHint);
        buy.text = rateHint;
        var rateCaption = Caption(rate.transform, "rate.button", "Rate Choovo", "hold.three", "Hold for 3 seconds");

        // Built before its button so that the click handler can capture it. It starts hidden, and
        // the button merely activates it.
        var privacyPanel = PrivacyPanel();
        var privacy = Chrome.RoundButton(page.transform, "PrivacyButton", "newspaper", new Vector2(0, 0.5f), Vector2.Zero, 104, () => privacyPanel.SetActive(true), Color.Hex(0x00A6ED));
        var privacyCaption = Caption(privacy.transform, "privacy.button", "Privacy", null, null);
        // Where the gift keeps the drawings, shown in the system's file manager (a desktop has one).
        Button folder = null;
        // With an Android bridge present the folder button is not made and folder stays null;
        // MoreGamesLayout then arranges two buttons instead of three.
        if (Choovo.Platform.AndroidBridge.Current == null)
        {
            folder = Chrome.RoundButton(page.transform, "PicturesFolder", "framed-picture", new Vector2(0, 0.5f), Vector2.Zero, 104, OpenPicturesFolder, Color.Hex(0x3EC300));
            Caption(folder.transform, "more.pictures", "Pictures folder", null, null);
            folder.interactable = false;
        }
        // Rate, privacy and the folder button start disabled, and nothing in this class enables
        // them again; they go to GatePanel.Page along with the lock. A new button that must wait
        // for the gate needs both steps.
        rate.interactable = false;
        privacy.interactable = false;

        var ad = NewGamePanel(page.transform);
        var flip = FlipPanelUi(page.transform);

        var logo = new GameObject("Logo");
        Chrome.Rect(logo, page.transform, Vector2.Zero, new Vector2(60, 60), new Vector2(100, 100));
        var logoImg = logo.AddComponent<RawImage>();
        logoImg.raycastTarget = false;
        logo.AddComponent<LoadLogo>(l => { l.logoOffset = 10f; l.maxHeight = 100f; });

        GatePanel.Page(rate, privacy, lockObj, folder);

        var nav = Chrome.Canvas("NavCanvas", 30);
        Chrome.BackButton(nav.transform, SceneCatalog.Menu);

        // Comes last because it needs the finished rectangles. The side pieces were created at
        // position zero and get their real places from this component.
        new GameObject("MoreGamesLayout").AddComponent<MoreGamesLayout>(l =>
        {
            l.title = title.rectTransform;
            l.tapHint = tapHint.rectTransform;
            l.rate = rate.GetComponent<RectTransform>();
            l.privacy = privacy.GetComponent<RectTransform>();
            l.folder = folder != null ? folder.GetComponent<RectTransform>() : null;
            l.ad = ad;
            l.flip = flip;
        });
    }

    /// <summary>The kept drawings' folder (made when missing, so that there is something to show).</summary>
    static void OpenPicturesFolder()
    {
        var folder = Choovo.Platform.DesktopShare.Folder;
        // No folder is known, so there is nothing to make or open.
        if (folder == null) return;
        // CreateDirectory leaves an existing folder as it is. When making it fails on a disk or
        // permission error, the warning is logged and the file manager is not opened.
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"The pictures folder '{folder}' could not be made: {e.Message}"); return; }
        WayOut.OpenOnDesktop(folder);
    }

    /// <summary>Scale of one entry on this window: larger on tall windows, where the whole design width is a
    /// narrow strip of the screen.</summary>
    public static float EntryScale => Screen.aspect < 1f ? 1.8f : 1f;

    /// <summary>One entry: a white card with the icon on the left and the name beside it.</summary>
    public static readonly Prefab EntryPrefab = new("GameEntry", () =>
    {
        var go = new GameObject("GameEntry");
        float s = EntryScale;
        // The scale counts in the strip's spacing, since MoreGames.Layout multiplies the
        // collider's height by it: entries stand 2.2 × 1 = 2.2 units apart on wide windows and 2.2
        // × 1.8 = 3.96 on tall ones.
        go.transform.localScale = new Vector3(s, s, 1);
        var card = go.AddComponent<SpriteRenderer>();
        card.sprite = Art.SpriteOf(Art.RoundedRect(560, 190, 44, Color.white, 6, Color.Hex(0xCFC2FF)), EntryWidth);
        card.sortingOrder = 0;
        // MoreGames.Layout looks for this collider on the root itself and falls back to a height
        // of 1 without it, which would make the entries overlap.
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(EntryWidth, EntryHeight);

        var icon = new GameObject("Icon", go.transform);
        // The icon's centre is at -5.6 / 2 + 1.05 = -1.75, measured before the root's scale, so it
        // keeps its place on the card at either scale.
        icon.transform.localPosition = new Vector3(-EntryWidth / 2f + 1.05f, 0, 0);
        icon.transform.localScale = new Vector3(1.55f, 1.55f, 1);
        var mr = icon.AddComponent<MeshRenderer>();
        // The placeholder shows until GameIcon.LoadIcon ends. That method puts the fetched picture
        // on a copy of this material, so entries do not change each other's icons.
        mr.material = new Material("Sprite") { mainTexture = Pictures.Placeholder };
        mr.sortingOrder = 1;

        var label = new GameObject("Name", go.transform);
        label.transform.localPosition = new Vector3(0.95f, 0, 0);
        // The text is left unset: GameIcon.Start fills in the game's name through
        // GetComponentInChildren, so a second TextMesh under the entry could receive it instead.
        var tm = label.AddComponent<TextMesh>();
        tm.font = Art.BoldFont;
        tm.characterSize = 0.4f;
        tm.color = Ink;
        tm.sortingOrder = 2;

        // GameIcon sits on the root because MoreGames.Place looks for it there to hand over the
        // game. The margin is in world units: a card that has moved 0.3 since the press counts as
        // dragged and opens nothing, one that has moved 0.1 still counts as tapped.
        go.AddComponent<GameIcon>(g => { g.image = mr; g.dragMargin = 0.2f; });
        return go;
    });

    // ---- pieces -------------------------------------------------------------------------------

    public static Text Label(Transform parent, string name, string key, string fallback, Vector2 anchor, Vector2 pos, Vector2 size, int fontSize, Font font = null, Color? color = null)
    {
        var go = new GameObject(name);
        Chrome.Rect(go, parent, anchor, pos, size);
        var t = go.AddComponent<Text>();
        // The text is looked up at once, with the fallback passed along, so the label has its
        // words before any component starts.
        t.text = Localization.Get(key, fallback);
        t.font = font ?? Art.Font;
        t.fontSize = fontSize;
        t.color = color ?? Ink;
        t.alignment = TextAnchor.MiddleCenter;
        // A label made without a key gets no LocalizedText and keeps the text set above.
        if (key != null) go.AddComponent<LocalizedText>(l => l.LangId = key);
        return t;
    }

    static GameObject Caption(Transform button, string key, string fallback, string smallKey, string smallFallback)
    {
        var holder = new GameObject("Caption");
        // The holder is a child of the button, so the caption moves and scales with it when the
        // layout places the button.
        Chrome.Rect(holder, button, new Vector2(0.5f, 0), new Vector2(0, -44), new Vector2(220, 80));
        Label(holder.transform, "CaptionText", key, fallback, new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(220, 36), 24, Art.BoldFont);
        // A null smallKey gives a one-line caption. The rate button has the second line, which is
        // why the layout leaves more room below it.
        if (smallKey != null) Label(holder.transform, "CaptionHint", smallKey, smallFallback, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(220, 30), 18);
        return holder;
    }

    static Button RoundHold(Transform parent, string name, string picture, Color rim)
    {
        // The click action is null because this button answers to a hold, which WireHold attaches.
        // The position is zero until the layout sets it.
        var b = Chrome.RoundButton(parent, name, picture, new Vector2(0, 0.5f), Vector2.Zero, 104, null, rim);
        return b;
    }

    /// <summary>Pointer-down and -up of <paramref name="button"/> drive the hold; a pulsing ring with
    /// "keep holding" shows while it is held.</summary>
    static void WireHold(Button button, BuyNowButton buy, out GameObject hint)
    {
        hint = HoldRing(button.transform, Accent);
        // A click is reported only on release, so a hold has to be driven by separate pointer-down
        // and pointer-up events.
        var hooks = button.gameObject.AddComponent<PointerHooks>();
        hooks.onPointerDown.AddListener(buy.Press);
        hooks.onPointerUp.AddListener(buy.MouseUp);
    }

    public static GameObject HoldRing(Transform button, Color color)
    {
        var hint = new GameObject("HoldHint");
        Chrome.Rect(hint, button, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140));
        var img = hint.AddComponent<Image>();
        img.sprite = Art.SpriteOf(Art.Disc(160, Color.clear, 12, color), 1f);
        // The ring is 140 across and lies over the 104-wide button; as a raycast target it could
        // take the pointer from the button being held.
        img.raycastTarget = false;
        hint.AddComponent<Games.Drawing.Pulse>();
        var keep = Label(hint.transform, "KeepHolding", "hold.keep", "Keep holding", new Vector2(0.5f, 1), new Vector2(0, 26), new Vector2(260, 34), 24, Art.BoldFont, color);
        keep.outlineColor = Color.white;
        // Returned hidden; whoever drives the hold must activate it.
        hint.SetActive(false);
        return hint;
    }

    static RectTransform NewGamePanel(Transform page)
    {
        var go = new GameObject("NewGameAd");
        // MoreGamesLayout divides by this width of 230 to fit the panel into half a narrow window,
        // so change both together.
        var rt = Chrome.Rect(go, page, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(230, 262));
        var frame = go.AddComponent<Image>();
        frame.sprite = Art.SpriteOf(Art.RoundedRect(230, 262, 26, Color.white, 5, Color.Hex(0xFFB400)), 1f);
        frame.preserveAspect = false;
        var title = Label(go.transform, "NewGameTitle", "newgame.title", "New from the makers of Choovo", new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(210, 56), 19, Art.BoldFont);
        var pic = new GameObject("NewGamePicture");
        Chrome.Rect(pic, go.transform, new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(180, 180));
        var raw = pic.AddComponent<RawImage>();
        var button = go.AddComponent<Button>();
        button.targetGraphic = frame;
        var ad = go.AddComponent<NewGameAd>(a => { a.img = raw; a.images = new Graphic[] { frame, title }; });
        // The whole framed panel is the button, and its click goes to the NewGameAd created just
        // above.
        button.onClick.AddListener(ad.Click);
        return rt;
    }

    static RectTransform FlipPanelUi(Transform page)
    {
        // MoreGamesLayout.Put recognises this panel by its object name. Under another name, the
        // layout would also overwrite the x scale that the turning uses.
        var go = new GameObject("FlipPanel");
        // The width of 170 is repeated in MoreGamesLayout's scale for narrow windows.
        var rt = Chrome.Rect(go, page, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(170, 170));
        var card = go.AddComponent<Image>();
        card.sprite = Art.SpriteOf(Art.RoundedRect(170, 170, 30, Color.white, 5, Color.Hex(0xB9A6FF)), 1f);
        card.raycastTarget = false;
        Image Side(string n, string picture)
        {
            var s = new GameObject(n);
            Chrome.Rect(s, go.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130));
            var img = s.AddComponent<Image>();
            img.sprite = Art.Picture(picture);
            img.raycastTarget = false;
            return img;
        }
        var a = Side("Front", "teddy-bear");
        var b = Side("Back", "rocket");
        // The turning itself is a plain transform beside the canvas; the view follows it.
        var pivot = new GameObject("FlipPivot");
        pivot.AddComponent<FlipPanel>(f => { f.frontImage = a; f.backImage = b; });
        pivot.AddComponent<FlipView>(v => { v.panel = rt; v.sideA = a; v.sideB = b; });
        return rt;
    }

    static GameObject PrivacyPanel()
    {
        var canvas = Chrome.Canvas("PrivacyCanvas", 40);
        var dim = new GameObject("PrivacyDim");
        // The zero size is a starting value; Stretch then makes the dimming layer follow its
        // canvas.
        Chrome.Rect(dim, canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Stretch();
        dim.AddComponent<Image>().color = new Color(0.15f, 0.1f, 0.3f, 0.55f);
        var card = new GameObject("PrivacyCard");
        // PrivacyFit computes its scale from this width of 760, so the two must agree.
        Chrome.Rect(card, dim.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 440));
        var img = card.AddComponent<Image>();
        img.sprite = Art.SpriteOf(Art.RoundedRect(760, 440, 40, Color.white, 6, Color.Hex(0x00A6ED)), 1f);
        img.preserveAspect = false;
        Label(card.transform, "PrivacyTitle", "privacy.title", "What Choovo keeps", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(700, 56), 34, Art.BoldFont);
        var body = Label(card.transform, "PrivacyBody", "privacy.body", "", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(680, 230), 26);
        // Label centres its text, which suits titles; the longer body is set from the top left
        // instead.
        body.alignment = TextAnchor.UpperLeft;
        var close = new GameObject("PrivacyClose");
        Chrome.Rect(close, card.transform, new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(220, 70));
        var closeImg = close.AddComponent<Image>();
        closeImg.sprite = Art.SpriteOf(Art.RoundedRect(220, 70, 34, Color.Hex(0x00A6ED), 0), 1f);
        closeImg.preserveAspect = false;
        Label(close.transform, "PrivacyCloseText", "privacy.close", "Close", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 70), 28, Art.BoldFont, Color.white);
        var cb = close.AddComponent<Button>();
        cb.targetGraphic = closeImg;
        // Closing hides the panel without destroying it, so the privacy button can show the same
        // one again.
        cb.onClick.AddListener(() => dim.SetActive(false));
        card.AddComponent<PrivacyFit>(f => f.card = card.GetComponent<RectTransform>());
        dim.SetActive(false);
        return dim;
    }
}

/// <summary>Places the page's side pieces for the window's shape: columns left and right of the strip on
/// wide windows, rows above and below it on narrow or tall ones.</summary>
public class MoreGamesLayout : Component, IScreenLayout
{
    /// <summary>
    /// Any of these may be null and is then skipped, as folder is when its button was not made.
    /// </summary>
    public RectTransform title, tapHint, rate, privacy, folder, ad, flip;

    protected override void Start() { if (Camera.main != null) OnScreenLayout(Camera.main); }

    public void OnScreenLayout(Camera camera)
    {
        // The window's width in units of a 720-high page: 1920 × 1080 gives 1280, and 1080 × 1920
        // gives 405. A window without height counts as 1280, which avoids a division by zero.
        float cw = Screen.height <= 0 ? 1280 : Screen.width * 720f / Screen.height;
        if (cw >= 860)
        {
            // Beside the strip: its cards take the middle of the design width.
            float k = MathF.Min(1f, cw / 1150f);
            // The columns' distance from the window's edges. At cw 1280, k is 1 and side is 150,
            // the cap on 153.6; at cw 960, k is 0.83 and side is 115.2.
            float side = MathF.Max(125f * k, MathF.Min(150f, cw * 0.12f));
            // Three buttons in the left column when the folder is there, two otherwise.
            bool three = folder != null;
            // The rate button's caption has two lines, the others one; the top stays below the back button.
            Put(rate, new Vector2(0, 0.5f), new Vector2(side, three ? 165 : 90), k);
            // With three buttons the steps down the column are 187 and then 178, the larger one
            // below the two-line caption; with two buttons the step is 210.
            Put(privacy, new Vector2(0, 0.5f), new Vector2(side, three ? -22 : -120), k);
            Put(folder, new Vector2(0, 0.5f), new Vector2(side, -200), k);
            // Anchored to the right edge, so the same distance is taken as negative to reach
            // inwards.
            Put(ad, new Vector2(1, 0.5f), new Vector2(-side, 95), k);
            Put(flip, new Vector2(1, 0.5f), new Vector2(-side, -150), k);
        }
        else
        {
            // A quarter of the width, so that -q and q from the centre are the middles of the two
            // halves. The ad and the flip panel may each fill one half, 2q, less 12 units: at cw
            // 240, q is 60 and the ad's scale is 108 / 230 = 0.47, below its cap of 0.55.
            float q = cw / 4f;
            float x = folder != null ? 2 * q : q;
            Put(rate, new Vector2(0.5f, 1), new Vector2(-x, -215), 0.9f);
            Put(privacy, new Vector2(0.5f, 1), new Vector2(folder != null ? 0 : q, -215), 0.9f);
            Put(folder, new Vector2(0.5f, 1), new Vector2(x, -215), 0.9f);
            // Small, at the bottom corners: the strip runs on underneath.
            Put(ad, new Vector2(0.5f, 0), new Vector2(-q, 84), MathF.Min(0.55f, (q * 2 - 12) / 230f));
            // At cw 405 the half would allow 190.5 / 170 = 1.12, so the cap of 0.6 decides.
            Put(flip, new Vector2(0.5f, 0), new Vector2(q, 70), MathF.Min(0.6f, (q * 2 - 12) / 170f));
        }
        // The same limit as in the branch above; if they differed, the title and hint could take
        // the narrow form beside wide columns. At cw 405 the title is 255 wide and moved 60 to the
        // right.
        bool narrow = cw < 860;
        // Narrow: the title moves right of the back button and the hint under both, across the width.
        if (title != null) { title.sizeDelta = new Vector2(narrow ? cw - 150 : 560, 64); title.anchoredPosition = new Vector2(narrow ? 60 : 0, -58); }
        if (tapHint != null) { tapHint.sizeDelta = new Vector2(narrow ? cw - 20 : 560, 30); tapHint.anchoredPosition = new Vector2(0, narrow ? -138 : -108); }
    }

    static void Put(RectTransform r, Vector2 anchor, Vector2 pos, float scale)
    {
        if (r == null) return;
        // Equal anchors pin the piece to one point, so its size does not stretch with the window
        // and pos is measured from that point.
        r.anchorMin = r.anchorMax = anchor;
        r.anchoredPosition = pos;
        var s = r.transform.localScale;
        // The flip panel narrows its own x while turning; only y (and its resting x) is the layout's.
        r.transform.localScale = new Vector3(r.gameObject.name == "FlipPanel" ? s.X : scale, scale, 1);
    }
}

/// <summary>Keeps the privacy card inside narrow windows.</summary>
public class PrivacyFit : Component, IScreenLayout
{
    public RectTransform card;
    protected override void Start() { if (Camera.main != null) OnScreenLayout(Camera.main); }
    public void OnScreenLayout(Camera camera)
    {
        float cw = Screen.height <= 0 ? 1280 : Screen.width * 720f / Screen.height;
        if (card == null) return;
        // Leaves 30 units of the width free and never enlarges the card: from cw 790 the scale is
        // 1, and at cw 405 it is 375 / 760 = 0.49. Both axes shrink alike, so the text keeps its
        // proportions.
        float s = MathF.Min(1f, (cw - 30) / 760f);
        card.transform.localScale = new Vector3(s, s, 1);
    }
}
