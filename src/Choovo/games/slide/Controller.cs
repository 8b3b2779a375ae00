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
}
