using System.Numerics;

namespace Engine;

/// <summary>Something drawn in the world. Drawn in ascending <see cref="sortingOrder"/>, then by
/// distance (farther first), then creation order.</summary>
public abstract class Renderer : Component
{
    int _sortingOrder;
    Material _material;
    public int sortingOrder { get => _sortingOrder; set => Set(ref _sortingOrder, value); }
    public Material material { get => _material; set => Set(ref _material, value); }
    public bool isVisible { get; internal set; }
    /// <summary>World-space bounds, for visibility and culling.</summary>
    public abstract Rect WorldBounds { get; }
}

/// <summary>A sprite drawn at its object's transform, tinted by <see cref="color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    Sprite _sprite;
    Color _color = Color.white;
    bool _flipX, _flipY;
    public Sprite sprite { get => _sprite; set => Set(ref _sprite, value); }
    public Color color { get => _color; set => Set(ref _color, value); }
    public bool flipX { get => _flipX; set => Set(ref _flipX, value); }
    public bool flipY { get => _flipY; set => Set(ref _flipY, value); }

    public override Rect WorldBounds
    {
        get
        {
            if (sprite == null) return new Rect(transform.position.X, transform.position.Y, 0, 0);
            var s = sprite.size;
            float x0 = -sprite.pivot.X * s.X, x1 = (1 - sprite.pivot.X) * s.X, y0 = -sprite.pivot.Y * s.Y, y1 = (1 - sprite.pivot.Y) * s.Y;
            Span<Vector3> corners = stackalloc Vector3[4] { new(x0, y0, 0), new(x1, y0, 0), new(x0, y1, 0), new(x1, y1, 0) };
            return BoundsOf(transform, corners);
        }
    }

    internal static Rect BoundsOf(Transform t, IEnumerable<Vector3> localPoints) => BoundsOf(t, localPoints.ToArray().AsSpan());

    internal static Rect BoundsOf(Transform t, ReadOnlySpan<Vector3> localPoints)
    {
        // One world matrix for all corners instead of walking the parents for each.
        var m = t?.localToWorldMatrix ?? Matrix4x4.Identity;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in localPoints)
        {
            var w = Vector3.Transform(p, m);
            x0 = MathF.Min(x0, w.X); y0 = MathF.Min(y0, w.Y); x1 = MathF.Max(x1, w.X); y1 = MathF.Max(y1, w.Y);
        }
        return x0 > x1 ? new Rect(0, 0, 0, 0) : new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}

/// <summary>A polyline through its positions (local to the object unless <see cref="useWorldSpace"/>).
/// Its colour is the material's colour times the start/end colours.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] positions = new Vector3[2];
    public int positionCount
    {
        get => positions.Length;
        set
        {
            if (value < 0) value = 0;
            if (value == positions.Length) return;
            Array.Resize(ref positions, value);
            ShowChange();
        }
    }
    bool _useWorldSpace, _loop;
    float _startWidth = 0.1f, _endWidth = 0.1f;
    Color _startColor = Color.white, _endColor = Color.white;
    public bool useWorldSpace { get => _useWorldSpace; set => Set(ref _useWorldSpace, value); }
    public bool loop { get => _loop; set => Set(ref _loop, value); }
    public float startWidth { get => _startWidth; set => Set(ref _startWidth, value); }
    public float endWidth { get => _endWidth; set => Set(ref _endWidth, value); }
    public float widthMultiplier { get => startWidth; set { startWidth = value; endWidth = value; } }
    public Color startColor { get => _startColor; set => Set(ref _startColor, value); }
    public Color endColor { get => _endColor; set => Set(ref _endColor, value); }
    public void SetPosition(int i, Vector3 p) => Set(ref positions[i], p);
    public Vector3 GetPosition(int i) => positions[i];
    public void SetPositions(Vector3[] ps) { positions = (Vector3[])ps.Clone(); ShowChange(); }
    public Vector3 WorldPosition(int i) => useWorldSpace ? positions[i] : transform.TransformPoint(positions[i]);
    public Color EffectiveColor => (material?.color ?? Color.white) * startColor;

    public override Rect WorldBounds
    {
        get
        {
            if (positions.Length == 0) return new Rect(transform.position.X, transform.position.Y, 0, 0);
            return SpriteRenderer.BoundsOf(useWorldSpace ? null : transform, positions);
        }
    }
}

public enum MeshKind { Quad, Sphere }

/// <summary>A unit quad or sphere drawn with its material's "_MainTex" and colour.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshKind _mesh = MeshKind.Quad;
    public MeshKind mesh { get => _mesh; set => Set(ref _mesh, value); }
    public override Rect WorldBounds => SpriteRenderer.BoundsOf(transform, new[]
    {
        new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f),
    });
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text placed in the world; <see cref="characterSize"/> is the world height of a line.</summary>
public sealed class TextMesh : Renderer
{
    string _text = "";
    Font _font;
    float _characterSize = 1f;
    Color _color = Color.white, _outlineColor = Color.clear;
    TextAnchor _anchor = TextAnchor.MiddleCenter;
    public string text { get => _text; set => Set(ref _text, value); }
    public Font font { get => _font; set => Set(ref _font, value); }
    public float characterSize { get => _characterSize; set => Set(ref _characterSize, value); }
    public Color color { get => _color; set => Set(ref _color, value); }
    public TextAnchor anchor { get => _anchor; set => Set(ref _anchor, value); }
    public Color outlineColor { get => _outlineColor; set => Set(ref _outlineColor, value); }
    public override Rect WorldBounds
    {
        get
        {
            float h = characterSize * Math.Max(1, text.Split('\n').Length), w = characterSize * 0.6f * text.Length;
            var p = transform.position;
            return new Rect(p.X - w / 2, p.Y - h / 2, w, h);
        }
    }
}

/// <summary>A full-screen quad in front of everything, drawn with its material (the scene loader's fade).</summary>
public sealed class ScreenOverlay : Component
{
    Material _material;
    int _order;
    public Material material { get => _material; set => Set(ref _material, value); }
    public int order { get => _order; set => Set(ref _order, value); }
}

/// <summary>Sends OnBecameVisible/OnBecameInvisible when a renderer enters or leaves every camera's view.</summary>
internal static class Visibility
{
    [ThreadStatic] static List<Camera> cams;
    [ThreadStatic] static List<Renderer> renderers;

    internal static void Update(Runtime rt)
    {
        cams ??= new List<Camera>();
        renderers ??= new List<Renderer>();
        cams.Clear(); renderers.Clear();
        foreach (var c in rt.components)
        {
            if (c is Camera cam && cam.isActiveAndEnabled && !cam.destroyRequested) cams.Add(cam);
            else if (c is Renderer ren && !ren.destroyRequested) renderers.Add(ren);
        }
        try { Notify(rt); }
        // Emptied again at once: held until the next frame, they kept a scene just replaced reachable
        // through the collection that follows the load (its pictures and pixel buffers, 16 MB for a drawing).
        finally { cams.Clear(); renderers.Clear(); }
    }

    static void Notify(Runtime rt)
    {
        foreach (var r in renderers)
        {
            bool vis = false;
            if (r.isActiveAndEnabled)
            {
                var b = r.WorldBounds;
                foreach (var c in cams)
                {
                    if (!c.Sees(r.gameObject)) continue;
                    var v = c.WorldRect;
                    if (b.xMax >= v.xMin && b.xMin <= v.xMax && b.yMax >= v.yMin && b.yMin <= v.yMax) { vis = true; break; }
                }
            }
            if (vis == r.isVisible) continue;
            r.isVisible = vis;
            if (r.destroyed) continue;
            foreach (var c in r.gameObject.components.ToArray())
            {
                if (!c.isActiveAndEnabled && r.isActiveAndEnabled) continue;
                if (vis) rt.Safe(c, c.OnBecameVisible); else rt.Safe(c, c.OnBecameInvisible);
            }
        }
    }
}
