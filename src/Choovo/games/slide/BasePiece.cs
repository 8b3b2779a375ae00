using Choovo.Games.Slide;

namespace Slide
{
    /// <summary>One tile: pressed next to the gap it takes the gap at once, follows the finger along the
    /// line into the gap, and on release either keeps the move (dragged at least a third of the way) or
    /// goes back; either way it glides the rest in 1/8 s.</summary>
    public class BasePiece : Component
    {
        public int position;
        /// <summary>The tile's home slot.</summary>
        public int type;
        public GameObject control;
        Controller controller;
        /// <summary>The gap's slot, shared by every tile.</summary>
        public static int empty = 8;
        internal static void ResetStatics() => empty = 8;

        bool isSnapping;
        Vector2 oldPos, oldMousePos;
        float timer;
        Vector2 targetPos;
        float width, height;
        bool mouseDown;
        Vector2 mousePosition;
        AudioSource sound;

        public bool IsHeld => mouseDown;
        public bool IsGliding => isSnapping;

        protected override void Awake()
        {
            empty = 8;
            position = type;
            controller = control?.GetComponent<Controller>();
            var box = GetComponent<BoxCollider2D>();
            var scale = transform.lossyScale;
            width = box == null ? 0f : box.size.X * MathF.Abs(scale.X);
            height = box == null ? 0f : box.size.Y * MathF.Abs(scale.Y);
            oldPos = oldMousePos = targetPos = Vector2.Zero;
            sound = GetComponent<AudioSource>();
        }

        Vector2 Here
        {
            get { var p = transform.position; return new Vector2(p.X, p.Y); }
        }

        void Place(Vector2 p) => transform.position = new Vector3(p.X, p.Y, 0);

        Vector2 Slot(int i) => controller != null && i >= 0 && i < controller.positions.Count ? controller.positions[i] : Here;

        /// <summary>Beside the gap on the board, and within reach of it where it stands now (a tile still gliding
        /// from afar is not).</summary>
        public bool NextToGap => controller != null && SlideRules.Beside(position, empty) && Vector2.Distance(Here, Slot(empty)) <= width;

        /// <summary>The tile slides into the gap by the rules, the gap taking its slot.</summary>
        bool TakeGap()
        {
            var board = controller.Board;
            if (ReferenceEquals(SlideRules.Instance.Play(board, position), board)) return false;
            (position, empty) = (empty, position);
            return true;
        }

        static Vector2 PointerWorld()
        {
            var cam = Camera.main;
            if (cam == null) return Vector2.Zero;
            var w = cam.ScreenToWorldPoint(new Vector3(MouseInput.mousePosition, 0));
            return new Vector2(w.X, w.Y);
        }

        /// <summary>Moves the tile into the gap at once if it is next to it (the shuffle's move).</summary>
        public bool Slide()
        {
            if (!NextToGap || !TakeGap()) return false;
            Place(Slot(position));
            return true;
        }

        protected override void OnMouseDown()
        {
            if (mouseDown || !NextToGap || !TakeGap()) return;
            mouseDown = true;
            // The finger takes the tile: a glide still running would pull it away from under the finger.
            isSnapping = false;
            timer = 0;
            oldPos = Here;
            oldMousePos = PointerWorld();
            targetPos = Slot(position);
        }

        protected override void OnMouseDrag()
        {
            if (!mouseDown) return;
            var c = Here;
            var m = mousePosition;
            if ((oldPos.X < targetPos.X && c.X < targetPos.X) || (oldPos.X > targetPos.X && c.X > targetPos.X))
                Place(new Vector2(oldPos.X + m.X - oldMousePos.X, c.Y));
            c = Here;
            if ((oldPos.Y < targetPos.Y && c.Y < targetPos.Y) || (oldPos.Y > targetPos.Y && c.Y > targetPos.Y))
                Place(new Vector2(c.X, oldPos.Y + m.Y - oldMousePos.Y));
            Place(new Vector2(Clamp(Here.X, oldPos.X, targetPos.X), Clamp(Here.Y, oldPos.Y, targetPos.Y)));
        }

        /// <summary>Keeps <paramref name="v"/> between the two ends of the move along one axis.</summary>
        static float Clamp(float v, float from, float to)
        {
            if (from < to) return MathF.Min(MathF.Max(v, from), to);
            if (from > to) return MathF.Max(MathF.Min(v, from), to);
            return v;
        }

        protected override void OnMouseUp() => Release();

        void Release()
        {
            if (!mouseDown) return;
            var here = Here;
            float d1 = Vector2.Distance(here, oldPos), d2 = Vector2.Distance(here, targetPos);
            if (d1 < 0.5f * d2 && controller != null && !controller.winned && TakeGap()) targetPos = Slot(position);
            sound?.Play();
            isSnapping = true;
            mouseDown = false;
            oldPos = here;
        }

        protected override void Update()
        {
            if (controller != null && controller.winned) Release();
            mousePosition = PointerWorld();
            if (!isSnapping) return;
            timer += Time.deltaTime * 8f;
            Place(Vector2.Lerp(oldPos, targetPos, Mathf.SmoothStep(0f, 1f, timer)));
            if (timer >= 1f)
            {
                Place(targetPos);
                isSnapping = false;
                timer = 0f;
            }
        }
    }
}
