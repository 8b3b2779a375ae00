/*
 * Checks which object a pointer press reaches and which events follow, for world colliders, for
 * interface elements, and for the scaling of a canvas to the window. The tests build objects, run
 * a frame, then press, move and release through the headless host and compare the logged events in
 * order. Interface graphics are asked before the world, and the object that takes the press keeps
 * receiving drag and release until the pointer goes up. xUnit makes a new instance of the class
 * for each test, so the host and log fields start afresh.
 */
using System.Numerics;
using Engine;
using Engine.Headless;

namespace Engine.Tests.Input;

/// <summary>World picking: a camera at the origin with size 5 on 1280x720, so a world unit is 72 pixels
/// and the world origin is the screen centre.</summary>
public class WorldPointerTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is there when the camera is
    /// created.
    /// </summary>
    readonly HeadlessHost host = new(1280, 720);
    readonly List<string> log = new();

    public WorldPointerTests()
    {
        World.MainCamera(new Vector3(0, 0, -10));
    }

    /// <summary>
    /// Makes a probe that logs under the given id, with a collider one unit square unless a size is
    /// given; centred on the origin it covers -0.5 to 0.5.
    /// </summary>
    Probe Box(string id, Vector3 at, Vector2? size = null)
    {
        return World.Probe(id, log, p =>
        {
            p.transform.position = at;
            p.gameObject.AddComponent<BoxCollider2D>(b => b.size = size ?? Vector2.One);
        });
    }

    /// <summary>
    /// Keeps only the mouse events of one probe, as other events may be logged too. The dot in the
    /// prefix stops an id from matching a longer one that begins the same way.
    /// </summary>
    List<string> Of(string id) => log.Where(e => e.StartsWith(id + ".OnMouse")).ToList();

    /// <summary>
    /// Goes by way of ScreenOf, so tests can speak in world units while the host still moves in
    /// pixels.
    /// </summary>
    void MoveToWorld(Vector3 w, int frames = 1) { var s = host.ScreenOf(w); host.MoveTo(s.X, s.Y, frames); }

    [Fact]
    public void Press_drag_and_release_on_one_collider_send_down_drag_up_and_up_as_button()
    {
        var a = Box("a", Vector3.Zero);
        host.Frame();

        host.PressWorld(new Vector3(0.1f, 0.1f, 0));
        Assert.Same(a.GetComponent<BoxCollider2D>(), host.Runtime.Pointer.PressedCollider);
        // Both points lie within the box, so there is no exit. Two held frames after the press
        // give exactly two drags; the press and release frames add none.
        MoveToWorld(new Vector3(-0.2f, 0.3f, 0), frames: 2);
        host.Release();

        Assert.Equal(new[] { "a.OnMouseDown", "a.OnMouseDrag", "a.OnMouseDrag", "a.OnMouseUp", "a.OnMouseUpAsButton" }, Of("a"));
        Assert.Null(host.Runtime.Pointer.PressedCollider);
    }

    [Fact]
    public void Releasing_over_another_collider_gives_up_but_not_up_as_button_and_nothing_to_the_other()
    {
        Box("a", Vector3.Zero);
        Box("b", new Vector3(3, 0, 0));
        host.Frame();

        host.PressWorld(Vector3.Zero);
        // Box b covers x 2.5 to 3.5, so the pointer is now on it. The drag still goes to a,
        // because the press belongs to the collider it began on.
        MoveToWorld(new Vector3(3, 0, 0));
        host.Release();

        Assert.Equal(new[] { "a.OnMouseDown", "a.OnMouseExit", "a.OnMouseDrag", "a.OnMouseUp" }, Of("a"));
        Assert.Empty(Of("b"));

        // Released over nothing: the same.
        log.Clear();
        host.PressWorld(Vector3.Zero);
        // This point is on neither box, which shows that missing a, not hitting b, is what
        // withholds the up-as-button event.
        MoveToWorld(new Vector3(-4, 3, 0));
        host.Release();
        Assert.Equal(new[] { "a.OnMouseDown", "a.OnMouseExit", "a.OnMouseDrag", "a.OnMouseUp" }, Of("a"));
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_not_picked()
    {
        var a = Box("a", Vector3.Zero);
        var b = Box("b", new Vector3(3, 0, 0));
        host.Frame();
        // Switched off after a first frame, when both were already live, so picking has to look at
        // the present state.
        a.GetComponent<BoxCollider2D>().enabled = false;
        b.gameObject.SetActive(false);

        host.TapWorld(Vector3.Zero);
        host.TapWorld(new Vector3(3, 0, 0));

        Assert.Empty(Of("a"));
        Assert.DoesNotContain(log, e => e.StartsWith("b.OnMouse"));
    }

    /// <summary>
    /// Builds the named shape and returns the object that carries the collider, since the probe
    /// must be added to that one. For the scaled parent this is the child.
    /// </summary>
    static GameObject Shape(string shape)
    {
        var go = new GameObject(shape);
        switch (shape)
        {
            case "box": go.AddComponent<BoxCollider2D>(); break;
            case "circle": go.AddComponent<CircleCollider2D>(c => c.radius = 1f); break;
            case "offset circle": go.AddComponent<CircleCollider2D>(c => { c.radius = 0.5f; c.offset = new Vector2(1, 0); }); break;
            case "triangle": go.AddComponent<PolygonCollider2D>(c => c.points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(0, 2) }); break;
            case "box turned 90":
                go.transform.rotation = Mathf.Euler(0, 0, 90);
                go.AddComponent<BoxCollider2D>(b => b.size = new Vector2(2, 0.5f));
                break;
            case "box turned 45":
                go.transform.rotation = Mathf.Euler(0, 0, 45);
                go.AddComponent<BoxCollider2D>();
                break;
            case "box scaled":
                go.transform.localScale = new Vector3(3, 1, 1);
                go.AddComponent<BoxCollider2D>();
                break;
            case "box under scaled parent":
                go.transform.position = new Vector3(1, 1, 0);
                go.transform.localScale = new Vector3(2, 2, 1);
                var child = new GameObject("child", go.transform);
                // The parent at (1, 1) doubles this offset, so the child lies at (3, 1) and its
                // box spans x 2 to 4 and y 0 to 2.
                child.transform.localPosition = new Vector3(1, 0, 0);
                child.AddComponent<BoxCollider2D>();
                return child;
        }
        return go;
    }

    /// <summary>
    /// Points lie just inside or outside the true outline, often where a plain bounding box would
    /// answer wrongly. (0.75, 0.75) is 1.06 from the centre of a circle of radius 1. (1.2, 1.2) is
    /// past the triangle's slope x + y = 2. The box turned by 45 degrees reaches 0.707 along x, so
    /// 0.65 hits, while (0.45, 0.45) is 0.64 out against a side only 0.5 away.
    /// </summary>
    public static TheoryData<string, Vector2, bool> ShapeCases => new()
    {
        { "box", new(0.45f, 0.45f), true },
        { "box", new(0.55f, 0f), false },
        { "circle", new(0.6f, 0.6f), true },
        { "circle", new(0.75f, 0.75f), false },
        { "offset circle", new(1.4f, 0f), true },
        { "offset circle", new(0f, 0f), false },
        { "triangle", new(0.5f, 0.5f), true },
        { "triangle", new(1.2f, 1.2f), false },
        { "triangle", new(-0.1f, 0.5f), false },
        { "box turned 90", new(0f, 0.9f), true },
        { "box turned 90", new(0.9f, 0f), false },
        { "box turned 45", new(0.65f, 0f), true },
        { "box turned 45", new(0.45f, 0.45f), false },
        { "box scaled", new(1.4f, 0f), true },
        { "box scaled", new(0f, 0.6f), false },
        { "box under scaled parent", new(3.9f, 1.9f), true },
        { "box under scaled parent", new(4.1f, 1f), false },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void A_press_hits_a_collider_exactly_where_its_shape_is(string shape, Vector2 at, bool hit)
    {
        var go = Shape(shape);
        var probe = go.AddComponent<Probe>(p => { p.id = "s"; p.log = log; });
        host.Frame();

        host.TapWorld(new Vector3(at, 0));

        Assert.Equal(hit ? new[] { "s.OnMouseDown", "s.OnMouseUp", "s.OnMouseUpAsButton" } : Array.Empty<string>(), Of("s"));
        // The direct query must agree with the press. On a miss it does not return the probe's
        // collider, so the comparison is false, as is hit.
        Assert.Equal(hit, Physics2D.OverlapPoint(at) == probe.GetComponent<Collider2D>());
    }

    [Theory]
    [InlineData(5, 0, 0f, 0f, "a")]
    [InlineData(0, 5, 0f, 0f, "b")]
    [InlineData(0, 0, 0f, 0f, "b")]   // same order and depth: the newer one
    [InlineData(0, 0, -1f, 0f, "a")]  // same order: the one nearer the camera
    [InlineData(2, 1, 5f, -5f, "a")]  // order beats depth
    public void The_topmost_collider_by_sprite_sorting_order_gets_the_press(int orderA, int orderB, float zA, float zB, string expected)
    {
        // Object a is made before b, which is why b wins when order and depth are equal.
        foreach (var (id, order, z) in new[] { ("a", orderA, zA), ("b", orderB, zB) })
        {
            var p = Box(id, new Vector3(0, 0, z));
            // The renderer gets no sprite; it is there only to lend its sorting order to the
            // collider on the same object.
            p.gameObject.AddComponent<SpriteRenderer>(r => r.sortingOrder = order);
        }
        host.Frame();

        host.TapWorld(Vector3.Zero);

        string other = expected == "a" ? "b" : "a";
        Assert.Equal(new[] { $"{expected}.OnMouseDown", $"{expected}.OnMouseUp", $"{expected}.OnMouseUpAsButton" }, Of(expected));
        Assert.Empty(Of(other));
    }

    /// <summary>A small box (0.4 across) between a large one (2 across, from x 0.3) and a small triangle (from x −1), with a
    /// fingertip of one unit: where a shape is narrower than that, a margin around it answers too, but never over
    /// another shape, and the nearest shape takes a press where two margins meet.</summary>
    public static TheoryData<float, float, float, string> ReachCases => new()
    {
        { 1f, 0f, -0.45f, "small" },    // 0.25 beyond the small box: within its 0.3 margin
        { 1f, 0f, -0.55f, "none" },     // 0.35 beyond: outside it
        { 1f, 2.35f, 0f, "none" },      // the large box is wider than a fingertip: no margin
        { 1f, 0.4f, 0.1f, "large" },    // in the small box's margin, but on the large one's shape
        { 1f, -1.3f, 0f, "triangle" },  // in the triangle's margin
        { 1f, -0.45f, -0.1f, "triangle" }, // where the margins meet, the nearer shape
        { 1f, -0.3f, 0f, "small" },
        { 0f, 0f, -0.45f, "none" },     // no fingertip: shapes alone
    };

    [Theory]
    [MemberData(nameof(ReachCases))]
    public void A_shape_narrower_than_a_fingertip_also_answers_in_a_margin_no_other_shape_covers(float fingertip, float x, float y, string expected)
    {
        Box("small", Vector3.Zero, new Vector2(0.4f, 0.4f));
        Box("large", new Vector3(1.3f, 0, 0), new Vector2(2f, 2f));
        World.Probe("triangle", log, p =>
        {
            p.transform.position = new Vector3(-1f, 0, 0);
            p.gameObject.AddComponent<PolygonCollider2D>(c => c.points = new[] { new Vector2(0, -0.2f), new Vector2(0.4f, -0.2f), new Vector2(0, 0.2f) });
        });
        // Set before the frame and the tap, and set in every case, so the row with 0 really runs
        // without margins.
        Physics2D.fingertip = fingertip;
        host.Frame();

        host.TapWorld(new Vector3(x, y, 0));

        // Cuts each entry at the dot to get the id. Comparing whole lists also proves that no
        // second shape answered the same press.
        var pressed = log.Where(e => e.EndsWith(".OnMouseDown")).Select(e => e[..e.IndexOf('.')]).ToList();
        Assert.Equal(expected == "none" ? new List<string>() : new List<string> { expected }, pressed);
    }
}

/// <summary>UI on a 1280x720 screen with a 720-unit canvas, so canvas units are pixels.</summary>
public class UiPointerTests
{
    /// <summary>
    /// Must exist before the constructor makes the camera and the canvas that the tests hang their
    /// elements on.
    /// </summary>
    readonly HeadlessHost host = new(1280, 720);
    readonly List<string> log = new();
    readonly GameObject canvas;

    public UiPointerTests()
    {
        World.MainCamera(new Vector3(0, 0, -10));
        canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
    }

    /// <summary>A UI element centred on the screen point (top-left pixels) with a size in pixels.</summary>
    static GameObject Element(GameObject parent, float x, float y, float w, float h, bool image = true)
    {
        var go = new GameObject("el", parent.transform);
        // The anchor is the lower left corner and canvas y grows upwards, while the host's presses
        // count y from the top, hence 720 - y. A y of 700 becomes 20.
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, 720 - y), new Vector2(w, h));
        // Without an image or another graphic the element has nothing for the pointer to hit, so
        // callers can leave it out and add their own.
        if (image) go.AddComponent<Image>();
        return go;
    }

    (Button button, Func<int> clicks) MakeButton(GameObject parent = null)
    {
        var go = Element(parent ?? canvas, 640, 360, 200, 100);
        var button = go.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The count is handed out as a function because a plain int in the tuple would be a copy,
        // fixed at 0.
        return (button, () => clicks);
    }

    /// <summary>
    /// The button is 200 wide around 640, so it spans x 540 to 740: 700 is on it and 900 is off.
    /// </summary>
    [Theory]
    [InlineData(640, 700, true, 1)]   // press and release on it
    [InlineData(700, 900, true, 0)]   // released off it
    [InlineData(900, 700, true, 0)]   // pressed off it
    [InlineData(640, 640, false, 0)]  // not interactable
    public void A_button_clicks_only_when_pressed_and_released_on_it(float pressX, float releaseX, bool interactable, int expected)
    {
        var (button, clicks) = MakeButton();
        button.interactable = interactable;
        host.Frame();

        host.Press(pressX, 360);
        // Only the right edge needs testing, as no case presses left of 640.
        Assert.Equal(interactable && pressX < 740, button.IsPressed);
        host.MoveTo(releaseX, 370);
        host.Release();

        Assert.Equal(expected, clicks());
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_button_behind_its_own_child_graphic_still_clicks_and_an_inactive_one_never()
    {
        var (button, clicks) = MakeButton();
        // With its own image out of the picking, the press can land only on the child, and the
        // button must be found by going up from there.
        button.GetComponent<Image>().raycastTarget = false;
        var inner = new GameObject("inner", button.transform);
        inner.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
        inner.AddComponent<Image>();
        host.Frame();
        host.Tap(640, 360);
        Assert.Equal(1, clicks());

        button.gameObject.SetActive(false);
        // The same tap that clicked before now has to leave the count at 1.
        host.Tap(640, 360);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void The_canvas_scales_with_the_screen_height()
    {
        // A second host beside the field's. The objects made from here on answer to its frames and
        // taps, so it has to be created before them.
        var big = new HeadlessHost(2560, 1440);
        var c = new GameObject("Canvas");
        c.AddComponent<Canvas>();
        var go = Element(c, 640, 360, 200, 100); // canvas units: 1280 x 720 canvas
        int clicks = 0;
        go.AddComponent<Button>().onClick.AddListener(() => clicks++);
        big.Frame();

        // The screen is twice the canvas's 720 units high, so half of the button is 100 × 2 = 200
        // pixels: 190 is within it and 210 is not.
        big.Tap(1280 + 190, 720);  // inside: the button is 400 px wide on this screen
        big.Tap(1280 + 210, 720);  // outside
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(true, false)]   // an image over the world catches the press
    [InlineData(false, true)]   // one that is no raycast target lets it through
    public void Ui_is_picked_before_the_world_and_blocks_it(bool raycastTarget, bool worldGetsIt)
    {
        var world = World.Probe("w", log, p => p.gameObject.AddComponent<BoxCollider2D>());
        var cover = Element(canvas, 640, 360, 300, 300);
        cover.GetComponent<Image>().raycastTarget = raycastTarget;
        // The text lies over the cover as a later sibling. In the second case the press has to
        // pass through both to reach the world.
        var label = Element(canvas, 640, 360, 300, 300, image: false);
        label.AddComponent<Text>(); // text never catches the pointer
        host.Frame();

        host.Tap(640, 360);

        // The cover must hold back the down event as well as the click; a world object must not
        // even begin a press beneath it.
        Assert.Equal(worldGetsIt, log.Contains("w.OnMouseUpAsButton"));
        Assert.Equal(worldGetsIt, log.Contains("w.OnMouseDown"));
    }

    [Fact]
    public void The_topmost_graphic_wins_by_canvas_order_then_sibling_order()
    {
        var centre = new Vector2(640, 360);
        Element(canvas, 640, 360, 100, 100);
        var later = Element(canvas, 640, 360, 100, 100).GetComponent<Graphic>();
        // No frame is run in this test, so picking must work from the canvases and elements as
        // they stand at the call.
        Assert.Same(later, Pointer.RaycastUI(centre));

        var front = new GameObject("Front").AddComponent<Canvas>(c => c.sortingOrder = 1);
        var top = Element(front.gameObject, 640, 360, 100, 100).GetComponent<Graphic>();
        Assert.Same(top, Pointer.RaycastUI(centre));

        // Sent behind the other canvas, its element loses although it was made last: canvas order
        // is compared before sibling order.
        front.sortingOrder = -1;
        Assert.Same(later, Pointer.RaycastUI(centre));
        Assert.Null(Pointer.RaycastUI(new Vector2(100, 100)));
    }

    /// <summary>Records every UI event it gets, under its own id; can be told to throw.</summary>
    sealed class UiRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
    {
        public string id; public List<string> log; public bool fail;
        /// <summary>
        /// Logs before throwing, so a failing handler still leaves proof that it was called.
        /// </summary>
        void Add(string what) { log.Add(id + "." + what); if (fail) throw new InvalidOperationException("boom"); }
        public void OnPointerDown(PointerEventData e) => Add("down");
        public void OnPointerUp(PointerEventData e) => Add("up");
        public void OnPointerClick(PointerEventData e) => Add("click");
        public void OnDrag(PointerEventData e) => Add("drag");
    }

    [Fact]
    public void Every_handler_on_the_pressed_object_hears_each_event_in_component_order()
    {
        // A button first and hold hooks after it: the layout of a hold-to-activate control.
        var go = Element(canvas, 640, 360, 100, 100);
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(() => log.Add("button.click"));
        var hooks = go.AddComponent<PointerHooks>();
        hooks.onPointerDown.AddListener(() => log.Add("hooks.down"));
        hooks.onPointerUp.AddListener(() => log.Add("hooks.up"));
        go.AddComponent<UiRecorder>(r => { r.id = "a"; r.log = log; r.fail = true; });
        go.AddComponent<UiRecorder>(r => { r.id = "b"; r.log = log; });
        // A disabled component on the pressed object must stay silent, so its id appears nowhere
        // in the expected log.
        go.AddComponent<UiRecorder>(r => { r.id = "off"; r.log = log; }).enabled = false;
        // A handler on the parent is not asked: the object nearest the hit takes the event.
        canvas.AddComponent<UiRecorder>(r => { r.id = "parent"; r.log = log; });
        host.Frame();

        host.Press(640, 360);
        Assert.True(button.IsPressed);
        // Still within the element, which spans 590 to 690 across and 310 to 410 down, so the
        // release also counts as a click.
        host.MoveTo(650, 350);
        host.Release();

        // Events go out one kind at a time: the handlers hear up before any of them hears click.
        // The button comes first among the clicks because it was added first.
        Assert.Equal(new[] { "hooks.down", "a.down", "b.down", "a.drag", "b.drag", "hooks.up", "a.up", "b.up", "button.click", "a.click", "b.click" }, log);
        Assert.False(button.IsPressed);
        // Recorder a throws on down, drag, up and click. Each failure is logged as an error and
        // does not keep b from hearing the same event.
        Assert.Equal(4, host.Platform.Log.Count(l => l.level == "error" && l.message.Contains("boom")));
    }

    [Fact]
    public void Pointer_hooks_report_down_on_press_and_up_on_release_wherever_it_is()
    {
        var go = Element(canvas, 640, 360, 100, 100);
        var hooks = go.AddComponent<PointerHooks>();
        int down = 0, up = 0;
        hooks.onPointerDown.AddListener(() => down++);
        hooks.onPointerUp.AddListener(() => up++);
        host.Frame();

        host.Press(640, 360);
        Assert.Equal((1, 0), (down, up));
        // Three held frames outside the element must neither repeat the down nor bring an early
        // up.
        host.MoveTo(1000, 100, frames: 3);
        Assert.Equal((1, 0), (down, up));
        host.Release();
        Assert.Equal((1, 1), (down, up));
    }

    [Fact]
    public void A_slider_takes_its_value_from_the_pointer_x_across_its_rect()
    {
        var go = Element(canvas, 640, 360, 400, 40); // x from 440 to 840
        var slider = go.AddComponent<Slider>();
        var changes = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);
        host.Frame();

        // 540 is 100 pixels into a width of 400, which gives 0.25 at once, on the press itself.
        host.Press(540, 360);
        Assert.Equal(0.25f, slider.value, 4);
        host.MoveTo(740, 400);               // dragging may leave the rect vertically
        Assert.Equal(0.75f, slider.value, 4);
        // Far beyond the right edge at 840, so the value stops at the maximum.
        host.MoveTo(1200, 360);
        Assert.Equal(1f, slider.value);
        host.Release();
        host.MoveTo(440, 360);
        Assert.Equal(1f, slider.value);      // no longer pressed
        // One notice for each real change: neither the release nor the later move adds a fourth.
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, changes.Select(v => MathF.Round(v, 4)));

        slider.minValue = 10; slider.maxValue = 20; slider.wholeNumbers = true;
        // 560 is 120 / 400 = 0.3 of the way, so the value is 10 + 0.3 × 10 = 13. The tap at 800
        // would give 19 if the slider still took input.
        host.Tap(560, 360);
        Assert.Equal(13f, slider.value);
        slider.interactable = false;
        host.Tap(800, 360);
        Assert.Equal(13f, slider.value);
    }
}

/// <summary>A canvas's units follow the window's shorter side, so a button keeps its share of a landscape
/// window's height and never outgrows a portrait window's width.</summary>
public class CanvasScaleTests
{
    /// <summary>
    /// The scale is the shorter side divided by 720. At 2560x1080 it is therefore 1.5, the same as
    /// at 1920x1080; the extra width changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(1024, 768, 768f / 720f)]
    [InlineData(2560, 1080, 1.5f)]
    [InlineData(720, 1280, 1f)]
    [InlineData(1080, 1920, 1.5f)]
    public void AButtonAnchoredToACornerScalesWithTheShorterSideAndStaysInItsCorner(int w, int h, float scale)
    {
        // The host is needed only for its screen size, so the result is discarded; it must come
        // before the canvas.
        _ = new HeadlessHost(w, h);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.gameObject.AddComponent<RectTransform>().Stretch();
        var button = new GameObject("Button");
        button.transform.SetParent(canvas.transform, false);
        // Anchored to the upper right corner with its centre 70 units in and half a size of 52,
        // the button ends 18 units from both edges. At 1920x1080 that is 27 pixels, so xMax is
        // 1893.
        var rt = button.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(-70, -70), new Vector2(104, 104));
        // Taken without a frame, so the rectangle is worked out from the anchors and the canvas
        // scale when asked for.
        var r = rt.ScreenRect;
        Assert.Equal(104f * scale, r.width, 2);
        Assert.Equal(w - 18f * scale, r.xMax, 2);
        Assert.Equal(h - 18f * scale, r.yMax, 2);
    }
}
