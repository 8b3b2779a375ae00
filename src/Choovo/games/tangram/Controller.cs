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

    /// <summary>One piece: at home in the figure to begin with, then in its tray slot; dragged back at
    /// full size, trembling while it is within reach of home; released within reach it glides home for
    /// good, otherwise back to its slot.</summary>
    public class BasePiece : Component
    {
        public float snapDistance = 1.5f;
        public Animator[] animations = Array.Empty<Animator>();
        public Vector3 startPos;
        public Vector3 inventoryPos;
        public bool snapped;
        public float timer;
        public bool dragging;
        public bool starting = true;
        public float scale = 1f;
        public bool lerping;
        public Vector3 start, target;
        public float lerpTimer;
        public Vector3 startScale, targetScale;
        public float lerpSpeed = 1f;
        /// <summary>The larger of its width and height at full size, world units.</summary>
        public float extent = 1f;

        /// <summary>Drawing order while held, and after a release (above the pieces never touched).</summary>
        public const int HeldOrder = 2, DroppedOrder = 1;

        SpriteRenderer sprite;
        Collider2D box;
        AudioSource sound;
        // Drags only count for a press the piece accepted: a finger put down during the opening and
        // held through it must not pick the piece up at its tray size.
        bool held;

        public bool IsGliding => lerping;

        protected override void Awake()
        {
            sprite = GetComponent<SpriteRenderer>();
            box = GetComponent<Collider2D>();
            sound = GetComponent<AudioSource>();
            startPos = transform.position;
            switch (box)
            {
                case PolygonCollider2D poly when poly.points.Length > 0:
                    float width = poly.points.Max(v => v.X) - poly.points.Min(v => v.X);
                    scale = width > 0 ? 1f / width : 1f;
                    extent = MathF.Max(width, poly.points.Max(v => v.Y) - poly.points.Min(v => v.Y));
                    poly.points = poly.points.Select(v => v * 1.1f).ToArray();
                    break;
                case BoxCollider2D b:
                    scale = b.size.X > 0 ? 1f / b.size.X : 1f;
                    extent = MathF.Max(b.size.X, b.size.Y);
                    b.size *= 1.1f;
                    break;
            }
        }

        protected override void Update()
        {
            if (starting) return;
            float dt = Time.deltaTime;

            if (lerping)
            {
                lerpTimer += dt * lerpSpeed;
                float e = Mathf.SmoothStep(0f, 1f, lerpTimer);
                transform.position = Vector3.Lerp(start, target, e);
                transform.localScale = Vector3.Lerp(startScale, targetScale, e);
                if (lerpTimer >= 1f)
                {
                    transform.position = target;
                    transform.localScale = targetScale;
                    lerpTimer = 0;
                    lerping = false;
                }
            }

            if (Input.GetMouseButton(0) && dragging && Vector3.Distance(transform.position, startPos) <= snapDistance)
            {
                timer += dt * 10f;
                transform.rotation = Mathf.Euler(0, 0, MathF.Sin(3f * timer));
            }

            if (dragging && Input.GetMouseButtonUp(0) && !snapped)
            {
                dragging = false;
                held = false;
                transform.rotation = Quaternion.Identity;
                timer = 0;
                if (sprite != null) sprite.sortingOrder = DroppedOrder;
                if (Vector3.Distance(transform.position, startPos) <= snapDistance)
                {
                    Glide(startPos, Vector3.One, 3f);
                    if (box != null) box.enabled = false;
                    snapped = true;
                    foreach (var a in animations)
                        if (EngineObject.Exists(a)) a.SetTrigger("Correct");
                    sound?.Play();
                }
                else Glide(inventoryPos, new Vector3(scale, scale, scale), 1f);
            }
        }

        void Glide(Vector3 to, Vector3 toScale, float speed)
        {
            start = transform.position;
            target = to;
            startScale = transform.localScale;
            targetScale = toScale;
            lerpSpeed = speed;
            lerpTimer = 0;
            lerping = true;
        }

        protected override void OnMouseDown()
        {
            if (starting || snapped) return;
            held = true;
            lerping = false;
            transform.localScale = Vector3.One;
            if (sprite != null) sprite.sortingOrder = HeldOrder;
        }

        protected override void OnMouseDrag()
        {
            if (starting || snapped || !held) return;
            dragging = true;
            lerping = false;
            MouseInput.FollowFinger(transform);
        }

        protected override void OnMouseUp()
        {
            // A press that never became a drag leaves the piece full size where it stood: send it back.
            if (held && !dragging && !snapped)
            {
                held = false;
                if (sprite != null) sprite.sortingOrder = DroppedOrder;
                Glide(inventoryPos, new Vector3(scale, scale, scale), 1f);
            }
        }
    }

    /// <summary>A particle effect that stops emitting by itself after a while.</summary>
    public class ParticleController : Component
    {
        public float stopAfterTime;
        public float timer;
        public ParticleSystem system;
        public bool playing;

        protected override void Awake() => system = GetComponent<ParticleSystem>();

        public void StartParticle()
        {
            system ??= GetComponent<ParticleSystem>();
            system?.Play();
            playing = true;
        }

        public void StopParticle()
        {
            if (system != null) system.emissionRate = 0f;
            playing = false;
        }

        protected override void Update()
        {
            if (stopAfterTime == 0f || !playing) return;
            timer += Time.deltaTime;
            if (timer >= stopAfterTime)
            {
                timer = 0;
                playing = false;
                if (system != null) system.emissionRate = 0f;
            }
        }
    }
}

namespace Tangram
{
    /// <summary>A whoosh as the pieces leave the figure for the tray, so the child looks up.</summary>
    public class FlightSound : Component
    {
        public Controller controller;
        public AudioClip clip;
        bool played;

        protected override void Update()
        {
            if (played || controller == null || controller.waiting) return;
            played = true;
            if (clip != null) SFXPlayer.PlayClipAt(clip, transform.position, 0.7f);
        }
    }
}
