using Choovo.Content;
using Choovo.Shell;
using DrawingCanvas = global::Drawing.Canvas;
using DrawingController = global::Drawing.Controller;
using SlidePanel = global::Drawing.SlidePanel;

namespace Choovo.Games.Drawing;

/// <summary>What the drawing scene's controls do around the controller's operations: which tool shows as chosen,
/// the panels of stamps and pages, the sounds, the paint showing in the bucket and on the slider, and the
/// celebration of a finished picture.</summary>
public class Toolbox : Component
{
    public enum Tool { Brush, Bucket, Eraser, Stamp }

    public DrawingController controller;
    public DrawingCanvas canvas;
    public SlidePanel stampPanel, pagePanel;
    /// <summary>The rings that mark the chosen tool, in the order of <see cref="Tool"/>.</summary>
    public GameObject[] toolRings = Array.Empty<GameObject>();
    public Image stampIcon, bucketPaint, sliderHandle;
    public RectTransform sliderTrack;
    public Slider slider;
    public Sprite[] stampSprites = Array.Empty<Sprite>();
    /// <summary>The colouring pages, one per page card after the blank one (null where a file failed).</summary>
    public Texture2D[] pages = Array.Empty<Texture2D>();
    /// <summary>Seconds after the scene starts at which the page chooser slides in; negative: never.</summary>
    public float openPagesAfter = 0.4f;

    public Tool tool = Tool.Brush;
    public KeptDrawing kept;
    public History history;
    /// <summary>The chooser's row of drawings (empty when it has none), their pictures, and what each card opens.</summary>
    public GameObject[] galleryCards = Array.Empty<GameObject>();
    public RawImage[] galleryPictures = Array.Empty<RawImage>();
    /// <summary>Lays the chooser out with its row of drawings (true) or without it.</summary>
    public Action<bool> drawingsRow;
    /// <summary>The largest a drawing's card may be, and its rim, interface units.</summary>
    public const float CardBox = 140f, CardRim = 9f;
    Gallery.Entry[] cardEntries = Array.Empty<Gallery.Entry>();
    // The row's cards being made on a worker, after those shown at once (the drawing on the canvas).
    Gallery.CardRow cardRow;
    List<(Gallery.Entry, Texture2D)> firstCards = new();
    int cardsShown = -1;
    /// <summary>Every card of the row asked for last has been made, or found not to read.</summary>
    public bool CardsLoaded => cardRow == null || (cardRow.Done && cardsShown == cardRow.Version);
    /// <summary>The undo button's arrow: faint while there is nothing to take back.</summary>
    public Image undoIcon;
    public GameObject celebration;
    float clock;
    bool pagesOpened;

    /// <summary>What a step of undo carries besides the pixels: the page under the drawing and which drawing it is.</summary>
    sealed record PageState(Texture2D page, Texture2D image, Color32[] erase, KeptDrawing.Slot slot);

    protected override void Start()
    {
        if (canvas != null) canvas.onPaintStart = PaintStarted;
        if (history != null)
        {
            history.captureState = () => new PageState(controller?.newTex, controller?.image, canvas?.ErasePage, kept?.Current);
            history.restoreState = o =>
            {
                if (o is not PageState s) return;
                if (controller != null) { controller.newTex = s.page; controller.image = s.image; controller.useImage = s.image != null; }
                canvas?.SetErasePage(s.erase);
                kept?.Resume(s.slot);
            };
        }
        if (pagePanel != null) pagePanel.onToggle = open => { if (open) controller?.StopDrawing(); else if (celebration == null) controller?.StartDrawing(); };
    }

    protected override void Update()
    {
        clock += Time.deltaTime;
        if (!pagesOpened && openPagesAfter >= 0 && clock >= openPagesAfter)
        {
            pagesOpened = true;
            if (pagePanel != null && !pagePanel.selected) pagePanel.Selected();
        }
        if (celebration != null && !celebration.IsAlive) celebration = null;
        if (cardRow != null && cardRow.Version != cardsShown)
        {
            cardsShown = cardRow.Version;
            ShowDrawings(firstCards.Concat(cardRow.Ready).ToList());
        }
        if (undoIcon != null) undoIcon.color = new Color(1, 1, 1, history != null && history.CanUndo ? 1f : 0.35f);
        for (int i = 0; i < toolRings.Length; i++)
            if (toolRings[i] != null) toolRings[i].SetActive(i == (int)tool);
        if (canvas == null) return;
        Color paint = canvas.paintColor;
        if (bucketPaint != null) bucketPaint.color = tool == Tool.Bucket || tool == Tool.Brush ? paint : (Color)controller.colors[controller.selected];
        LayoutSliderHandle(paint);
    }

    /// <summary>The handle sits where the value is along the track, as big as the brush, in the paint's colour.</summary>
    void LayoutSliderHandle(Color paint)
    {
        if (slider == null || sliderHandle == null || sliderTrack == null) return;
        var rt = sliderHandle.rectTransform;
        float w = sliderTrack.sizeDelta.X;
        rt.anchoredPosition = new Vector2(sliderTrack.anchoredPosition.X - w / 2f + 20f + (w - 40f) * slider.normalizedValue, sliderTrack.anchoredPosition.Y);
        float d = 16f + 1.1f * slider.value;
        rt.sizeDelta = new Vector2(d, d);
        sliderHandle.color = tool == Tool.Eraser ? Color.Hex(0xFFFFFF) : paint;
    }

    void PaintStarted(int mode, Vector3 at)
    {
        switch (mode)
        {
            case 0: SFXPlayer.PlayClipAt(DrawingSounds.Brush, at, 0.25f); break;
            case 1: SFXPlayer.PlayClipAt(DrawingSounds.Stamp, at, 0.8f); break;
            case 2: SFXPlayer.PlayClipAt(DrawingSounds.Bucket, at, 0.7f); break;
        }
    }

    public void PickColour(int i)
    {
        if (controller == null) return;
        controller.SetColor(i);
        if ((uint)i < (uint)controller.brushes.Length) controller.brushes[i]?.Selected();
        if (tool != Tool.Bucket) tool = Tool.Brush;
        CloseStamps();
        SFXPlayer.PlayClipAt(DrawingSounds.Picked, Vector3.Zero, 0.6f);
    }

    public void PickBrush() { controller?.SetBrush(); tool = Tool.Brush; CloseStamps(); }
    public void PickBucket() { controller?.SetBucket(); tool = Tool.Bucket; CloseStamps(); }
    public void PickEraser() { controller?.SetEraser(DrawingContent.EraserIndex); tool = Tool.Eraser; CloseStamps(); }

    public void ToggleStamps()
    {
        stampPanel?.Selected();
        SFXPlayer.PlayClipAt(DrawingSounds.Tray, Vector3.Zero, 0.35f);
    }

    public void PickStamp(int k)
    {
        controller?.SetStamp(k);
        tool = Tool.Stamp;
        if (stampIcon != null && (uint)k < (uint)stampSprites.Length && stampSprites[k] != null) stampIcon.sprite = stampSprites[k];
        CloseStamps();
        SFXPlayer.PlayClipAt(DrawingSounds.Picked, Vector3.Zero, 0.7f);
    }

    void CloseStamps() { if (stampPanel != null && stampPanel.selected) stampPanel.Selected(); }

    public void TogglePages()
    {
        if (pagePanel != null && !pagePanel.selected) RefreshDrawings();
        pagePanel?.Selected();
        SFXPlayer.PlayClipAt(DrawingSounds.Tray, Vector3.Zero, 0.35f);
    }

    /// <summary>Card 0 is the blank page; card k shows page k − 1.</summary>
    public void PickPage(int card)
    {
        if (controller == null) return;
        var page = card > 0 && card - 1 < pages.Length ? pages[card - 1] : null;
        // A new drawing begins (the one before stays in the gallery); undo brings the one before back.
        history?.Commit(null, null);
        kept?.Keep(false);
        var before = history?.captureState();
        controller.UsePage(page);
        kept?.Begin(page == null ? null : Path.GetFileNameWithoutExtension(page.SourcePath ?? page.name));
        history?.Commit(before, history.captureState());
        if (pagePanel != null && pagePanel.selected) pagePanel.Selected();
        SFXPlayer.PlayClipAt(DrawingSounds.Opened, Vector3.Zero, 0.7f);
    }

    /// <summary>Fills the row of drawing cards: <paramref name="shown"/> in order, the rest hidden.</summary>
    public void ShowDrawings(IReadOnlyList<(Gallery.Entry entry, Texture2D thumb)> shown)
    {
        int n = Math.Min(shown.Count, galleryCards.Length);
        cardEntries = new Gallery.Entry[galleryCards.Length];
        for (int i = 0; i < galleryCards.Length; i++)
        {
            galleryCards[i]?.SetActive(i < n);
            if (i >= n || galleryPictures[i] == null) continue;
            var (entry, thumb) = shown[i];
            cardEntries[i] = entry;
            galleryPictures[i].texture = thumb;
            // The card takes the drawing's own shape (a wide one for a wide window's drawing, a tall one for a
            // portrait window's), as large as its slot allows, the picture filling it to its rim.
            float k = Math.Min((CardBox - 2 * CardRim) / thumb.width, (CardBox - 2 * CardRim) / thumb.height);
            var picture = new Vector2(thumb.width * k, thumb.height * k);
            galleryPictures[i].rectTransform.sizeDelta = picture;
            var tile = galleryCards[i].GetComponent<Image>();
            var size = picture + new Vector2(2 * CardRim, 2 * CardRim);
            galleryCards[i].GetComponent<RectTransform>().sizeDelta = size;
            if (tile != null) tile.sprite = Art.SpriteOf(Art.RoundedRect((int)(size.X * 1.25f), (int)(size.Y * 1.25f), 24, Color.white, 7, Color.Hex(0x3EC300)), 1f);
        }
        // While cards are still being made the row stays, so that the page cards do not jump as they come.
        drawingsRow?.Invoke(n > 0 || cardRow is { Done: false });
    }

    /// <summary>Fills the row with <paramref name="first"/>, then with the cards of <paramref name="candidates"/>
    /// as a worker makes them, one at a time, the first that read in order.</summary>
    public void LoadDrawings(IReadOnlyList<Gallery.Entry> candidates, List<(Gallery.Entry, Texture2D)> first)
    {
        cardRow?.Cancel();
        firstCards = first;
        cardRow = Gallery.LoadCards(candidates, galleryCards.Length - first.Count, 256);
        cardsShown = cardRow.Version;
        ShowDrawings(firstCards.Concat(cardRow.Ready).ToList());
    }

    protected override void OnDestroy() => cardRow?.Cancel();

    /// <summary>The drawing on the canvas first (when something is on it), then the most recent files.</summary>
    void RefreshDrawings()
    {
        if (galleryCards.Length == 0 || kept == null || canvas == null) return;
        var list = new List<(Gallery.Entry, Texture2D)>();
        var live = kept.Current;
        // Before the file's name is read: a first save under way names it.
        KeptDrawing.WaitForSave();
        if (live.HasFile || kept.Changed)
            list.Add((new Gallery.Entry(live.Path, live.Page, DateTime.UtcNow) { Live = true }, Gallery.Thumbnail(canvas.pixels, canvas.texWidth, canvas.texHeight, 256)));
        LoadDrawings(Gallery.Recent(Gallery.Candidates).Where(e => e.Path != live.Path).ToList(), list);
    }

    /// <summary>Card <paramref name="i"/> of the row of drawings: the one on the canvas goes on, another opens.</summary>
    public void OpenCard(int i)
    {
        var e = (uint)i < (uint)cardEntries.Length ? cardEntries[i] : null;
        if (e == null) return;
        if (e.Live || e.Path == kept?.Current.Path)
        {
            if (pagePanel != null && pagePanel.selected) pagePanel.Selected();
            SFXPlayer.PlayClipAt(DrawingSounds.Opened, Vector3.Zero, 0.7f);
            return;
        }
        OpenDrawing(e);
    }

    /// <summary>A drawing's card in the chooser: that drawing comes back on the canvas to go on with.</summary>
    public void OpenDrawing(Gallery.Entry entry)
    {
        if (kept == null || entry == null) return;
        history?.Commit(null, null);
        var before = history?.captureState();
        if (kept.Current.Path != entry.Path && !kept.Open(entry)) return;
        history?.Commit(before, history.captureState());
        if (pagePanel != null && pagePanel.selected) pagePanel.Selected();
        SFXPlayer.PlayClipAt(DrawingSounds.Opened, Vector3.Zero, 0.7f);
    }

    /// <summary>The undo button: the last stroke, fill, stamp, page or clear is taken back.</summary>
    public void Undo()
    {
        if (history == null || !history.Undo()) return;
        SFXPlayer.PlayClipAt(DrawingSounds.Tray, Vector3.Zero, 0.4f);
    }

    /// <summary>The wastebasket: back to the page, as a step that undo brings back.</summary>
    public void Clear()
    {
        history?.Commit(null, null);
        controller?.ClearImage();
        history?.Commit(null, null);
        SFXPlayer.PlayClipAt(DrawingSounds.Tray, Vector3.Zero, 0.7f);
    }

    /// <summary>"I'm finished": the celebration over the picture, with home and keep-drawing buttons.</summary>
    public void Done()
    {
        if (celebration != null) return;
        kept?.Keep(false);
        CloseStamps();
        if (pagePanel != null && pagePanel.selected) pagePanel.Selected();
        controller?.StopDrawing();
        celebration = Instantiate(Celebration.WithButtons(parent =>
        {
            var b = Celebration.RoundWorldButton(parent, "KeepDrawing", "pencil", new Vector3(1.6f, 0, 0), Color.Hex(0xFF7F11), 0.7f);
            b.AddComponent<KeepDrawingButton>(k => k.toolbox = this);
        }));
    }

    /// <summary>Back to the picture: the celebration and its balloons go, painting resumes.</summary>
    public void KeepDrawing()
    {
        if (celebration != null) Destroy(celebration);
        foreach (var b in FindObjectsOfType<Balloon>()) Destroy(b.gameObject);
        foreach (var v in FindObjectsOfType<VictoryObject>()) Destroy(v.gameObject);
        celebration = null;
        controller?.StartDrawing();
    }
}

/// <summary>The celebration's pencil button: releases over it go back to drawing.</summary>
public class KeepDrawingButton : General.PressTintButton
{
    public Toolbox toolbox;

    protected override void Act()
    {
        SFXPlayer.PlayClipAt(DrawingSounds.Keep, transform.position, 0.8f);
        toolbox?.KeepDrawing();
    }
}

/// <summary>Breathes its object's scale while it is shown (the share button's hold hint).</summary>
public class Pulse : Component
{
    public float period = 0.8f, amount = 0.08f;
    float t;
    protected override void OnEnable() => t = 0;
    protected override void Update()
    {
        t += Time.deltaTime;
        float s = 1f + amount * MathF.Sin(t * MathF.Tau / period);
        transform.localScale = new Vector3(s, s, 1);
    }
}
