/*
 * Draws a card's state without changing it: every LateUpdate reads the turn from the transform and
 * the flags from Card, then writes colours, visibility, scale and tilt afresh. Awake must run
 * first, because it stores the untinted colours that each frame's tint is multiplied into. The
 * shake and the bounce run on their own clocks, started by changes in Card's flags.
 */
namespace Memory
{
    /// <summary>How a card looks while it turns: the side facing the viewer shows, the card lifts and darkens
    /// as it turns edge-on, a mismatched card gives a little shake and a matched one a happy bounce,
    /// a golden glow and a few sparks.</summary>
    public class CardSides : Component
    {
        public Transform body;
        public Renderer[] back = Array.Empty<Renderer>();
        public SpriteRenderer[] front = Array.Empty<SpriteRenderer>();
        public SpriteRenderer glow;
        /// <summary>Extra size when edge-on: the card seems to come towards the viewer as it turns.</summary>
        public float lift = 0.12f;
        public float shade = 0.3f;
        public Prefab sparks;

        const float ShakeSeconds = 0.5f;
        const float BounceSeconds = 0.5f;

        Card card;
        Color[] backColors, frontColors;
        bool wasReset, celebrated;
        /// <summary>
        /// A negative time means that the animation is not running; setting it to 0 starts it.
        /// </summary>
        float shakeTime = -1f, bounceTime = -1f, glowAlpha;

        protected override void Awake()
        {
            card = GetComponent<Card>();
            // Colours are kept by index, so the arrays must not grow afterwards. A back renderer
            // that is no sprite gets a white placeholder and is only switched on and off.
            backColors = back.Select(r => (r as SpriteRenderer)?.color ?? Color.white).ToArray();
            frontColors = front.Select(r => r != null ? r.color : Color.white).ToArray();
        }

        protected override void LateUpdate()
        {
            // This is the cosine of the turn about the vertical axis: 1 at 0° (back), 0 edge-on,
            // −1 at 180° (picture). At 60° it is 0.5, so edge is 0.5, the tint 0.85 and the lift
            // 1.06 with the default values.
            float facing = Vector3.Transform(Vector3.UnitX, transform.rotation).X;
            bool picture = facing < 0f;
            float edge = 1f - MathF.Min(1f, MathF.Abs(facing));
            var tint = Color.Lerp(Color.white, new Color(1f - shade, 1f - shade, 1f - shade, 1f), edge);
            for (int i = 0; i < back.Length; i++)
            {
                if (back[i] == null) continue;
                back[i].enabled = !picture;
                if (back[i] is SpriteRenderer s) s.color = backColors[i] * tint;
            }
            for (int i = 0; i < front.Length; i++)
            {
                if (front[i] == null) continue;
                front[i].enabled = picture;
                front[i].color = frontColors[i] * tint;
            }

            if (card != null)
            {
                // Card.reset stays true while the mismatch shows, so only its rise starts the
                // shake; otherwise the shake would restart every frame.
                if (card.reset && !wasReset) shakeTime = 0f;
                wasReset = card.reset;
                // Card.correct is set while the second card is still turning, so the celebration
                // waits until the picture has settled.
                if (card.correct && !celebrated && !card.flipping && picture)
                {
                    celebrated = true;
                    bounceTime = 0f;
                    if (sparks != null) Instantiate(sparks, transform.position + new Vector3(0, 0, -0.1f), Quaternion.Identity);
                }
            }

            float bounce = 1f, angle = 0f;
            if (bounceTime >= 0f)
            {
                bounceTime += Time.deltaTime;
                float t = Mathf.Clamp01(bounceTime / BounceSeconds);
                bounce = 1f + 0.1f * MathF.Sin(MathF.PI * t);
                if (t >= 1f) bounceTime = -1f;
            }
            if (shakeTime >= 0f)
            {
                shakeTime += Time.deltaTime;
                float t = Mathf.Clamp01(shakeTime / ShakeSeconds);
                // Three full swings of up to 7° fade linearly to zero, so the card ends upright.
                angle = 7f * MathF.Sin(t * MathF.PI * 6f) * (1f - t);
                if (t >= 1f) shakeTime = -1f;
            }
            if (body != null)
            {
                body.localScale = Vector3.One * ((1f + lift * edge) * bounce);
                // The tilt goes on body, which must not be the card's own transform, or this would
                // overwrite Card's turn.
                body.localRotation = Mathf.Euler(0, 0, angle);
            }
            if (glow != null)
            {
                // The glow fades in over a third of a second.
                glowAlpha = celebrated ? MathF.Min(1f, glowAlpha + Time.deltaTime * 3f) : 0f;
                glow.enabled = glowAlpha > 0f && picture;
                // The glow's shimmer is decorative: it rests with an untouched screen.
                using (FramePacing.Decorating(glowAlpha >= 1f))
                    glow.color = Color.white.WithAlpha(glowAlpha * (0.75f + 0.25f * MathF.Sin(Time.ambientTime * 3f)));
            }
        }
    }
}
