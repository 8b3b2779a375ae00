/*
 * Drives a headless 1280x720 host with gamepad, stick and pointer input and checks what components
 * see in Update, and separately checks the world bounds of colliders. Input is set on the host
 * first and takes effect in the next Frame, so the order of setting and stepping decides which
 * edges appear. Probe components serve as the observers, either through an onUpdate callback or
 * through a log of the events they receive. An input filter can replace the frame's pointer before
 * those observers run.
 */
using System.Numerics;
using Engine;
using Engine.Headless;

namespace Engine.Tests.Input;

public class GamepadAndFilterTests
{
    readonly HeadlessHost host = new(1280, 720);

    [Fact]
    public void Gamepad_buttons_have_down_held_and_up_edges_like_keys_and_the_stick_lasts_a_frame()
    {
        var seen = new List<string>();
        var go = new GameObject("reader");
        // Writes one line per frame in the order down/held/up, then the stick's x, so the expected
        // array reads as a timeline.
        go.AddComponent<Probe>(p => p.onUpdate = _ => seen.Add(
            $"{Engine.Input.GetButtonDown(GamepadButton.A)}/{Engine.Input.GetButton(GamepadButton.A)}/{Engine.Input.GetButtonUp(GamepadButton.A)} {Engine.Input.leftStick.X}"));
        host.Frame();
        // The first frame only brings the probe to life; its line is not part of the timeline.
        seen.Clear();

        host.Input.PadHeld.Add(GamepadButton.A);
        host.Input.Stick = new Vector2(0.8f, 0);
        host.Frame(2);
        host.Input.PadHeld.Clear();
        host.Input.Stick = Vector2.Zero;
        host.Frame();
        host.Input.TapPad(GamepadButton.A);
        host.Frame(2);

        // Two held frames, the release, the tap, then rest. A tap shorter than a frame gives down
        // and up together while held stays false, so code that looks only at held would miss it.
        Assert.Equal(new[] { "True/True/False 0.8", "False/True/False 0.8", "False/False/True 0", "True/False/True 0", "False/False/False 0" }, seen);
    }

    [Fact]
    public void A_pad_press_ends_idle_like_a_key_does()
    {
        bool any = false;
        // Gathered with |= because a down edge lasts one frame and a later frame must not wipe it
        // out.
        new GameObject("reader").AddComponent<Probe>(p => p.onUpdate = _ => any |= Engine.Input.anyKeyDown);
        host.Frame();
        Assert.False(any);
        host.Input.TapPad(GamepadButton.Start);
        host.Frame();
        Assert.True(any);
    }

    /// <summary>Presses wherever it is told, from the frame after, the way a key-driven pointer does.</summary>
    sealed class PressAt : IInputFilter
    {
        public Vector2 at;
        public bool held, engaged;
        public void Filter(InputState s, Runtime rt)
        {
            // While not engaged it leaves the state alone, and the host's own pointer goes
            // through.
            if (engaged) s.SetPointer(at, held);
        }
    }

    [Fact]
    public void A_filter_drives_the_frames_pointer_before_any_component_sees_it_and_picking_follows()
    {
        var log = new List<string>();
        World.MainCamera(new Vector3(0, 0, -10));
        var box = World.Probe("box", log, p => p.gameObject.AddComponent<BoxCollider2D>());
        box.transform.position = new Vector3(2, 1, 0);
        bool pressSeenInUpdate = false;
        new GameObject("reader").AddComponent<Probe>(p => p.onUpdate = _ => pressSeenInUpdate |= Engine.Input.GetMouseButtonDown(0));
        var filter = new PressAt();
        host.Runtime.InputFilters.Add(filter);
        host.Frame();

        // The real pointer stays up in a corner; the filter presses on the box and lets go.
        host.Input.Position = new Vector2(5, 5);
        // The box stands at (2, 1) and a unit is 72 pixels, so it is 2 × 72 = 144 right of the
        // centre and 72 above it; y grows upwards here.
        filter.at = new Vector2(640 + 144, 360 + 72);
        filter.engaged = filter.held = true;
        // One frame held and one released, so no drag comes between down and up.
        host.Frame();
        filter.held = false;
        host.Frame();

        Assert.True(pressSeenInUpdate);
        Assert.Equal(new[] { "box.OnMouseDown", "box.OnMouseUp", "box.OnMouseUpAsButton" }, log.Where(l => l.StartsWith("box.OnMouse")).ToArray());
    }

    /// <summary>
    /// The last four numbers are the left and lower edges, width and height. For the box, half
    /// sizes 1 and 1 scale to 2 and 1, and the quarter turn swaps them to 1 and 2, giving (-1, -2)
    /// and 2 by 4. The polygon's x runs from -0.25 × 3 = -0.75 and is 1.5 × 3 = 4.5 wide.
    /// </summary>
    [Theory]
    // A box turned a quarter and scaled; a circle off its centre; a polygon's own extent.
    [InlineData("box", 90f, 2f, 1f, -1f, -2f, 2f, 4f)]
    [InlineData("circle", 0f, 1f, 1f, 0.5f, -0.5f, 1f, 1f)]
    [InlineData("polygon", 0f, 3f, 2f, -0.75f, -1f, 4.5f, 2f)]
    public void World_bounds_follow_the_objects_turn_scale_and_offset(string shape, float degrees, float sx, float sy, float x, float y, float w, float h)
    {
        var go = new GameObject(shape);
        go.transform.rotation = Mathf.Euler(0, 0, degrees);
        go.transform.localScale = new Vector3(sx, sy, 1);
        Collider2D c = shape switch
        {
            "box" => go.AddComponent<BoxCollider2D>(b => b.size = new Vector2(2, 2)),
            "circle" => go.AddComponent<CircleCollider2D>(b => { b.radius = 0.5f; b.offset = new Vector2(1, 0); }),
            _ => go.AddComponent<PolygonCollider2D>(b => b.points = new[] { new Vector2(-0.25f, -0.5f), new Vector2(1.25f, -0.5f), new Vector2(0, 0.5f) }),
        };
        // Read without running a frame, so the bounds must follow from the transform as it is now.
        var r = c.WorldBounds;
        Assert.Equal(x, r.x, 3);
        Assert.Equal(y, r.y, 3);
        Assert.Equal(w, r.width, 3);
        Assert.Equal(h, r.height, 3);
    }
}
