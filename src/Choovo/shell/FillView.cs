namespace Choovo.Shell;

/// <summary>A backdrop (sky, water, paper) that covers the camera's whole view on any window shape: the
/// part of the scene outside its design rectangle shows the scene's own background, never bars of the
/// clear colour. Its sprite is one world unit square, scaled to the view and centred on it.</summary>
public class FillView : Component, IScreenLayout
{
    /// <summary>Extra world units on every side, so that a swaying or bobbing camera shows no edge.</summary>
    public float margin = 0.2f;
    /// <summary>Never smaller than this (the size the scene was drawn for).</summary>
    public Vector2 minimum;

    public void OnScreenLayout(Camera camera)
    {
        var view = camera.WorldRect;
        float w = MathF.Max(minimum.X, view.width + 2 * margin), h = MathF.Max(minimum.Y, view.height + 2 * margin);
        transform.localScale = new Vector3(w, h, transform.localScale.Z);
        // A backdrop carried by the camera stays where it was put; a free one follows the view's centre.
        if (transform.parent != camera.transform)
        {
            var c = camera.transform.position;
            transform.position = new Vector3(c.X, c.Y, transform.position.Z);
        }
    }
}

/// <summary>Keeps an object at a fixed distance from an edge or corner of the camera's view (a flower in a
/// corner, a hive under the top edge): <see cref="edge"/> runs from -1 (left, bottom) through 0 (centre)
/// to 1 (right, top) of the view's half extents; <see cref="offset"/> is added in world units.</summary>
public class ViewAnchor : Component, IScreenLayout
{
    public Vector2 edge;
    public Vector2 offset;
    /// <summary>When 0 or more, a strip along the edge (grass, a shelf): its width (x scale of a one-unit
    /// sprite) becomes the view's width plus this much.</summary>
    public float stretchWidth = -1f;
    /// <summary>The object keeps its size on the screen, as the interface does: where the view's shorter side is
    /// more than the design's 10 units (a 4:3 or portrait window, which shows the world smaller), it grows by
    /// that much, and so does its offset from the edge. For a toy in a corner, which would be too small a target.</summary>
    public bool keepScreenSize;
    Vector3 baseScale = new(float.NaN);

    public void OnScreenLayout(Camera camera)
    {
        var view = camera.WorldRect;
        if (float.IsNaN(baseScale.X)) baseScale = transform.localScale;
        float k = keepScreenSize ? GrowthFor(view) : 1f;
        if (keepScreenSize) transform.localScale = baseScale * new Vector3(k, k, 1);
        if (stretchWidth >= 0f) transform.localScale = new Vector3(view.width + stretchWidth, transform.localScale.Y, transform.localScale.Z);
        var at = view.center + edge * new Vector2(view.width / 2f, view.height / 2f) + offset * k;
        transform.position = new Vector3(at, transform.position.Z);
    }

    /// <summary>How much larger than in the design view a thing must be drawn in this view to look as large.</summary>
    public static float GrowthFor(Rect view) => MathF.Max(1f, MathF.Min(view.width, view.height) / 10f);

    /// <summary>Adds an anchor that keeps <paramref name="go"/> where it is now in a view of these half extents.</summary>
    public static ViewAnchor Keep(GameObject go, Vector2 edge, float halfW, float halfH, Vector2 viewCentre = default, bool keepScreenSize = false)
    {
        var p = go.transform.position;
        var offset = new Vector2(p.X, p.Y) - viewCentre - edge * new Vector2(halfW, halfH);
        return go.AddComponent<ViewAnchor>(a => { a.edge = edge; a.offset = offset; a.keepScreenSize = keepScreenSize; });
    }
}

/// <summary>A strip of ground (sand, a meadow) that stays where it is but reaches both sides of the view on
/// a wider window: its x scale grows from the width it was drawn at.</summary>
public class StretchToView : Component, IScreenLayout
{
    /// <summary>The strip's width at x scale 1, in world units.</summary>
    public float baseWidth = 1f;
    public float margin = 0.5f;
    float baseScale = float.NaN;

    public void OnScreenLayout(Camera camera)
    {
        if (float.IsNaN(baseScale)) baseScale = transform.localScale.X;
        float need = camera.WorldRect.width + 2f * margin;
        float s = MathF.Max(baseScale, baseScale * need / MathF.Max(0.01f, baseWidth * baseScale));
        transform.localScale = new Vector3(s, transform.localScale.Y, transform.localScale.Z);
        transform.position = new Vector3(camera.transform.position.X, transform.position.Y, transform.position.Z);
    }
}
