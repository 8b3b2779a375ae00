using Choovo.Shell;

namespace Choovo.Games.Turning;

/// <summary>The tile's click, synthesised once per process: two quick knocks of a small wooden block,
/// the second a little lower, like a dial clicking round a notch.</summary>
public static class TurningSounds
{
    const int Rate = SoundBank.SampleRate;
    static readonly Lazy<AudioClip> click = new(() => new AudioClip("turning-click", Click(), 1, Rate), LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip Tile => click.Value;

    static float[] Click()
    {
        var s = new float[(int)(Rate * 0.16)];
        Knock(s, 0, 1250f, 1f);
        Knock(s, (int)(0.055 * Rate), 980f, 0.8f);
        float max = s.Max(MathF.Abs);
        for (int i = 0; i < s.Length; i++) s[i] *= 0.7f / max;
        return s;
    }

    /// <summary>A damped fundamental with a faster-dying overtone, and a breath of noise at the start.</summary>
    static void Knock(float[] s, int at, float pitch, float gain)
    {
        var rng = new System.Random(at + 3);
        for (int i = at; i < s.Length; i++)
        {
            double t = (i - at) / (double)Rate;
            double body = Math.Exp(-t / 0.012) * Math.Sin(2 * Math.PI * pitch * t)
                + 0.35 * Math.Exp(-t / 0.004) * Math.Sin(2 * Math.PI * pitch * 2.7 * t);
            double tap = t < 0.004 ? (rng.NextDouble() * 2 - 1) * 0.4 * (1 - t / 0.004) : 0;
            double attack = Math.Min(1.0, t / 0.0006);
            s[i] += (float)((body * attack + tap) * gain);
        }
    }
}
