using System.Numerics;

namespace Engine;

/// <summary>A 2D shape on an object that pointer presses can hit. Shapes are tested in the object's
/// local space, so they follow its position, rotation and scale.</summary>
public abstract class Collider2D : Component
{
    public Vector2 offset;
    public bool isTrigger;
    /// <summary>Picking order: higher wins; by default the sorting order of a renderer on the same object.</summary>
    public int? pickOrder;

    public bool OverlapPoint(Vector2 world)
    {
        var local = transform.InverseTransformPoint(new Vector3(world, transform.position.Z));
        return ContainsLocal(new Vector2(local.X, local.Y) - offset);
    }

    protected abstract bool ContainsLocal(Vector2 p);

    /// <summary>The shape's extent in its own space, before the offset: centre and half size.</summary>
    protected abstract (Vector2 centre, Vector2 half) LocalBox();

    /// <summary>The smallest world rectangle around the shape as it stands (turned and scaled with its object).</summary>
    public Rect WorldBounds
    {
        get
        {
            var (c, half) = LocalBox();
            c += offset;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var (sx, sy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            {
                var w = transform.TransformPoint(new Vector3(c.X + sx * half.X, c.Y + sy * half.Y, 0f));
                minX = MathF.Min(minX, w.X); maxX = MathF.Max(maxX, w.X);
                minY = MathF.Min(minY, w.Y); maxY = MathF.Max(maxY, w.Y);
            }
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>Picking order as <see cref="Physics2D.OverlapPoint"/> weighs it.</summary>
    public int PickOrder => EffectiveOrder;

    internal int EffectiveOrder => pickOrder ?? GetComponent<Renderer>()?.sortingOrder ?? 0;

    /// <summary>The narrowest this collider may be for a finger, world units; null takes the scene's
    /// <see cref="Physics2D.fingertip"/>, 0 leaves the shape alone.</summary>
    public float? fingertip;

    /// <summary>How far beyond its shape a press still reaches this collider, in world units: where the shape is
    /// narrower than a fingertip, an invisible margin makes up the difference. It answers only where no
    /// collider's own shape lies under the point, and the nearest shape takes the press.</summary>
    public float Reach
    {
        get
        {
            float f = fingertip ?? Physics2D.fingertip;
            return f <= 0 ? 0 : MathF.Max(0, f / 2f - Inradius);
        }
    }

    /// <summary>The radius of the largest disc inside the shape, world units.</summary>
    public abstract float Inradius { get; }

    /// <summary>The distance in world units from a point to the shape (0 inside it).</summary>
    public abstract float DistanceTo(Vector2 world);

    protected float MinScale
    {
        get { var s = transform.lossyScale; return MathF.Min(MathF.Abs(s.X), MathF.Abs(s.Y)); }
    }

    protected Vector2 World(Vector2 local)
    {
        var w = transform.TransformPoint(new Vector3(local + offset, 0));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>The distance from a point to a polygon given by its corners in order (0 inside it).</summary>
    protected static float PolygonDistance(Vector2 p, Vector2[] corners, bool inside)
    {
        if (inside) return 0;
        float best = float.MaxValue;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            var a = corners[j]; var ab = corners[i] - a;
            float len = ab.LengthSquared();
            float t = len <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;
    protected override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= size.X / 2f && MathF.Abs(p.Y) <= size.Y / 2f;
    protected override (Vector2, Vector2) LocalBox() => (Vector2.Zero, size / 2f);

    public override float Inradius
    {
        get { var s = transform.lossyScale; return MathF.Min(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y)) / 2f; }
    }

    public override float DistanceTo(Vector2 world)
    {
        var h = size / 2f;
        return PolygonDistance(world, new[] { World(new Vector2(-h.X, -h.Y)), World(new Vector2(h.X, -h.Y)), World(h), World(new Vector2(-h.X, h.Y)) }, OverlapPoint(world));
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;
    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= radius * radius;
    protected override (Vector2, Vector2) LocalBox() => (Vector2.Zero, new Vector2(radius, radius));

    public override float Inradius => radius * MinScale;

    public override float DistanceTo(Vector2 world) => MathF.Max(0, Vector2.Distance(world, World(Vector2.Zero)) - Inradius);
}

public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };
    protected override bool ContainsLocal(Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i]; var b = points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    protected override (Vector2, Vector2) LocalBox()
    {
        if (points == null || points.Length == 0) return (Vector2.Zero, Vector2.Zero);
        var min = points[0]; var max = points[0];
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return ((min + max) / 2f, (max - min) / 2f);
    }
    Vector2[] inradiusOf;
    float localInradius;

    /// <summary>Measured on a grid over the outline, once for each set of points.</summary>
    public override float Inradius
    {
        get
        {
            if (!ReferenceEquals(inradiusOf, points))
            {
                inradiusOf = points;
                localInradius = 0;
                if (points.Length >= 3)
                {
                    float x0 = points.Min(q => q.X), x1 = points.Max(q => q.X), y0 = points.Min(q => q.Y), y1 = points.Max(q => q.Y);
                    const int n = 32;
                    for (int j = 0; j <= n; j++)
                        for (int i = 0; i <= n; i++)
                        {
                            var q = new Vector2(x0 + (x1 - x0) * i / n, y0 + (y1 - y0) * j / n);
                            if (!ContainsLocal(q)) continue;
                            float d = float.MaxValue;
                            for (int a = 0, b = points.Length - 1; a < points.Length; b = a++)
                            {
                                var e = points[a] - points[b];
                                float len = e.LengthSquared();
                                float t = len <= 0 ? 0 : Math.Clamp(Vector2.Dot(q - points[b], e) / len, 0, 1);
                                d = MathF.Min(d, Vector2.Distance(q, points[b] + e * t));
                            }
                            localInradius = MathF.Max(localInradius, d);
                        }
                }
            }
            return localInradius * MinScale;
        }
    }

    public override float DistanceTo(Vector2 world) => PolygonDistance(world, points.Select(World).ToArray(), OverlapPoint(world));
}

public static class Physics2D
{
    /// <summary>The narrowest a collider may be for a finger, in world units, for every collider that sets none
    /// of its own (0: shapes alone answer). The scene's camera fit sets it for the window.</summary>
    public static float fingertip { get => Runtime.Current.Fingertip; set => Runtime.Current.Fingertip = MathF.Max(0, value); }

    /// <summary>The topmost enabled collider under a world point: highest pick order, then nearest
    /// the camera (lowest z), then the most recently created. Where no shape lies under the point, the
    /// collider whose shape is nearest, if the point lies within its reach (see <see cref="Collider2D.Reach"/>).</summary>
    public static Collider2D OverlapPoint(Vector2 world)
    {
        Collider2D best = null;
        foreach (var c in Runtime.Current.AllComponents<Collider2D>())
        {
            if (!c.isActiveAndEnabled || !c.OverlapPoint(world)) continue;
            if (best == null || Better(c, best)) best = c;
        }
        if (best != null) return best;
        float nearest = float.MaxValue;
        foreach (var c in Runtime.Current.AllComponents<Collider2D>())
        {
            if (!c.isActiveAndEnabled) continue;
            float reach = c.Reach;
            if (reach <= 0) continue;
            float d = c.DistanceTo(world);
            if (d > reach || d > nearest || (d == nearest && !Better(c, best))) continue;
            best = c;
            nearest = d;
        }
        return best;
    }

    public static List<Collider2D> OverlapPointAll(Vector2 world) =>
        Runtime.Current.AllComponents<Collider2D>().Where(c => c.isActiveAndEnabled && c.OverlapPoint(world)).ToList();

    static bool Better(Collider2D a, Collider2D b)
    {
        int oa = a.EffectiveOrder, ob = b.EffectiveOrder;
        if (oa != ob) return oa > ob;
        float za = a.transform.position.Z, zb = b.transform.position.Z;
        if (za != zb) return za < zb;
        return a.serial > b.serial;
    }
}
