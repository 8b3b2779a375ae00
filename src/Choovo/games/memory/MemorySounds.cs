using Choovo.Content;

namespace Choovo.Games.Memory;

/// <summary>The memory game's own sounds, synthesised once per process: a card's soft turn and the
/// buzz of a tapped hive. The match is the shared chime.</summary>
public static class MemorySounds
{
    /// <summary>A pair found.</summary>
    public static AudioClip Match => Choovo.Content.Sounds.Chime;

    const int Rate = Choovo.Shell.SoundBank.SampleRate;
    static readonly Lazy<AudioClip> turn = new(() => new AudioClip("memory-turn", MakeTurn(), 1, Rate));
    static readonly Lazy<AudioClip> buzz = new(() => new AudioClip("memory-buzz", MakeBuzz(), 1, Rate));

    public static AudioClip Turn => turn.Value;
    public static AudioClip Buzz => buzz.Value;

    /// <summary>A card swept through the air and set down: a rising breath of noise and a soft tap.</summary>
    static float[] MakeTurn()
    {
        int n = (int)(0.17 * Rate);
        var s = new float[n];
        uint seed = 0x7A3C11u;
        float low = 0, band = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
            float noise = (seed / (float)uint.MaxValue) * 2f - 1f;
            // A state-variable band-pass whose centre rises as the card sweeps round.
            float f = 2f * MathF.Sin(MathF.PI * (900f + 2600f * MathF.Min(1f, t / 0.09f)) / Rate);
            float high = noise - low - 1.2f * band;
            band += f * high; low += f * band;
            float swish = MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.1f)) * (t < 0.1f ? 1f : 0f);
            float tapT = t - 0.105f;
            float tap = tapT >= 0 ? MathF.Exp(-tapT / 0.018f) * MathF.Sin(2f * MathF.PI * 230f * tapT) : 0f;
            s[i] = 0.9f * swish * band + 0.55f * tap;
        }
        return Normalise(s, 0.6f, 0.003f, 0.02f);
    }

    /// <summary>A bee flying past: a reedy hum that wavers, throbbing with the wing beats.</summary>
    static float[] MakeBuzz()
    {
        int n = (int)(0.95 * Rate);
        var s = new float[n];
        double phase = 0;
        float low = 0;
        float a = 1f - MathF.Exp(-2f * MathF.PI * 2600f / Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float hz = 205f + 28f * MathF.Sin(2f * MathF.PI * 1.1f * t) + 7f * MathF.Sin(2f * MathF.PI * 7f * t);
            phase += 2 * Math.PI * hz / Rate;
            float v = 0;
            for (int k = 1; k <= 9; k++) v += MathF.Sin((float)(k * phase)) / k * (k % 2 == 1 ? 1f : 0.55f);
            v *= 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 31f * t);
            low += a * (v - low);
            s[i] = low;
        }
        return Normalise(s, 0.45f, 0.06f, 0.3f);
    }

    static float[] Normalise(float[] s, float peak, float fadeIn, float fadeOut)
    {
        int fi = Math.Max(1, (int)(fadeIn * Rate)), fo = Math.Max(1, (int)(fadeOut * Rate));
        for (int i = 0; i < s.Length; i++)
        {
            float g = 1f;
            if (i < fi) g *= i / (float)fi;
            if (i > s.Length - fo) g *= (s.Length - i) / (float)fo;
            s[i] *= g;
        }
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f) for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
        return s;
    }
}
