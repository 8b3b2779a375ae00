/// <summary>The pointer position in screen pixels: the first touch, or the last one read while none is down.</summary>
public static class MouseInput
{
    public static Vector2 lastMousePosition;
    internal static void ResetStatics() => lastMousePosition = Vector2.Zero;

    public static Vector2 mousePosition
    {
        get
        {
            // Reading has a side effect: the stored position is refreshed only here. In the frame
            // a finger lifts, the touch count may already be zero, and callers then get the
            // position that was last read.
            if (Input.touchCount > 0) lastMousePosition = Input.GetTouch(0).position;
            return lastMousePosition;
        }
    }

    /// <summary>Puts a dragged piece under the finger, on the plane z = 0 of the main camera's view; false
    /// (and the piece unmoved) without a main camera.</summary>
    public static bool FollowFinger(Transform piece)
    {
        var cam = Camera.main;
        if (cam == null) return false;
        var p = mousePosition;
        var world = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0f));
        // The z that the camera returns is dropped and 0 written instead, so a dragged piece stays
        // on its plane whatever the camera's depth.
        piece.position = new Vector3(world.X, world.Y, 0f);
        return true;
    }
}

namespace MainMenu
{
    /// <summary>Drags the view along the train with the finger and glides it to the nearest carriage on release.</summary>
    public class Train : Component
    {
        public float snapSpeed = 3f;
        public List<GameObject> frames = new();
        Vector3 mousePos;
        Vector3 oldMousePos;
        bool snap;
        /// <summary>
        /// Shared with other components: a new touch clears it here, AttractMode clears it so that
        /// no glide competes with its own rolling, and TrainAudioController reads it as movement.
        /// </summary>
        public bool snapping;
        float snaptarget;
        float oldpos;
        /// <summary>
        /// Progress of the glide from 0 to 1, not seconds: it grows by snapSpeed per second, so at
        /// the default 3 a glide lasts about a third of a second.
        /// </summary>
        float timer;
        public Transform camera;
        public float targetPosition;
        public bool isLevelSelect;

        /// <summary>Where the current glide ends (tests and the autoplay use it).</summary>
        public float SnapTarget => snaptarget;

        /// <summary>The carriage the view shows or glides to: the one nearest the glide's end while gliding,
        /// else the one nearest the view.</summary>
        public GameObject CarriageInView
        {
            get
            {
                if (camera == null) return null;
                float x = snapping ? snaptarget : camera.position.X;
                return frames.Where(f => f != null && f.IsAlive).OrderBy(f => MathF.Abs(f.transform.position.X - x)).FirstOrDefault();
            }
        }

        /// <summary>Glides the view to a carriage, as a release near it would (the keys' and the switch's way along the train).</summary>
        public void GlideTo(GameObject frame)
        {
            if (camera == null || frame == null) return;
            snap = false;
            snaptarget = frame.transform.position.X;
            snapping = true;
            oldpos = camera.position.X;
            timer = 0;
        }

        protected override void Start()
        {
            // Only the level-select train is placed at targetPosition, with its wheels stopped and
            // the camera's X moved along with it; elsewhere targetPosition is unused.
            if (!isLevelSelect) return;
            var p = transform.position;
            transform.position = new Vector3(targetPosition, p.Y, 0);
            foreach (var f in GetComponentsInChildren<Frame>(true)) f.wheelSpeed = 0;
            if (camera != null)
            {
                var c = camera.position;
                camera.position = new Vector3(targetPosition, c.Y, c.Z);
            }
        }

        protected override void Update()
        {
            if (camera == null) return;
            if (Input.GetMouseButtonDown(0))
            {
                // A new touch cancels a pending or running glide, otherwise the glide would keep
                // overwriting the position the finger sets.
                snap = false;
                snapping = false;
                // Starting from the current finger position makes the first drag step zero; a
                // leftover from the previous drag would make the view jump.
                oldMousePos.X = MouseInput.mousePosition.X;
            }
            if (Input.GetMouseButton(0))
            {
                mousePos.X = MouseInput.mousePosition.X;
                var cam = Camera.main;
                if (cam != null)
                {
                    // Both pixel positions are converted with the same camera position, before the
                    // view moves, so their difference is the finger's travel in world units. It is
                    // negated because the view must go left for the train to follow a finger going
                    // right.
                    var now = cam.ScreenToWorldPoint(new Vector3(mousePos.X, 0, 0));
                    var before = cam.ScreenToWorldPoint(new Vector3(oldMousePos.X, 0, 0));
                    camera.Translate(-(now - before), Space.Self);
                }
                oldMousePos.X = mousePos.X;
            }
            if (Input.GetMouseButtonUp(0)) snap = true;
            if (snap)
            {
                // The nearest carriage is chosen by full 3D distance to the camera, but only its X
                // becomes the target. Destroyed entries in the list are skipped.
                float best = float.PositiveInfinity;
                foreach (var f in frames)
                {
                    if (f == null || !f.IsAlive) continue;
                    float d = Vector3.Distance(f.transform.position, camera.position);
                    if (d < best) { best = d; snaptarget = f.transform.position.X; }
                }
                snap = false;
                snapping = true;
                oldpos = camera.position.X;
                timer = 0;
            }
            // Not an else branch: a glide requested above begins in the same frame. The position
            // is eased from the fixed start oldpos, not from the current position, so the curve
            // keeps its shape; at timer 0.5 the view is halfway.
            if (snapping)
            {
                var c = camera.position;
                camera.position = new Vector3(Mathf.Lerp(oldpos, snaptarget, Mathf.SmoothStep(0, 1, timer)), c.Y, c.Z);
                timer += Time.deltaTime * snapSpeed;
                if (timer >= 1f) { snapping = false; timer = 0; }
            }
        }
    }

    /// <summary>A carriage: turns its wheels and opens its game when tapped without scrolling the view.</summary>
    public class Frame : Component
    {
        public bool loadScene;
        public string scene;
        public GameObject[] wheels = Array.Empty<GameObject>();
        public float wheelSpeed = 40f;
        public float dragMargin = 0.2f;
        public bool moved;
        public float startpos;

        // The wheels turn for the look of it: they rest with an untouched screen. Turning a few times a
        // second they would only flicker, and each turn draws the carriage round them again: they stop as
        // soon as the screen slows.
        public Frame() { ambient = true; }

        protected override void Update()
        {
            if (!FramePacing.Lively) return;
            foreach (var w in wheels)
                if (w != null) w.transform.Rotate(0, 0, Time.deltaTime * wheelSpeed);
        }

        protected override void OnMouseDown()
        {
            // The view's position at the press is kept so that the release can tell a tap from a
            // scroll.
            var cam = Camera.main;
            if (cam != null) startpos = cam.transform.position.X;
        }

        protected override void OnMouseUpAsButton()
        {
            var cam = Camera.main;
            if (cam == null) return;
            float d = cam.transform.position.X - startpos;
            // Only the net shift of the view counts, in world units. With the margin of 0.2, a
            // shift of 0.15 either way is still a tap, while 0.3 is a scroll and opens nothing.
            moved = d > dragMargin || d < -dragMargin;
            if (loadScene && !moved) TransitionFade.FadeAndLoadScene(scene);
        }
    }

    /// <summary>Draws a line through its points one step at a time, fades it, starts again: a preview of
    /// the connect-the-dots game.</summary>
    public class ConnectAnimation : Component
    {
        public ConnectAnimation() { ambient = true; }

        public GameObject[] points = Array.Empty<GameObject>();
        public LineRenderer lines;
        /// <summary>
        /// Index of the point the line reaches next, while linePos is the index of the line's last
        /// vertex. Each corner adds two vertices, so linePos stays at 2 * position - 1 while
        /// drawing.
        /// </summary>
        public int position = 1;
        public int linePos = 1;
        public float timer;
        public float speed = 1f;
        public bool finished;
        public Color linesColor;
        public Material linesMat;

        protected override void Start() => ResetLine();

        void ResetLine()
        {
            lines = GetComponent<LineRenderer>();
            if (lines == null || points.Length == 0) return;
            lines.positionCount = 2;
            var p0 = points[0].transform.localPosition;
            lines.SetPosition(0, p0);
            lines.SetPosition(1, p0);
            linesColor = new Color(0, 0, 0, 1);
        }

        protected override void Update()
        {
            // Two points are the minimum, since the first step already reads points[1].
            if (lines == null || points.Length < 2) return;
            timer += Time.deltaTime;
            if (finished)
            {
                // The timer was zeroed by the last drawing step, so alpha falls from 1 to about 0
                // in the one second before the restart, whatever speed is.
                linesColor.a -= Time.deltaTime;
                if (linesMat != null) linesMat.color = linesColor;
                if (timer >= 1f)
                {
                    // Goes back to two vertices on the first point and restores full alpha, which
                    // the material receives on the next line.
                    ResetLine();
                    if (linesMat != null) linesMat.color = linesColor;
                    finished = false;
                    position = 1;
                    linePos = 1;
                    timer = 0;
                }
            }
            else if (timer >= speed)
            {
                timer = 0;
                // Moves the waiting last vertex onto the next point. With three points, the first
                // step ends with p0, p1, v, v, where v lies just past p1; the second moves the
                // last v to p2 and finishes.
                lines.SetPosition(linePos, points[position].transform.localPosition);
                if (position + 1 < points.Length)
                {
                    lines.positionCount = linePos + 2;
                    linePos++;
                    var prev = points[position - 1].transform.localPosition;
                    var cur = points[position].transform.localPosition;
                    var dir = cur - prev;
                    // The extra vertex lies 0.01 beyond the corner in the direction of travel.
                    // Coinciding points have no direction, and normalizing a zero vector would
                    // give NaN, so they add no offset.
                    var v = cur + 0.01f * (dir.LengthSquared() > 0 ? Vector3.Normalize(dir) : Vector3.Zero);
                    lines.SetPosition(linePos, v);
                    lines.positionCount = linePos + 2;
                    linePos++;
                    lines.SetPosition(linePos, v);
                    position++;
                }
                else finished = true;
            }
        }
    }

    /// <summary>The train's running sound swells while the view moves; a whistle greets the child.</summary>
    public class TrainAudioController : Component
    {
        public AudioSource source;
        public AudioClip chooChoo;
        float oldX;
        float timer;
        bool lerping;
        bool moving;
        public float volume;
        bool wasMoving;
        Train train;

        protected override void Start()
        {
            source = GetComponent<AudioSource>();
            train = GetComponent<Train>();
            oldX = transform.position.X;
            SFXPlayer.PlayClipAt(chooChoo, transform.position, 1f);
        }

        protected override void Update()
        {
            float d = oldX - transform.position.X;
            // A running glide counts as movement even when its eased start and end shift the view
            // by less than 0.001 in a frame; otherwise the sound would dip there.
            bool isMoving = d >= 0.001f || d <= -0.001f || (train != null && train.snapping);
            if (isMoving)
            {
                moving = true;
                if (volume < 1f) FadeStep(true); else lerping = false;
            }
            else
            {
                moving = false;
                // A completed rise leaves timer at 0, so the fall has to start from 1 or the sound
                // would cut off at once. A rise broken off at 0.4 keeps its timer and falls from
                // that same volume, about 0.35.
                if (wasMoving && !lerping) timer = 1f;
                if (volume > 0f) FadeStep(false); else lerping = false;
            }
            oldX = transform.position.X;
            if (source != null) source.volume = volume;
            wasMoving = moving;
        }

        void FadeStep(bool rising)
        {
            lerping = true;
            timer += rising ? Time.deltaTime : -Time.deltaTime;
            volume = Mathf.SmoothStep(0, 1, timer);
            if (timer >= 1f)
            {
                lerping = false;
                timer = 0;
                // Relies on moving being set before the call: it decides which end of the fade the
                // volume settles on.
                volume = moving ? 1f : 0f;
            }
        }
    }
}

/// <summary>The slowly turning background world; its orientation carries over between visits.</summary>
public class World : Component
{
    public World() { ambient = true; }

    public float rotationSpeed = 0.01f;
    static Quaternion lastRot;
    static bool initialized;
    internal static void ResetStatics() { lastRot = Quaternion.Identity; initialized = false; }
    public static Quaternion LastRotation => lastRot;

    protected override void Start()
    {
        // The first visit adopts the scene's own rotation, as lastRot holds nothing usable yet;
        // later visits resume from the stored one.
        if (!initialized) { lastRot = transform.rotation; initialized = true; }
        transform.rotation = lastRot;
    }

    protected override void Update()
    {
        // rotationSpeed is in radians per second and converted to degrees here: 0.01 is about 0.57
        // degrees per second, a full turn in roughly ten and a half minutes.
        transform.RotateAround(transform.position, Vector3.UnitY, -(Time.deltaTime * rotationSpeed) * Mathf.Rad2Deg);
        transform.eulerAngles = new Vector3(90f, transform.eulerAngles.Y, 0f);
        // Stored every frame, so the next visit resumes wherever this one is left.
        lastRot = transform.rotation;
    }
}
