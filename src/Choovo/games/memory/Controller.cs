using Choovo.Games.Memory;

namespace Memory
{
    /// <summary>The pairs game: deals a level's cards in shuffled order, pairs the cards the child turns up,
    /// and shows the next-level overlay or, after the last level, the final celebration.</summary>
    public class Controller : Component, Choovo.Shell.IScreenLayout
    {
        /// <summary>The camera's fit: on a window taller than wide it frames the level's grid turned upright.</summary>
        public Choovo.Shell.ScreenFit fit;
        public Prefab[] cards = Array.Empty<Prefab>();
        public Prefab overlay1;
        public Prefab overlay2;
        public int[] levels = Array.Empty<int>();
        public int[] maxX = Array.Empty<int>();
        public int[] maxY = Array.Empty<int>();
        public static int level;
        public int matches;
        public float cardDiameter = 2f;
        public List<GameObject> curCards = new();

        /// <summary>Screens wider than this (width ÷ height) get the fifth level.</summary>
        public const float WideAspect = 1.26f;

        static readonly int[] TablePairs = { 6, 8, 10, 12, 14 };
        static readonly int[] TableColumns = { 4, 4, 5, 6, 7 };
        static readonly int[] TableRows = { 3, 4, 4, 4, 4 };

        AudioSource matchSound;

        public static void ResetStatics()
        {
            level = 0;
            Extension.ResetStatics();
        }

        /// <summary>How many levels a screen of this aspect ratio plays.</summary>
        public static int LevelCount(float aspect) => aspect > WideAspect ? 5 : 4;

        /// <summary>Pairs, columns and rows of one row of the level table.</summary>
        public static (int pairs, int columns, int rows) TableRow(int index) => (TablePairs[index], TableColumns[index], TableRows[index]);

        /// <summary>Fills <see cref="levels"/>, <see cref="maxX"/> and <see cref="maxY"/> for a screen of this aspect ratio.</summary>
        public void SetTable(float aspect)
        {
            int n = LevelCount(aspect);
            levels = TablePairs[..n];
            maxX = TableColumns[..n];
            maxY = TableRows[..n];
        }

        protected override void Start()
        {
            matchSound = GetComponent<AudioSource>();
            var cam = Camera.main;
            SetTable(cam != null ? cam.aspect : Screen.aspect);
            Init();
        }

        /// <summary>Deals and lays out the current level: each picture twice, shuffled, column by column.</summary>
        public void Init()
        {
            curCards = new List<GameObject>();
            matches = 0;
            if (levels.Length == 0) return;
            // The table shrinks when the window becomes narrower between visits; the child then plays its last level.
            level = Math.Clamp(level, 0, levels.Length - 1);
            int pairs = levels[level];
            for (int n = 0; n < 2 * pairs; n++)
            {
                var go = Instantiate(cards[n / 2]);
                var card = go.GetComponent<Card>();
                if (card != null) card.type = n / 2;
                curCards.Add(go);
            }
            curCards.Shuffle();

            Frame();
            Place();
        }

        /// <summary>True on a window taller than wide: the grid stands upright, its columns as rows.</summary>
        static bool Upright => Camera.main is { } cam && cam.aspect < 1f;

        /// <summary>The level's columns and rows on this window: a tall window turns the grid upright (4 × 3 becomes
        /// 3 × 4), so that the cards take its width and grow.</summary>
        public (int columns, int rows) Shape()
        {
            int columns = maxX[level], rows = maxY[level];
            return Upright ? (rows, columns) : (columns, rows);
        }

        /// <summary>The tall window's framing for this level's upright grid: its width with a little room at the
        /// sides, a band above for the back button, the stars and the hive, and the grass and toys below.</summary>
        void Frame()
        {
            if (fit == null || levels.Length == 0) return;
            int columns = maxY[level], rows = maxX[level];
            float top = rows * cardDiameter / 2f + TallTop, bottom = -rows * cardDiameter / 2f - TallBottom;
            fit.tallSize = new Vector2(columns * cardDiameter + 2f * TallSide, top - bottom);
            fit.tallCentre = new Vector2(0, (top + bottom) / 2f);
            if (fit.Tall) fit.Refit(force: true);
        }

        public const float TallSide = 0.5f, TallTop = 2.8f, TallBottom = 1.6f;

        /// <summary>Lays the dealt cards out column by column in the level's shape for this window.</summary>
        void Place()
        {
            if (levels.Length == 0) return;
            var (columns, rows) = Shape();
            for (int c = 0; c < columns; c++)
                for (int r = 0; r < rows; r++)
                {
                    int i = c * rows + r;
                    if (i >= curCards.Count) continue;
                    curCards[i].transform.position = new Vector3(
                        cardDiameter * c - cardDiameter * columns * 0.5f + 1f,
                        cardDiameter * r - cardDiameter * rows * 0.5f + 1f,
                        0f);
                }
        }

        /// <summary>A change of window shape turns the grid to suit it; the cards keep their faces.</summary>
        public void OnScreenLayout(Camera camera)
        {
            if (curCards.Count > 0) Place();
        }

        /// <summary>The cards as the rules see them, with <paramref name="up"/> lying face up alone.</summary>
        public MemoryRules.Deck Deck(Card up = null)
        {
            var picture = new int[curCards.Count];
            var paired = new bool[curCards.Count];
            int upIndex = -1;
            for (int i = 0; i < curCards.Count; i++)
            {
                var card = curCards[i] != null && curCards[i].IsAlive ? curCards[i].GetComponent<Card>() : null;
                // A card gone from the table is out of play.
                (picture[i], paired[i]) = card == null ? (-1, true) : (card.type, card.wasChecked);
                if (card != null && card == up) upIndex = i;
            }
            return new MemoryRules.Deck(picture, paired, upIndex);
        }

        protected override void Update()
        {
            Card first = null;
            for (int i = 0; i < curCards.Count; i++)
            {
                var go = curCards[i];
                var card = go != null && go.IsAlive ? go.GetComponent<Card>() : null;
                if (card == null || !card.selected) continue;
                if (first == null) { first = card; continue; }
                var after = MemoryRules.Instance.Play(Deck(first), i);
                if (!after.Paired[i])
                {
                    first.Reset();
                    card.Reset();
                    first = null;
                    continue;
                }
                first.wasChecked = card.wasChecked = true;
                first.correct = card.correct = true;
                first.selected = card.selected = false;
                matches++;
                if (!MemoryRules.Instance.Won(after)) matchSound?.Play();
                else Win();
                return;
            }
        }

        /// <summary>Ends the level: the next-level overlay, or after the last level the final one (and level 0 again).</summary>
        public void Win()
        {
            if (level < levels.Length - 1)
            {
                if (overlay1 != null) Instantiate(overlay1);
            }
            else
            {
                level = 0;
                if (overlay2 != null) Instantiate(overlay2);
            }
        }
    }
}
