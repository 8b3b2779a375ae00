namespace Choovo.Games.Template;

/// <summary>The game's sounds, synthesised once per process: a bright little bell for a tap.</summary>
public static class TemplateSounds
{
    const int Rate = 44100;
    static readonly Lazy<AudioClip> tap = new(() => new AudioClip("template-tap", Bell(), 1, Rate), LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip Tap => tap.Value;

    static float[] Bell()
    {
        var s = new float[(int)(Rate * 0.4)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            s[i] = (float)(Math.Exp(-t / 0.12) * (Math.Sin(2 * Math.PI * 880 * t) + 0.4 * Math.Sin(2 * Math.PI * 1760 * t)) * 0.35);
        }
        return s;
    }
}
