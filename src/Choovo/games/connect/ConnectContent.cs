namespace Choovo.Games.Connect;

/// <summary>A dot-to-dot figure: a picture of the set and its dots in drawing order, in the picture's
/// pixels (256 × 256, x to the right, y down), on the picture's outline. The line closes back on dot 1.
/// A dot's number goes outwards from the figure unless <see cref="LabelDirections"/> names a way for it
/// (picture axes), for dots so close together that their numbers would meet.</summary>
public sealed record Figure(string Picture, Vector2[] Dots, IReadOnlyDictionary<int, Vector2> LabelDirections = null)
{
    public static Figure Of(string picture, params (float x, float y)[] dots) => new(picture, dots.Select(d => new Vector2(d.x, d.y)).ToArray());

    /// <summary>The same figure with the number of dot <paramref name="index"/> (from 0) placed the given way.</summary>
    public Figure WithLabel(int index, float dx, float dy)
    {
        var labels = new Dictionary<int, Vector2>(LabelDirections ?? new Dictionary<int, Vector2>()) { [index] = new Vector2(dx, dy) };
        return this with { LabelDirections = labels };
    }
}

/// <summary>The figures of the connect-the-dots game and which one a visit draws: the first visit of a
/// process a random one, then each visit the next, so that a child never meets the same one twice in a row.</summary>
public static class ConnectContent
{
    public const float PicturePixels = 256f;
    /// <summary>World height of a finished picture, and where its centre sits (clear of the back button and the magnifier).</summary>
    public const float WorldSize = 7.2f;
    public static readonly Vector2 WorldCentre = new(0.6f, -0.45f);

    public static readonly Figure[] All =
    {
        Figure.Of("star", (131, 24), (171, 77), (239, 110), (200, 159), (198, 226), (131, 209), (55, 224), (55, 159), (17, 104), (84, 77)),
        Figure.Of("red-heart", (128, 67), (165, 43), (215, 52), (239, 100), (205, 169), (128, 236), (51, 171), (16, 100), (40, 52), (89, 42)),
        Figure.Of("house", (125, 16), (238, 122), (216, 216), (39, 216), (17, 122), (48, 84), (48, 26), (79, 26), (79, 56)).WithLabel(8, 1, 0.15f),
        Figure.Of("crown", (124, 56), (161, 119), (184, 87), (195, 125), (233, 95), (200, 235), (56, 236), (22, 95), (61, 125), (70, 87), (92, 120)),
        Figure.Of("evergreen-tree", (125, 48), (159, 100), (174, 134), (199, 194), (155, 238), (101, 239), (56, 194), (80, 135), (96, 100)),
        Figure.Of("mushroom", (119, 32), (184, 50), (222, 111), (216, 157), (150, 159), (167, 210), (88, 212), (103, 160), (36, 154), (35, 102), (60, 60)),
    };

    static readonly Choovo.Shell.InTurn<Figure> turns = new(All);

    internal static void ResetStatics() => turns.Reset();

    /// <summary>The figure for this visit.</summary>
    public static Figure Next() => turns.Next();

    /// <summary>Which way dot <paramref name="index"/>'s number lies from it, in world space.</summary>
    public static Vector3 LabelDirection(Figure figure, int index, Vector3[] worldDots)
    {
        if (figure.LabelDirections != null && figure.LabelDirections.TryGetValue(index, out var d) && d.LengthSquared() > 0)
            return Vector3.Normalize(new Vector3(d.X, -d.Y, 0));
        return Outward(worldDots, index);
    }

    /// <summary>The way out of the figure at dot <paramref name="i"/>: between the outward sides of the
    /// two lines that meet there, so that in a notch it points into the notch.</summary>
    public static Vector3 Outward(Vector3[] dots, int i)
    {
        int n = dots.Length;
        bool ccw = SignedArea(dots) > 0;
        Vector3 SideNormal(Vector3 a, Vector3 b)
        {
            var d = b - a;
            if (d.LengthSquared() < 1e-8f) return Vector3.Zero;
            d = Vector3.Normalize(d);
            return ccw ? new Vector3(d.Y, -d.X, 0) : new Vector3(-d.Y, d.X, 0);
        }
        var sum = SideNormal(dots[(i - 1 + n) % n], dots[i]) + SideNormal(dots[i], dots[(i + 1) % n]);
        if (sum.LengthSquared() < 1e-6f) sum = dots[i] - dots.Aggregate(Vector3.Zero, (a, b) => a + b) / n;
        return sum.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(sum);
    }

    static float SignedArea(Vector3[] d)
    {
        float a = 0;
        for (int i = 0; i < d.Length; i++) { var p = d[i]; var q = d[(i + 1) % d.Length]; a += p.X * q.Y - q.X * p.Y; }
        return a / 2f;
    }

    /// <summary>A point of the picture in world space, for a picture drawn <see cref="WorldSize"/> tall at <see cref="WorldCentre"/>.</summary>
    public static Vector3 ToWorld(Vector2 picturePixel) =>
        new(WorldCentre.X + (picturePixel.X / PicturePixels - 0.5f) * WorldSize, WorldCentre.Y + (0.5f - picturePixel.Y / PicturePixels) * WorldSize, 0f);
}
