using Choovo.Shell;
using Choovo.Menu;
using Xunit.Abstractions;

namespace Choovo.Tests.Shell;

/// <summary>Every scene on every window shape: what the child must see or touch lies wholly on screen and
/// under no UI control, at start and after a resize.</summary>
public class ScreenLayoutTests
{
    readonly ITestOutputHelper output;
    public ScreenLayoutTests(ITestOutputHelper output) => this.output = output;

    /// <summary>16:9 at two sizes, 16:10, 4:3, 5:4, 21:9 and portrait 9:16.</summary>
    public static readonly (int w, int h)[] Sizes =
    {
        (1280, 720), (1920, 1080), (1280, 800), (1024, 768), (1280, 1024), (2560, 1080), (720, 1280),
    };

    /// <summary>The child's scenes. The grown-ups' page is left out: its gate covers the whole page on
    /// purpose, and its own layout test (MoreGamesLayoutTests) checks it at the same sizes.</summary>
    static IEnumerable<string> ChildScenes => SceneCatalog.Names.Where(s => s != Choovo.Promo.MoreGamesScene.Name);

    public static IEnumerable<object[]> ScenesAndSizes() =>
        ChildScenes.SelectMany(s => Sizes.Select(z => new object[] { s, z.w, z.h }));

    public static IEnumerable<object[]> Scenes() => ChildScenes.Select(s => new object[] { s });

    static App Open(string scene, int w, int h) =>
        new(scene, host => { host.Runtime.ScreenWidth = w; host.Runtime.ScreenHeight = h; });

    void AssertLaidOut(string when)
    {
        var faults = LayoutCheck.Faults();
        foreach (var f in faults) output.WriteLine(f);
        Assert.True(faults.Count == 0, $"{when}: {faults.Count} faults, first: {faults.FirstOrDefault()}");
    }

    [Theory]
    [MemberData(nameof(ScenesAndSizes))]
    public void WhatTheChildNeedsLiesInViewAndUnderNoButton(string scene, int w, int h)
    {
        var app = Open(scene, w, h);
        // Long enough for parts to fly to their tray, fish to swim in and cards to be dealt.
        app.Run(4f);
        Assert.Equal(scene, app.Scene);
        AssertLaidOut($"{scene} at {w}x{h}");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void AResizeLaysTheSceneOutAgain(string scene)
    {
        var app = Open(scene, 1280, 720);
        app.Run(4f);
        foreach (var (w, h) in new[] { (1024, 768), (720, 1280), (2560, 1080), (1280, 1024) })
        {
            app.Runtime.ScreenWidth = w;
            app.Runtime.ScreenHeight = h;
            app.Frame();
            AssertLaidOut($"{scene} resized to {w}x{h}");
        }
    }
}

public class ScreenFitTests
{
    [Theory]
    [InlineData(16f / 9f, 5f)]
    [InlineData(21f / 9f, 5f)]          // wider: the same height, more at the sides
    [InlineData(4f / 3f, 6.6667f)]      // narrower: taller until the design width fits
    [InlineData(9f / 16f, 15.8025f)]
    [InlineData(0f, 5f)]
    public void TheDesignRectangleFitsInsideTheView(float aspect, float size)
    {
        Assert.Equal(size, ScreenFit.SizeFor(16f * 10f / 9f, 10f, aspect), 3);
    }

    sealed class Probe : Component, IScreenLayout
    {
        public bool awake;
        public readonly List<(bool awake, float size)> calls = new();
        protected override void Awake() => awake = true;
        public void OnScreenLayout(Camera camera) => calls.Add((awake, camera.orthographicSize));
    }

    [Fact]
    public void LayoutsHearOfTheFirstFitAfterTheirAwakeAndOfEveryResize()
    {
        var app = App.Bare();
        Probe probe = null;
        app.Runtime.Scenes.Add(new SceneDefinition("Probe", () =>
        {
            Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.white);
            probe = new GameObject("Probe").AddComponent<Probe>();
        }));
        app.Runtime.Scenes.LoadNow(app.Runtime, "Probe");
        app.Frame(3);
        Assert.Equal(new[] { (true, 5f) }, probe.calls);

        app.Runtime.ScreenWidth = 1024;
        app.Runtime.ScreenHeight = 768;
        app.Frame(3);
        Assert.Equal(2, probe.calls.Count);
        Assert.Equal(6.6667f, probe.calls[1].size, 3);
    }
}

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

    /// <summary>What the child must see whole and be able to touch: every enabled collider of the scene
    /// (2D and mesh) with the picture drawn on its object and the connect-the-dots dots (reached by distance, without colliders), except what
    /// floats across and out of the view on purpose (a celebration's balloons, rising pictures and
    /// bouncing toys), the drawing canvas (the page under the tool bars: the tools sit on it by design,
    /// and it must only stay inside the view), and the train's carriages, a strip the child drags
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
            var t = c.transform;
            Vector3 P(Vector2 p) => t.TransformPoint(new Vector3(p + c.offset, 0));
            Vector3[] pts = c switch
            {
                BoxCollider2D b => new[] { P(-b.size / 2), P(b.size / 2), P(new Vector2(-b.size.X, b.size.Y) / 2), P(new Vector2(b.size.X, -b.size.Y) / 2) },
                CircleCollider2D k => Enumerable.Range(0, 16).Select(i => P(new Vector2(MathF.Cos(i * MathF.Tau / 16), MathF.Sin(i * MathF.Tau / 16)) * k.radius)).ToArray(),
                PolygonCollider2D p => p.points.Select(P).ToArray(),
                _ => null,
            };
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
            bool canvas = m.GetComponent<global::Drawing.Canvas>() != null;
            var mesh = m.sharedMesh ?? m.GetComponent<MeshFilter>()?.mesh;
            if (mesh == null || mesh.vertexCount == 0) continue;
            var pts = mesh.vertices.Select(v => m.transform.TransformPoint(v)).ToArray();
            yield return (m.gameObject.name, pts, false, canvas);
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
