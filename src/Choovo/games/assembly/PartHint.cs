using Choovo.Content;

namespace Assembly
{
    /// <summary>How a part shows the child what to do: parts that cannot go on yet wait faded in the tray,
    /// a pick-up makes a little tick, and a part that did not fit goes home with a soft boing.</summary>
    public class PartHint : Component
    {
        public float fadedAlpha = 0.45f;
        public float fadeSpeed = 3f;
        public AudioClip pickUp;
        public AudioClip refused;

        BaseObject part;
        SpriteRenderer sprite;
        float alpha = 1f;
        bool wasDragging;
        Vector3 releasedAt;

        protected override void Awake()
        {
            part = GetComponent<BaseObject>();
            sprite = GetComponent<SpriteRenderer>();
            pickUp ??= Sounds.Tick;
            refused ??= Sounds.Boing;
        }

        protected override void Update()
        {
            if (part == null || sprite == null) return;
            float target = part.Waiting && !part.dragging && !part.LayerOpen ? fadedAlpha : 1f;
            alpha = Mathf.Clamp01(alpha + Math.Sign(target - alpha) * MathF.Min(MathF.Abs(target - alpha), fadeSpeed * Time.deltaTime));
            sprite.color = Color.white.WithAlpha(alpha);

            // The part's own step has just run its snap test for the frame after the release.
            if (wasDragging && !part.dragging && !part.snapped && part.spawn != null
                && Vector3.Distance(releasedAt, part.spawn.transform.position) > 1f)
                SFXPlayer.PlayClipAt(refused, transform.position, 0.3f);
            wasDragging = part.dragging;
            releasedAt = transform.position;
        }

        protected override void OnMouseDown()
        {
            if (part != null && part.Waiting && !part.dragging) SFXPlayer.PlayClipAt(pickUp, transform.position, 0.4f);
        }
    }

    /// <summary>The scene's little cues around the parts: a whoosh as they fly to the tray, a sparkle when
    /// the next layer opens.</summary>
    public class AssemblyCues : Component
    {
        public Inventory inventory;
        public AudioClip flight;
        public AudioClip layerOpened;
        bool flown;
        int layer;

        protected override void Update()
        {
            if (inventory == null) return;
            if (!flown && inventory.pieces.Length > 0)
            {
                var first = inventory.pieces[0]?.GetComponent<BaseObject>();
                if (first != null && !first.starting)
                {
                    flown = true;
                    SFXPlayer.PlayClipAt(flight, transform.position, 0.6f);
                }
            }
            if (inventory.currentLayer != layer)
            {
                layer = inventory.currentLayer;
                if (!inventory.won) SFXPlayer.PlayClipAt(layerOpened, transform.position, 0.45f);
            }
        }
    }

    /// <summary>Flickers its object's size and brightness like a flame.</summary>
    public class Flicker : Component
    {
        public float amount = 0.12f;
        Vector3 baseScale;
        SpriteRenderer sprite;
        float phase;

        public Flicker() { ambient = true; }

        protected override void Awake()
        {
            baseScale = transform.localScale;
            sprite = GetComponent<SpriteRenderer>();
            phase = Random.value * 10f;
        }

        protected override void Update()
        {
            float t = Time.ambientTime + phase;
            float k = 1f + amount * (0.6f * MathF.Sin(t * 23f) + 0.4f * MathF.Sin(t * 37f + 1.3f));
            transform.localScale = new Vector3(baseScale.X * (2f - k), baseScale.Y * k, baseScale.Z);
            if (sprite != null) sprite.color = Color.white.WithAlpha(0.75f + 0.25f * MathF.Sin(t * 17f));
        }
    }

    /// <summary>The win scene's sounds, called by its animation's events.</summary>
    public class WinSounds : Component
    {
        public void PlayHop() => SFXPlayer.PlayClipAt(Sounds.Boing, transform.position, 0.5f);
        public void PlayLaunch() => SFXPlayer.PlayClipAt(Sounds.Whoosh, transform.position, 0.9f);
    }
}
