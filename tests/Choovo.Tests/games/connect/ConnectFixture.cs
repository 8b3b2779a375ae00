/*
 * Builds the objects a dot-to-dot controller needs, without the shipped scene, and gives tests
 * world-coordinate input and easy readings. The constructor wires everything and runs one frame,
 * so a new Board is ready to be pressed. Press, MoveTo and Release go through the host's pointer,
 * while Vertices, LooseEnd, Played and Overlays show what the controller did with it.
 */
using Choovo.Shell;
using Controller = global::Connect.Controller;

namespace Choovo.Tests.Games.Connect;

/// <summary>A hand-built dot-to-dot board on a bare app: a main camera at (0, 0, -10) showing 72 screen
/// pixels per world unit, so screen centre is world (0, 0); dots where the test puts them, a magnifier
/// camera and display, a hidden finished picture and an overlay template that counts its copies.</summary>
sealed class Board
{
    public const float PixelsPerUnit = 72f;
    public readonly App App = App.Bare();
    public readonly Controller Controller;
    public readonly LineRenderer Line;
    public readonly GameObject Display;
    public readonly Camera MagnifyCam;
    public readonly SpriteRenderer Finish;
    public readonly GameObject Animation;
    /// <summary>
    /// Three separate clips let Played tell the sounds apart.
    /// </summary>
    public readonly AudioClip Tick = Clip("tick"), Complete = Clip("complete"), WinClick = Clip("win-click");
    public int Overlays;

    public Board(Vector3[] dots, float distance = 0.3f, bool optionals = true)
    {
        Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.white);
        var holder = new GameObject("Drawing");
        Line = holder.AddComponent<LineRenderer>(l => { l.useWorldSpace = true; l.material = new Material("Line") { color = Color.black }; });
        holder.AddComponent<AudioSource>(a => a.clip = Tick);
        var points = dots.Select((p, i) => { var d = new GameObject("Dot" + i); d.transform.position = p; return d; }).ToArray();
        MagnifyCam = new GameObject("MagnifyCamera").AddComponent<Camera>(c => { c.orthographicSize = 0.8f; c.targetTexture = new RenderTexture(64, 64); });
        Display = new GameObject("Magnifier");
        // The display and the animation start hidden and the picture transparent, so whatever a
        // test finds showing was shown by the controller.
        Display.SetActive(false);
        Finish = new GameObject("Finished").AddComponent<SpriteRenderer>(s => s.color = new Color(1, 1, 1, 0));
        Animation = new GameObject("Animation");
        Animation.SetActive(false);
        Controller = holder.AddComponent<Controller>(c =>
        {
            c.points = points;
            c.distance = distance;
            c.finish = Finish;
            // The factory runs for each copy made, so the counter catches an overlay that is
            // created twice.
            c.overlay = new Prefab("Overlay", () => { Overlays++; return new GameObject("Overlay"); });
            c.magnifyCam = MagnifyCam;
            c.magnifyObject = Display;
            c.magnifyGlass = Display;
            // Without the optionals these three fields stay unset, which lets a test check that
            // the game completes without them.
            if (optionals)
            {
                c.drawingCompleteSound = Complete;
                c.winClickSound = WinClick;
                c.animation = Animation;
            }
        });
        // The controller sets up the line and doubles its radius by the end of this frame; tests
        // read both straight after construction.
        App.Frame();
    }

    static AudioClip Clip(string name) => new(name, new float[100], 1, 1000);

    /// <summary>
    /// World to screen with Y pointing down: (2, -2) becomes (640 + 144, 360 + 144) = (784, 504).
    /// </summary>
    public static Vector2 Screen(Vector3 world) => new(640 + world.X * PixelsPerUnit, 360 - world.Y * PixelsPerUnit);

    public void Press(Vector3 world) { var s = Screen(world); App.Host.Press(s.X, s.Y); }
    public void MoveTo(Vector3 world, int frames = 1) { var s = Screen(world); App.Host.MoveTo(s.X, s.Y, frames); }
    public void Release() => App.Host.Release();

    /// <summary>
    /// Builds a new array on each read, so a test can keep one and compare it with the line later.
    /// </summary>
    public Vector3[] Vertices => Enumerable.Range(0, Line.positionCount).Select(Line.GetPosition).ToArray();
    public Vector3 LooseEnd => Line.GetPosition(Controller.linePos);
    public int Played(AudioClip clip) => App.Audio.Played.Count(v => v.Clip == clip);

    /// <summary>Presses at the first dot and drags through every later one, a few frames a stretch.</summary>
    public void DrawAll(Vector3[] dots)
    {
        Press(dots[0]);
        // Stops once the figure is won and leaves the finger down; a test that needs it lifted
        // calls Release itself.
        for (int i = 1; i < dots.Length && !Controller.win; i++) MoveTo(dots[i], 6);
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.02f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");
}
