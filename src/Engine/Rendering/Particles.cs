using System.Numerics;

namespace Engine;

/// <summary>Simple CPU particles: emitted over time or in bursts from a box around the object, moving
/// in a cone about the object's up axis under gravity, shrinking and fading over their lifetime. A
/// death sub-emitter (another system) receives a burst where each particle dies: fireworks.</summary>
public sealed class ParticleSystem : Renderer
{
    public struct Particle
    {
        public Vector3 position, velocity;
        public float age, lifetime, size;
        public Color color;
    }

    public readonly struct Burst
    {
        public readonly float time;
        public readonly int count;
        public Burst(float time, int count) { this.time = time; this.count = count; }
    }

    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startLifetime = 1.5f;
    /// <summary>Extra random lifetime in [0, this].</summary>
    public float lifetimeJitter;
    public float startSpeed = 5f;
    public float speedJitter;
    public float startSize = 0.2f;
    public float endSizeFactor = 1f;
    public float gravity;
    /// <summary>Half-angle of the emission cone in degrees (180 emits in every direction).</summary>
    public float coneAngle = 25f;
    /// <summary>Emission area: a box of this size (world units) centred on the object.</summary>
    public Vector2 shapeSize;
    public float emissionRate;
    /// <summary>
    /// Must be in ascending time order: Update stops at the first burst not yet due, so a late one
    /// placed early holds back those behind it.
    /// </summary>
    public readonly List<Burst> bursts = new();
    public int maxParticles = 1000;
    /// <summary>
    /// Needs at least one entry, as Spawn indexes it at random when no colour is passed in.
    /// </summary>
    public Color[] startColors = { Color.white };
    /// <summary>Particles fade out over the last part of their life, this share of it.</summary>
    public float fadeOut = 0.3f;
    public Sprite sprite;
    public bool additive;
    public ParticleSystem subEmitterDeath;
    public int subEmitterCount = 30;
    public bool subEmitterInheritColor = true;

    Particle[] particles = new Particle[64];
    int count;
    /// <summary>
    /// emitDebt carries the fraction of a particle owed between frames.
    /// </summary>
    float time, emitDebt;
    int burstIndex;
    public bool isPlaying { get; private set; }

    public int particleCount => count;
    /// <summary>
    /// A view of the storage, not a copy: Update changes and reorders it, and a spawn may move the
    /// particles to a larger array.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    protected internal override void Awake() { if (playOnAwake) Play(); }

    public void Play() { isPlaying = true; time = 0; burstIndex = 0; emitDebt = 0; }
    public void Stop() => isPlaying = false;
    public void Clear()
    {
        if (count > 0) ShowChange();
        count = 0;
    }

    public void Emit(int n) { for (int i = 0; i < n; i++) Spawn(transform.position, null, null); }

    /// <summary>A burst at a world point, in every direction (sub-emitters use it).</summary>
    public void EmitAt(Vector3 at, int n, Color? color)
    {
        n = Scaled(n);
        for (int i = 0; i < n; i++) Spawn(at, color, true);
    }

    int Scaled(int n)
    {
        // Quality only lowers a count, and a non-empty burst keeps at least one particle: 30 at
        // 0.5 gives 15, 1 at 0.25 gives 1.
        float s = Runtime.Current.Quality.ParticleScale;
        return s >= 1f ? n : Math.Max(n > 0 ? 1 : 0, (int)MathF.Round(n * s));
    }

    void Spawn(Vector3 origin, Color? color, bool? omni)
    {
        if (count >= maxParticles) return;
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(maxParticles, particles.Length * 2));
        var rng = Runtime.Current.Rng;
        var p = new Particle();
        var off = new Vector3(((float)rng.NextDouble() - 0.5f) * shapeSize.X, ((float)rng.NextDouble() - 0.5f) * shapeSize.Y, 0);
        p.position = origin + (omni == true ? Vector3.Zero : Vector3.Transform(off, transform.rotation));
        float cone = (omni == true ? 180f : coneAngle) * Mathf.Deg2Rad;
        float a = ((float)rng.NextDouble() * 2f - 1f) * cone;
        var dir = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0);
        if (omni != true) dir = Vector3.Transform(dir, transform.rotation);
        float speed = startSpeed + (float)rng.NextDouble() * speedJitter;
        if (omni == true) speed *= 0.35f + 0.65f * MathF.Sqrt((float)rng.NextDouble());
        p.velocity = dir * speed;
        p.lifetime = startLifetime + (float)rng.NextDouble() * lifetimeJitter;
        p.size = startSize;
        p.color = color ?? startColors[rng.Next(startColors.Length)];
        particles[count++] = p;
        ShowChange();
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        // Live particles move every frame they are simulated.
        if (count > 0 && dt > 0f) ShowChange();
        // A decorative emitter stops emitting in time for its last particles to be gone when the untouched
        // screen goes still, rather than leave them frozen in the air.
        bool emitting = isPlaying && !(ambient && Runtime.Current.Redraw.SecondsToStill < LongestLife);
        if (emitting)
        {
            float before = time;
            time += dt;
            while (burstIndex < bursts.Count && bursts[burstIndex].time <= time)
            {
                for (int i = 0, n = Scaled(bursts[burstIndex].count); i < n; i++) Spawn(transform.position, null, null);
                burstIndex++;
            }
            if (emissionRate > 0)
            {
                emitDebt += emissionRate * Runtime.Current.Quality.ParticleScale * dt;
                while (emitDebt >= 1f) { Spawn(transform.position, null, null); emitDebt -= 1f; }
            }
            if (time >= duration)
            {
                if (loop) { time -= duration; burstIndex = 0; }
                else isPlaying = false;
            }
        }
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                subEmitterDeath?.EmitAt(p.position, subEmitterCount, subEmitterInheritColor ? p.color : null);
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.velocity.Y -= gravity * dt;
            p.position += p.velocity * dt;
            float life = p.age / p.lifetime;
            p.size = startSize * (1f + (endSizeFactor - 1f) * life);
        }
    }

    /// <summary>The longest a particle of this system and those of its death's sub-emitter may live.</summary>
    public float LongestLife => startLifetime + lifetimeJitter + (subEmitterDeath != null && subEmitterDeath != this ? subEmitterDeath.startLifetime + subEmitterDeath.lifetimeJitter : 0f);

    /// <summary>The alpha a particle is drawn with (fading over the end of its life).</summary>
    public float AlphaOf(in Particle p)
    {
        float life = p.lifetime <= 0 ? 1 : p.age / p.lifetime;
        // With fadeOut 0.3, a particle at 0.85 of its life is drawn at half its alpha.
        return fadeOut <= 0 ? p.color.a : p.color.a * Mathf.Clamp01((1f - life) / fadeOut);
    }

    public override Rect WorldBounds
    {
        get
        {
            var pos = transform.position;
            if (count == 0) return new Rect(pos.X, pos.Y, 0, 0);
            // Starting from the object's position keeps it inside the bounds, which otherwise span
            // particle centres without their size.
            float x0 = pos.X, y0 = pos.Y, x1 = pos.X, y1 = pos.Y;
            for (int i = 0; i < count; i++)
            {
                var q = particles[i].position;
                x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y);
            }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }
}
