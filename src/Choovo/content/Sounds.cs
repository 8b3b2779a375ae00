using Choovo.Shell;

namespace Choovo.Content;

/// <summary>The app's sounds, synthesised once per process. The music takes longest, so it is made on a
/// worker thread while the first frames show; the loader starts it as soon as it is ready.</summary>
public static class Sounds
{
    static readonly Lazy<AudioClip> whistle = Make("whistle", SoundBank.Whistle);
    static readonly Lazy<AudioClip> trainLoop = Make("train-loop", SoundBank.TrainLoop);
    static readonly Lazy<AudioClip> pop = Make("pop", SoundBank.Pop);
    static readonly Lazy<AudioClip> click = Make("click", SoundBank.Click);
    static readonly Lazy<AudioClip> tick = Make("tick", SoundBank.Tick);
    static readonly Lazy<AudioClip> chime = Make("chime", SoundBank.Chime);
    static readonly Lazy<AudioClip> whoosh = Make("whoosh", SoundBank.Whoosh);
    static readonly Lazy<AudioClip> sparkle = Make("sparkle", SoundBank.Sparkle);
    static readonly Lazy<AudioClip> boing = Make("boing", SoundBank.Boing);
    // The fireworks come in swarms over the fanfare: each one is quiet, so that the swarm is not.
    static readonly Lazy<AudioClip> launch = Make("firework-launch", () => Scaled(SoundBank.FireworkLaunch(), 0.6f));
    static readonly Lazy<AudioClip> bang = Make("firework-bang", () => Scaled(SoundBank.FireworkBang(), 0.8f));
    static readonly Lazy<AudioClip> wrong = Make("wrong", SoundBank.Wrong);
    static Task<AudioClip> music;
    static readonly object gate = new();

    /// <summary>Levels of what the synthesiser makes (it peaks at 0.8): the effects at half, so that a chime,
    /// a sparkle and a pop landing together stay inside full scale, and the music under them.</summary>
    public const float EffectsLevel = 0.5f, MusicLevel = 0.55f;

    static float[] Scaled(float[] samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    // Kept as 16-bit samples like the music: the effects are made once and held for the whole run (about
    // 4 MB of floats once every game has been played; half that so).
    static Lazy<AudioClip> Make(string name, Func<float[]> synth) =>
        new(() => AudioClip.Compact(name, Scaled(synth(), EffectsLevel), 1, SoundBank.SampleRate), LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip Whistle => whistle.Value;
    public static AudioClip TrainLoop => trainLoop.Value;
    public static AudioClip Pop => pop.Value;
    public static AudioClip Click => click.Value;
    public static AudioClip Tick => tick.Value;
    public static AudioClip Chime => chime.Value;
    public static AudioClip Whoosh => whoosh.Value;
    public static AudioClip Sparkle => sparkle.Value;
    public static AudioClip Boing => boing.Value;
    public static AudioClip FireworkLaunch => launch.Value;
    public static AudioClip FireworkBang => bang.Value;
    public static AudioClip Wrong => wrong.Value;

    /// <summary>Starts making the music (once per process).</summary>
    public static Task<AudioClip> MusicAsync()
    {
        lock (gate)
            // Kept as 16-bit samples (half the memory of the floats, and what the sound device plays), and on
            // disk between runs like the drawn pictures: reading it back takes a millisecond, making it a
            // tenth of a second of processor and, while it runs, about 10 MB at the busiest moment of a start.
            return music ??= Task.Run(() =>
            {
                var cache = Art.DiskCache;
                var kept = cache?.ReadSound("music");
                if (kept != null) return kept;
                var made = AudioClip.Compact("music", Scaled(MusicScore.Loop(), MusicLevel), 1, SoundBank.SampleRate);
                cache?.WriteSound("music", made);
                return made;
            });
    }

    /// <summary>Every sound a scene may name, for the asset check.</summary>
    public static IEnumerable<AudioClip> All => new[] { Whistle, TrainLoop, Pop, Click, Tick, Chime, Whoosh, Sparkle, Boing, FireworkLaunch, FireworkBang, Wrong };
}
