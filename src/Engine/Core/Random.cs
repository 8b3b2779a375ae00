using System.Numerics;

namespace Engine;

/// <summary>The games' one global generator; seedable from the command line and from tests.</summary>
public static class Random
{
    static System.Random R => Runtime.Current.Rng;
    public static void InitState(int seed) => Runtime.Current.Rng = new System.Random(seed);
    /// <summary>Uniform in [0, 1].</summary>
    public static float value => (float)R.NextDouble();
    /// <summary>Integer in [min, max); max itself is never drawn (min when the range is empty).</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);
    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)R.NextDouble();
    public static Vector2 insideUnitCircle
    {
        get
        {
            float a = (float)(R.NextDouble() * Math.PI * 2), r = MathF.Sqrt((float)R.NextDouble());
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}
