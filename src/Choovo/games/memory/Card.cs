namespace Memory
{
    /// <summary>One memory card: face up for a one-second reveal, then face down; a tap on its square turns
    /// it up; a mismatched card turns back after a second, or at once when the child taps again.</summary>
    /// <remarks>The back shows at 0° about the vertical axis and the picture at 180°. Taps are found by the
    /// card itself from the pointer's release, never through the engine's pointer messages.</remarks>
    public class Card : Component
    {
        public bool reset;
        public float timer;
        public float showTimer;
        public bool hasShown;
        public bool hasShown2;
        public static bool resetting;
        public int type;
        public bool selected;
        public bool wasChecked;
        public bool correct;
        public float rotationSpeed = 3f;
        public bool flipped;
        public Quaternion startRot;
        public Quaternion targetRot;
        public bool flipping;
        public float animTimer;
        public CircleCollider2D collider;
        public bool doCollide;

        public static readonly Quaternion FaceDown = Quaternion.Identity;
        public static readonly Quaternion FaceUp = Mathf.Euler(0, 180, 0);

        AudioSource turnSound;

        public static void ResetStatics() => resetting = false;

        protected override void Start()
        {
            collider = GetComponent<CircleCollider2D>();
            if (collider != null) collider.enabled = false;
            turnSound = GetComponent<AudioSource>();
        }

        protected override void Update()
        {
            TapTest();

            if (showTimer <= 1f)
            {
                if (!hasShown2) transform.rotation = FaceUp;
                // The reveal waits while the scene loader uncovers the screen, so the child sees all of it.
                if (!TransitionFade.fadingIn) showTimer += Time.deltaTime;
            }

            if (showTimer > 1f)
            {
                if (!hasShown)
                {
                    flipped = true;
                    Flip();
                    doCollide = true;
                    hasShown = true;
                }
                if (wasChecked && correct && !flipped) Flip();
                if (reset)
                {
                    timer += Time.deltaTime;
                    if (timer >= 1f) resetting = false;
                    if (!resetting)
                    {
                        Flip();
                        reset = false;
                        timer = 0f;
                    }
                }
            }

            if (flipping)
            {
                transform.rotation = Quaternion.Lerp(startRot, targetRot, animTimer);
                animTimer += Time.deltaTime * rotationSpeed;
                if (animTimer >= 1f)
                {
                    flipping = false;
                    animTimer = 0f;
                }
            }
        }

        void TapTest()
        {
            if (collider == null || !Input.GetMouseButtonUp(0)) return;
            var cam = Camera.main;
            if (cam == null) return;
            var p = cam.ScreenToWorldPoint(Input.mousePosition);
            float r = collider.radius;
            var c = transform.position;
            if (CollisionTest(new Vector2(p.X, p.Y), new Rect(c.X - r, c.Y - r, 2f * r, 2f * r))) MouseUp();
        }

        /// <summary>True when taps are accepted and the point lies in the rectangle, edges included.</summary>
        public bool CollisionTest(Vector2 point, Rect rect) => doCollide && rect.Contains(point);

        /// <summary>Starts a turn to the other side.</summary>
        public void Flip()
        {
            animTimer = 0f;
            startRot = transform.rotation;
            targetRot = flipped ? FaceDown : FaceUp;
            flipping = true;
            flipped = !flipped;
        }

        /// <summary>A tap on the card: turns it up if it may; a tap during a mismatch show ends the show first.</summary>
        public void MouseUp()
        {
            if (TryTurnUp()) return;
            if (resetting)
            {
                resetting = false;
                TryTurnUp();
            }
        }

        bool TryTurnUp()
        {
            if (wasChecked || resetting || flipped) return false;
            turnSound?.Play();
            Flip();
            selected = true;
            return true;
        }

        /// <summary>Flags a mismatch: the card turns back after a second, or when a tap ends the show.</summary>
        public void Reset()
        {
            reset = true;
            timer = 0f;
            resetting = true;
            selected = false;
        }
    }
}
