using Choovo.Shell;
using Xunit.Abstractions;

namespace Choovo.Tests.Shell;

/// <summary>Every scene on every screen shape, played without a pointer: each thing that takes a finger is in
/// the focus's order at a point that presses that very thing, or is left out with its reason (and a thing
/// left out as out of reach truly has no point a finger could press); the ring stands inside the view.</summary>
public class FocusTableTests
{
    readonly ITestOutputHelper output;
    public FocusTableTests(ITestOutputHelper output) => this.output = output;

    /// <summary>16:9, 16:10, 4:3, 5:4, 21:9 and portrait.</summary>
    static readonly (int w, int h)[] Shapes = { (1280, 720), (1280, 800), (1024, 768), (1280, 1024), (2560, 1080), (720, 1280) };

    /// <summary>The scenes, and a few moments inside them that show other things to press.</summary>
    static readonly string[] Moments = { "Drawing/page", "Drawing/stamps", "TicTacToe/board", "Memory/won" };

    public static IEnumerable<object[]> Cases() =>
        SceneCatalog.Names.Concat(Moments).SelectMany(s => Shapes.Select(z => new object[] { s, z.w, z.h }));

    static App Open(string scene, int w, int h, Settings settings = null) =>
        new(scene, host => { host.Runtime.ScreenWidth = w; host.Runtime.ScreenHeight = h; }, settings);

    /// <summary>Opens the scene (or the moment) and lets it settle: parts in their trays, fish swum in, cards dealt.</summary>
    static App Reach(string which, int w, int h, Settings settings = null)
    {
        var parts = which.Split('/');
        var app = Open(parts[0], w, h, settings);
        app.Run(4.5f);
        switch (which)
        {
            case "Drawing/page":
                app.PressUi("Page blank"); app.Host.Release(); app.Run(1f);
                break;
            case "Drawing/stamps":
                app.PressUi("Page blank"); app.Host.Release(); app.Run(1f);
                app.PressUi("StampTool"); app.Host.Release(); app.Run(1f);
                break;
            case "TicTacToe/board":
                app.Host.TapWorld(app.Runtime.FindByName("Easy").transform.position); app.Run(1.5f);
                break;
            case "Memory/won":
                app.Find<global::Memory.Controller>().Win(); app.Run(2f);
                break;
        }
        return app;
    }

    static bool InView(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < Screen.width && p.Y < Screen.height;

    /// <summary>A press at this point reaches this object: the control or collider a finger there would press.</summary>
    static bool Presses(Vector2 p, GameObject go)
    {
        if (!InView(p)) return false;
        var ui = Pointer.RaycastUI(p);
        if (ui != null) return FocusTargets.HandlerOf(ui) == go;
        var c = go.GetComponent<Collider2D>();
        return c != null && c.isActiveAndEnabled && FocusTargets.PicksCollider(p, c);
    }

    /// <summary>The things that take a finger now: controls with a press handler, colliders that answer one.</summary>
    static List<(GameObject go, Rect area)> PointerTakers(App app)
    {
        var list = new List<(GameObject, Rect)>();
        foreach (var g in app.Runtime.AllComponents<Graphic>())
            if (FocusTargets.TakesPointer(g) && FocusTargets.HandlerOf(g) is { } h && list.All(x => x.Item1 != h)) list.Add((h, g.rectTransform.ScreenRect));
        var cam = Camera.main;
        foreach (var c in app.Runtime.AllComponents<Collider2D>())
            if (FocusTargets.TakesPointer(c) && list.All(x => x.Item1 != c.gameObject)) list.Add((c.gameObject, FocusTargets.ScreenRectOf(cam, c.WorldBounds)));
        return list;
    }

    static List<string> Faults(App app, string where)
    {
        var faults = new List<string>();
        var f = Focus.Current;
        // Gathered now, in the frame the things stand in (the focus's own list is of its last step).
        var t = Focus.Gather();
        foreach (var (go, area) in PointerTakers(app))
        {
            var target = t.Items.FirstOrDefault(i => i.Object == go);
            if (target != null)
            {
                if (!Presses(target.Point, go)) faults.Add($"{where}: {go.name} is pressed at {target.Point}, which does not reach it");
                continue;
            }
            if (!t.Skipped.TryGetValue(go, out var why) || string.IsNullOrWhiteSpace(why)) { faults.Add($"{where}: {go.name} takes a finger but the focus never reaches it, with no reason"); continue; }
            // Out of reach means no finger could press it: not at the middle of any eighth of it either way.
            if (why.StartsWith("nowhere to press it now"))
                for (int i = 0; i < 8; i++)
                    for (int j = 0; j < 8; j++)
                    {
                        var p = new Vector2(area.x + area.width * (i + 0.5f) / 8f, area.y + area.height * (j + 0.5f) / 8f);
                        if (Presses(p, go)) { faults.Add($"{where}: {go.name} left out as out of reach, but a finger at {p} presses it"); i = j = 8; }
                    }
        }
        foreach (var item in t.Items)
        {
            if (!InView(item.Point)) faults.Add($"{where}: {item.Name} is pressed off the view, at {item.Point}");
            // A thing of the game's own, without a collider (a card, a dot, a thing of a picture): no control covers it.
            if (item.Object != null && item.Object.GetComponent<Collider2D>() == null && item.Object.GetComponent<RectTransform>() == null && Pointer.RaycastUI(item.Point) != null)
                faults.Add($"{where}: {item.Name} lies under a control at {item.Point}");
            var (c, d) = FocusRing.Fit(item.Area, Screen.width, Screen.height);
            if (c.X - d / 2 < -0.5f || c.Y - d / 2 < -0.5f || c.X + d / 2 > Screen.width + 0.5f || c.Y + d / 2 > Screen.height + 0.5f)
                faults.Add($"{where}: the ring round {item.Name} leaves the view");
        }
        var shown = f.RingRect;
        if (f.Visible && f.Target != null && (shown.width <= 0 || shown.xMin < -0.5f || shown.yMin < -0.5f || shown.xMax > Screen.width + 0.5f || shown.yMax > Screen.height + 0.5f))
            faults.Add($"{where}: the ring shown on {f.Target.Name} stands at {shown}, not wholly in the view");
        return faults;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryThingAFingerTakesIsReachedOrLeftOutWithItsReasonAndTheRingStaysInView(string which, int w, int h)
    {
        var app = Reach(which, w, h);
        app.Host.TapKey(KeyCode.Return); // the first key only shows the ring
        app.Run(0.5f);
        var f = Focus.Current;
        Assert.True(f.Visible, $"{which} at {w}x{h}: no ring after a key");
        Assert.NotNull(f.Target);
        var faults = Faults(app, $"{which} at {w}x{h}");
        foreach (var fault in faults) output.WriteLine(fault);
        Assert.True(faults.Count == 0, $"{faults.Count} faults, first: {faults.FirstOrDefault()}");

        // From where the ring starts, the arrows (and on the drawing's page, whose arrows move the crayon, Tab
        // through the tray) lead to every target.
        var all = Focus.Gather();
        var start = all.Items.FirstOrDefault(i => i.Object == f.Target.Object && i.Name == f.Target.Name) ?? all.Items[0];
        var reached = new HashSet<FocusTarget> { start };
        var queue = new Queue<FocusTarget>(reached);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            var next = at.Name == global::Drawing.FocusPage.PageName
                ? all.Items.Where(i => i.Object != null && (i.Name.StartsWith("Crayon ") || i.Name.StartsWith("Stamp ") || i.Name.EndsWith("Tool") || i.Name == "BrushSize"))
                : new[] { (1, 0), (-1, 0), (0, 1), (0, -1) }.Select(d => Focus.Step(all, at, d.Item1, d.Item2));
            foreach (var n in next) if (reached.Add(n)) queue.Enqueue(n);
        }
        var unreached = all.Items.Where(i => !reached.Contains(i)).Select(i => i.Name).ToList();
        Assert.True(unreached.Count == 0, $"{which} at {w}x{h}: the keys never reach {string.Join(", ", unreached)}");

        // Stepping on, the ring stays inside the view all the way.
        for (int i = 0; i < Math.Min(all.Items.Count, 30); i++)
        {
            app.Host.TapKey(f.Target?.Name == global::Drawing.FocusPage.PageName ? KeyCode.Tab : KeyCode.RightArrow);
            app.Frame(2);
            var r = f.RingRect;
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= Screen.width + 0.5f && r.yMax <= Screen.height + 0.5f, $"{which} at {w}x{h}: the ring on {f.Target?.Name} at {r}");
        }
    }

    [Theory]
    [InlineData("Drawing/page")]
    [InlineData("Memory")]
    [InlineData("Counting")]
    [InlineData("TrainMenu")]
    [InlineData("Assembly")]
    public void WithTheSwitchEveryThingAFingerTakesIsScannedOrLeftOutWithItsReason(string which)
    {
        var app = Reach(which, 1280, 720, new Settings { SwitchKey = "space" });
        // A finger's press (in getting there) hid the ring: the switch shows it again, pressing nothing.
        app.Host.TapKey(KeyCode.Space);
        app.Run(0.5f);
        Assert.True(Focus.Current.Visible);
        var faults = Faults(app, which + " scanned");
        foreach (var fault in faults) output.WriteLine(fault);
        Assert.True(faults.Count == 0, $"{faults.Count} faults, first: {faults.FirstOrDefault()}");
    }
}
