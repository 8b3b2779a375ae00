using Choovo.Games.TicTacToe;

namespace TicTacToe
{
    /// <summary>Noughts and crosses on a 3 × 3 grid, against the device or between two children: keeps
    /// the turn, makes the device's move when its character's animation asks for it, and judges lines
    /// and draws.</summary>
    public class Controller : Component
    {
        public bool playerTurn = true;
        /// <summary>The cells, row by row from the top left; each carries a <see cref="Button"/>, a sprite and a box collider.</summary>
        public GameObject[] grid = Array.Empty<GameObject>();
        public GameObject[] DifficultyButtons = Array.Empty<GameObject>();
        public bool multiplayer;
        public bool aiTurn;
        /// <summary>1 easy, 2 hard; any other value leaves the device without a move.</summary>
        public int difficulty;
        public bool canPlay = true;
        public bool win;
        public AudioClip lineSound;
        public Prefab overlay;
        public readonly int[][] potentialPositions = LineCells.Select(l => (int[])l.Clone()).ToArray();
        public Animator lines;
        /// <summary>The opponent character; against the device, the state machine on this object.</summary>
        public Animator vrouw;
        public GameObject[] gridLines = Array.Empty<GameObject>();
        public GameObject lineDing;

        /// <summary>The eight lines in the order they are examined, and the trigger that draws each.</summary>
        public static readonly int[][] LineCells = TicTacToeRules.Lines;

        public static readonly string[] LineTriggers =
        {
            "upper", "middle", "bottom", "toplefttobottomleft", "uppermiddletobottom", "toprighttobottomright", "topleftdiagonal", "toprightdiagonal",
        };

        /// <summary>The winning line in the winner's own ink (the cross's blue, the circle's orange), in place of a
        /// neon green and red that clashed with the soft board.</summary>
        public static readonly Color CrossColor = Choovo.Games.TicTacToe.TicTacToeContent.CrossInk;
        public static readonly Color CircleColor = Choovo.Games.TicTacToe.TicTacToeContent.CircleInk;

        protected override void Start()
        {
            if (!multiplayer) vrouw = GetComponent<Animator>();
            else
            {
                ShowGridLines();
                SwitchCells(collider: true, sprite: true);
            }
        }

        public void RemoveDifficultyButtons()
        {
            SetSprite(lineDing, false);
            foreach (var b in DifficultyButtons)
            {
                SetSprite(b, false);
                SetCollider(b, false);
            }
            if (!multiplayer) SetSprite(gameObject, true);
        }

        public void StartGame()
        {
            SwitchCells(collider: true, sprite: true);
            ShowGridLines();
            playerTurn = true;
        }

        /// <summary>Called by the character's animation: the device's move at the chosen strength.</summary>
        public void AiMove()
        {
            if (FreeCells().Count == 0) return;
            if (difficulty == 2) HardMove();
            else if (difficulty == 1) EasyMove();
        }

        void EasyMove()
        {
            var free = FreeCells();
            if (free.Count == 0) return;
            PlaceCircle(free[Random.Range(0, free.Count)]);
        }

        void HardMove()
        {
            // First a cell that completes the device's own line, then one that stops the child's.
            var grid = Grid;
            var cell = TicTacToeRules.Completing(grid, TicTacToeRules.Circle) ?? TicTacToeRules.Completing(grid, TicTacToeRules.Cross);
            if (cell is { } i) PlaceCircle(Cell(i));
            else EasyMove();
        }

        /// <summary>The grid as the rules see it: each cell's mark, and whose turn it is.</summary>
        public TicTacToeRules.Grid Grid
        {
            get
            {
                var mark = new int[grid.Length];
                for (int i = 0; i < mark.Length; i++) mark[i] = Cell(i)?.occupiedBy ?? -1;
                return new TicTacToeRules.Grid(mark, playerTurn ? TicTacToeRules.Cross : TicTacToeRules.Circle);
            }
        }

        void PlaceCircle(Button cell)
        {
            cell.occupiedBy = 2;
            cell.occupied = true;
            aiTurn = false;
            SFXPlayer.PlayClipAt(cell.circleAudio, cell.transform.position, 1f);
            cell.tic?.SetTrigger("Circle");
        }

        /// <summary>After each mark: a completed line ends the game with the line drawn; a full grid without one is a draw.</summary>
        public void CheckScore()
        {
            var (line, winner) = TicTacToeRules.Line(Grid);
            if (winner != 0)
            {
                SwitchCells(collider: false, sprite: null);
                DrawLine(line, winner);
                Debug.Log(winner == 2 ? "player 2 wins" : "player 1 wins");
                win = true;
                return;
            }
            if (FreeCells().Count > 0) return;
            SwitchCells(collider: false, sprite: null);
            win = true;
            Debug.Log("tied");
            if (overlay != null) Instantiate(overlay);
        }

        void DrawLine(int index, int winner)
        {
            SFXPlayer.PlayClipAt(lineSound, transform.position, 1f);
            if (lines == null) return;
            var r = lines.GetComponent<Renderer>();
            if (r != null)
            {
                r.material ??= new Material();
                r.material.color = winner == 2 ? CircleColor : CrossColor;
            }
            lines.SetTrigger(index >= 0 && index < LineTriggers.Length ? LineTriggers[index] : "upper");
        }

        /// <summary>The cell numbered <paramref name="i"/>, or null where the scene has none.</summary>
        public Button Cell(int i) => i >= 0 && i < grid.Length ? grid[i]?.GetComponent<Button>() : null;

        /// <summary>The free cells in increasing cell number.</summary>
        public List<Button> FreeCells()
        {
            var free = new List<Button>(9);
            for (int i = 0; i < grid.Length; i++)
            {
                var c = Cell(i);
                if (c != null && !c.occupied && c.occupiedBy == 0) free.Add(c);
            }
            return free;
        }

        void SwitchCells(bool collider, bool? sprite)
        {
            foreach (var cell in grid)
            {
                SetCollider(cell, collider);
                if (sprite.HasValue) SetSprite(cell, sprite.Value);
            }
        }

        void ShowGridLines()
        {
            foreach (var g in gridLines) SetSprite(g, true);
        }

        static void SetSprite(GameObject go, bool on)
        {
            var sr = go?.GetComponent<SpriteRenderer>();
            if (sr != null) sr.enabled = on;
        }

        static void SetCollider(GameObject go, bool on)
        {
            var c = go?.GetComponent<Collider2D>();
            if (c != null) c.enabled = on;
        }
    }
}
