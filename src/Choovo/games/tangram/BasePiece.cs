using Choovo.Games.Tangram;
using Choovo.Shell;

namespace Tangram
{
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
}
