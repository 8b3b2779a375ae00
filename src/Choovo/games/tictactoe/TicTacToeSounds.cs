using Choovo.Shell;

namespace Choovo.Games.TicTacToe;

/// <summary>The game's own sounds, synthesised once per process: a felt pen's two quick strokes for the
/// cross, a rising swirl for the circle, a bright zip for the winning line and the robot's beep.</summary>
public static class TicTacToeSounds
{
    const int Rate = SoundBank.SampleRate;

    static readonly Lazy<AudioClip> cross = Make("ttt-cross", CrossStrokes);
    static readonly Lazy<AudioClip> circle = Make("ttt-circle", CircleSwirl);
    static readonly Lazy<AudioClip> line = Make("ttt-line", LineZip);
    static readonly Lazy<AudioClip> beep = Make("ttt-beep", RobotBeep);

    public static AudioClip Cross => cross.Value;
    public static AudioClip Circle => circle.Value;
    public static AudioClip Line => line.Value;
    public static AudioClip Beep => beep.Value;
    public static IEnumerable<AudioClip> All => new[] { Cross, Circle, Line, Beep };

    static Lazy<AudioClip> Make(string name, Func<float[]> synth) =>
        new(() => new AudioClip(name, synth(), 1, Rate), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Two short scratches of band-passed noise, in time with the two strokes of the drawing.</summary>
    static float[] CrossStrokes()
    {
        var s = new float[(int)(Rate * 0.5)];
        var rng = new System.Random(31);
        foreach (double start in new[] { 0.0, TicTacToeAnimations.MarkSeconds / 2 })
        {
            int at = (int)(start * Rate), n = (int)(0.2 * Rate);
            float lo = 0, band = 0;
            for (int i = 0; i < n && at + i < s.Length; i++)
            {
                double t = i / (double)Rate;
                float noise = (float)(rng.NextDouble() * 2 - 1);
                // A crude band-pass: the difference of two smoothings, swept upwards as the pen speeds up.
                float fast = 0.35f + 0.25f * (float)(t / 0.2);
                band += fast * (noise - band);
                lo += 0.06f * (band - lo);
                float env = (float)(Math.Min(1, t / 0.01) * Math.Sin(Math.PI * Math.Min(1, t / 0.2)));
                s[at + i] += (band - lo) * env * 1.4f;
            }
        }
        return Normalise(s, 0.7f);
    }

    /// <summary>A soft sine sliding up a fifth with a little wobble, like drawing a loop.</summary>
    static float[] CircleSwirl()
    {
        var s = new float[(int)(Rate * 0.5)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate, u = t / 0.5;
            double hz = 520 * Math.Pow(1.5, u) * (1 + 0.015 * Math.Sin(2 * Math.PI * 9 * t));
            phase += 2 * Math.PI * hz / Rate;
            double env = Math.Min(1, t / 0.02) * Math.Pow(1 - u, 1.5);
            s[i] = (float)(env * (Math.Sin(phase) + 0.25 * Math.Sin(2 * phase) + 0.08 * Math.Sin(3 * phase)));
        }
        return Normalise(s, 0.7f);
    }

    /// <summary>A quick upward glide of a bright tone ending in a ring, as the line crosses the grid.</summary>
    static float[] LineZip()
    {
        var s = new float[(int)(Rate * 0.9)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double hz = t < 0.45 ? 330 * Math.Pow(4, t / 0.45) : 1320;
            phase += 2 * Math.PI * hz / Rate;
            double env = Math.Min(1, t / 0.01) * (t < 0.45 ? 0.6 + 0.4 * t / 0.45 : Math.Exp(-(t - 0.45) / 0.12));
            s[i] = (float)(env * (Math.Sin(phase) + 0.3 * Math.Sin(2 * phase) + 0.15 * Math.Sin(4 * phase)));
        }
        return Normalise(s, 0.65f);
    }

    /// <summary>Two friendly blips, high then lower.</summary>
    static float[] RobotBeep()
    {
        var s = new float[(int)(Rate * 0.22)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            bool first = t < 0.1;
            double local = first ? t : t - 0.12;
            if (local < 0) continue;
            double hz = first ? 988 : 784;
            double env = Math.Min(1, local / 0.005) * Math.Max(0, 1 - local / 0.1);
            double x = Math.Sin(2 * Math.PI * hz * t);
            // Slightly squared off, so it sounds electronic but not harsh.
            s[i] = (float)(env * Math.Tanh(2.5 * x) * 0.8);
        }
        return Normalise(s, 0.5f);
    }

    static float[] Normalise(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0) for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
        return s;
    }
}
