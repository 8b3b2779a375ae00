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
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;
    protected override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= size.X / 2f && MathF.Abs(p.Y) <= size.Y / 2f;
    protected override (Vector2, Vector2) LocalBox() => (Vector2.Zero, size / 2f);
}

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;
    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= radius * radius;
    protected override (Vector2, Vector2) LocalBox() => (Vector2.Zero, new Vector2(radius, radius));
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
}

public static class Physics2D
{
    /// <summary>The topmost enabled collider under a world point: highest pick order, then nearest
    /// the camera (lowest z), then the most recently created.</summary>
    public static Collider2D OverlapPoint(Vector2 world)
    {
        Collider2D best = null;
        foreach (var c in Runtime.Current.AllComponents<Collider2D>())
        {
            if (!c.isActiveAndEnabled || !c.OverlapPoint(world)) continue;
            if (best == null || Better(c, best)) best = c;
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
