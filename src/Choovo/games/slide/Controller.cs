using Choovo.Games.Slide;

namespace Slide
{
    /// <summary>The sliding puzzle: scrambles the board by legal moves when the scene starts, notices when
    /// every tile is home, then stops the tiles, fades the missing tile in and shows the celebration.</summary>
    public class Controller : Component
    {
        /// <summary>The nine slots: the eight tiles in the order of their home slots, then the missing tile's object.</summary>
        public GameObject[] pieces = Array.Empty<GameObject>();
        public List<Vector2> positions = new();
        public List<BasePiece> basePieces = new();
        public GameObject emptyPiece;
        /// <summary>Moves made by one shuffle.</summary>
        public int difficulty = 50;
        public bool won;
        public bool displayedOverlay;
        public bool winned;
        public Prefab overlay;

        // A board on which nothing can move would shuffle for ever; this bounds the attempts instead.
        const int AttemptsPerMove = 1000;

        protected override void Awake()
        {
            positions = new List<Vector2>(pieces.Length);
            basePieces = new List<BasePiece>(pieces.Length);
            foreach (var p in pieces)
            {
                if (p == null) { positions.Add(Vector2.Zero); continue; }
                var w = p.transform.position;
                positions.Add(new Vector2(w.X, w.Y));
                var piece = p.GetComponent<BasePiece>();
                if (piece != null) basePieces.Add(piece);
            }
        }

        protected override void Start()
        {
            if (difficulty <= 0 || basePieces.Count == 0) return;
            while (CheckWin())
                if (!Shuffle()) break;
        }

        /// <summary>Makes <see cref="difficulty"/> random legal moves; false if the board allowed none.</summary>
        public bool Shuffle()
        {
            if (basePieces.Count == 0) return false;
            int moves = 0;
            long attempts = 0, limit = (long)Math.Max(1, difficulty) * AttemptsPerMove;
            while (moves < difficulty)
            {
                if (++attempts > limit) return false;
                if (basePieces[Random.Range(0, basePieces.Count)].Slide()) moves++;
            }
            return true;
        }

        /// <summary>The board as the rules see it: where each tile stands, and the gap.</summary>
        public SlideRules.Board Board
        {
            get
            {
                // Asked every frame: a plain array, no queries.
                var tiles = new (int, int)[basePieces.Count];
                for (int i = 0; i < tiles.Length; i++) tiles[i] = (basePieces[i].type, basePieces[i].position);
                return SlideRules.Board.Of(tiles, BasePiece.empty);
            }
        }

        /// <summary>True when every tile stands in its home slot.</summary>
        public bool CheckWin() => SlideRules.Instance.Won(Board);

        protected override void Update()
        {
            if (!Choovo.Shell.BoardWin.Step(ref won, ref displayedOverlay, overlay, pieces, CheckWin)) return;
            winned = true;
            var empty = emptyPiece?.GetComponent<EmptyPiece>();
            if (empty != null) empty.win = true;
        }
    }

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

    /// <summary>The missing tile: invisible while the puzzle is played, fading in once it is solved.</summary>
    public class EmptyPiece : Component
    {
        public bool win;
        public SpriteRenderer renderer;
        public Color color;

        protected override void Start()
        {
            renderer = GetComponent<SpriteRenderer>();
            if (renderer != null) color = renderer.color;
        }

        protected override void Update()
        {
            if (!win || renderer == null) return;
            color.a += 0.01f;
            renderer.color = color;
        }
    }
}
