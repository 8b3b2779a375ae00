using Choovo.Content;

/// <summary>Sends pictures up from below the view when a game is won.</summary>
public class VictoryObjectSpawner : Component
{
    public Prefab victoryObject;
    public Sprite[] victoryImages = Array.Empty<Sprite>();
    public int numObjects = 10;

    protected override void Awake()
    {
        var cam = Camera.main;
        if (cam == null || victoryObject == null || numObjects < 1 || victoryImages.Length == 0) return;
        float h = 2f * cam.orthographicSize;
        float w = Screen.height == 0 ? h : (float)Screen.width / Screen.height * h;
        var centre = cam.transform.position;
        for (int i = 0; i < numObjects; i++)
        {
            float x = Random.Range(centre.X - w / 2f, centre.X + w / 2f);
            var copy = Instantiate(victoryObject, new Vector3(x, -h, 0), Quaternion.Identity);
            var vo = copy.GetComponent<VictoryObject>();
            if (vo == null) continue;
            vo.victoryImage = victoryImages[Random.Range(0, victoryImages.Length)];
            vo.Init();
        }
    }
}

/// <summary>One rising picture; gone once it has left the view.</summary>
public class VictoryObject : Component
{
    public Sprite victoryImage;

    public void Init()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.sprite = victoryImage;
        var box = GetComponent<BoxCollider2D>();
        if (box != null && victoryImage != null) box.size = victoryImage.size;
    }

    protected override void OnBecameInvisible() => Destroy(gameObject);
}

/// <summary>Whistles when rockets launch and bangs when they burst, at most one sound a frame. After the first
/// seconds the sounds thin out: ever fewer of the rockets are heard, and more softly, for as long as the
/// celebration stands (a whoosh every second tires).</summary>
public class FireworksSound : Component
{
    public ParticleSystem system;
    public int lastCount;
    public AudioClip[] explosions = Array.Empty<AudioClip>();
    public AudioClip[] whistles = Array.Empty<AudioClip>();
    /// <summary>Seconds in which every launch and burst is heard at full volume.</summary>
    public float fullSeconds = 4f;
    float clock, lastSound = float.NegativeInfinity;

    // It follows the decorative fireworks: its sounds do not count as someone at the screen.
    public FireworksSound() { ambient = true; }

    protected override void Start() => system = GetComponent<ParticleSystem>();

    /// <summary>The least time between two sounds <paramref name="late"/> seconds after the full ones (0: none),
    /// and their volume: from a gap of a second growing to six, and from full volume down to a quarter.</summary>
    public static (float gap, float volume) Thinning(float late) =>
        late <= 0f ? (0f, 1f) : (MathF.Min(6f, 1f + 0.5f * late), MathF.Max(0.25f, 1f - late / 8f));

    protected override void Update()
    {
        clock += Time.deltaTime;
        if (system == null) return;
        int n = system.particleCount;
        var clips = n < lastCount ? explosions : n > lastCount ? whistles : null;
        lastCount = n;
        if (clips == null || clips.Length == 0) return;
        var (gap, volume) = Thinning(clock - fullSeconds);
        if (clock - lastSound < gap) return;
        lastSound = clock;
        SFXPlayer.PlayClipAt(clips[Random.Range(0, clips.Length)], transform.position, volume);
    }
}

/// <summary>Removes a one-shot particle effect once its particles have lived their time.</summary>
public class ParticleSystemAutoDestroy : Component
{
    protected override void Start()
    {
        var ps = GetComponent<ParticleSystem>();
        if (ps != null) Destroy(gameObject, ps.startLifetime);
    }
}

/// <summary>A balloon rising at its own speed; a tap pops it.</summary>
public class Balloon : Component
{
    public float speed = 5f;
    public AudioClip[] sounds = Array.Empty<AudioClip>();

    public Balloon() { ambient = true; }

    protected override void Start() => speed *= Random.value + 0.5f;

    protected override void Update() => transform.Translate(0, speed * Time.deltaTime, 0, Space.Self);

    protected override void OnMouseDown()
    {
        if (sounds.Length > 0) SFXPlayer.PlayClipAt(sounds[Random.Range(0, sounds.Length)], transform.position, 1f);
        Destroy(gameObject);
    }

    // A balloon nobody popped floats out of the top; it goes then, or a long celebration would keep
    // every balloon alive for ever.
    protected override void OnBecameInvisible() => Destroy(gameObject);
}

/// <summary>Releases balloons of many colours from below the view, to rise at different times.</summary>
public class BalloonEmitter : Component
{
    public Gradient colors = new();
    public Prefab balloon;
    public int amount = 20;

    protected override void Awake()
    {
        var cam = Camera.main;
        if (balloon == null || cam == null) return;
        for (int i = 0; i < amount; i++)
        {
            var b = Instantiate(balloon);
            var sr = b.GetComponent<SpriteRenderer>();
            var tint = colors.Evaluate(Random.value);
            if (sr != null) sr.color = tint;
            float x = cam.ScreenToWorldPoint(new Vector3(Random.value * Screen.width, 0, 0)).X;
            b.transform.position = new Vector3(x, -(Random.value * 15f) - 8f, 0);
        }
    }
}

/// <summary>A toy that wobbles once when touched.</summary>
public class Flower : Component
{
    public float magnitude = 20f;
    public float speed = 1f;
    public float tau = 6.2831855f;
    public float timer;
    public bool moving;

    protected override void OnMouseUp() => moving = true;

    protected override void Update()
    {
        if (!moving) return;
        timer += Time.deltaTime * speed;
        transform.rotation = Mathf.Euler(0, 0, MathF.Sin(Mathf.SmoothStep(0, tau, timer)) * magnitude);
        if (timer >= 1f) { timer = 0; moving = false; }
    }
}

/// <summary>A toy that drifts upwards and, when touched, shoots off in one of eight directions, spinning.</summary>
public class Bounce : Component
{
    public Vector3 direction;
    public float speed = 5f;

    public Bounce() { ambient = true; }

    protected override void Start() => direction = new Vector3(0, Random.value, 0);

    // A toy that has drifted out of the view never comes back (it travels in a straight line): it stops
    // there, rather than move for ever where nobody sees it.
    protected override void OnBecameInvisible() => enabled = false;

    protected override void Update()
    {
        var rot = transform.rotation;
        transform.rotation = Quaternion.Identity;
        transform.Translate(direction * speed * Time.deltaTime, Space.Self);
        transform.rotation = rot;
        transform.Rotate(0, 0, direction.X * speed * Time.deltaTime * -10f);
    }

    protected override void OnMouseDown()
    {
        float rx = Random.value * 2f - 1f, ry = Random.value * 2f - 1f;
        rx = rx < -0.1f ? -1 : rx > 0.1f ? 1 : 0;
        ry = ry < -0.1f ? -1 : ry > 0.1f ? 1 : 0;
        if (rx == 0 && ry == 0) rx = 1;
        direction = new Vector3(rx, ry, 0);
    }
}

namespace Choovo.Shell
{
    /// <summary>Keeps the screen lively for the celebration's first moment (its balloons and fireworks smooth
    /// though nobody touches the screen); then they calm down like any decorative motion, slowing and then
    /// resting on an untouched screen until the next touch.</summary>
    public class LivelyAtFirst : Component
    {
        public float seconds = 8f;
        float age;

        protected override void Update()
        {
            if (age >= seconds) return;
            age += Time.unscaledDeltaTime;
            FramePacing.KeepFullRate();
        }
    }

    /// <summary>The happy sounds of the overlay's first moment.</summary>
    public class CelebrationVoice : Component
    {
        protected override void Start()
        {
            SFXPlayer.PlayClipAt(Sounds.Chime, transform.position, 0.9f);
            SFXPlayer.PlayClipAt(Sounds.Sparkle, transform.position, 0.7f);
        }
    }

    /// <summary>Floats its object upwards with a gentle side-to-side sway.</summary>
    public class Rise : Component
    {
        public float speed = 2f;
        public float sway = 0.5f;
        float phase, baseX;
        public Rise() { ambient = true; }
        protected override void Start() { phase = Random.value * MathF.Tau; baseX = transform.position.X; }
        protected override void Update()
        {
            var p = transform.position;
            float x = baseX + MathF.Sin(Time.ambientTime * 1.7f + phase) * sway;
            transform.position = new Vector3(x, p.Y + speed * Time.deltaTime, p.Z);
        }
    }
}
