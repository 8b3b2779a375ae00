/*
 * Provides the value arithmetic of the engine: scalar helpers, Euler angle conversion, colours,
 * rectangles and colour gradients. Nothing here touches the Runtime, so it works without one.
 * Interpolation rests on Clamp01, so a blend factor outside [0, 1] stops at an end value, except
 * in LerpUnclamped. Colours are computed as float Color and convert implicitly to byte Color32,
 * which rounds and clamps; Gradient.Evaluate picks two neighbouring keys and leaves the blend to
 * Color.Lerp.
 */
using System.Numerics;

namespace Engine;

/// <summary>Float helpers in the vocabulary the game code uses (degrees, clamped lerps, smoothstep).</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Infinity = float.PositiveInfinity;

    /// <summary>
    /// NaN fails both comparisons and comes back unchanged.
    /// </summary>
    public static float Clamp(float v, float min, float max) => v < min ? min : (v > max ? max : v);
    public static int Clamp(int v, int min, int max) => v < min ? min : (v > max ? max : v);
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    /// <summary>
    /// Runs past the ends: from 10 to 20 with t = 1.5 this gives 25, where Lerp gives 20.
    /// </summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// The equality test avoids dividing by zero. A descending range works too: a = 10, b = 0, v =
    /// 2.5 gives -7.5 / -10 = 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>a + (b − a) × s, with t clamped to [0, 1] and s = t²(3 − 2t).</summary>
    public static float SmoothStep(float a, float b, float t)
    {
        t = Clamp01(t);
        // The slope is zero at both ends, so motion starts and stops gently: t = 0.25 gives 0.0625
        // × 2.5 = 0.15625.
        float s = t * t * (3f - 2f * t);
        return a + (b - a) * s;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * Clamp01(t);
    public static float Abs(float v) => MathF.Abs(v);
    /// <summary>
    /// Zero counts as positive, so the result is never 0, unlike MathF.Sign.
    /// </summary>
    public static float Sign(float v) => v >= 0 ? 1f : -1f;
    public static float Sqrt(float v) => MathF.Sqrt(v);
    public static float Sin(float v) => MathF.Sin(v);
    public static float Cos(float v) => MathF.Cos(v);
    public static float Min(float a, float b) => MathF.Min(a, b);
    public static float Max(float a, float b) => MathF.Max(a, b);
    public static float Log10(float v) => MathF.Log10(v);
    public static float Pow(float a, float b) => MathF.Pow(a, b);
    /// <summary>
    /// Floor comes before the cast because a cast alone cuts towards zero: -1.5 must give -2, not
    /// -1.
    /// </summary>
    public static int FloorToInt(float v) => (int)MathF.Floor(v);
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);
    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v);
    /// <summary>
    /// The tolerance is 1e-5 for values up to 1 in size and grows with larger ones: around 1000 it
    /// is 0.01.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) < 1e-5f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    /// <summary>Euler degrees to a rotation applied Z first, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>The inverse of <see cref="Euler(float,float,float)"/>, angles in [0, 360).
    /// At a pitch of ±90° yaw and roll share one axis; roll is then reported as 0.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // The formulas below hold only for a unit quaternion.
        q = Quaternion.Normalize(q);
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // Within about 0.26° of straight up or down, both Atan2 arguments of the general case
        // shrink towards zero and their angles become noise. The branch also keeps a sine rounded
        // just past 1 away from Asin, which would return NaN.
        if (MathF.Abs(sinX) > 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            // With roll folded into yaw, q = yaw · pitch(±90°), whose yaw this gives for either sign of the pitch.
            y = MathF.Atan2(2f * (q.W * q.Y - q.X * q.Z), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            // Asin yields only -90° to 90°, so a steeper pitch returns as an equivalent triple:
            // Euler(100, 0, 0) reads back as about (80, 180, 180).
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(x * Rad2Deg), Wrap(y * Rad2Deg), Wrap(z * Rad2Deg));
    }

    static float Wrap(float deg)
    {
        // The remainder keeps the sign of its input, so -90 stays -90 here and becomes 270 on the
        // next step.
        deg %= 360f;
        if (deg < 0) deg += 360f;
        // A tiny negative angle such as -0.0001 would otherwise show as 359.9999 instead of 0.
        if (deg >= 359.9995f) deg = 0f;
        return deg;
    }
}

/// <summary>An RGBA colour with float channels in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>
    /// Values outside [0, 1] are stored as given; the conversion to Color32 is what clamps them.
    /// </summary>
    public float r, g, b, a;
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color yellow => new(1, 0.92f, 0.016f, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled as well: white times 0.5 is a half-transparent grey. Use WithAlpha
    /// afterwards to set the opacity.
    /// </summary>
    public static Color operator *(Color x, float f) => new(x.r * f, x.g * f, x.b * f, x.a * f);
    public static Color Lerp(Color x, Color y, float t)
    {
        t = Mathf.Clamp01(t);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }
    /// <summary>From 0xRRGGBB with full alpha.</summary>
    public static Color Hex(uint rgb, float a = 1f) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);
    public Color WithAlpha(float alpha) => new(r, g, b, alpha);
    /// <summary>
    /// Compares exactly, without tolerance, so colours reached by different arithmetic may differ.
    /// </summary>
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}

/// <summary>An RGBA colour with byte channels, the layout of texture pixels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;
    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
    /// <summary>
    /// Loses precision without a cast in sight: 0.5 becomes 128, which reads back as about 0.502.
    /// </summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    /// <summary>
    /// Clamping precedes the byte cast because the cast would wrap: 1.2 scales to 306, which would
    /// turn into 50 instead of 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    public bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object obj) => obj is Color32 c && Equals(c);
    /// <summary>
    /// Each channel fills its own eight bits, so different colours never share a hash.
    /// </summary>
    public override int GetHashCode() => r | (g << 8) | (b << 16) | (a << 24);
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public override string ToString() => $"RGBA32({r}, {g}, {b}, {a})";
}

/// <summary>An axis-aligned rectangle; y grows upwards like screen and world coordinates.</summary>
public struct Rect
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    /// <summary>
    /// All four edges count as inside, so a point on the border of two adjoining rectangles is in
    /// both. A negative width or height contains nothing.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    /// <summary>Whether the two share any area (touching edges do not).</summary>
    public bool Overlaps(Rect other) => xMin < other.xMax && other.xMin < xMax && yMin < other.yMax && other.yMin < yMax;
    public override string ToString() => $"Rect({x}, {y}, {width}, {height})";
}

/// <summary>Colours at points of [0, 1], blended between neighbouring keys.</summary>
public sealed class Gradient
{
    /// <summary>
    /// Evaluate needs ascending times. The constructor sorts its keys, but an array assigned here
    /// is used in the order given.
    /// </summary>
    public (float time, Color color)[] colorKeys = { (0f, Color.white), (1f, Color.white) };

    public Gradient() { }
    /// <summary>
    /// OrderBy is stable, so two keys at the same time keep their given order and form a hard step
    /// from the first colour to the second.
    /// </summary>
    public Gradient(params (float time, Color color)[] keys) { colorKeys = keys.OrderBy(k => k.time).ToArray(); }

    /// <summary>Evenly spaced keys.</summary>
    public static Gradient Of(params Color[] colors) =>
        new(colors.Select((c, i) => (colors.Length == 1 ? 0f : i / (float)(colors.Length - 1), c)).ToArray());

    public Color Evaluate(float t)
    {
        if (colorKeys.Length == 0) return Color.white;
        if (t <= colorKeys[0].time) return colorKeys[0].color;
        for (int i = 1; i < colorKeys.Length; i++)
        {
            var (t1, c1) = colorKeys[i];
            // Earlier keys were all passed, so t lies after key i - 1 and at or before this one.
            // With keys at 0, 0.5 and 1, t = 0.75 stops at i = 2 and blends by 0.25 / 0.5 = 0.5.
            if (t <= t1)
            {
                var (t0, c0) = colorKeys[i - 1];
                return Color.Lerp(c0, c1, t1 == t0 ? 1f : (t - t0) / (t1 - t0));
            }
        }
        // Past the last key its colour holds; a NaN t also ends here, as it fails every
        // comparison.
        return colorKeys[^1].color;
    }
}
