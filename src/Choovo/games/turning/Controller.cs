using Choovo.Games.Turning;

namespace Turning
{
    /// <summary>The turning-tiles puzzle: turns the tiles at random when the scene starts, notices when
    /// every tile stands upright again, then stops the tiles and shows the celebration.</summary>
    public class Controller : Component
    {
        /// <summary>The tiles; entries without a <see cref="BasePiece"/> are left out of the game.</summary>
        public GameObject[] pieces = Array.Empty<GameObject>();
        /// <summary>The world rotation every entry of <see cref="pieces"/> was placed with.</summary>
        public List<Quaternion> rotations = new();
        public List<BasePiece> basePieces = new();
        /// <summary>Random turns made by one shuffle.</summary>
        public int difficulty = 50;
        public bool won;
        public bool displayedOverlay;
        public Prefab overlay;
        /// <summary>Turns the shuffles have made in all.</summary>
        public int turns;

        protected override void Awake()
        {
            rotations = new List<Quaternion>(pieces.Length);
            basePieces = new List<BasePiece>(pieces.Length);
            foreach (var p in pieces)
            {
                if (p == null) { rotations.Add(Quaternion.Identity); continue; }
                rotations.Add(p.transform.rotation);
                var piece = p.GetComponent<BasePiece>();
                if (piece != null) basePieces.Add(piece);
            }
        }

        protected override void Start()
        {
            // With no tile (or no turn to make) the board stays solved whatever the shuffle does: stop
            // rather than shuffle for ever.
            if (difficulty <= 0 || basePieces.Count == 0) return;
            while (CheckWin()) Shuffle();
        }

        /// <summary>Gives <see cref="difficulty"/> randomly picked tiles a random wrong orientation; a tile
        /// picked twice keeps the last.</summary>
        public void Shuffle()
        {
            if (basePieces.Count == 0) return;
            for (int i = 0; i < difficulty; i++)
            {
                int pick = Math.Min(basePieces.Count - 1, (int)(Random.value * basePieces.Count));
                basePieces[pick].Rotate();
                turns++;
            }
        }

        /// <summary>The tiles as the rules see them: how far each stands turned, and its goal.</summary>
        public TurningRules.Tiles Board
        {
            get
            {
                // Asked every frame: plain arrays, no queries.
                var turned = new int[basePieces.Count];
                var goal = new int[basePieces.Count];
                for (int i = 0; i < turned.Length; i++) (turned[i], goal[i]) = (BasePiece.IndexOf(basePieces[i].rotation), BasePiece.IndexOf(basePieces[i].type));
                return new TurningRules.Tiles(turned, goal);
            }
        }

        /// <summary>True when every tile's recorded orientation is its goal.</summary>
        public bool CheckWin() => TurningRules.Instance.Won(Board);

        protected override void Update() => Choovo.Shell.BoardWin.Step(ref won, ref displayedOverlay, overlay, pieces, CheckWin);
    }
}
