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
    static readonly Lazy<AudioClip> launch = Make("firework-launch", SoundBank.FireworkLaunch);
    static readonly Lazy<AudioClip> bang = Make("firework-bang", SoundBank.FireworkBang);
    static readonly Lazy<AudioClip> wrong = Make("wrong", SoundBank.Wrong);
    static Task<AudioClip> music;
    static readonly object gate = new();

    static Lazy<AudioClip> Make(string name, Func<float[]> synth) =>
        new(() => new AudioClip(name, synth(), 1, SoundBank.SampleRate), LazyThreadSafetyMode.ExecutionAndPublication);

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
            return music ??= Task.Run(() => new AudioClip("music", SoundBank.MusicLoop(), 1, SoundBank.SampleRate));
    }

    /// <summary>Every sound a scene may name, for the asset check.</summary>
    public static IEnumerable<AudioClip> All => new[] { Whistle, TrainLoop, Pop, Click, Tick, Chime, Whoosh, Sparkle, Boing, FireworkLaunch, FireworkBang, Wrong };
}
