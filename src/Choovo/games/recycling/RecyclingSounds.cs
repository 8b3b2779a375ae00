using Choovo.Shell;

namespace Choovo.Games.Recycling;

/// <summary>What a piece sounds like going into its bin, one per bin, synthesised once per process:
/// every sound ends in the soft thump of the lid falling shut.</summary>
public static class RecyclingSounds
{
    const int Rate = SoundBank.SampleRate;

    static readonly Lazy<AudioClip>[] clips =
    {
        new(() => Make("recycling-paper", Rustle), LazyThreadSafetyMode.ExecutionAndPublication),
        new(() => Make("recycling-plastic", Crinkle), LazyThreadSafetyMode.ExecutionAndPublication),
        new(() => Make("recycling-glass", Clink), LazyThreadSafetyMode.ExecutionAndPublication),
        new(() => Make("recycling-food", Plop), LazyThreadSafetyMode.ExecutionAndPublication),
    };

    /// <summary>The sound of bin <paramref name="bin"/> of <see cref="RecyclingContent.Bins"/>.</summary>
    public static AudioClip For(int bin) => clips[Math.Clamp(bin, 0, clips.Length - 1)].Value;

    public static IEnumerable<AudioClip> All => clips.Select(c => c.Value);

    const double Length = 0.42, LidAt = 0.3;

    static AudioClip Make(string name, Func<System.Random, Func<double, float>> makeVoice)
    {
        var s = new float[(int)(Rate * Length)];
        var voice = makeVoice(new System.Random(name.Length * 31 + name[^1]));
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            s[i] = voice(t) + Lid(t);
        }
        float max = s.Max(MathF.Abs);
        for (int i = 0; i < s.Length; i++) s[i] *= 0.8f / max;
        return new AudioClip(name, s, 1, Rate);
    }

    /// <summary>The lid: a low, damped knock.</summary>
    static float Lid(double t)
    {
        double k = t - LidAt;
        if (k < 0) return 0f;
        return (float)(0.55 * Math.Exp(-k / 0.03) * Math.Sin(2 * Math.PI * (95 + 60 * Math.Exp(-k / 0.01)) * k));
    }

    /// <summary>Paper: a quick swish of noise.</summary>
    static Func<double, float> Rustle(System.Random rng)
    {
        float lp = 0;
        return t =>
        {
            float n = (float)(rng.NextDouble() * 2 - 1);
            lp += 0.35f * (n - lp);
            double env = t < 0.22 ? Math.Sin(Math.PI * t / 0.22) : 0;
            return (float)(env * (n - lp) * 0.7);
        };
    }

    /// <summary>Plastic: a hollow bonk that bends down, like a bottle dropped in.</summary>
    static Func<double, float> Crinkle(System.Random rng) => t =>
    {
        if (t > 0.25) return 0f;
        double f = 520 - 900 * t;
        return (float)(Math.Exp(-t / 0.07) * (Math.Sin(2 * Math.PI * f * t) + 0.3 * Math.Sin(2 * Math.PI * 2.7 * f * t)));
    };

    /// <summary>Glass: two bright clinks.</summary>
    static Func<double, float> Clink(System.Random rng) => t =>
    {
        float Ding(double k) => k < 0 ? 0f : (float)(Math.Exp(-k / 0.05) * (Math.Sin(2 * Math.PI * 2350 * k) + 0.5 * Math.Sin(2 * Math.PI * 3510 * k) + 0.25 * Math.Sin(2 * Math.PI * 5270 * k)));
        return 0.5f * Ding(t) + 0.35f * Ding(t - 0.11);
    };

    /// <summary>Food: a soft, low plop.</summary>
    static Func<double, float> Plop(System.Random rng) => t =>
    {
        if (t > 0.2) return 0f;
        double f = 180 + 500 * Math.Exp(-t / 0.03);
        return (float)(Math.Exp(-t / 0.06) * Math.Sin(2 * Math.PI * f * t));
    };
}
