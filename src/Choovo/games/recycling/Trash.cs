using Choovo.Games.Recycling;
using Choovo.Shell;

namespace Recycling
{
    /// <summary>One piece of rubbish: wiggles now and then while it lies, follows the finger when dragged,
    /// opens its own bin's lid when it comes within reach, goes in when let go there and glides back to
    /// where it lay when let go anywhere else.</summary>
    public class Trash : Component
    {
        public GameObject TrashType;
        public float TrashDistance = 1.5f;
        public Vector3 spawn;
        public Quaternion baseRotation;
        public float timer;
        public bool lerping;
        public float scaleTimer;
        public int startLayer;
        public float wiggleTimer;
        public float wiggleTime;
        public float wiggleChance = 10f;
        public bool wiggle;
        public float timer2;
        public bool lerpBackRot;
        public Quaternion startRot;
        public Vector3 lerpStart;
        public bool dragging;
        public Animator animation;
        public AudioClip sound;
        public bool close;
        public Vector3 oldScale;

        /// <summary>Largest tilt of the idle wiggle, in degrees either way.</summary>
        public float wiggleDegrees = 2f;
        /// <summary>Largest tilt of the shiver near the bin while dragged, in degrees either way.</summary>
        public float nearDegrees = 1f;

        /// <summary>Drawing order while dragged: above every lying piece and the bins.</summary>
        public const int DragLayer = 6;

        SpriteRenderer sprite;

        /// <summary>Distance from this piece to its bin, both in world space (infinite without a bin).</summary>
        public float Distance => TrashType == null ? float.PositiveInfinity : Vector3.Distance(transform.position, TrashType.transform.position);

        public bool InReach => Distance <= TrashDistance;

        protected override void Awake()
        {
            sprite = GetComponent<SpriteRenderer>();
            spawn = transform.position;
            baseRotation = transform.rotation;
            startLayer = sprite != null ? sprite.sortingOrder : 0;
            oldScale = transform.localScale;
            wiggleTime = Random.value * wiggleChance;
        }

        protected override void Update()
        {
            Wiggle(Time.ambientDeltaTime);
            Respond(Time.deltaTime);
        }

        /// <summary>The idle wiggle of a lying piece: decorative, timed by the decorative clock, so it rests with
        /// an untouched screen.</summary>
        void Wiggle(float dt)
        {
            using var _ = FramePacing.Decorating();
            if (!Input.GetMouseButton(0)) wiggleTimer += dt;
            if (wiggleTimer >= wiggleTime)
            {
                wiggleTimer = 0;
                wiggle = true;
                wiggleTime = Random.value * wiggleChance;
            }

            if (wiggle)
            {
                timer2 += dt;
                transform.rotation = Mathf.Euler(0, 0, wiggleDegrees * MathF.Sin(5f * timer2));
                if (timer2 >= 1f)
                {
                    startRot = transform.rotation;
                    lerpBackRot = true;
                    timer2 = 0;
                    wiggle = false;
                }
            }

            if (lerpBackRot)
            {
                timer2 += 3f * dt;
                transform.rotation = Quaternion.Lerp(startRot, baseRotation, Mathf.Clamp01(timer2));
                if (timer2 >= 1f)
                {
                    lerpBackRot = false;
                    timer2 = 0;
                    transform.rotation = baseRotation;
                }
            }
        }

        void Respond(float dt)
        {
            bool near = InReach;
            if (near)
            {
                SetLid(open: true);
                close = true;
            }
            else if (close)
            {
                close = false;
                SetLid(open: false);
            }

            if (dragging) return;

            if (near)
            {
                SFXPlayer.PlayClipAt(sound, transform.position, 1f);
                SetLid(open: false);
                var controller = GameObject.FindWithTag("MainCamera")?.GetComponent<Controller>();
                if (controller != null)
                {
                    controller.DeleteTrash(gameObject);
                    controller.UpdateTrashList();
                }
                return;
            }

            if (lerping)
            {
                scaleTimer += dt;
                transform.position = Vector3.Lerp(lerpStart, spawn, Mathf.SmoothStep(0f, 1f, scaleTimer));
                if (Vector3.Distance(transform.position, spawn) <= 0.00001f)
                {
                    scaleTimer = 0;
                    if (sprite != null) sprite.sortingOrder = startLayer;
                    lerping = false;
                }
            }
        }

        void SetLid(bool open)
        {
            if (animation == null) return;
            animation.SetBool("Open", open);
            animation.SetBool("Close", !open);
        }

        protected override void OnMouseDown()
        {
            transform.localScale += new Vector3(0.75f, 0.75f, 0);
            if (sprite != null) sprite.sortingOrder++;
        }

        protected override void OnMouseDrag()
        {
            dragging = true;
            scaleTimer = 0;
            if (sprite != null) sprite.sortingOrder = DragLayer;
            if (InReach)
            {
                timer += 10f * Time.deltaTime;
                transform.rotation = Mathf.Euler(0, 0, nearDegrees * MathF.Sin(3f * timer));
            }
            else
            {
                // Out of reach the piece is carried upright: a tilt left from the shiver would otherwise stay
                // frozen on it, through the glide back and all the while it lies there.
                timer = 0;
                transform.rotation = baseRotation;
            }

            MouseInput.FollowFinger(transform);
            lerping = true;
            lerpStart = transform.position;
        }

        protected override void OnMouseUp()
        {
            transform.localScale = oldScale;
            dragging = false;
            if (sprite != null) sprite.sortingOrder--;
        }
    }
}
