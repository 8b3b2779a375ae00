using System.Runtime.CompilerServices;

namespace Choovo.Games.Assembly;

/// <summary>A signed distance in world units: negative inside the shape, zero on its edge.</summary>
public delegate float Sdf(Vector2 p);

/// <summary>Paints flat, anti-aliased shapes given by signed distance functions into a picture, in the
/// flat style of the picture set (plain fills, soft rounded corners).</summary>
public sealed class ShapePainter
{
    /// <summary>Set on a background thread that should paint with that thread alone.</summary>
    [ThreadStatic] public static bool SingleThreaded;

    public readonly int Width, Height;
    public readonly float PixelsPerUnit;
    readonly Rect area;
    // Bytes, as the picture will hold them: a quarter of the memory of float colours, and no copy to convert.
    readonly Color32[] px;

    /// <param name="area">The painted region in the shapes' own coordinates (y up).</param>
    public ShapePainter(Rect area, float pixelsPerUnit)
    {
        this.area = area;
        PixelsPerUnit = pixelsPerUnit;
        Width = Math.Max(1, (int)MathF.Ceiling(area.width * pixelsPerUnit));
        Height = Math.Max(1, (int)MathF.Ceiling(area.height * pixelsPerUnit));
        px = new Color32[Width * Height];
    }

    /// <summary>The shape-space point at the centre of pixel (x, y), y counted from the top row.</summary>
    public Vector2 PointOf(int x, int y) => new(area.x + (x + 0.5f) / PixelsPerUnit, area.yMax - (y + 0.5f) / PixelsPerUnit);

    public ShapePainter Fill(Sdf shape, Color color, Rect? within = null) => Fill(shape, _ => color, within);

    /// <summary>Paints the inside of <paramref name="shape"/> over what is there, coloured per point;
    /// <paramref name="within"/>, when given, bounds the shape so that only those pixels are visited.</summary>
    public ShapePainter Fill(Sdf shape, Func<Vector2, Color> color, Rect? within = null)
    {
        float aa = 1f / PixelsPerUnit;
        var (x0, x1, y0, y1) = PixelRange(within);
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Row(int y)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = PointOf(x, y);
                float d = shape(p);
                if (d >= 0.5f * aa) continue;
                float cover = Mathf.Clamp01(0.5f - d / aa);
                var c = color(p);
                Over(ref px[y * Width + x], c, c.a * cover);
            }
        }
        // Pixels are independent, so big areas are painted a band of rows per core.
        if (!SingleThreaded && (long)(x1 - x0) * (y1 - y0) > 40_000) Parallel.For(y0, y1, Row);
        else for (int y = y0; y < y1; y++) Row(y);
        return this;
    }

    /// <summary>The pixels covering a shape-space rectangle (grown by two pixels for the soft edge), or all of them.</summary>
    (int x0, int x1, int y0, int y1) PixelRange(Rect? within)
    {
        if (within is not Rect r) return (0, Width, 0, Height);
        int x0 = Math.Max(0, (int)MathF.Floor((r.xMin - area.x) * PixelsPerUnit) - 2);
        int x1 = Math.Min(Width, (int)MathF.Ceiling((r.xMax - area.x) * PixelsPerUnit) + 2);
        int y0 = Math.Max(0, (int)MathF.Floor((area.yMax - r.yMax) * PixelsPerUnit) - 2);
        int y1 = Math.Min(Height, (int)MathF.Ceiling((area.yMax - r.yMin) * PixelsPerUnit) + 2);
        return (x0, Math.Max(x0, x1), y0, Math.Max(y0, y1));
    }

    /// <summary>Paints a band of <paramref name="width"/> world units along the inside of the shape's edge.</summary>
    public ShapePainter Outline(Sdf shape, float width, Color color, Rect? within = null) =>
        Fill(p => { float d = shape(p); return MathF.Max(d, -d - width); }, color, within);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Over(ref Color32 pixel, Color src, float a)
    {
        if (a <= 0f) return;
        if (a >= 1f) { pixel = src.WithAlpha(1f); return; }
        Color dst = pixel;
        float outA = a + dst.a * (1f - a);
        if (outA <= 0f) { pixel = default; return; }
        float k = dst.a * (1f - a);
        pixel = new Color((src.r * a + dst.r * k) / outA, (src.g * a + dst.g * k) / outA, (src.b * a + dst.b * k) / outA, outA);
    }

    /// <summary>Paints a picture <paramref name="size"/> tall (its width by its aspect) centred at
    /// <paramref name="centre"/>, sampled smoothly, over what is there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ShapePainter Picture(Texture2D picture, Vector2 centre, float size, float alpha = 1f)
    {
        if (picture == null || picture.height == 0) return this;
        var src = picture.GetPixels32();
        int sw = picture.width, sh = picture.height;
        float h = size, w = size * sw / sh;
        float left = centre.X - w / 2, top = centre.Y + h / 2;
        int x0 = Math.Max(0, (int)MathF.Floor((left - area.x) * PixelsPerUnit));
        int x1 = Math.Min(Width, (int)MathF.Ceiling((left + w - area.x) * PixelsPerUnit));
        int y0 = Math.Max(0, (int)MathF.Floor((area.yMax - top) * PixelsPerUnit));
        int y1 = Math.Min(Height, (int)MathF.Ceiling((area.yMax - top + h) * PixelsPerUnit));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = PointOf(x, y);
                float u = (p.X - left) / w * sw - 0.5f, v = (top - p.Y) / h * sh - 0.5f;
                if (u < -0.5f || v < -0.5f || u > sw - 0.5f || v > sh - 0.5f) continue;
                var c = Bilinear(src, sw, sh, u, v);
                Over(ref px[y * Width + x], c, c.a * alpha);
            }
        return this;
    }

    static Color Bilinear(Color32[] src, int w, int h, float u, float v)
    {
        int ix = (int)MathF.Floor(u), iy = (int)MathF.Floor(v);
        float fx = u - ix, fy = v - iy;
        Color Get(int x, int y)
        {
            x = Math.Clamp(x, 0, w - 1); y = Math.Clamp(y, 0, h - 1);
            return src[y * w + x];
        }
        // Weighted by alpha, so transparent pixels do not darken the edges.
        Color a = Get(ix, iy), b = Get(ix + 1, iy), c = Get(ix, iy + 1), d = Get(ix + 1, iy + 1);
        float wa = (1 - fx) * (1 - fy) * a.a, wb = fx * (1 - fy) * b.a, wc = (1 - fx) * fy * c.a, wd = fx * fy * d.a;
        float sum = wa + wb + wc + wd;
        float alpha = (1 - fx) * (1 - fy) * a.a + fx * (1 - fy) * b.a + (1 - fx) * fy * c.a + fx * fy * d.a;
        if (sum <= 0f) return Color.clear;
        return new Color((a.r * wa + b.r * wb + c.r * wc + d.r * wd) / sum, (a.g * wa + b.g * wb + c.g * wc + d.g * wd) / sum,
            (a.b * wa + b.b * wb + c.b * wc + d.b * wd) / sum, alpha);
    }

    /// <summary>Copies a picture that covers <paramref name="sourceArea"/> (in this painting's coordinates)
    /// through a mask shape: how jigsaw pieces are cut out of their picture.</summary>
    public ShapePainter Cut(Texture2D source, Rect sourceArea, Sdf mask)
    {
        var src = source.GetPixels32();
        int sw = source.width, sh = source.height;
        float sx = sw / sourceArea.width, sy = sh / sourceArea.height;
        float aa = 1f / PixelsPerUnit;
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Row(int y)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = PointOf(x, y);
                float d = mask(p);
                if (d >= 0.5f * aa) continue;
                int ix = Math.Clamp((int)MathF.Floor((p.X - sourceArea.x) * sx), 0, sw - 1);
                int iy = Math.Clamp((int)MathF.Floor((sourceArea.yMax - p.Y) * sy), 0, sh - 1);
                Color c = src[iy * sw + ix];
                Over(ref px[y * Width + x], c, c.a * Mathf.Clamp01(0.5f - d / aa));
            }
        }
        if (SingleThreaded) for (int y = 0; y < Height; y++) Row(y);
        else Parallel.For(0, Height, Row);
        return this;
    }

    public Color this[int x, int y] => px[y * Width + x];

    /// <summary>The painting as a picture. Its pixels become the picture's, without a copy: paint nothing
    /// more with this painter afterwards.</summary>
    /// <param name="opacity">Applied to the whole painting at the end, so overlapping shapes hide each other first.</param>
    public Texture2D ToTexture(float opacity = 1f)
    {
        if (opacity < 1f)
        {
            float o = Math.Max(0f, opacity);
            for (int i = 0; i < px.Length; i++) px[i].a = (byte)MathF.Round(px[i].a * o);
        }
        var t = Texture2D.FromPixels(Width, Height, px);
        t.Apply();
        return t;
    }
}

/// <summary>Signed distance functions of simple shapes and their combinations.</summary>
public static class Shapes
{
    /// <summary>The rectangle of half size (rx, ry) about a centre: the bounds to give a small shape's fill.</summary>
    public static Rect Around(float cx, float cy, float rx, float ry) => new(cx - rx, cy - ry, 2 * rx, 2 * ry);

    public static Rect Around(Vector2 c, float r) => Around(c.X, c.Y, r, r);

    public static Sdf Circle(Vector2 c, float r) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => Vector2.Distance(p, c) - r;

    public static Sdf Circle(float x, float y, float r) => Circle(new Vector2(x, y), r);

    /// <summary>A box with rounded corners, by centre and half size.</summary>
    public static Sdf Box(float cx, float cy, float hw, float hh, float radius = 0f) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
    {
        float qx = MathF.Abs(p.X - cx) - hw + radius, qy = MathF.Abs(p.Y - cy) - hh + radius;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    };

    /// <summary>A polygon (any simple outline), its corners rounded by <paramref name="radius"/>
    /// and grown by the same amount, so give the corners already pulled in.</summary>
    public static Sdf Polygon(float radius, params Vector2[] v) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Mathf.Clamp01(Vector2.Dot(w, e) / Vector2.Dot(e, e));
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d) - radius;
    };

    public static Sdf Polygon(float radius, params float[] xy)
    {
        var v = new Vector2[xy.Length / 2];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return Polygon(radius, v);
    }

    /// <summary>An ellipse (an approximation that is exact on the axes, plenty for anti-aliasing).</summary>
    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
    {
        float dx = (p.X - cx) / rx, dy = (p.Y - cy) / ry;
        float k = MathF.Sqrt(dx * dx + dy * dy);
        return (k - 1f) * MathF.Min(rx, ry);
    };

    /// <summary>A stroke with round ends from a to b.</summary>
    public static Sdf Capsule(Vector2 a, Vector2 b, float r) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
    {
        var pa = p - a; var ba = b - a;
        float h = Mathf.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length() - r;
    };

    public static Sdf Union(params Sdf[] s) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
    {
        float d = float.MaxValue;
        foreach (var f in s) d = MathF.Min(d, f(p));
        return d;
    };

    /// <summary>A union that melts the shapes together over <paramref name="k"/> world units.</summary>
    public static Sdf SmoothUnion(float k, Sdf a, Sdf b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
    {
        float da = a(p), db = b(p);
        float h = Mathf.Clamp01(0.5f + 0.5f * (db - da) / k);
        return db + (da - db) * h - k * h * (1f - h);
    };

    public static Sdf Intersect(Sdf a, Sdf b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => MathF.Max(a(p), b(p));

    public static Sdf Subtract(Sdf a, Sdf cut) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => MathF.Max(a(p), -cut(p));

    /// <summary>The half of the plane where y is at least <paramref name="y"/> (below it when <paramref name="above"/> is false).</summary>
    public static Sdf HalfPlaneY(float y, bool above = true) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => above ? y - p.Y : p.Y - y;

    public static Sdf Grow(Sdf s, float by) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => s(p) - by;

    public static Sdf Mirror(Sdf s) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => s(new Vector2(-p.X, p.Y));
}
