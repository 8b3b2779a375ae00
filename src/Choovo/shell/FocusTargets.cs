namespace Choovo.Shell;

/// <summary>One thing the focus can stand on: where a press lands (screen pixels, bottom-left origin,
/// a point that picks this very object) and the area the ring surrounds. A place for a carried piece
/// has no object of its own: it names a world point the piece is carried to.</summary>
public sealed class FocusTarget
{
    public GameObject Object;
    public string Name;
    public Vector2 Point;
    public Rect Area;
    /// <summary>Acting picks it up; the focus then moves over the places it may go.</summary>
    public bool Carry;
    /// <summary>For a place: where the carried piece's own position goes, in world units.</summary>
    public Vector3 World;
    /// <summary>It moves under the keys every frame (the drawing's crayon): while the ring stands on it the
    /// targets are gathered every frame, not a few times a second.</summary>
    public bool Follow;

    public override string ToString() => $"{Name} at {Point.X:0},{Point.Y:0}";
}

/// <summary>What a scene tells the focus beyond what it finds by itself (every collider and control that
/// answers the pointer, in view and not covered). Every method is optional.</summary>
public interface IFocusSource
{
    /// <summary>Adds the game's own targets (things that read the pointer without a collider), drops or
    /// marks what was found (a placed piece; a piece that is carried).</summary>
    void Gather(FocusTargets targets) { }

    /// <summary>The places a carried piece may go: its right place among the others.</summary>
    void Places(FocusTarget piece, FocusTargets places) { }

    /// <summary>A move the scene makes itself (the train glides to the next carriage); true when taken.</summary>
    bool Steer(FocusTarget current, int dx, int dy) => false;

    /// <summary>The target the focus starts on; null for the first in reading order.</summary>
    GameObject Initial => null;

    /// <summary>Keys the scene plays itself while the ring stands on <paramref name="current"/> (the drawing's
    /// crayon cursor); true when it took this frame's keys, so that the focus neither steps nor acts.</summary>
    bool TakeKeys(Focus focus, FocusTarget current) => false;
}

/// <summary>Marks an object that answers a finger but that the focus leaves out, with the reason (a
/// balloon that flies off within seconds, a grown-up's hidden corner).</summary>
public class PointerOnly : Component
{
    public string reason = "";
}

/// <summary>Marks a decoration that answers a touch (a toy that wobbles, a fish that wiggles): the arrows
/// reach it, but the switch's scan keeps to the game, so that a child with one switch waits through none of them.</summary>
public class NotScanned : Component
{
    public string reason = "";
}

/// <summary>While an object with this lives (the celebration, an open panel), the focus keeps to the targets
/// under it and the back arrow.</summary>
public class FocusModal : Component
{
    /// <summary>Where the focus goes when this appears; null for the first under it in reading order.</summary>
    public GameObject initial;
}

/// <summary>The targets of one moment, gathered from the scene and put in reading order (rows from the
/// top, each from the left); what was left out is kept with its reason.</summary>
public sealed class FocusTargets
{
    public readonly List<FocusTarget> Items = new();
    /// <summary>Things that take the pointer but are not in the order now, with why.</summary>
    public readonly Dictionary<GameObject, string> Skipped = new();

    public const string BackArrowName = "BackButton";

    public FocusTarget Find(GameObject go) => Items.FirstOrDefault(t => t.Object == go);
    public FocusTarget Find(string name) => Items.FirstOrDefault(t => t.Name == name);

    public void Skip(GameObject go, string reason)
    {
        if (go == null) return;
        Items.RemoveAll(t => t.Object == go);
        Skipped[go] = reason;
    }

    /// <summary>Adds a world object the main camera shows, pressed at a point of <paramref name="area"/>
    /// (world units) that is in view; false when no such point is found.</summary>
    public bool AddWorld(GameObject go, Rect area, bool carry = false, Func<Vector2, bool> picks = null)
    {
        var cam = Camera.main;
        if (go == null || cam == null) return false;
        var screenArea = ScreenRectOf(cam, area);
        foreach (var p in Candidates(screenArea))
        {
            if (!InView(p)) continue;
            if (picks != null ? !picks(p) : UiAt(p) != null) continue;
            Items.Add(new FocusTarget { Object = go, Name = go.name, Point = p, Area = screenArea, Carry = carry });
            return true;
        }
        Skipped[go] = "nowhere to press it now: out of view or covered";
        return false;
    }

    /// <summary>A place a carried piece may go: <paramref name="world"/> is where the piece's position
    /// goes, <paramref name="size"/> the piece's size there (world units).</summary>
    public void AddPlace(string name, Vector3 world, Vector2 size)
    {
        var cam = Camera.main;
        if (cam == null) return;
        var s = cam.WorldToScreenPoint(world);
        var area = ScreenRectOf(cam, new Rect(world.X - size.X / 2f, world.Y - size.Y / 2f, size.X, size.Y));
        // Two places of one name (twins' places) are told apart by a number, since the focus follows a place by its name.
        if (Items.Any(t => t.Name == name))
        {
            int k = 2;
            while (Items.Any(t => t.Name == $"{name} {k}")) k++;
            name = $"{name} {k}";
        }
        Items.Add(new FocusTarget { Name = name, Point = new Vector2(s.X, s.Y), Area = area, World = world });
    }

    /// <summary>A target given in screen pixels (bottom-left origin): a place on a control (a slider's
    /// stop), or a spot on a picture pressed where it lies.</summary>
    public void AddScreenPlace(string name, Vector2 point, Rect area)
    {
        Items.Add(new FocusTarget { Name = name, Point = point, Area = area });
    }

    public static Rect ScreenRectOf(Camera cam, Rect world)
    {
        var a = cam.WorldToScreenPoint(new Vector3(world.xMin, world.yMin, 0f));
        var b = cam.WorldToScreenPoint(new Vector3(world.xMax, world.yMax, 0f));
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    static bool InView(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < Screen.width && p.Y < Screen.height;

    /// <summary>The centre first, then a grid over the area from the centre outwards.</summary>
    static IEnumerable<Vector2> Candidates(Rect r, int n = 4)
    {
        yield return r.center;
        var pts = new List<Vector2>();
        for (int i = -n; i <= n; i++)
            for (int j = -n; j <= n; j++)
                if (i != 0 || j != 0) pts.Add(r.center + new Vector2(i * r.width / (2f * n + 1f), j * r.height / (2f * n + 1f)));
        foreach (var p in pts.OrderBy(p => Vector2.DistanceSquared(p, r.center))) yield return p;
    }

    // ---- what the scene offers by itself --------------------------------------------------------

    static readonly Dictionary<Type, bool> answersMouse = new();
    static readonly string[] MouseMessages = { "OnMouseDown", "OnMouseUp", "OnMouseUpAsButton", "OnMouseDrag" };

    /// <summary>Whether a component's class answers a world press (overrides a mouse message).</summary>
    public static bool AnswersMouse(Component c)
    {
        var t = c.GetType();
        lock (answersMouse)
        {
            if (answersMouse.TryGetValue(t, out var yes)) return yes;
            const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
            yes = MouseMessages.Any(m => t.GetMethod(m, flags, Type.EmptyTypes)?.DeclaringType is { } d && d != typeof(Component));
            answersMouse[t] = yes;
            return yes;
        }
    }

    /// <summary>A collider whose object answers the pointer.</summary>
    public static bool TakesPointer(Collider2D c)
    {
        if (!c.isActiveAndEnabled) return false;
        var all = c.gameObject.Components;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsAlive && AnswersMouse(all[i])) return true;
        return false;
    }

    /// <summary>The object that takes a press on a control: the graphic itself or its nearest parent with a
    /// pointer handler.</summary>
    public static GameObject HandlerOf(Graphic g)
    {
        for (var t = g.transform; t != null; t = t.parent)
        {
            var all = t.gameObject.Components;
            for (int i = 0; i < all.Count; i++)
                if (all[i] is IPointerDownHandler or IPointerClickHandler or IPointerUpHandler or IDragHandler && all[i].isActiveAndEnabled && all[i].IsAlive) return t.gameObject;
        }
        return null;
    }

    /// <summary>A raycast-target control under a canvas with a handler for presses.</summary>
    public static bool TakesPointer(Graphic g) => g.isActiveAndEnabled && g.raycastTarget && g.rectTransform != null && HandlerOf(g) != null;

    static bool LeftOut(GameObject go) => ReasonOf(go) != null;

    /// <summary>Why an object (or a parent of it) is left out of the order now: pointer-only always, a
    /// decoration while the switch scans; null when it is in.</summary>
    static string ReasonOf(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<PointerOnly>() is { } p && p.enabled) return p.reason;
            if (FocusSettings.Scanning && t.gameObject.GetComponent<NotScanned>() is { } n && n.enabled) return n.reason;
            if (FocusSettings.Scanning && t.gameObject.GetComponent<Playful>() is { } w && w.enabled) return "scenery that wiggles at a touch; the scan keeps to the game";
        }
        return null;
    }

    /// <summary>Every control and collider that answers the pointer and can be pressed now.</summary>
    public void GatherScene()
    {
        var rt = Runtime.Current;
        var seenUi = new HashSet<GameObject>();
        foreach (var g in rt.AllComponents<Graphic>())
        {
            if (!TakesPointer(g) || !g.gameObject.activeInHierarchy) continue;
            var handler = HandlerOf(g);
            if (!seenUi.Add(handler)) continue;
            if (LeftOut(handler)) { Skipped[handler] = ReasonOf(handler); continue; }
            var r = g.rectTransform.ScreenRect;
            bool added = false;
            foreach (var p in Candidates(r))
            {
                if (!InView(p)) continue;
                var hit = UiAt(p);
                // Under a control that covers it whole (the drawing's chooser over its tray) it has no point to press.
                if (hit != null && HandlerOf(hit) != handler && Covers(hit.rectTransform.ScreenRect, r)) break;
                if (hit == null || HandlerOf(hit) != handler) continue;
                Items.Add(new FocusTarget { Object = handler, Name = handler.name, Point = p, Area = r });
                added = true;
                break;
            }
            if (!added) Skipped[handler] = "nowhere to press it now: out of view or covered";
        }
        foreach (var c in rt.AllComponents<Collider2D>())
        {
            if (!TakesPointer(c)) continue;
            var go = c.gameObject;
            if (LeftOut(go)) { Skipped[go] = ReasonOf(go); continue; }
            if (Items.Any(t => t.Object == go)) continue;
            AddWorld(go, c.WorldBounds, picks: p => UiAt(p) == null && PicksWorld(p, c));
        }
    }

    static bool Covers(Rect outer, Rect inner) => outer.xMin <= inner.xMin && outer.yMin <= inner.yMin && outer.xMax >= inner.xMax && outer.yMax >= inner.yMax;

    /// <summary>Whether a press at a screen point lands on this collider (no control above it, no
    /// collider over it).</summary>
    public static bool PicksCollider(Vector2 screen, Collider2D c) => Pointer.RaycastUI(screen) == null && PicksWorld(screen, c);

    static bool PicksWorld(Vector2 screen, Collider2D c)
    {
        var cam = Camera.main;
        if (cam == null) return false;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0f));
        return Physics2D.OverlapPoint(new Vector2(w.X, w.Y)) == c;
    }

    // ---- the controls under a point ------------------------------------------------------------

    List<(Graphic g, Rect r)> ui;

    /// <summary>The topmost control that takes a press at a screen point, as the engine's pointer finds it
    /// (the highest canvas, the last drawn in it), from one walk of the controls per gathering: asking the
    /// engine for every point walked them all each time (a quarter of a millisecond a point in the drawing).</summary>
    public Graphic UiAt(Vector2 p)
    {
        ui ??= ControlsInOrder();
        for (int i = ui.Count - 1; i >= 0; i--)
            if (ui[i].r.Contains(p)) return ui[i].g;
        return null;
    }

    /// <summary>Every raycast-target control from the bottom up: top-level canvases by sorting order (the later
    /// of equals above), each walked as it is drawn.</summary>
    static List<(Graphic, Rect)> ControlsInOrder()
    {
        var canvases = new List<Canvas>();
        foreach (var c in Runtime.Current.AllComponents<Canvas>())
            if (c.isActiveAndEnabled && c.transform.parent?.GetComponentInParent<Canvas>() == null) canvases.Add(c);
        var ordered = canvases.Select((c, i) => (c, i)).OrderBy(x => x.c.sortingOrder).ThenBy(x => x.i).Select(x => x.c);
        var list = new List<(Graphic, Rect)>();
        foreach (var c in ordered) Walk(c.gameObject, list);
        return list;
    }

    static void Walk(GameObject go, List<(Graphic, Rect)> into)
    {
        if (!go.activeInHierarchy) return;
        var all = go.Components;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Graphic g && g.enabled && g.raycastTarget && g.IsAlive && g.rectTransform != null) into.Add((g, g.rectTransform.ScreenRect));
        foreach (var child in go.transform.Children) Walk(child.gameObject, into);
    }

    /// <summary>Keeps only what lies under the newest modal object, and the back arrow.</summary>
    public void KeepModal(FocusModal modal)
    {
        foreach (var t in Items.ToArray())
        {
            if (t.Object == null || t.Object.name == BackArrowName || IsUnder(t.Object, modal.gameObject)) continue;
            Items.Remove(t);
            Skipped[t.Object] = "behind " + modal.gameObject.name;
        }
    }

    static bool IsUnder(GameObject go, GameObject root)
    {
        for (var t = go.transform; t != null; t = t.parent) if (t.gameObject == root) return true;
        return false;
    }

    /// <summary>Reading order: rows from the top, each from the left. A target joins a row when its
    /// centre lies within the row's first target's half height.</summary>
    public void SortReadingOrder()
    {
        var byTop = Items.OrderByDescending(t => t.Point.Y).ThenBy(t => t.Point.X).ToList();
        var rows = new List<List<FocusTarget>>();
        foreach (var t in byTop)
        {
            var row = rows.Count > 0 ? rows[^1] : null;
            float tolerance = row == null ? 0 : MathF.Max(12f, 0.5f * MathF.Min(row[0].Area.height, t.Area.height));
            if (row != null && row[0].Point.Y - t.Point.Y <= tolerance) row.Add(t);
            else rows.Add(new List<FocusTarget> { t });
        }
        Items.Clear();
        foreach (var row in rows) Items.AddRange(row.OrderBy(t => t.Point.X));
        Rows = rows.Select(r => r.OrderBy(t => t.Point.X).ToList()).ToList();
    }

    /// <summary>The rows of the last <see cref="SortReadingOrder"/>.</summary>
    public List<List<FocusTarget>> Rows { get; private set; } = new();

    public int RowOf(FocusTarget t)
    {
        for (int i = 0; i < Rows.Count; i++) if (Rows[i].Contains(t)) return i;
        return -1;
    }
}
