namespace Connect
{
    /// <summary>How one dot looks: waiting (white), the one to reach next (orange, pulsing), reached
    /// (purple, with a little pop); dot and number fade out with the line once the picture is done.</summary>
    public class DotMarker : Component
    {
        public Controller controller;
        public int index;
        /// <summary>The first dot also stands for the closing one, which has no marker of its own.</summary>
        public bool closesFigure;
        public Sprite idle, target, reached;
        public TextMesh number;
        public Vector3 baseScale = Vector3.One;
        public float pulseSpeed = 5f;

        SpriteRenderer sr;
        bool wasReached;
        float pop, pulse;

        public bool IsReached => controller != null && (controller.win || index < controller.position);

        public bool IsTarget => controller != null && !controller.win &&
            (index == controller.position || (closesFigure && controller.position == controller.points.Length - 1));

        protected override void Awake()
        {
            sr = GetComponent<SpriteRenderer>();
            wasReached = IsReached;
        }

        protected override void LateUpdate()
        {
            if (controller == null || sr == null) return;
            bool isReached = IsReached, isTarget = IsTarget;
            if (isReached && !wasReached) pop = 1f;
            wasReached = isReached;
            sr.sprite = isTarget ? target : isReached ? reached : idle;

            float s = 1f;
            // The target's pulse is decorative (it rests with an untouched screen); a reached dot's pop answers the child.
            using var _ = FramePacing.Decorating(isTarget && pop <= 0f);
            if (isTarget)
            {
                pulse += Time.ambientDeltaTime * pulseSpeed;
                s = 1.2f + 0.18f * MathF.Sin(pulse);
            }
            if (pop > 0f)
            {
                pop = MathF.Max(0f, pop - Time.deltaTime * 3f);
                s *= 1f + 0.6f * Mathf.SmoothStep(0f, 1f, pop);
            }
            transform.localScale = baseScale * s;

            float alpha = controller.win ? Mathf.Clamp01(controller.color2.a) : 1f;
            sr.color = new Color(1, 1, 1, alpha);
            if (number != null) number.color = number.color.WithAlpha(alpha);
        }
    }

    /// <summary>A bright spot on the line's loose end while the finger draws, also seen in the magnifier.</summary>
    public class PenTip : Component
    {
        public Controller controller;

        protected override void LateUpdate()
        {
            var sr = GetComponent<SpriteRenderer>();
            if (controller == null || sr == null || controller.lines == null) return;
            bool show = !controller.win && Input.GetMouseButton(0) && !controller.pressOnInterface;
            sr.enabled = show;
            if (show)
            {
                var p = controller.lines.GetPosition(controller.linePos);
                transform.position = new Vector3(p.X, p.Y, transform.position.Z);
            }
        }
    }
}
