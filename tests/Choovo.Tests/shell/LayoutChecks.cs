using Choovo.Shell;
using Choovo.Menu;
using Xunit.Abstractions;

namespace Choovo.Tests.Shell;

/// <summary>Where the things a child needs are on screen, and what covers them.</summary>
public static class LayoutCheck
{
    public static List<string> Faults()
    {
        var faults = new List<string>();
        var cam = Camera.main;
        if (cam == null) return faults;
        var ui = UiRects();
        var view = new Rect(0, 0, Screen.width, Screen.height);
        const float slack = 1f;
        bool Outside(Rect r, bool acrossOnly) =>
            (!acrossOnly && (r.x < -slack || r.xMax > view.width + slack)) || r.y < -slack || r.yMax > view.height + slack;
        // A control wholly off the screen is a panel slid away (the stamps until asked for), one over all of it a
        // backdrop that closes a chooser; one partly on it is cut off.
        bool Backdrop(Rect u) => u.x <= 0 && u.y <= 0 && u.xMax >= view.width && u.yMax >= view.height;
        foreach (var (uname, u, control) in ui)
            if (control && Overlap(u, view) > 0 && !Backdrop(u) && Outside(u, false)) faults.Add($"button {uname} at {Fmt(u)} leaves the view {view.width}x{view.height}");
        foreach (var (name, pts, acrossOnly, underTools) in Needed())
        {
            var screen = pts.Select(p => { var s = cam.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }).ToArray();
            float minX = screen.Min(p => p.X), maxX = screen.Max(p => p.X), minY = screen.Min(p => p.Y), maxY = screen.Max(p => p.Y);
            var r = new Rect(minX, minY, maxX - minX, maxY - minY);
            if (Outside(r, acrossOnly)) faults.Add($"{name} at {Fmt(r)} leaves the view {view.width}x{view.height}");
            if (underTools) continue;
            foreach (var (uname, u, _) in ui)
                if (Overlap(r, u) > slack) faults.Add($"{name} at {Fmt(r)} is under {uname} at {Fmt(u)}");
        }
        return faults;
    }

    static string Fmt(Rect r) => $"({r.x:0},{r.y:0} {r.width:0}x{r.height:0})";

    static float Overlap(Rect a, Rect b)
    {
        float w = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x);
        float h = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y);
        return MathF.Min(w, h);
    }

    /// <summary>Every UI graphic that catches the pointer (a press there never reaches the world), and
    /// whether it is a control (something on it answers a press) rather than a panel behind controls.</summary>
    public static List<(string name, Rect rect, bool control)> UiRects()
    {
        var list = new List<(string, Rect, bool)>();
        foreach (var g in Runtime.Current.AllComponents<Graphic>())
            if (g.isActiveAndEnabled && g.raycastTarget && g.rectTransform != null && g.GetComponentInParent<Canvas>() is { isActiveAndEnabled: true })
            {
                bool control = g.gameObject.GetComponents<Component>().Any(c => c is IPointerDownHandler or IPointerClickHandler or IDragHandler);
                list.Add((g.gameObject.name, g.rectTransform.ScreenRect, control));
            }
        return list;
    }

    /// <summary>The outline of a collider in world points (a circle as sixteen of them).</summary>
    public static Vector3[] ShapePoints(Collider2D c)
    {
        var t = c.transform;
        Vector3 P(Vector2 p) => t.TransformPoint(new Vector3(p + c.offset, 0));
        return c switch
        {
            BoxCollider2D b => new[] { P(-b.size / 2), P(b.size / 2), P(new Vector2(-b.size.X, b.size.Y) / 2), P(new Vector2(b.size.X, -b.size.Y) / 2) },
            CircleCollider2D k => Enumerable.Range(0, 16).Select(i => P(new Vector2(MathF.Cos(i * MathF.Tau / 16), MathF.Sin(i * MathF.Tau / 16)) * k.radius)).ToArray(),
            PolygonCollider2D p => p.points.Select(P).ToArray(),
            _ => null,
        };
    }

    /// <summary>What the child must see whole and be able to touch: every enabled collider of the scene
    /// (2D and mesh) with the picture drawn on its object and the connect-the-dots dots (reached by distance, without colliders), except what
    /// floats across and out of the view on purpose (a celebration's balloons, rising pictures and
    /// bouncing toys), the drawing canvas (only its page counts: the part where a colouring page stands and the
    /// child draws), and the train's carriages, a strip the child drags
    /// along: they must fit the view across the strip, and the carriage the train stops at must be whole.</summary>
    public static IEnumerable<(string name, Vector3[] points, bool acrossOnly, bool underTools)> Needed()
    {
        var train = Runtime.Current.FindObjectOfType<MainMenu.Train>();
        var cam = Camera.main;
        GameObject stop = train?.frames.Where(f => f != null).OrderBy(f => MathF.Abs(f.transform.position.X - cam.transform.position.X)).FirstOrDefault();
        foreach (var c in Runtime.Current.AllComponents<Collider2D>())
        {
            if (!c.isActiveAndEnabled) continue;
            if (c.GetComponent<Balloon>() != null || c.GetComponent<Rise>() != null || c.GetComponent<Bounce>() != null) continue;
            bool strip = train != null && train.frames.Contains(c.gameObject) && c.gameObject != stop;
            var pts = ShapePoints(c);
            // What is drawn of it must show whole too (a jigsaw piece's tabs reach beyond its touch square).
            var sr = c.GetComponent<SpriteRenderer>();
            if (pts != null && sr != null && sr.isActiveAndEnabled && sr.sprite != null)
            {
                var b = sr.WorldBounds;
                pts = pts.Append(new Vector3(b.x, b.y, 0)).Append(new Vector3(b.xMax, b.yMax, 0)).ToArray();
            }
            if (pts != null && pts.Length > 0) yield return (c.gameObject.name, pts, strip, false);
        }
        foreach (var m in Runtime.Current.AllComponents<MeshCollider>())
        {
            if (!m.isActiveAndEnabled) continue;
            var mesh = m.sharedMesh ?? m.GetComponent<MeshFilter>()?.mesh;
            if (mesh == null || mesh.vertexCount == 0) continue;
            var pts = mesh.vertices.Select(v => m.transform.TransformPoint(v)).ToArray();
            var canvas = m.GetComponent<global::Drawing.Canvas>();
            if (canvas == null) { yield return (m.gameObject.name, pts, false, false); continue; }
            // The drawing: the page the child colours (the colouring page's place, where a blank page is drawn on)
            // lies whole in view and under no tool whenever no chooser is open over it. Around it the blank canvas
            // may run on under the tray of a landscape window, or off the screen after a resize.
            var toolbox = Runtime.Current.FindObjectOfType<Choovo.Games.Drawing.Toolbox>();
            if (toolbox?.pagePanel is { selected: true } || toolbox?.stampPanel is { selected: true }) continue;
            Vector3 W(float x, float y) => cam.ScreenToWorldPoint(new Vector3(x, y, 0));
            var page = canvas.PageOnScreen;
            yield return ("the drawing's page", new[] { W(page.x, page.y), W(page.xMax, page.yMax) }, false, false);
        }
        foreach (var d in Runtime.Current.FindObjectsOfType<global::Connect.DotMarker>())
        {
            var t = d.transform;
            float r = t.lossyScale.X / 2f;
            var p = t.position;
            yield return (d.gameObject.name, new[] { p + new Vector3(-r, -r, 0), p + new Vector3(r, r, 0) }, false, false);
        }
    }
}

/// <summary>How large a finger's target is: for every object that takes the pointer (a UI control, a collider with
/// a press handler, a connect-the-dots dot), the diameter of the largest disc of screen pixels wholly inside the
/// area where a press reaches it (on screen, and not taken by a control or collider above it). For a rectangle
/// that is its narrower side; for a triangle about three fifths of its shorter leg.</summary>
public static class TargetCheck
{
    /// <summary>What a three-year-old's fingertip needs, in screen pixels.</summary>
    public const float Fingertip = 64f;

    /// <summary>A raycast-target graphic as the pointer sees it: its rectangle, the object that takes a press on it
    /// (null for a panel), and its place in the order in which the topmost one is found.</summary>
    sealed record UiHit(Rect rect, GameObject owner, int canvasOrder, int canvasIndex, int walkIndex);

    public static List<(string name, float size)> Measure()
    {
        var list = new List<(string, float)>();
        var cam = Camera.main;
        if (cam == null) return list;
        var view = new Rect(0, 0, Screen.width, Screen.height);
        var ui = UiHits();
        // The topmost graphic under a point among those that may be there, as the pointer picks it: the highest
        // sorting order, then the later canvas, then the later graphic in the walk.
        static UiHit Top(List<UiHit> candidates, Vector2 p)
        {
            UiHit top = null;
            foreach (var h in candidates)
                if (h.rect.Contains(p) && (top == null || (h.canvasOrder, h.canvasIndex, h.walkIndex).CompareTo((top.canvasOrder, top.canvasIndex, top.walkIndex)) > 0)) top = h;
            return top;
        }
        List<UiHit> Near(Rect box) => ui.Where(h => Overlaps(h.rect, box)).ToList();

        foreach (var owner in ui.Where(h => h.owner != null).Select(h => h.owner).Distinct())
        {
            var box = ui.Where(h => h.owner == owner).Select(h => h.rect).Aggregate(Union);
            // A backdrop over the whole view (the tap beside a chooser that closes it) is no fingertip target.
            if (box.x <= 0 && box.y <= 0 && box.xMax >= view.width && box.yMax >= view.height) continue;
            var near = Near(box);
            float size = Largest(box, view, p => Top(near, p)?.owner == owner);
            if (size > 0) list.Add((owner.name, size));
        }

        // The world: colliders whose object answers a press. What floats across the view (a celebration's balloons,
        // rising pictures and toys) is measured by its own shape, wherever it is on its way.
        var train = Runtime.Current.FindObjectOfType<MainMenu.Train>();
        GameObject stop = train?.frames.Where(f => f != null).OrderBy(f => MathF.Abs(f.transform.position.X - cam.transform.position.X)).FirstOrDefault();
        static bool Floats(GameObject go) => go.GetComponent<Balloon>() != null || go.GetComponent<Rise>() != null || go.GetComponent<Bounce>() != null;
        var colliders = Runtime.Current.AllComponents<Collider2D>().Where(c => c.isActiveAndEnabled).ToList();
        // What floats by covers a target for a moment only: the targets are measured without it.
        var passing = colliders.Where(c => Floats(c.gameObject)).ToList();
        foreach (var group in colliders.Where(c => AnswersPresses(c.gameObject)).GroupBy(c => c.gameObject))
        {
            var go = group.Key;
            // The carriages beside the one the train stops at are a strip the child drags, partly off the screen.
            if (train != null && train.frames.Contains(go) && go != stop) continue;
            float pxPerUnit = Screen.height / (2f * cam.orthographicSize);
            // Its shape, and the invisible margin a finger may land in where the shape is narrower than a fingertip.
            var box = group.Select(c => Grow(ScreenBox(cam, LayoutCheck.ShapePoints(c)), c.Reach * pxPerUnit)).Aggregate(Union);
            bool floats = Floats(go);
            var near = Near(box);
            if (!floats) foreach (var c in passing) c.enabled = false;
            float size = Largest(box, floats ? Grow(box, 1) : view, p =>
            {
                var w = cam.ScreenToWorldPoint(new Vector3(p, 0));
                var wp = new Vector2(w.X, w.Y);
                if (floats) return group.Any(c => c.OverlapPoint(wp) || c.DistanceTo(wp) <= c.Reach);
                return Top(near, p) == null && Physics2D.OverlapPoint(wp)?.gameObject == go;
            });
            if (!floats) foreach (var c in passing) c.enabled = true;
            if (size > 0) list.Add((go.name, size));
        }

        // The dots are reached by distance from the finger, wherever it is.
        var connect = Runtime.Current.FindObjectOfType<global::Connect.Controller>();
        if (connect != null && !connect.win)
        {
            float pxPerUnit = Screen.height / (2f * cam.orthographicSize);
            foreach (var d in Runtime.Current.FindObjectsOfType<global::Connect.DotMarker>())
                list.Add((d.gameObject.name, 2f * connect.PickRadius * pxPerUnit));
        }
        return list;
    }

    /// <summary>Every raycast-target graphic of the active top-level canvases, walked as the pointer walks them.</summary>
    static List<UiHit> UiHits()
    {
        var list = new List<UiHit>();
        int canvasIndex = 0, walk = 0;
        foreach (var canvas in Runtime.Current.AllComponents<Canvas>())
        {
            if (!canvas.isActiveAndEnabled || canvas.transform.parent?.GetComponentInParent<Canvas>() != null) continue;
            canvasIndex++;
            void Walk(GameObject go)
            {
                if (!go.activeInHierarchy) return;
                foreach (var c in go.GetComponents<Component>())
                    if (c is Graphic g && g.enabled && g.raycastTarget && g.rectTransform != null)
                        list.Add(new UiHit(g.rectTransform.ScreenRect, UiOwner(go), canvas.sortingOrder, canvasIndex, walk++));
                foreach (var child in go.transform.Children) Walk(child.gameObject);
            }
            Walk(canvas.gameObject);
        }
        return list;
    }

    static GameObject UiOwner(GameObject go)
    {
        for (var t = go?.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.GetComponents<Component>())
                if (c is IPointerDownHandler or IPointerClickHandler or IDragHandler or IPointerUpHandler && c.isActiveAndEnabled) return t.gameObject;
        return null;
    }

    static readonly Dictionary<Type, bool> answers = new();
    static readonly string[] PressMessages = { "OnMouseDown", "OnMouseDrag", "OnMouseUp", "OnMouseUpAsButton" };

    /// <summary>Whether a component of the object overrides one of the world's press messages.</summary>
    static bool AnswersPresses(GameObject go) => go.GetComponents<Component>().Any(c => c.isActiveAndEnabled && Answers(c.GetType()));

    static bool Answers(Type t)
    {
        lock (answers)
        {
            if (answers.TryGetValue(t, out var a)) return a;
            const System.Reflection.BindingFlags f = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
            a = PressMessages.Any(m => t.GetMethod(m, f, Type.EmptyTypes)?.DeclaringType is { } d && d != typeof(Component));
            return answers[t] = a;
        }
    }

    static Rect ScreenBox(Camera cam, Vector3[] pts)
    {
        if (pts == null || pts.Length == 0) return new Rect(0, 0, 0, 0);
        var s = pts.Select(p => cam.WorldToScreenPoint(p)).ToArray();
        float x0 = s.Min(p => p.X), x1 = s.Max(p => p.X), y0 = s.Min(p => p.Y), y1 = s.Max(p => p.Y);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    static Rect Grow(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);

    static bool Overlaps(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    static Rect Union(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.x, b.x), y0 = MathF.Min(a.y, b.y);
        return new Rect(x0, y0, MathF.Max(a.xMax, b.xMax) - x0, MathF.Max(a.yMax, b.yMax) - y0);
    }

    /// <summary>Samples the box (clipped to <paramref name="within"/>) every 2 px and returns the diameter of the
    /// largest disc of answering samples: twice the greatest distance from an answering sample to the nearest one
    /// that does not answer (the box's border counting as not answering).</summary>
    static float Largest(Rect box, Rect within, Func<Vector2, bool> answers)
    {
        float x0 = MathF.Max(box.x, within.x), y0 = MathF.Max(box.y, within.y);
        float x1 = MathF.Min(box.xMax, within.xMax), y1 = MathF.Min(box.yMax, within.yMax);
        if (x1 <= x0 || y1 <= y0) return 0;
        const float step = 2f;
        int nx = (int)MathF.Ceiling((x1 - x0) / step) + 2, ny = (int)MathF.Ceiling((y1 - y0) / step) + 2;
        var inside = new bool[nx * ny];
        bool any = false;
        for (int j = 1; j < ny - 1; j++)
            for (int i = 1; i < nx - 1; i++)
            {
                var p = new Vector2(x0 + (i - 0.5f) * step, y0 + (j - 0.5f) * step);
                if (p.X > x1 || p.Y > y1) continue;
                if (answers(p)) { inside[j * nx + i] = true; any = true; }
            }
        if (!any) return 0;
        return 2f * step * MathF.Sqrt(MaxSquaredDistance(inside, nx, ny));
    }
    /// <summary>The exact squared Euclidean distance transform (two passes of the lower envelope of parabolas),
    /// its largest value over the answering cells.</summary>
    static float MaxSquaredDistance(bool[] inside, int nx, int ny)
    {
        const float Inf = 1e20f;
        var d = new float[nx * ny];
        for (int k = 0; k < d.Length; k++) d[k] = inside[k] ? Inf : 0;
        int n = Math.Max(nx, ny);
        var f = new float[n]; var outp = new float[n]; var v = new int[n]; var z = new float[n + 1];
        void Pass(int len)
        {
            int k = 0; v[0] = 0; z[0] = -Inf; z[1] = Inf;
            for (int q = 1; q < len; q++)
            {
                float s;
                while (true)
                {
                    s = ((f[q] + q * q) - (f[v[k]] + v[k] * v[k])) / (2f * (q - v[k]));
                    if (s <= z[k] && k > 0) { k--; continue; }
                    break;
                }
                if (s <= z[k]) { v[0] = q; z[0] = -Inf; z[1] = Inf; k = 0; continue; }
                k++; v[k] = q; z[k] = s; z[k + 1] = Inf;
            }
            k = 0;
            for (int q = 0; q < len; q++)
            {
                while (z[k + 1] < q) k++;
                outp[q] = (q - v[k]) * (q - v[k]) + f[v[k]];
            }
        }
        for (int i = 0; i < nx; i++)
        {
            for (int j = 0; j < ny; j++) f[j] = d[j * nx + i];
            Pass(ny);
            for (int j = 0; j < ny; j++) d[j * nx + i] = outp[j];
        }
        float best = 0;
        for (int j = 0; j < ny; j++)
        {
            for (int i = 0; i < nx; i++) f[i] = d[j * nx + i];
            Pass(nx);
            for (int i = 0; i < nx; i++) if (inside[j * nx + i]) best = MathF.Max(best, outp[i]);
        }
        return best;
    }
}
