/*
 * Builds the connect-the-dots scene in code from one figure: camera, background, line, dots,
 * finished picture, magnifier and pen tip. It places objects and hands their references to the
 * controller, which then runs the game frame by frame. Order matters: the list of points must be
 * complete before the controller is added, and the controller must exist before the dot markers,
 * focus source and pen tip that read its state. The magnifier camera and the interface's view of
 * it are joined only by the render texture they share.
 */
using Choovo.Content;
using Choovo.Shell;
using ConnectController = global::Connect.Controller;
using DotMarker = global::Connect.DotMarker;
using PenTipComponent = global::Connect.PenTip;

namespace Choovo.Games.Connect;

/// <summary>The connect-the-dots scene: numbered dots around a figure on a soft paper background, the
/// line, the hidden finished picture, the magnifier just right of the back button. Placements and wiring only.</summary>
public static class ConnectScene
{
    /// <summary>
    /// The hint looks the controller up when it is asked for, because the controller exists only
    /// after the scene has been built.
    /// </summary>
    public static readonly GameInfo Game = new("Connect", Build, Art.Palette[4], "star")
    {
        Live = ConnectArt.Carriage,
        Hint = () => new global::Connect.HintSource(EngineObject.FindObjectOfType<global::Connect.Controller>()),
        ResetStatics = ConnectContent.ResetStatics,
    };

    /// <summary>
    /// The line runs under the dots, the numbers stay readable over them, and the finished picture
    /// covers the whole drawing as it fades in. The background keeps to negative orders.
    /// </summary>
    public const int LineOrder = 10, DotOrder = 12, NumberOrder = 14, PenOrder = 16, PictureOrder = 20, SparkleOrder = 30;
    /// <summary>
    /// Only the look of a dot: how near the finger must come is set by the controller's own
    /// distance, so changing this does not make dots easier to reach.
    /// </summary>
    public const float DotSize = 0.46f;
    /// <summary>
    /// The focus source frames a dot with a radius of at least 0.8 so as to take in its number; a
    /// larger offset here needs a look there too.
    /// </summary>
    public const float NumberOffset = 0.5f;
    public const float LineWidth = 0.13f;
    /// <summary>Top-left corner of the magnifier's frame, in canvas units from the screen's top-left corner:
    /// just right of the back button, along the top edge, where it never hides the button.</summary>
    public static readonly Vector2 MagnifierCorner = new(136, -10);
    /// <summary>Half the height of what the magnifier shows, in world units (the whole view shows 5 each
    /// way), so the spot under the finger appears about twice as big.</summary>
    public const float MagnifierViewSize = 0.8f;

    /// <summary>
    /// Background of both cameras, and the same colour as one end of the paper's gradient, so the
    /// magnified view blends with the page.
    /// </summary>
    static readonly Color Paper = Color.Hex(0xFFF7E6);

    public static void Build() => Build(ConnectContent.Next());

    /// <summary>
    /// The figure needs at least one dot, since the closing point and the magnifier camera both
    /// start from the first.
    /// </summary>
    public static void Build(Figure figure)
    {
        Chrome.Bootstrap();
        var cam = Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Paper);
        // A window taller than wide frames the figure alone, with its corner pictures moved into the view's corners.
        var fit = cam.GetComponent<ScreenFit>();
        fit.tallCentre = new Vector2(ConnectContent.WorldCentre.X, ConnectContent.WorldCentre.Y - 0.4f);
        fit.tallSize = new Vector2(ConnectContent.WorldSize + 1.8f, 15f);
        var corners = cam.gameObject.AddComponent<StackWhenTall>(s => s.fit = fit);
        // Places a decoration relative to the tall view's centre: x is a side, scaled by 3.4,
        // while y is already in world units. Corner(1, -5.6f) is 3.4 right of the centre and 5.6
        // below it.
        Vector3 Corner(float x, float y) => new(fit.tallCentre.X + x * 3.4f, fit.tallCentre.Y + y, 40);
        var sfx = SFXPlayer.Group;

        var paper = new GameObject("Paper");
        paper.transform.position = new Vector3(0, 0, 50);
        paper.transform.localScale = new Vector3(19f, 10.4f, 1);
        paper.AddComponent<FillView>(f => f.minimum = new Vector2(19f, 10.4f));
        var psr = paper.AddComponent<SpriteRenderer>();
        psr.sprite = Art.SpriteOf(Art.VerticalGradient(256, Color.Hex(0xFFF7E6), Color.Hex(0xFFE3EE)), 1f);
        psr.sortingOrder = -100;
        corners.Add(Decoration("pencil", new Vector3(7.4f, -3.9f, 40), 1.7f, -20f), new Vector3(7.4f, -3.9f, 40), Corner(1, -5.6f));
        corners.Add(Decoration("sparkles", new Vector3(7.5f, 3.9f, 40), 1.1f, 0f), new Vector3(7.5f, 3.9f, 40), Corner(1, 5.6f));
        corners.Add(Decoration("artist-palette", new Vector3(-7.4f, -3.9f, 40), 1.5f, 10f), new Vector3(-7.4f, -3.9f, 40), Corner(-1, -5.6f));

        var holder = new GameObject("Drawing");
        // The line and the audio source must sit on the same object as the controller, which
        // fetches both with GetComponent in its Start.
        var line = holder.AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.widthMultiplier = LineWidth;
        // Starts opaque black to match the colour the controller writes here after the win, when
        // it lowers the alpha by one per second.
        line.material = new Material("Line") { color = Color.black };
        line.sortingOrder = LineOrder;
        var tick = holder.AddComponent<AudioSource>();
        tick.clip = ConnectSounds.Dot;
        // The controller plays the tick, the finishing sound and the tap after the win through
        // this one source, so this routing covers all three.
        tick.outputAudioMixerGroup = sfx;

        var world = figure.Dots.Select(ConnectContent.ToWorld).ToArray();
        var points = new List<GameObject>();
        for (int i = 0; i < world.Length; i++)
        {
            var dot = new GameObject("Dot" + (i + 1));
            dot.transform.position = world[i];
            dot.transform.localScale = new Vector3(DotSize, DotSize, 1);
            // No sprite is set here; the dot's marker chooses one in every LateUpdate from the
            // controller's position.
            dot.AddComponent<SpriteRenderer>().sortingOrder = DotOrder;
            points.Add(dot);
        }
        // The line closes back on the first dot: one more point there, without a marker of its own.
        var closing = new GameObject("Dot" + (world.Length + 1));
        closing.transform.position = world[0];
        // With 10 dots the list holds 11 points. Reaching dot 10 (index 9) moves the position to
        // 10, this point; reaching it makes the next 11, which equals the count, so the game is
        // won only back at the first dot.
        points.Add(closing);

        var finished = new GameObject("FinishedPicture");
        finished.transform.position = new Vector3(ConnectContent.WorldCentre.X, ConnectContent.WorldCentre.Y, 0);
        finished.transform.localScale = new Vector3(ConnectContent.WorldSize, ConnectContent.WorldSize, 1);
        var fsr = finished.AddComponent<SpriteRenderer>();
        fsr.sprite = Art.Picture(figure.Picture);
        // Fully transparent until the win; the controller then adds the elapsed seconds to the
        // alpha, so the picture takes about a second to appear.
        fsr.color = new Color(1, 1, 1, 0);
        fsr.sortingOrder = PictureOrder;

        var sparkles = WinSparkles(finished.transform.position);

        var magnifyCam = new GameObject("MagnifyCamera");
        magnifyCam.transform.position = new Vector3(world[0].X, world[0].Y, ConnectController.MagnifierZ);
        var mcam = magnifyCam.AddComponent<Camera>();
        mcam.orthographicSize = MagnifierViewSize;
        mcam.backgroundColor = Paper;
        mcam.targetTexture = ConnectArt.MagnifierTarget;
        mcam.depth = -1;

        var canvas = Chrome.Canvas("Canvas", 10);
        Chrome.BackButton(canvas.transform);
        var (display, frame) = Magnifier(canvas.transform);

        var controller = holder.AddComponent<ConnectController>(c =>
        {
            c.points = points.ToArray();
            c.finish = fsr;
            c.overlay = Celebration.Overlay;
            c.drawingCompleteSound = ConnectSounds.Finished;
            c.winClickSound = ConnectSounds.TapAfterWin;
            c.magnifyCam = mcam;
            c.magnifyObject = display;
            c.magnifyGlass = frame;
            c.animation = sparkles;
            // The pitch is 1 + 0.05 × (position − 1): the first dot reached ticks at 1.0, the
            // fifth at 1.2.
            c.tickRise = 0.05f;
        });
        holder.AddComponent<global::Connect.FocusDots>(f => f.controller = controller);

        var dotSprites = (idle: ConnectArt.IdleDot, target: ConnectArt.TargetDot, reached: ConnectArt.ReachedDot);
        for (int i = 0; i < world.Length; i++)
        {
            var label = new GameObject("Number" + (i + 1));
            // The label is not made a child of its dot, so the marker's pulse and pop, which
            // rescale the dot, leave the number's size and place alone.
            label.transform.position = world[i] + NumberOffset * ConnectContent.LabelDirection(figure, i, world);
            var tm = label.AddComponent<TextMesh>();
            tm.text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            tm.font = Art.BoldFont;
            tm.characterSize = 0.62f;
            tm.color = ConnectArt.Ink;
            tm.outlineColor = Color.white;
            tm.sortingOrder = NumberOrder;
            // A for loop's variable is shared by the lambdas made in it; the copy gives each
            // marker its own index, whenever the callback runs.
            int index = i;
            points[i].AddComponent<DotMarker>(m =>
            {
                // Awake reads the controller and index to see whether the dot is already reached.
                // Were they assigned only after it had run, the first dot would play its pop as
                // the scene opens.
                m.controller = controller;
                m.index = index;
                // Dot 1 becomes the target again once only the closing point is left, as that
                // point has nothing to show itself.
                m.closesFigure = index == 0;
                (m.idle, m.target, m.reached) = dotSprites;
                m.number = tm;
                // Must equal the scale given to the dot above, because the marker overwrites the
                // dot's scale with this one times its pulse.
                m.baseScale = new Vector3(DotSize, DotSize, 1);
            });
        }

        var pen = new GameObject("PenTip");
        pen.transform.localScale = new Vector3(0.28f, 0.28f, 1);
        var pensr = pen.AddComponent<SpriteRenderer>();
        pensr.sprite = ConnectArt.PenTip;
        pensr.sortingOrder = PenOrder;
        // Hidden until the pen tip's own LateUpdate finds a press that draws.
        pensr.enabled = false;
        pen.AddComponent<PenTipComponent>(p => p.controller = controller);
    }

    static Transform Decoration(string picture, Vector3 at, float size, float angle)
    {
        var go = new GameObject(picture);
        go.transform.position = at;
        go.transform.localScale = new Vector3(size, size, 1);
        go.transform.rotation = Mathf.Euler(0, 0, angle);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Art.Picture(picture);
        sr.color = new Color(1, 1, 1, 0.9f);
        // Between the paper at -100 and the line at 10, so a stroke passes over the decorations.
        sr.sortingOrder = -50;
        // Drawn like the drawing game's tools, they answer a tap with a wiggle and a soft sound.
        Playful.Add(go);
        return go.transform;
    }

    /// <summary>Stars bursting from the finished picture, switched on when the last dot is reached.</summary>
    static GameObject WinSparkles(Vector3 at)
    {
        var go = new GameObject("WinSparkles");
        go.transform.position = at;
        // Switched off before the particle system is added, so the burst waits until the
        // controller activates the object after the win.
        go.SetActive(false);
        go.AddComponent<ParticleSystem>(p =>
        {
            p.loop = false; p.duration = 0.3f; p.startLifetime = 1.3f; p.lifetimeJitter = 0.6f; p.startSpeed = 3.2f; p.speedJitter = 2.4f;
            p.gravity = 1.5f; p.coneAngle = 180f; p.startSize = 0.5f; p.endSizeFactor = 0.4f; p.fadeOut = 0.4f;
            p.sprite = Art.Picture("star"); p.sortingOrder = SparkleOrder;
            p.bursts.Add(new ParticleSystem.Burst(0f, 28));
        });
        return go;
    }

    /// <summary>The magnifier: the second camera's picture inside a rounded frame with a little
    /// magnifying glass on its corner, hidden until a finger draws.</summary>
    static (GameObject display, GameObject frame) Magnifier(Transform canvas)
    {
        var root = new GameObject("Magnifier");
        var rt = Chrome.Rect(root, canvas, new Vector2(0, 1), MagnifierCorner, new Vector2(ConnectArt.FrameSize, ConnectArt.FrameSize));
        // With anchor and pivot both at the top left, the position given is that of the
        // magnifier's own top-left corner, whatever its size.
        rt.pivot = new Vector2(0, 1);

        var view = new GameObject("MagnifierView");
        // Smaller than the frame by one rim on each side, so the picture ends where the rim
        // begins.
        Chrome.Rect(view, root.transform, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(ConnectArt.FrameSize - 2 * ConnectArt.FrameRim, ConnectArt.FrameSize - 2 * ConnectArt.FrameRim));
        var raw = view.AddComponent<RawImage>();
        raw.renderTexture = ConnectArt.MagnifierTarget;
        // None of the magnifier's images takes presses: the controller treats a press that hits
        // the interface as belonging to a control and draws nothing for it.
        raw.raycastTarget = false;

        var frame = new GameObject("MagnifierFrame");
        Chrome.Rect(frame, root.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ConnectArt.FrameSize, ConnectArt.FrameSize));
        var img = frame.AddComponent<Image>();
        img.sprite = Art.SpriteOf(ConnectArt.Frame, 1f);
        img.raycastTarget = false;

        var badge = new GameObject("MagnifierBadge");
        // Anchored to the bottom-right corner and moved 14 units inwards both ways.
        Chrome.Rect(badge, root.transform, new Vector2(1, 0), new Vector2(-14, 14), new Vector2(70, 70));
        var bimg = badge.AddComponent<Image>();
        bimg.sprite = Art.Picture("magnifying-glass-tilted-left");
        bimg.raycastTarget = false;

        root.SetActive(false);
        // The root comes first because the controller shows and hides the magnifier through it,
        // taking view, frame and badge along.
        return (root, frame);
    }
}
