using Choovo.Games.Tangram;
using Choovo.Shell;

namespace Tangram
{
    /// <summary>The tangram's game: shows the finished figure for two seconds, flies the pieces into the
    /// tray (all shrinking alike, so that they keep their sizes to each other), and celebrates once when every piece is home.</summary>
    public class Controller : Component
    {
        public GameObject[] pieces = Array.Empty<GameObject>();
        public bool win;
        public Prefab overlay;
        public float offset = 0.1f;
        public bool showOverlay;
        public List<Vector3> targetPositions = new();
        public List<float> scales = new();
        public bool starting = true;
        public float timer;
        public float fireworksTimer = 8f;
        public GameObject fireworks;
        public float startSpeed = 1f;
        public ParticleController fire;
        public bool waiting = true;

        /// <summary>Seconds the finished figure is shown before the pieces fly out.</summary>
        public const float PauseSeconds = 2f;

        readonly List<BasePiece> basePieces = new();

        public IReadOnlyList<BasePiece> Pieces => basePieces;

        /// <summary>The figure as the rules see it (a piece the scene lacks counts as home).</summary>
        public PlacementRules.Table Table
        {
            get
            {
                var home = new bool[basePieces.Count];
                for (int i = 0; i < home.Length; i++) home[i] = basePieces[i] == null || basePieces[i].snapped;
                return TangramRules.Of(home);
            }
        }

        /// <summary>Tray slot <paramref name="j"/> of <paramref name="n"/>: one world unit wide each,
        /// <paramref name="gap"/> between them, at height <paramref name="y"/>.</summary>
        public static Vector3 Slot(int j, int n, float gap, float y) => new(gap + (-n * 0.5f + 0.5f) + j * (1f + gap), y, 0);

        /// <summary>The middle of the tray row (it is not at x 0: each slot is shifted by the gap).</summary>
        public static float TrayCentre(int n, float gap) => (Slot(0, n, gap, 0).X + Slot(n - 1, n, gap, 0).X) / 2f;

        protected override void Start()
        {
            basePieces.Clear();
            targetPositions.Clear();
            scales.Clear();
            int n = pieces.Length;
            float y = transform.position.Y;
            foreach (var go in pieces) basePieces.Add(go?.GetComponent<BasePiece>());
            // The tray shows the pieces at their true sizes to each other (a small triangle is half a large one),
            // all shrunk alike until the largest fits its one-unit slot, so a child can see which hole is whose.
            float largest = basePieces.Where(p => p != null).Select(p => p.extent).DefaultIfEmpty(1f).Max();
            float common = largest > 0 ? 1f / largest : 1f;
            for (int j = 0; j < n; j++)
            {
                var piece = basePieces[j];
                var slot = Slot(j, n, offset, y);
                targetPositions.Add(slot);
                if (piece != null) piece.scale = common;
                scales.Add(piece?.scale ?? 1f);
                if (piece != null) piece.inventoryPos = slot;
            }
        }

        protected override void Update()
        {
            float dt = Time.deltaTime;
            if (waiting)
            {
                timer += dt;
                if (timer >= PauseSeconds)
                {
                    timer = 0;
                    waiting = false;
                }
                return;
            }

            if (starting)
            {
                timer += dt * startSpeed;
                float e = Mathf.SmoothStep(0f, 1f, timer);
                for (int j = 0; j < basePieces.Count; j++)
                {
                    var p = basePieces[j];
                    if (p == null) continue;
                    p.transform.position = Vector3.Lerp(p.startPos, targetPositions[j], e);
                    float s = Mathf.Lerp(1f, scales[j], e);
                    p.transform.localScale = new Vector3(s, s, s);
                }
                if (timer >= 1f)
                {
                    starting = false;
                    foreach (var p in basePieces)
                        if (p != null) p.starting = false;
                }
            }

            win = TangramRules.Instance.Won(Table);
            if (win && !showOverlay)
            {
                if (fire != null)
                {
                    fire.gameObject.SetActive(true);
                    fire.StartParticle();
                }
                if (fireworks != null) fireworks.SetActive(true);
                showOverlay = true;
                if (overlay != null) Instantiate(overlay);
            }

            if (fireworks != null && fireworks.activeSelf && fireworksTimer > 0f)
            {
                fireworksTimer -= dt;
                if (fireworksTimer <= 0f)
                {
                    fire?.StopParticle();
                    var system = fireworks.GetComponent<ParticleSystem>();
                    if (system != null) system.emissionRate = 0f;
                }
            }
        }
    }
}
