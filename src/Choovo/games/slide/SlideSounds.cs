using Choovo.Shell;

namespace Choovo.Games.Slide;

/// <summary>The tile's sound, synthesised once per process: a short slide of wood on wood ending in a
/// soft knock, like a real wooden puzzle.</summary>
public static class SlideSounds
{
    const int Rate = SoundBank.SampleRate;
    static readonly Lazy<AudioClip> tile = new(() => new AudioClip("slide-tile", WoodenTile(), 1, Rate), LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip Tile => tile.Value;

    static float[] WoodenTile()
    {
        var s = new float[(int)(Rate * 0.22)];
        var rng = new System.Random(17);
        float lp = 0, lp2 = 0;
        int knock = (int)(0.1 * Rate);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            // The slide: low-passed noise that swells and stops at the knock.
            float noise = (float)(rng.NextDouble() * 2 - 1);
            lp += 0.12f * (noise - lp);
            lp2 += 0.12f * (lp - lp2);
            float slide = i < knock ? (float)(Math.Sin(Math.PI * t / 0.1) * 0.5) * lp2 * 3f : 0f;
            // The knock: two damped partials of a small wooden block.
            double k = i >= knock ? (i - knock) / (double)Rate : -1;
            float wood = k < 0 ? 0f : (float)(Math.Exp(-k / 0.018) * (Math.Sin(2 * Math.PI * 410 * k) + 0.45 * Math.Sin(2 * Math.PI * 1130 * k) * Math.Exp(-k / 0.006)));
            s[i] = slide + wood;
        }
        float max = s.Max(MathF.Abs);
        for (int i = 0; i < s.Length; i++) s[i] *= 0.75f / max;
        return s;
    }
}
