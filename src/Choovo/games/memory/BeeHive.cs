namespace Memory
{
    /// <summary>A beehive that sends out a bee every 10 to 30 seconds and whenever it is tapped, swinging
    /// once each time; a tap also plays its sound.</summary>
    public class BeeHive : Component
    {
        public Prefab bee;
        public float magnitude = 20f;
        public float speed = 1f;
        public Transform spawnPos;
        public float tau = 6.2831855f;
        public float timer;
        public bool moving;
        public float timer2;
        public float randomTime;

        public const float MinDelay = 10f;
        public const float DelayRange = 20f;

        AudioSource tapSound;

        // A bee now and then is decoration: none comes out of an untouched screen at rest (a tap still sends one).
        public BeeHive() { ambient = true; }

        protected override void Start()
        {
            tapSound = GetComponent<AudioSource>();
            randomTime = MinDelay + DelayRange * Random.value;
        }

        protected override void Update()
        {
            timer2 += Time.deltaTime;
            if (timer2 >= randomTime)
            {
                SpawnBee();
                moving = true;
                timer2 = 0f;
                randomTime = MinDelay + DelayRange * Random.value;
            }

            if (moving)
            {
                timer += Time.deltaTime * speed;
                transform.localRotation = Mathf.Euler(0, 0, magnitude * MathF.Sin(Mathf.SmoothStep(0f, tau, timer)));
                if (timer >= 1f)
                {
                    timer = 0f;
                    moving = false;
                }
            }
        }

        /// <summary>A press that began on the hive ends, wherever: a bee, and the hive's sound.</summary>
        protected override void OnMouseUp()
        {
            SpawnBee();
            tapSound?.Play();
        }

        /// <summary>Sends a bee out of the opening and starts the swing (a swing under way carries on).</summary>
        public void SpawnBee()
        {
            if (bee != null)
            {
                var at = spawnPos != null ? spawnPos.position : transform.position;
                var go = Instantiate(bee, at, Quaternion.Identity);
                go.transform.SetParent(transform.parent, true);
            }
            moving = true;
        }
    }
}

namespace Bee
{
    /// <summary>A bee that grows as it leaves home, darts between random points of the square around its
    /// parent's origin facing the way it flies, and after five seconds flies home shrinking and vanishes.</summary>
    public class Bee : Component
    {
        public Vector3 startPos;
        public Vector3 start;
        public Vector3 target;
        public float lerpTimer;
        public float timer;
        public bool ending;
        public bool starting = true;

        public const float Age = 5f;
        public const float HalfSide = 2f;

        public Bee() { ambient = true; }

        protected override void Start()
        {
            start = startPos = transform.localPosition;
            target = RandomPos();
        }

        protected override void Update()
        {
            timer += Time.deltaTime;
            if (timer >= Age && !ending)
            {
                lerpTimer = 0f;
                start = transform.localPosition;
                target = startPos;
                ending = true;
            }

            if (!starting && !ending)
                transform.localScale = target.X < transform.localPosition.X ? new Vector3(-1, 1, 1) : Vector3.One;

            lerpTimer += Time.deltaTime;
            var p = Mathf.Lerp(start, target, Mathf.SmoothStep(0f, 1f, lerpTimer));
            transform.localPosition = p;
            // At the end of a stretch the bee is on its target and flies nowhere: it keeps the way it faced.
            float s = target.X > p.X ? 1f : target.X < p.X ? -1f : (transform.localScale.X < 0f ? -1f : 1f);

            if (ending)
            {
                transform.localScale = Mathf.Lerp(new Vector3(s, 1, 1), Vector3.Zero, Mathf.SmoothStep(0f, 1f, lerpTimer));
                if (lerpTimer >= 1f) Destroy(gameObject);
                return;
            }
            if (starting)
                transform.localScale = Mathf.Lerp(Vector3.Zero, new Vector3(s, 1, 1), Mathf.SmoothStep(0f, 1f, lerpTimer));

            if (lerpTimer >= 1f)
            {
                starting = false;
                start = transform.localPosition;
                target = RandomPos();
                lerpTimer = 0f;
            }
        }

        /// <summary>A random point of the square from −2 to 2 on both axes, local to the parent.</summary>
        public Vector3 RandomPos() => new(4f * Random.value - HalfSide, 4f * Random.value - HalfSide, 0f);
    }
}
