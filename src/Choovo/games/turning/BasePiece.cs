using Choovo.Games.Turning;

namespace Turning
{
    /// <summary>One tile: every press turns it a quarter turn clockwise, always the same way round, in
    /// an eased 1/8 s; its orientation counts as changed at the press.</summary>
    public class BasePiece : Component
    {
        /// <summary>The orientation the tile stands in (or is turning to).</summary>
        public Quaternion rotation;
        /// <summary>The upright orientation.</summary>
        public Quaternion type;
        public GameObject control;
        public Controller controller;

        /// <summary>The four orientations in turning order: upright, 270°, 180°, 90° about the view axis
        /// (counter-clockwise positive), so that each step is a quarter turn clockwise on screen. Unit
        /// length: a shortened quaternion would draw the tile a little small and askew.</summary>
        public static readonly Quaternion[] RotationTargets =
        {
            Quaternion.Identity,
            Quaternion.Normalize(new Quaternion(0, 0, 0.7f, -0.7f)),
            new Quaternion(0, 0, 1, 0),
            Quaternion.Normalize(new Quaternion(0, 0, 0.7f, 0.7f)),
        };
        public Quaternion[] rotationTargets;

        public bool isRotating;
        public Quaternion oldRot, targetRot;
        public float timer;
        /// <summary>Where in <see cref="rotationTargets"/> the tile's orientation is.</summary>
        public int clickCount;
        AudioSource sound;
        SpriteRenderer sprite;
        int restingOrder;

        /// <summary>The same orientation, as the puzzle counts it.</summary>
        public static bool Same(Quaternion a, Quaternion b) => Quaternion.Dot(a, b) > 0.999999f;

        /// <summary>Which of the four orientations a rotation is; -1 for none of them.</summary>
        public static int IndexOf(Quaternion q)
        {
            for (int i = 0; i < RotationTargets.Length; i++)
                if (Same(q, RotationTargets[i])) return i;
            return -1;
        }

        protected override void Awake()
        {
            rotationTargets = (Quaternion[])RotationTargets.Clone();
            rotation = type = rotationTargets[0];
            controller = control?.GetComponent<Controller>();
            sound = GetComponent<AudioSource>();
            sprite = GetComponent<SpriteRenderer>();
            restingOrder = sprite?.sortingOrder ?? 0;
        }

        /// <summary>A random orientation other than upright, at once (the shuffle's turn).</summary>
        public void Rotate()
        {
            clickCount = Random.Range(1, 4);
            transform.rotation = rotationTargets[clickCount];
            rotation = transform.rotation;
        }

        protected override void OnMouseDown()
        {
            oldRot = transform.rotation;
            clickCount = TurningRules.TurnedOnce(clickCount);
            targetRot = rotationTargets[clickCount];
            rotation = targetRot;
            isRotating = true;
            // Half-way round its corners reach over the neighbours: the turning tile goes on top.
            if (sprite != null) sprite.sortingOrder = restingOrder + 1;
            sound?.Play();
        }

        protected override void Update()
        {
            if (!isRotating) return;
            timer += Time.deltaTime * 8f;
            transform.rotation = Turn(oldRot, targetRot, Mathf.SmoothStep(0f, 1f, timer));
            if (timer >= 1f)
            {
                transform.rotation = targetRot;
                isRotating = false;
                timer = 0f;
                if (sprite != null) sprite.sortingOrder = restingOrder;
            }
        }

        /// <summary>Normalised linear interpolation along the shorter arc.</summary>
        public static Quaternion Turn(Quaternion from, Quaternion to, float t)
        {
            if (Quaternion.Dot(from, to) < 0f) to = Quaternion.Negate(to);
            var q = from * (1f - t) + to * t;
            return q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : to;
        }
    }
}
