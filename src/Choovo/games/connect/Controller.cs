using Choovo.Games.Connect;

namespace Connect
{
    /// <summary>The dot-to-dot game: a line from the first dot whose loose end follows the finger, fixed
    /// to each next dot in turn with a tick; a magnifier shows the spot under the finger; after the last
    /// dot the finished picture fades in over the fading line and the celebration is shown.</summary>
    public class Controller : Component
    {
        public LineRenderer lines;
        /// <summary>Index of the next dot to reach; dot 0 is the start.</summary>
        public int position = 1;
        public GameObject[] points = Array.Empty<GameObject>();
        /// <summary>Pick radius in world units; doubled once when the scene starts.</summary>
        public float distance = 0.3f;
        /// <summary>Index of the line's loose end, always its last vertex.</summary>
        public int linePos = 1;
        public bool win;
        public bool shownOverlay;
        public SpriteRenderer finish;
        public Color finishColor;
        public Color color2;
        public Prefab overlay;
        public AudioClip drawingCompleteSound;
        public AudioClip winClickSound;
        public Camera magnifyCam;
        /// <summary>The magnifier's display, shown while the pointer is pressed.</summary>
        public GameObject magnifyObject;
        /// <summary>The magnifier's frame. The display lives on the screen's interface, so its size and its
        /// place beside the back button come from its layout and follow the window.</summary>
        public GameObject magnifyGlass;
        public bool playedOnce;
        public GameObject animation;
        /// <summary>The current press began on a control of the screen's interface (the back button):
        /// it belongs to that control and draws nothing.</summary>
        public bool pressOnInterface;

        /// <summary>Each tick a little higher than the last (a share of the pitch per dot), so that the drawing
        /// climbs like a little tune towards the end; 0 keeps every tick the same.</summary>
        public float tickRise;

        /// <summary>Depth of the magnifier's camera.</summary>
        public const float MagnifierZ = -13f;

        AudioSource source;

        /// <summary>How near the finger must come to a dot, world units: the scene's radius, but never less than half
        /// a fingertip on this window (a portrait window shows the dots smaller).</summary>
        public float PickRadius => MathF.Max(distance, Physics2D.fingertip / 2f);

        protected override void Start()
        {
            distance *= 2f;
            source = GetComponent<AudioSource>();
            lines = GetComponent<LineRenderer>();
            if (lines != null && points.Length > 0)
            {
                lines.positionCount = 2;
                var start = points[0].transform.position;
                lines.SetPosition(0, start);
                lines.SetPosition(1, start);
            }
            linePos = 1;
            finishColor = new Color(1, 1, 1, 0);
            color2 = new Color(0, 0, 0, 1);
        }

        protected override void Update()
        {
            if (lines == null || points.Length < 2) return;
            if (win) { AfterWin(); return; }

            // While no finger is down there is nothing to follow; the frame of the release still has its
            // position, so the loose end collapses and the magnifier hides in that frame.
            if (Input.touchCount == 0) return;
            var mouse = MouseInput.mousePosition;
            if (Input.GetMouseButtonDown(0)) pressOnInterface = Pointer.RaycastUI(mouse) != null;
            bool drawing = !pressOnInterface;
            bool held = Input.GetMouseButton(0) && drawing;

            var cam = Camera.main;
            if (cam == null) return;
            var w = cam.ScreenToWorldPoint(new Vector3(mouse, 0f));
            var p = new Vector3(w.X, w.Y, transform.position.Z);

            if (drawing && Vector3.Distance(p, points[position].transform.position) <= PickRadius && Reach()) return;

            if (held)
            {
                magnifyObject?.SetActive(true);
                lines.SetPosition(linePos, p);
            }
            else
            {
                magnifyObject?.SetActive(false);
                lines.SetPosition(linePos, points[position - 1].transform.position);
            }
            if (magnifyCam != null) magnifyCam.transform.position = new Vector3(p.X, p.Y, MagnifierZ);
        }

        /// <summary>The line as the rules see it: the dots, and the next one to reach.</summary>
        public ConnectRules.Line Dots => new(points.Length, win ? points.Length : position);

        /// <summary>Fixes the line to the next dot; true when that was the last one (the game is won).</summary>
        bool Reach()
        {
            var after = ConnectRules.Instance.Play(Dots, position);
            var dot = points[position].transform.position;
            if (source != null)
            {
                source.pitch = 1f + tickRise * (position - 1);
                source.Play();
            }
            lines.SetPosition(linePos, dot);
            if (ConnectRules.Instance.Won(after))
            {
                if (source != null)
                {
                    source.pitch = 1f;
                    if (drawingCompleteSound != null) source.PlayOneShot(drawingCompleteSound);
                }
                playedOnce = true;
                win = true;
                return true;
            }
            // A short stub continuing the last segment, so that the turn at the dot looks drawn, not cut.
            var from = points[position - 1].transform.position;
            var dir = dot - from;
            var stub = dir.LengthSquared() > 0f ? dot + 0.01f * Vector3.Normalize(dir) : dot;
            lines.positionCount = linePos + 2;
            linePos++;
            lines.SetPosition(linePos, stub);
            lines.positionCount = linePos + 2;
            linePos++;
            lines.SetPosition(linePos, dot);
            position = after.Next;
            return false;
        }

        void AfterWin()
        {
            magnifyObject?.SetActive(false);
            finishColor.a += Time.deltaTime;
            if (finish != null) finish.color = finishColor;
            if (Input.GetMouseButtonDown(0) && winClickSound != null)
            {
                if (playedOnce) source?.PlayOneShot(winClickSound);
                playedOnce = false;
            }
            color2.a -= Time.deltaTime;
            if (lines.material != null) lines.material.color = color2;
            if (!shownOverlay)
            {
                animation?.SetActive(true);
                if (overlay != null) Instantiate(overlay);
                shownOverlay = true;
            }
        }
    }
}
