using Choovo.Shell;

namespace Choovo.Games.Assembly;

/// <summary>The placement sounds, synthesised once per process: a chunky click for a part going on, a
/// soft wooden knock for a jigsaw piece.</summary>
public static class AssemblySounds
{
    static readonly Lazy<AudioClip> snap = new(() => new AudioClip("assembly-snap", Knock(190, 0.09, 2400, 0.55f), 1, SoundBank.SampleRate));
    static readonly Lazy<AudioClip> piece = new(() => new AudioClip("jigsaw-piece", Knock(320, 0.06, 1500, 0.3f), 1, SoundBank.SampleRate));

    public static AudioClip Snap => snap.Value;
    public static AudioClip Piece => piece.Value;

    /// <summary>A body that drops in pitch as it rings out, a bright click on top and a little noise for the contact.</summary>
    static float[] Knock(double baseHz, double decay, double clickHz, float clickLevel)
    {
        int rate = SoundBank.SampleRate, n = (int)(rate * (decay * 4 + 0.03));
        var s = new float[n];
        var rng = new System.Random(5);
        double phase = 0, clickPhase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)rate;
            double hz = baseHz * (1 + 0.8 * Math.Exp(-t / 0.012));
            phase += 2 * Math.PI * hz / rate;
            clickPhase += 2 * Math.PI * clickHz / rate;
            double attack = Math.Min(1, t / 0.0015);
            double body = Math.Sin(phase) * Math.Exp(-t / decay) + 0.35 * Math.Sin(2.01 * phase) * Math.Exp(-t / (decay * 0.5));
            double click = clickLevel * Math.Sin(clickPhase) * Math.Exp(-t / 0.008);
            double noise = (rng.NextDouble() * 2 - 1) * 0.25 * Math.Exp(-t / 0.004);
            s[i] = (float)(attack * (body + click + noise));
        }
        float peak = 0;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0) for (int i = 0; i < n; i++) s[i] *= 0.8f / peak;
        // A short fade at the end so the clip never stops on a click.
        int fade = Math.Min(n, rate / 200);
        for (int i = 0; i < fade; i++) s[n - 1 - i] *= i / (float)fade;
        return s;
    }
}
