using Choovo.Content;
using Choovo.Shell;
using BrushButton = global::Drawing.BrushButton;
using DrawingCanvas = global::Drawing.Canvas;
using DrawingController = global::Drawing.Controller;
using DrawingShareButton = global::Drawing.ShareButton;
using SlidePanel = global::Drawing.SlidePanel;

namespace Choovo.Games.Drawing;

/// <summary>The drawing game's scene: a big canvas, and beside it (below it on a portrait window) a tray of crayons
/// and tools; stamps and colouring pages slide in on panels, and a golden star celebrates a finished picture.
/// Placements and wiring only (<see cref="ToolLayout"/> places the tools for the window's shape).</summary>
public static class DrawingScene
{
    public static readonly GameInfo Game = new("Drawing", Build, Art.Palette[5], "artist-palette")
    {
        ResetStatics = () => { global::Drawing.TextureScale.ResetStatics(); KeptDrawing.ResetStatics(); },
    };

    /// <summary>Width of the tool tray at the right edge, in canvas units (the canvas is that much narrower).</summary>
    public const float TrayWidth = 330f;
    public const float CrayonRow = 84f;
    public const float ToolSize = 92f;

    public static void Build() => Build(DrawingContent.Pages.Select(DrawingContent.PagePath).ToArray(),
        DrawingContent.Stamps.Select(Art.PicturePath).ToArray());

    /// <summary>The scene with the given colouring-page and stamp files (a file that is missing or not a picture
    /// is left out, with a log line naming it).</summary>
    public static void Build(IReadOnlyList<string> pageFiles, IReadOnlyList<string> stampFiles)
    {
        Chrome.Bootstrap();
        Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.white);
        new GameObject("Paper").AddComponent<ColourPicker>(p => p.colour = DrawingContent.Papers);

        // A share of the window's shorter side: the same stamps on a portrait window as on a wide one.
        int stampHeight = (int)(Math.Min(Screen.width, Screen.height) * DrawingContent.StampShare);
        var stamps = new List<(int index, Texture2D tex)>();
        for (int i = 0; i < stampFiles.Count; i++)
        {
            var t = DrawingArt.Stamp(stampFiles[i], stampHeight);
            if (t != null) stamps.Add((i, t));
        }
        // Only their sizes are read here: a page is decoded when it is chosen (or lies under the drawing that
        // goes on), fitted to the canvas, and its full pixels let go at once.
        var pages = pageFiles.Select(Texture2D.Load).ToArray();
        new GameObject("PagePixels").AddComponent<PagesForgottenOnLeave>(f => f.pages = pages);

        var canvasGo = new GameObject("DrawingCanvas");
        canvasGo.AddComponent<MeshRenderer>().sortingOrder = 0;
        var drawing = canvasGo.AddComponent<DrawingCanvas>(c =>
        {
            c.screenSizeAdjust = new Vector2(-TrayWidth * DrawingCanvas.BASE_HEIGHT / 720f, 0);
            c.screenArea = DrawingLayout.CanvasArea;
            c.pageArea = DrawingLayout.PageArea;
            c.paintColor = DrawingContent.Crayons[0];
            c.brushSize = DrawingContent.BrushStart;
            c.customBrushes = stamps.Select(s => s.tex).ToArray();
        });

        var ui = Chrome.Canvas("Canvas", 10);
        var toolbox = new GameObject("Toolbox", ui.transform).AddComponent<Toolbox>(t => { t.canvas = drawing; t.pages = pages; });
        var layout = toolbox.gameObject.AddComponent<ToolLayout>();

        Tray(ui.transform, layout);
        var crayons = Crayons(ui.transform, toolbox, layout);
        var slider = BrushSlider(ui.transform, toolbox, layout);
        var controller = canvasGo.AddComponent<DrawingController>(c =>
        {
            c.colors = DrawingContent.Palette;
            c.brushes = crayons.Select(b => b.GetComponent<BrushButton>()).ToArray();
            c.slider = slider;
        });
        var kept = canvasGo.AddComponent<KeptDrawing>(k => { k.canvas = drawing; k.controller = controller; });
        canvasGo.AddComponent<global::Drawing.FocusPage>(f => { f.canvas = drawing; f.toolbox = toolbox; });
        var history = canvasGo.AddComponent<History>(h => h.canvas = drawing);
        toolbox.kept = kept;
        toolbox.history = history;
        slider.onValueChanged.AddListener(_ => controller.SetBrushSize());
        toolbox.controller = controller;
        toolbox.slider = slider;

        var rings = new List<GameObject>();
        Tool(ui.transform, "BrushTool", "pencil", null, toolbox.PickBrush, rings);
        var bucket = Tool(ui.transform, "BucketTool", null, DrawingArt.Bucket, toolbox.PickBucket, rings);
        var paint = Layer(bucket, "BucketPaint", DrawingArt.BucketPaint);
        toolbox.bucketPaint = paint;
        Tool(ui.transform, "EraserTool", null, DrawingArt.Eraser, toolbox.PickEraser, rings);
        var stampTool = Tool(ui.transform, "StampTool", null, stamps.Count > 0 ? stamps[0].tex : null, toolbox.ToggleStamps, rings);
        toolbox.stampIcon = stampTool.transform.Find("StampToolIcon")?.GetComponent<Image>();
        toolbox.toolRings = rings.ToArray();
        Chrome.RoundButton(ui.transform, "PagesTool", "framed-picture", new Vector2(1, 1), Vector2.Zero, ToolSize, toolbox.TogglePages);
        Chrome.RoundButton(ui.transform, "ClearTool", "wastebasket", new Vector2(1, 1), Vector2.Zero, ToolSize, toolbox.Clear, Color.Hex(0xE84855));
        Chrome.RoundButton(ui.transform, "PaperTool", "artist-palette", new Vector2(1, 1), Vector2.Zero, 84, () => EngineObject.FindObjectOfType<ColourPicker>()?.Click(), Color.Hex(0x7B4FFF));
        var undo = Chrome.RoundButton(ui.transform, "UndoTool", "pencil", new Vector2(1, 1), Vector2.Zero, ToolSize, toolbox.Undo, Color.Hex(0xFF7F11));
        var undoIcon = undo.transform.Find("UndoToolIcon").GetComponent<Image>();
        undoIcon.sprite = Sprite.Create(DrawingArt.UndoArrow, DrawingArt.UndoArrow.height);
        undoIcon.rectTransform.sizeDelta = new Vector2(ToolSize * 0.74f, ToolSize * 0.74f);
        toolbox.undoIcon = undoIcon;

        Chrome.RoundButton(ui.transform, "DoneButton", "glowing-star", new Vector2(0, 0), new Vector2(70, 70), 110, toolbox.Done, Color.Hex(0xFFB400));
        PlaceTools(ui.transform, layout);

        toolbox.stampPanel = StampPanel(ui.transform, toolbox, stamps, layout);
        KeptDrawing.WaitForSave();
        toolbox.pagePanel = PagePanel(ui.transform, toolbox, pageFiles, Gallery.Recent(Gallery.Candidates));
        // Made after the page chooser's backdrop, so that they lie above it: one tap leaves the game, and the gift
        // and heart stay whole and reachable, even while the chooser is open.
        Chrome.BackButton(ui.transform);
        // A public kiosk opens nothing outside the app: no picture viewer, no share sheet.
        if (!Kiosk.KioskSetup.IsOn)
        {
            var gift = ShareHold(ui.transform, controller);
            var heart = ShareButton.Place(ui.transform, new Vector2(0, 1), new Vector2(280, -70));
            layout.Add(gift, new(new Vector2(0, 1), new Vector2(70, -196), new Vector2(84, 84)), new(new Vector2(0, 1), new Vector2(190, -70), new Vector2(84, 84)));
            // The heart a little larger than elsewhere, for the small fingers that reach for it here.
            layout.Add(heart.GetComponent<RectTransform>(), new(new Vector2(0, 1), new Vector2(70, -292), new Vector2(72, 72)), new(new Vector2(0, 1), new Vector2(286, -70), new Vector2(72, 72)));
            // The gift keeps the picture inside the app: it flies into a little frame beside the gift.
            controller.onKept = KeptShow.Build(ui.transform, drawing, gift).Play;
        }
        toolbox.stampSprites = stamps.Select(s => Sprite.Create(s.tex, s.tex.height)).ToArray();
    }

    /// <summary>The tools' places on a landscape window (three rows of three under the crayons, at the right) and a
    /// portrait one (two rows under the crayons, at the bottom), and the star's.</summary>
    static void PlaceTools(Transform ui, ToolLayout layout)
    {
        ToolLayout.Spot L(float x, float y, float size) => new(new Vector2(1, 1), new Vector2(x, y), new Vector2(size, size));
        ToolLayout.Spot P(float x, float y, float size) => new(new Vector2(0.5f, 0), new Vector2(x, y), new Vector2(size, size));
        RectTransform Rt(string name) => ui.Find(name)?.GetComponent<RectTransform>();
        const float top = 165f, bottom = 58f;
        layout.Add(Rt("BrushTool"), L(-275, -478, ToolSize), P(-260, top, ToolSize));
        layout.Add(Rt("BucketTool"), L(-165, -478, ToolSize), P(-130, top, ToolSize));
        layout.Add(Rt("EraserTool"), L(-55, -478, ToolSize), P(0, top, ToolSize));
        layout.Add(Rt("StampTool"), L(-275, -574, ToolSize), P(130, top, ToolSize));
        layout.Add(Rt("UndoTool"), L(-275, -670, ToolSize), P(260, top, ToolSize));
        layout.Add(Rt("PagesTool"), L(-165, -574, ToolSize), P(-260, bottom, ToolSize));
        layout.Add(Rt("BrushSize"), new(new Vector2(1, 1), new Vector2(-160, -670), new Vector2(124, 76)), new(new Vector2(0.5f, 0), new Vector2(-65, bottom), new Vector2(200, 76)));
        layout.Add(Rt("PaperTool"), L(-55, -670, 84), P(130, bottom, 84));
        layout.Add(Rt("ClearTool"), L(-55, -574, ToolSize), P(260, bottom, ToolSize));
        layout.Add(Rt("DoneButton"), new(new Vector2(0, 0), new Vector2(70, 70), new Vector2(110, 110)), new(new Vector2(1, 1), new Vector2(-70, -70), new Vector2(110, 110)));
    }

    /// <summary>The tray behind the crayons and tools, with rounded corners on the canvas side.</summary>
    static void Tray(Transform ui, ToolLayout layout)
    {
        var go = new GameObject("Tray");
        var rt = Chrome.Rect(go, ui, new Vector2(1, 0.5f), new Vector2(-TrayWidth / 2f + 20f, 0), new Vector2(TrayWidth + 40f, 760f));
        var img = go.AddComponent<Image>();
        layout.traySide = Art.SpriteOf(Art.RoundedRect(370, 760, 36, Color.Hex(0xFFF1D6), 8, Color.Hex(0xE8C98F)), 1f);
        layout.trayBottom = Art.SpriteOf(Art.RoundedRect(800, 440, 36, Color.Hex(0xFFF1D6), 8, Color.Hex(0xE8C98F)), 1f);
        img.sprite = layout.traySide;
        img.preserveAspect = false;
        layout.tray = rt;
        layout.trayImage = img;
    }

    /// <summary>Ten crayons in two columns (a row on a portrait window); each slides towards the canvas when chosen,
    /// and the first runs the wave.</summary>
    static List<GameObject> Crayons(Transform ui, Toolbox toolbox, ToolLayout layout)
    {
        var list = new List<GameObject>();
        int n = DrawingContent.Crayons.Length, perColumn = (n + 1) / 2;
        layout.crayonsLying = DrawingContent.Crayons.Select(c => Art.SpriteOf(DrawingArt.Crayon(c), 1f)).ToArray();
        layout.crayonsUpright = DrawingContent.Crayons.Select(c => Art.SpriteOf(DrawingArt.UprightCrayon(c), 1f)).ToArray();
        for (int i = 0; i < n; i++)
        {
            bool outer = i < perColumn;
            int row = outer ? i : n - 1 - i;
            float x = outer ? -84f : -232f, y = -48f - row * CrayonRow;
            var go = new GameObject("Crayon " + i);
            Chrome.Rect(go, ui, new Vector2(1, 1), new Vector2(x, y), new Vector2(124, CrayonRow - 4));
            var img = go.AddComponent<Image>();
            img.sprite = layout.crayonsLying[i];
            var button = go.AddComponent<Button>();
            button.targetGraphic = img;
            int index = i;
            button.onClick.AddListener(() => toolbox.PickColour(index));
            list.Add(go);
        }
        var all = list.ToArray();
        for (int i = 0; i < n; i++)
        {
            bool outer = i < perColumn;
            int index = i;
            list[i].AddComponent<BrushButton>(b =>
            {
                b.selectedPos = (outer ? -84f : -232f) - 24f;
                b.allBrushes = all;
                b.selected = index == 0;
                b.wave = index == 0;
            });
        }
        layout.crayons = list.Select(g => g.GetComponent<BrushButton>()).ToArray();
        return list;
    }

    /// <summary>A round tool button, with a ring that marks it while its tool is chosen.</summary>
    static GameObject Tool(Transform ui, string name, string picture, Texture2D icon, Action onClick, List<GameObject> rings)
    {
        var b = Chrome.RoundButton(ui, name, picture ?? "pencil", new Vector2(1, 1), Vector2.Zero, ToolSize, onClick, Color.Hex(0x00A6ED));
        if (icon != null) b.transform.Find(name + "Icon").GetComponent<Image>().sprite = Sprite.Create(icon, icon.height);
        var ring = new GameObject(name + "Ring");
        Chrome.Rect(ring, b.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ToolSize + 14, ToolSize + 14));
        var img = ring.AddComponent<Image>();
        img.sprite = Art.SpriteOf(DrawingArt.Ring(Color.Hex(0xFFB400)), 1f);
        img.raycastTarget = false;
        ring.SetActive(false);
        rings.Add(ring);
        return b.gameObject;
    }

    static Image Layer(GameObject button, string name, Texture2D tex)
    {
        var icon = button.transform.Find(button.name + "Icon");
        var go = new GameObject(name);
        Chrome.Rect(go, icon, new Vector2(0.5f, 0.5f), Vector2.Zero, icon.GetComponent<RectTransform>().sizeDelta);
        var img = go.AddComponent<Image>();
        img.sprite = Sprite.Create(tex, tex.height);
        img.raycastTarget = false;
        return img;
    }

    static Slider BrushSlider(Transform ui, Toolbox toolbox, ToolLayout layout)
    {
        var go = new GameObject("BrushSize");
        var rt = Chrome.Rect(go, ui, new Vector2(1, 1), new Vector2(-160, -670), new Vector2(124, 76));
        var track = go.AddComponent<Image>();
        track.sprite = Art.SpriteOf(DrawingArt.SliderTrack, 1f);
        track.preserveAspect = false;
        var slider = go.AddComponent<Slider>();
        slider.minValue = DrawingContent.BrushMin;
        slider.maxValue = DrawingContent.BrushMax;
        slider.SetValueWithoutNotify(DrawingContent.BrushStart);
        var handle = new GameObject("BrushSizeHandle");
        Chrome.Rect(handle, ui, new Vector2(1, 1), rt.anchoredPosition, new Vector2(40, 40));
        var himg = handle.AddComponent<Image>();
        himg.sprite = Art.SpriteOf(Art.Disc(128, Color.white, 8, Color.Hex(0x555555)), 1f);
        himg.raycastTarget = false;
        toolbox.sliderHandle = himg;
        toolbox.sliderTrack = rt;
        layout.sliderHandle = himg.rectTransform;
        return slider;
    }

    static RectTransform ShareHold(Transform ui, DrawingController controller)
    {
        var b = Chrome.RoundButton(ui, "ShareButton", "wrapped-gift", new Vector2(0, 1), new Vector2(190, -70), 84, null, Color.Hex(0x3EC300));
        var hint = new GameObject("ShareHint");
        Chrome.Rect(hint, b.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(118, 118));
        var img = hint.AddComponent<Image>();
        img.sprite = Art.SpriteOf(DrawingArt.Ring(Color.Hex(0x3EC300)), 1f);
        img.raycastTarget = false;
        hint.AddComponent<Pulse>();
        hint.SetActive(false);
        var share = b.gameObject.AddComponent<DrawingShareButton>(s => { s.text = hint; s.controller = controller; });
        var hooks = b.gameObject.AddComponent<PointerHooks>();
        hooks.onPointerDown.AddListener(share.MouseDown);
        hooks.onPointerUp.AddListener(share.MouseUp);
        return b.GetComponent<RectTransform>();
    }

    /// <summary>The stamps, on a panel that slides over the crayons from the right edge.</summary>
    static SlidePanel StampPanel(Transform ui, Toolbox toolbox, List<(int index, Texture2D tex)> stamps, ToolLayout layout)
    {
        var go = new GameObject("StampPanel");
        Chrome.Rect(go, ui, new Vector2(1, 1), new Vector2(TrayWidth / 2f + 40f, -222f), new Vector2(TrayWidth - 10f, 436f));
        var bg = go.AddComponent<Image>();
        Sprite Back(Vector2 size) => Art.SpriteOf(Art.RoundedRect((int)size.X, (int)size.Y, 30, Color.Hex(0xFFFFFF), 8, Color.Hex(0x00A6ED)), 1f);
        layout.stampBackSide = Back(ToolLayout.StampPanelSize(false, stamps.Count));
        layout.stampBackBottom = Back(ToolLayout.StampPanelSize(true, stamps.Count));
        bg.sprite = layout.stampBackSide;
        bg.preserveAspect = false;
        layout.stampBack = bg;
        var cells = new List<RectTransform>();
        for (int k = 0; k < stamps.Count; k++)
        {
            int col = k % 3, row = k / 3, choice = k;
            var tex = stamps[k].tex;
            var cell = new GameObject("Stamp " + tex.name);
            cells.Add(Chrome.Rect(cell, go.transform, new Vector2(0, 1), new Vector2(58 + col * 102f, -72 - row * 146f), new Vector2(100, 120)));
            var img = cell.AddComponent<Image>();
            img.sprite = Sprite.Create(tex, tex.height);
            var button = cell.AddComponent<Button>();
            button.targetGraphic = img;
            button.onClick.AddListener(() => toolbox.PickStamp(choice));
            cell.AddComponent<UI.ButtonPop>();
        }
        layout.stampCells = cells.ToArray();
        return layout.stampPanel = go.AddComponent<SlidePanel>(p => { p.isHorizontal = true; p.selectedPos = -TrayWidth / 2f + 5f; });
    }

    public const float Card = 140f, CardStep = 152f;
    /// <summary>The strip at the left edge that holds the back, gift and star buttons.</summary>
    public const float ButtonColumn = 140f;
    const int Columns = 5;

    /// <summary>The page chooser, sliding down over the canvas: the child's latest drawings on its top row
    /// (newest first; a card goes on with that drawing), then a blank page and the colouring pages, each shown
    /// by its coloured picture. A tap beside the panel closes it.</summary>
    static SlidePanel PagePanel(Transform ui, Toolbox toolbox, IReadOnlyList<string> pageFiles, List<Gallery.Entry> drawings)
    {
        var scrim = new GameObject("PageScrim");
        Chrome.Rect(scrim, ui, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000, 4000));
        var simg = scrim.AddComponent<Image>();
        simg.color = new Color(0.1f, 0.1f, 0.2f, 0.35f);
        var sb = scrim.AddComponent<Button>();
        sb.onClick.AddListener(toolbox.TogglePages);
        scrim.SetActive(false);

        var cards = new List<string> { null };
        cards.AddRange(pageFiles.Where(f => Texture2D.Load(f) != null)); // a page that failed to load gets no card
        int pageRows = (cards.Count + Columns - 1) / Columns;
        float width = Columns * CardStep + 40f;
        // The row of drawings shows as soon as there is one, a drawing begun in this visit too: the panel grows by it.
        float Height(bool drawings) => (pageRows + (drawings ? 1 : 0)) * CardStep + 40f;
        Sprite Back(bool drawings) => Art.SpriteOf(Art.RoundedRect((int)width, (int)Height(drawings), 44, Color.Hex(0xFFF8E8), 10, Color.Hex(0xFFB400)), 1f);
        var backs = new[] { Back(false), Back(true) };
        // The row is there when some drawing's header reads; its cards come from a worker, one that does not read
        // gets none (its file stays) and the next older one takes its place.
        float height = Height(drawings.Count > 0);

        // The chooser is centred over the page (the canvas less the tray, and less the column of the back, gift and
        // star buttons, which stay whole beside it), and shrinks where the page is narrower than it.
        var area = new GameObject("PageArea");
        area.transform.SetParent(ui, false);
        area.AddComponent<RectTransform>().Stretch(left: ButtonColumn, right: TrayWidth);
        area.AddComponent<PageArea>();
        var go = new GameObject("PagePanel");
        Chrome.Rect(go, area.transform, new Vector2(0.5f, 1), new Vector2(0, 420f), new Vector2(width, height));
        go.AddComponent<global::Drawing.FitWidth>(f => f.margin = 24f);
        var bg = go.AddComponent<Image>();
        bg.sprite = backs[drawings.Count > 0 ? 1 : 0];
        bg.preserveAspect = false;
        Vector2 Slot(int col, int row) => new(20f + CardStep / 2f + col * CardStep, -20f - CardStep / 2f - row * CardStep);

        // All the row's cards are made, shown as there are drawings; each opening of the chooser fills them again,
        // the drawing on the canvas first.
        var galleryCards = new List<GameObject>();
        var galleryPictures = new List<RawImage>();
        for (int i = 0; i < Gallery.Shown; i++)
        {
            var (card, img, pic) = ChooserCard("Drawing " + i, go.transform, Slot(i, 0), Color.Hex(0x3EC300), new Vector2(120, 110));
            var raw = pic.AddComponent<RawImage>();
            raw.raycastTarget = false;
            if (i == 0)
            {
                // The newest: the one on the canvas (waiting under the chooser at the start), carried on with today.
                var badge = new GameObject("Badge");
                Chrome.Rect(badge, card.transform, new Vector2(1, 0), new Vector2(-22, 22), new Vector2(46, 46));
                var bimg = badge.AddComponent<Image>();
                bimg.sprite = Art.Picture("pencil");
                bimg.raycastTarget = false;
            }
            var button = card.AddComponent<Button>();
            button.targetGraphic = img;
            int index = i;
            button.onClick.AddListener(() => toolbox.OpenCard(index));
            card.AddComponent<UI.ButtonPop>();
            galleryCards.Add(card);
            galleryPictures.Add(raw);
        }
        toolbox.galleryCards = galleryCards.ToArray();
        toolbox.galleryPictures = galleryPictures.ToArray();

        var pageCards = new List<RectTransform>();
        for (int k = 0; k < cards.Count; k++)
        {
            int choice = pageFiles.ToList().IndexOf(cards[k]) + 1; // card 0 is the blank page
            var (card, img, pic) = ChooserCard(k == 0 ? "Page blank" : "Page " + Path.GetFileNameWithoutExtension(cards[k]), go.transform,
                Slot(k % Columns, 1 + k / Columns), Color.Hex(0xE8C98F), new Vector2(104, 104));
            pageCards.Add(card.GetComponent<RectTransform>());
            var pimg = pic.AddComponent<Image>();
            pimg.sprite = Art.Picture(k == 0 ? "pencil" : Path.GetFileNameWithoutExtension(cards[k]));
            pimg.raycastTarget = false;
            var button = card.AddComponent<Button>();
            button.targetGraphic = img;
            button.onClick.AddListener(() => toolbox.PickPage(choice));
            card.AddComponent<UI.ButtonPop>();
        }
        var panelRt = go.GetComponent<RectTransform>();
        toolbox.drawingsRow = drawings =>
        {
            panelRt.sizeDelta = new Vector2(width, Height(drawings));
            bg.sprite = backs[drawings ? 1 : 0];
            for (int k = 0; k < pageCards.Count; k++) pageCards[k].anchoredPosition = Slot(k % Columns, (drawings ? 1 : 0) + k / Columns);
        };
        toolbox.LoadDrawings(drawings, new());
        var panel = go.AddComponent<SlidePanel>(p => { p.isHorizontal = false; p.selectedPos = -360f; });
        toolbox.gameObject.AddComponent<ScrimFollower>(f => { f.panel = panel; f.scrim = scrim; });
        return panel;
    }

    /// <summary>One card of the chooser: a white tile with a coloured rim in its slot, and the empty frame
    /// of its picture (which the caller fills).</summary>
    static (GameObject card, Image tile, GameObject picture) ChooserCard(string name, Transform parent, Vector2 slot, Color rim, Vector2 pictureSize)
    {
        var card = new GameObject(name);
        Chrome.Rect(card, parent, new Vector2(0, 1), slot, new Vector2(Card, Card));
        var img = card.AddComponent<Image>();
        img.sprite = Art.SpriteOf(Art.RoundedRect(176, 176, 26, Color.white, 6, rim), 1f);
        img.preserveAspect = false;
        var pic = new GameObject("Picture");
        Chrome.Rect(pic, card.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, pictureSize);
        return (card, img, pic);
    }
}

/// <summary>Where the page chooser stands: beside the tray and the left column of buttons on a landscape window;
/// across the whole width below the buttons on a portrait one, where the page beside the tray is too narrow for
/// cards a finger can hit (the chooser is a moment's choice over a dimmed screen, so it may cover the tray).</summary>
public class PageArea : Component, IScreenLayout
{
    public void OnScreenLayout(Camera camera)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        if (Screen.width < Screen.height) rt.Stretch(top: DrawingScene.ButtonColumn);
        else rt.Stretch(left: DrawingScene.ButtonColumn, right: DrawingScene.TrayWidth);
    }
}

/// <summary>Shows the dimmed backdrop behind the page chooser exactly while the chooser is open.</summary>
public class ScrimFollower : Component
{
    public SlidePanel panel;
    public GameObject scrim;
    protected override void Update()
    {
        if (panel != null && scrim != null && scrim.activeSelf != panel.selected) scrim.SetActive(panel.selected);
    }
}

/// <summary>Whatever a colouring page still holds of its decoded file (4 MB each) goes when the child leaves,
/// so that the drawing keeps nothing of its pages for the rest of the run.</summary>
public class PagesForgottenOnLeave : Component
{
    public Texture2D[] pages = Array.Empty<Texture2D>();

    protected override void OnDestroy()
    {
        foreach (var p in pages) p?.ForgetPixelsFromFile();
    }
}
