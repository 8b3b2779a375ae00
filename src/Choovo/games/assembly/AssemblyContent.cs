using Choovo.Content;
using static Choovo.Games.Assembly.Shapes;

namespace Choovo.Games.Assembly;

/// <summary>One part of an object to build: its picture (painted from shapes, or a picture of the set),
/// its place, drawing order (which is its layer), tray slot and flags.</summary>
public sealed class PartDef
{
    public string Name;
    /// <summary>The painted area, in the object's coordinates; the part's place is its centre.</summary>
    public Rect Bounds;
    /// <summary>Paints the part in the object's coordinates (null for a picture of the set).</summary>
    public Action<ShapePainter> Paint;
    /// <summary>The part's outline, for the faint guide drawn where the object belongs.</summary>
    public Sdf Silhouette;
    /// <summary>A picture of the set used instead of a painting, <see cref="PictureSize"/> tall at <see cref="PictureAt"/>.</summary>
    public string Picture;
    public float PictureSize = 1f;
    public Vector2 PictureAt;
    public int Order;
    public bool Free;
    /// <summary>The name of an interchangeable twin (its place fits this part too).</summary>
    public string Twin;
    public Vector2 Slot;
    public float SlotScale = 1f;
    /// <summary>How near its place a released part snaps; twins must stand farther apart than this.</summary>
    public float SnapDistance = 1.5f;
    /// <summary>Shown with a flicker once the part is placed (a rocket's glow).</summary>
    public bool GlowOnSnap;

    public Vector2 Place => Picture != null ? PictureAt : Bounds.center;
}

/// <summary>An object of the assembly game and the look of its scene.</summary>
public sealed class ObjectDef
{
    public string Name;
    public PartDef[] Parts;
    /// <summary>Where the object's origin stands in the game scene.</summary>
    public Vector2 At;
    public Rect Bounds;
    public Color SkyTop, SkyBottom, Ground, Guide;
    public bool Stars;
    /// <summary>The win scene's motion: "drive" or "launch".</summary>
    public string Celebration;
    /// <summary>Where and how large the object rests on the win scene, clear of the celebration's buttons.</summary>
    public Vector2 WinRest;
    public float WinScale;
}

/// <summary>The content table: the objects to assemble (alternating per visit), the tray's slots,
/// and the jigsaw's pictures and grid.</summary>
public static class AssemblyContent
{
    public const float PartPixelsPerUnit = 110f;

    static readonly Color CarRed = Color.Hex(0xF8312F);
    static readonly Color Tyre = Color.Hex(0x3D2352);
    static readonly Color Glass = Color.Hex(0x29C4F6);
    static readonly Color RocketRed = Color.Hex(0xE8254A);

    public static readonly ObjectDef[] Objects = { Car(), Rocket() };

    static ObjectDef Car()
    {
        var cabin = Polygon(0.4f, -2.5f, -0.1f, -2.5f, 1.7f, 0.9f, 1.7f, 2.15f, -0.1f);
        var lower = Box(0, -0.55f, 4.05f, 0.95f, 0.6f);
        var shell = Union(cabin, lower);
        var body = new PartDef
        {
            Name = "Body", Order = 4, Bounds = new Rect(-4.25f, -1.65f, 8.5f, 3.9f),
            Silhouette = Union(shell, Box(-3.7f, -1.3f, 0.45f, 0.22f, 0.2f), Box(3.7f, -1.3f, 0.45f, 0.22f, 0.2f)),
            Slot = new Vector2(5.0f, 2.95f), SlotScale = 0.4f,
            Paint = p =>
            {
                p.Fill(shell, CarRed);
                // Darker arches over the wheels and a soft light band along the top give it depth.
                foreach (float x in new[] { -2.3f, 2.3f }) p.Fill(Intersect(shell, Circle(x, -1.3f, 1.18f)), Art.Shade(CarRed, 0.8f), Around(x, -1.3f, 1.18f, 1.18f));
                p.Fill(Intersect(lower, HalfPlaneY(0.05f)), Color.Lerp(CarRed, Color.white, 0.18f));
                void Detail(float cx, float cy, float hw, float hh, float r, Color c) => p.Fill(Box(cx, cy, hw, hh, r), c, Around(cx, cy, hw, hh));
                Detail(-3.7f, -1.3f, 0.45f, 0.22f, 0.2f, Color.Hex(0xA4A4AC));
                Detail(3.7f, -1.3f, 0.45f, 0.22f, 0.2f, Color.Hex(0xA4A4AC));
                Detail(3.97f, -0.35f, 0.2f, 0.3f, 0.16f, Color.Hex(0xFFE066));
                Detail(-3.99f, -0.35f, 0.17f, 0.26f, 0.13f, Color.Hex(0xFF7A9A));
                Detail(-0.35f, -0.2f, 0.3f, 0.08f, 0.08f, Art.Shade(CarRed, 0.65f));
                Detail(0.55f, 0.2f, 0.025f, 0.55f, 0.02f, Art.Shade(CarRed, 0.8f));
            },
        };
        PartDef Wheel(string name, float x, string twin, Vector2 slot) => new()
        {
            Name = name, Order = 5, Twin = twin, Bounds = new Rect(x - 1.0f, -2.3f, 2.0f, 2.0f),
            Silhouette = Circle(x, -1.3f, 0.95f), Slot = slot, SlotScale = 0.72f,
            Paint = p =>
            {
                p.Fill(Circle(x, -1.3f, 0.95f), Tyre);
                p.Fill(Circle(x, -1.3f, 0.46f), Color.Hex(0xE9E9EE));
                for (int k = 0; k < 5; k++)
                {
                    float a = k * MathF.Tau / 5f + 0.3f;
                    var bolt = new Vector2(x + MathF.Cos(a) * 0.27f, -1.3f + MathF.Sin(a) * 0.27f);
                    p.Fill(Circle(bolt, 0.055f), Color.Hex(0xB9B9C3), Around(bolt, 0.055f));
                }
                p.Fill(Circle(x, -1.3f, 0.12f), Color.Hex(0x9C9CA8));
            },
        };
        var backWindow = Box(-1.45f, 0.9f, 0.85f, 0.55f, 0.22f);
        var frontWindow = Polygon(0.18f, -0.07f, 0.53f, -0.07f, 1.27f, 0.82f, 1.27f, 1.32f, 0.53f);
        PartDef Window(string name, Sdf shape, Rect bounds, Vector2 slot) => new()
        {
            Name = name, Order = 6, Bounds = bounds, Silhouette = shape, Slot = slot, SlotScale = 1f,
            Paint = p =>
            {
                p.Fill(shape, Glass);
                var c = bounds.center;
                p.Fill(Intersect(shape, Capsule(new Vector2(c.X - 0.45f, c.Y - 0.5f), new Vector2(c.X + 0.05f, c.Y + 0.55f), 0.11f)), Color.white.WithAlpha(0.55f));
                p.Outline(shape, 0.05f, Art.Shade(Glass, 0.8f));
            },
        };
        return new ObjectDef
        {
            Name = "Car", At = new Vector2(-3.75f, 0.35f), Bounds = new Rect(-4.3f, -2.35f, 8.6f, 4.6f),
            SkyTop = Color.Hex(0x8FD8FF), SkyBottom = Color.Hex(0xE3F6FF), Ground = Color.Hex(0x9ADB6A), Guide = Color.white.WithAlpha(0.55f),
            Celebration = "drive", WinRest = new Vector2(0, 2.75f), WinScale = 0.68f,
            Parts = new[]
            {
                body,
                Wheel("BackWheel", -2.3f, "FrontWheel", new Vector2(3.35f, 0.75f)),
                Wheel("FrontWheel", 2.3f, "BackWheel", new Vector2(6.65f, 0.75f)),
                Window("BackWindow", backWindow, new Rect(-2.4f, 0.25f, 1.9f, 1.3f), new Vector2(3.35f, -1.35f)),
                Window("FrontWindow", frontWindow, new Rect(-0.35f, 0.25f, 1.95f, 1.3f), new Vector2(6.65f, -1.35f)),
                new PartDef
                {
                    Name = "Driver", Order = 7, Free = true, Picture = "dog-face", PictureSize = 1.1f, PictureAt = new Vector2(-1.45f, 0.95f),
                    Silhouette = Circle(-1.45f, 0.95f, 0.5f), Slot = new Vector2(5.0f, -3.35f), SlotScale = 1.25f,
                },
            },
        };
    }

    static ObjectDef Rocket()
    {
        // Two overlapping circles make the pointed body; the bottom is cut flat above the nozzle.
        var lens = Grow(Intersect(Circle(3.25f, 0.4f, 4.45f), Circle(-3.25f, 0.4f, 4.45f)), 0.15f);
        var body = Intersect(lens, HalfPlaneY(-2.0f));
        var nozzle = Polygon(0.08f, -0.52f, -1.95f, 0.52f, -1.95f, 0.4f, -2.45f, -0.4f, -2.45f);
        var bodyPart = new PartDef
        {
            Name = "Body", Order = 4, Bounds = new Rect(-1.45f, -2.6f, 2.9f, 6.4f), Silhouette = Union(body, nozzle),
            Slot = new Vector2(3.1f, 1.55f), SlotScale = 0.45f,
            Paint = p =>
            {
                p.Fill(body, Color.Hex(0xF6F6F8));
                p.Fill(Intersect(body, q => 0.55f - q.X), Color.Hex(0xE1E1EA));
                p.Fill(Intersect(body, q => 2.2f + 0.12f * q.X * q.X - q.Y), RocketRed);
                p.Fill(Intersect(body, q => q.Y - (-1.45f + 0.1f * q.X * q.X)), RocketRed);
                p.Fill(nozzle, Color.Hex(0x5A3D7A));
            },
        };
        PartDef Fin(string name, bool right, Vector2 slot)
        {
            var left = Polygon(0.22f, -0.85f, -0.15f, -1.95f, -1.75f, -1.95f, -2.5f, -0.8f, -1.85f);
            var shape = right ? Mirror(left) : left;
            return new PartDef
            {
                Name = name, Order = 2, Silhouette = shape, Slot = slot, SlotScale = 0.62f,
                Bounds = right ? new Rect(0.45f, -2.8f, 1.8f, 2.95f) : new Rect(-2.25f, -2.8f, 1.8f, 2.95f),
                Paint = p =>
                {
                    p.Fill(shape, Color.Hex(0xD61F50));
                    p.Fill(Intersect(shape, q => (right ? -1 : 1) * (q.X + (right ? -1.45f : 1.45f))), Color.Hex(0xB8174A));
                },
            };
        }
        PartDef Porthole(string name, float y, string twin, Vector2 slot) => new()
        {
            Name = name, Order = 5, Twin = twin, Bounds = new Rect(-0.66f, y - 0.66f, 1.32f, 1.32f), Silhouette = Circle(0, y, 0.62f),
            Slot = slot, SlotScale = 0.95f, SnapDistance = 1.1f,
            Paint = p =>
            {
                p.Fill(Circle(0, y, 0.62f), Color.Hex(0x9C9CAB));
                p.Fill(Circle(0, y, 0.46f), Color.Hex(0x74C8FF));
                p.Fill(Ellipse(-0.16f, y + 0.17f, 0.15f, 0.1f), Color.white.WithAlpha(0.85f));
            },
        };
        var flame = SmoothUnion(0.25f, Circle(0, -2.95f, 0.52f), Polygon(0.05f, -0.3f, -3.0f, 0.3f, -3.0f, 0f, -4.2f));
        var core = SmoothUnion(0.15f, Circle(0, -2.9f, 0.3f), Polygon(0.03f, -0.18f, -2.95f, 0.18f, -2.95f, 0f, -3.75f));
        return new ObjectDef
        {
            Name = "Rocket", At = new Vector2(-3.75f, 0.45f), Bounds = new Rect(-2.3f, -4.35f, 4.6f, 8.2f),
            SkyTop = Color.Hex(0x1E2A78), SkyBottom = Color.Hex(0x5B4FCF), Ground = Color.Hex(0x7A6BD8), Guide = Color.white.WithAlpha(0.3f),
            Stars = true, Celebration = "launch", WinRest = new Vector2(0, 3.0f), WinScale = 0.5f,
            Parts = new[]
            {
                bodyPart,
                Fin("LeftFin", false, new Vector2(5.15f, 2.75f)),
                Fin("RightFin", true, new Vector2(7.1f, 2.75f)),
                Porthole("TopWindow", 1.35f, "BottomWindow", new Vector2(5.15f, -0.2f)),
                Porthole("BottomWindow", -0.05f, "TopWindow", new Vector2(7.1f, -0.2f)),
                new PartDef
                {
                    Name = "Flame", Order = 1, Free = true, Bounds = new Rect(-0.6f, -4.3f, 1.2f, 1.95f), Silhouette = flame,
                    Slot = new Vector2(6.1f, -2.85f), SlotScale = 0.9f, GlowOnSnap = true,
                    Paint = p =>
                    {
                        p.Fill(flame, Color.Hex(0xFF8A3D));
                        p.Fill(core, Color.Hex(0xFFD93D));
                    },
                },
            },
        };
    }

    // ---- jigsaw ----------------------------------------------------------------------------------

    public const int JigsawColumns = 3, JigsawRows = 3;
    public const float JigsawCell = 2.3f;
    public static readonly Vector2 BoardCentre = new(-3.45f, -0.35f);

    /// <summary>A picture of the set placed on a jigsaw picture: centre and height in board units (0 to 1, y up).</summary>
    public sealed record Sticker(string Picture, float X, float Y, float Size);

    /// <summary>A jigsaw picture: a painted backdrop and pictures of the set placed on it.</summary>
    public sealed record JigsawPicture(string Name, Action<ShapePainter, float> Backdrop, Sticker[] Stickers, int Seed);

    public static readonly JigsawPicture[] JigsawPictures =
    {
        new("Farm", FarmBackdrop, new Sticker[]
        {
            new("sun-with-face", 0.17f, 0.83f, 0.24f),
            new("cloud", 0.55f, 0.87f, 0.17f),
            new("rainbow", 0.82f, 0.78f, 0.28f),
            new("house-with-garden", 0.3f, 0.46f, 0.34f),
            new("deciduous-tree", 0.72f, 0.5f, 0.36f),
            new("cow-face", 0.56f, 0.22f, 0.2f),
            new("baby-chick", 0.2f, 0.13f, 0.14f),
            new("tulip", 0.88f, 0.15f, 0.15f),
            new("butterfly", 0.5f, 0.62f, 0.12f),
        }, 7),
        new("Sea", SeaBackdrop, new Sticker[]
        {
            new("sun-with-face", 0.82f, 0.86f, 0.22f),
            new("cloud", 0.25f, 0.88f, 0.16f),
            new("sailboat", 0.36f, 0.66f, 0.3f),
            new("spouting-whale", 0.74f, 0.45f, 0.3f),
            new("tropical-fish", 0.22f, 0.38f, 0.17f),
            new("octopus", 0.45f, 0.16f, 0.22f),
            new("crab", 0.82f, 0.12f, 0.15f),
            new("blowfish", 0.55f, 0.38f, 0.12f),
            new("spiral-shell", 0.15f, 0.1f, 0.1f),
        }, 11),
    };

    static void FarmBackdrop(ShapePainter p, float size)
    {
        var lowerHalf = new Rect(0, 0, size, size * 0.5f);
        p.Fill(_ => -1f, q => Color.Lerp(Color.Hex(0xBDEBFF), Color.Hex(0x6CCBFF), q.Y / size));
        p.Fill(Circle(size * 0.15f, -size * 0.9f, size * 1.25f), Color.Hex(0x8ED65A), lowerHalf);
        p.Fill(Circle(size * 1.05f, -size * 1.05f, size * 1.35f), Color.Hex(0x6CC24A), lowerHalf);
        // A winding path from the house to the front.
        p.Fill(Capsule(new Vector2(size * 0.3f, size * 0.3f), new Vector2(size * 0.42f, -size * 0.1f), size * 0.045f), Color.Hex(0xE9C98B),
            new Rect(size * 0.2f, 0, size * 0.3f, size * 0.4f));
    }

    static void SeaBackdrop(ShapePainter p, float size)
    {
        float horizon = size * 0.62f;
        p.Fill(_ => -1f, q => q.Y > horizon
            ? Color.Lerp(Color.Hex(0xFFE6B3), Color.Hex(0x8FDCFF), (q.Y - horizon) / (size - horizon))
            : Color.Lerp(Color.Hex(0x0E7FD1), Color.Hex(0x3EC1F2), q.Y / horizon));
        p.Fill(q => MathF.Abs(q.Y - (horizon + MathF.Sin(q.X / size * 18f) * size * 0.012f)) - size * 0.012f, Color.white.WithAlpha(0.8f),
            new Rect(0, horizon - size * 0.03f, size, size * 0.06f));
        p.Fill(q => q.Y - (size * 0.2f + MathF.Sin(q.X / size * 7f + 1f) * size * 0.03f), Color.Hex(0xF7D88F), new Rect(0, 0, size, size * 0.25f));
    }
}
