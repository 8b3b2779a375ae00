namespace Counting
{
    /// <summary>One fish of a round: swims in from the side, bobs where it rests, shrinks and grows
    /// back when tapped, and swims out the way it faces when the round is won.</summary>
    public class Fish : Component
    {
        public bool moving;
        public float timer;
        public bool starting = true;
        public bool ending;
        public float timer2;
        public Vector3 startPos;
        public Vector3 tempPos;
        public bool flipped;
        public bool scaling;
        public float scaleTimer;
        public Vector3 miniScale;
        public Vector3 startScale;
        /// <summary>Some fish of the round are still swimming in; answers wait until they have settled.</summary>
        public static bool lerping;
        public AudioClip[] clickSounds = Array.Empty<AudioClip>();

        public const float SwimDistance = 20f;
        /// <summary>How far a resting fish drifts from where it came to rest, each way along x and y (world
        /// units): its steps of sin/100 a frame add up to 0.3 × (1 - cos) at 60 frames a second.</summary>
        public const float Sway = 0.6f;

        internal static void ResetStatics() => lerping = false;

        protected override void Start()
        {
            timer = Random.value * 7.2f;
            startPos = transform.position;
            transform.position = startPos + new Vector3(flipped ? SwimDistance : -SwimDistance, 0, 0);
            tempPos = transform.position;
            moving = false;
            startScale = transform.localScale;
            miniScale = startScale * 0.5f;
        }

        protected override void Update()
        {
            float dt = Time.deltaTime;
            if (starting)
            {
                lerping = true;
                timer2 += dt;
                transform.position = Vector3.Lerp(tempPos, startPos, Mathf.SmoothStep(0f, 1f, timer2));
                if (timer2 >= 1f)
                {
                    lerping = false;
                    moving = true;
                    starting = false;
                    timer2 = 0f;
                }
            }
            if (ending)
            {
                timer2 += dt;
                transform.position = Vector3.Lerp(startPos, tempPos, Mathf.SmoothStep(0f, 1f, timer2));
            }
            // The sway of a resting fish is decorative: it stands still with an untouched screen. At a few
            // steps a second it would only jerk, and each step draws the water round every fish again: it
            // rests as soon as the screen slows.
            if (moving && Time.ambientDeltaTime > 0f && FramePacing.Lively)
            {
                using var _ = FramePacing.Decorating();
                timer += 2f * Time.ambientDeltaTime;
                float s = MathF.Sin(timer);
                // A step per frame, not a position: the sway follows the frame rate, as designed.
                transform.Translate(s / 100f, s / 100f, 0f, Space.Self);
            }
            if (scaling)
            {
                scaleTimer += dt;
                if (scaleTimer < 1f) transform.localScale = Vector3.Lerp(startScale, miniScale, Mathf.SmoothStep(0f, 1f, scaleTimer));
                else if (scaleTimer < 2f) transform.localScale = Vector3.Lerp(miniScale, startScale, Mathf.SmoothStep(0f, 1f, scaleTimer - 1f));
                else
                {
                    scaling = false;
                    scaleTimer = 0f;
                    transform.localScale = startScale;
                }
            }
        }

        protected override void OnMouseDown()
        {
            var source = GetComponent<AudioSource>();
            if (source != null && clickSounds.Length > 0) source.PlayOneShot(clickSounds[Random.Range(0, clickSounds.Length)]);
            scaleTimer = 0f;
            scaling = true;
        }

        /// <summary>Starts the swim-out, onwards in the direction the fish faces.</summary>
        public void End()
        {
            moving = false;
            ending = true;
            startPos = transform.position;
            tempPos = startPos + new Vector3(flipped ? -SwimDistance : SwimDistance, 0, 0);
        }
    }

    /// <summary>Turns the sunbeams slowly about their own centre.</summary>
    public class RotateSunbeams : Component
    {
        /// <summary>Degrees per second.</summary>
        public float speed = 5f;

        public RotateSunbeams() { ambient = true; }

        // They cover the whole screen, under the sand and the fish: every turn draws all of those again. So
        // they turn while someone plays and rest as soon as the screen slows.
        protected override void Update()
        {
            if (FramePacing.Lively) transform.Rotate(0, 0, Time.deltaTime * speed);
        }
    }
}
