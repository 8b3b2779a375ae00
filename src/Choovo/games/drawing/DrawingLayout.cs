using Choovo.Shell;
using BrushButton = global::Drawing.BrushButton;
using SlidePanel = global::Drawing.SlidePanel;

namespace Choovo.Games.Drawing;

/// <summary>Where the drawing's page and tools go on a window of either shape. On a landscape window the tray of
/// crayons and tools stands along the right edge and the back, gift, heart and star buttons in a column at the
/// left, the page between them; on a portrait one the tray runs along the bottom (the crayons upright in a row,
/// the tools in two rows under them) and the buttons along the top, the page filling the width between.
/// Lengths are interface units (the window's shorter side is 720 of them); rectangles are screen pixels from
/// the bottom left.</summary>
public static class DrawingLayout
{
    /// <summary>Portrait: the row of buttons at the top, and the tray at the bottom.</summary>
    public const float TopBar = 140f, BottomTray = 400f;

    public static bool Portrait(int w, int h) => w < h;

    /// <summary>Screen pixels per interface unit.</summary>
    public static float Scale(int w, int h) => Math.Min(w, h) / 720f;

    /// <summary>Where the canvas lies: beside the tray on a landscape window (running on under the column of
    /// buttons, which sit on it), between the top row and the tray on a portrait one.</summary>
    public static Rect CanvasArea(int w, int h)
    {
        float s = Scale(w, h);
        return Portrait(w, h)
            ? new Rect(0, BottomTray * s, w, Math.Max(0, h - (BottomTray + TopBar) * s))
            : new Rect(0, 0, Math.Max(0, w - DrawingScene.TrayWidth * s), h);
    }

    /// <summary>Where the page a child colours lies, under no tool.</summary>
    public static Rect PageArea(int w, int h)
    {
        if (Portrait(w, h)) return CanvasArea(w, h);
        float s = Scale(w, h), left = DrawingScene.ButtonColumn * s;
        return new Rect(left, 0, Math.Max(0, w - left - DrawingScene.TrayWidth * s), h);
    }

    public static Rect CanvasArea() => CanvasArea(Screen.width, Screen.height);
    public static Rect PageArea() => PageArea(Screen.width, Screen.height);
}

/// <summary>Places the drawing's tray, crayons, tools, buttons and stamp panel for the window's shape, at the
/// start and at every change of it.</summary>
public class ToolLayout : Component, IScreenLayout
{
    /// <summary>A control's anchor, anchored position and size on each shape of window.</summary>
    public readonly record struct Spot(Vector2 anchor, Vector2 position, Vector2 size);
    public readonly List<(RectTransform rt, Spot landscape, Spot portrait)> spots = new();

    public RectTransform tray;
    public Image trayImage;
    public Sprite traySide, trayBottom;
    public BrushButton[] crayons = Array.Empty<BrushButton>();
    public Sprite[] crayonsLying = Array.Empty<Sprite>(), crayonsUpright = Array.Empty<Sprite>();
    public SlidePanel stampPanel;
    public Image stampBack;
    public Sprite stampBackSide, stampBackBottom;
    public RectTransform[] stampCells = Array.Empty<RectTransform>();
    public RectTransform sliderHandle;

    /// <summary>Whether the portrait arrangement is showing.</summary>
    public bool Upright { get; private set; }

    public void Add(RectTransform rt, Spot landscape, Spot portrait)
    {
        if (rt != null) spots.Add((rt, landscape, portrait));
    }

    public void OnScreenLayout(Camera camera)
    {
        bool portrait = DrawingLayout.Portrait(Screen.width, Screen.height);
        Upright = portrait;
        foreach (var (rt, l, p) in spots)
        {
            var s = portrait ? p : l;
            rt.Place(s.anchor, s.position, s.size);
        }
        if (tray != null)
        {
            tray.Place(portrait ? new Vector2(0.5f, 0) : new Vector2(1, 0.5f),
                portrait ? new Vector2(0, DrawingLayout.BottomTray / 2f - 20f) : new Vector2(-DrawingScene.TrayWidth / 2f + 20f, 0),
                portrait ? new Vector2(800f, DrawingLayout.BottomTray + 40f) : new Vector2(DrawingScene.TrayWidth + 40f, 760f));
            if (trayImage != null) trayImage.sprite = portrait ? trayBottom : traySide;
        }
        PlaceCrayons(portrait);
        // The handle shares the track's anchor, so that the toolbox can put it along the track.
        if (sliderHandle != null && spots.FirstOrDefault(x => x.rt.gameObject.name == "BrushSize") is { rt: not null } track)
            sliderHandle.Place((portrait ? track.portrait : track.landscape).anchor, sliderHandle.anchoredPosition, sliderHandle.sizeDelta);
        PlaceStamps(portrait);
    }

    /// <summary>Landscape: two columns of crayons lying with their points towards the page, the chosen one sliding
    /// out to the left. Portrait: a row of upright crayons, the chosen one rising towards the page.</summary>
    void PlaceCrayons(bool portrait)
    {
        int n = crayons.Length, perColumn = (n + 1) / 2;
        for (int i = 0; i < n; i++)
        {
            var b = crayons[i];
            var rt = b?.GetComponent<RectTransform>();
            if (rt == null) continue;
            var img = b.GetComponent<Image>();
            if (portrait)
            {
                const float step = 68f, y = 300f;
                rt.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(step - 2f, 132f));
                b.Place(new Vector2((i - (n - 1) / 2f) * step, y), y + 24f, vertical: true);
                if (img != null && i < crayonsUpright.Length) img.sprite = crayonsUpright[i];
            }
            else
            {
                bool outer = i < perColumn;
                int row = outer ? i : n - 1 - i;
                float x = outer ? -84f : -232f;
                rt.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(124, DrawingScene.CrayonRow - 4));
                b.Place(new Vector2(x, -48f - row * DrawingScene.CrayonRow), x - 24f, vertical: false);
                if (img != null && i < crayonsLying.Length) img.sprite = crayonsLying[i];
            }
        }
    }

    /// <summary>Landscape: three columns on a panel that slides over the crayons from the right edge. Portrait: five
    /// columns on a wider panel that rises over the tray from the bottom edge.</summary>
    void PlaceStamps(bool portrait)
    {
        if (stampPanel == null) return;
        var rt = stampPanel.GetComponent<RectTransform>();
        int columns = portrait ? 5 : 3;
        var size = StampPanelSize(portrait, stampCells.Length);
        if (portrait)
        {
            rt.Place(new Vector2(0.5f, 0), Vector2.Zero, size);
            stampPanel.Place(new Vector2(0, -size.Y / 2f - 20f), DrawingLayout.BottomTray / 2f, horizontal: false);
        }
        else
        {
            rt.Place(new Vector2(1, 1), Vector2.Zero, size);
            stampPanel.Place(new Vector2(DrawingScene.TrayWidth / 2f + 40f, -222f), -DrawingScene.TrayWidth / 2f + 5f, horizontal: true);
        }
        if (stampBack != null) stampBack.sprite = portrait ? stampBackBottom : stampBackSide;
        for (int k = 0; k < stampCells.Length; k++)
            stampCells[k]?.Place(new Vector2(0, 1), new Vector2(58 + (k % columns) * 102f, -72 - (k / columns) * 146f), new Vector2(100, 120));
    }

    /// <summary>The stamp panel's size for a shape of window (its picture is drawn for it).</summary>
    public static Vector2 StampPanelSize(bool portrait, int stamps)
    {
        int columns = portrait ? 5 : 3, rows = Math.Max(1, (stamps + columns - 1) / columns);
        return portrait ? new Vector2(columns * 102f + 14f, rows * 146f + 20f) : new Vector2(DrawingScene.TrayWidth - 10f, 436f);
    }
}
