namespace Choovo.Tests;

/// <summary>Everything the window's renderer reads to draw a frame, reduced to one number per object:
/// cameras, world renderers (with their world matrices, pictures and pictures' versions, colours, text,
/// particles, line points), user interface elements (their rectangles on screen, colours, pictures,
/// texts), overlays and the screen's size. Two frames with the same figures draw the same pixels, so a
/// change of a figure that the engine did not report is a frame the window would have failed to show.</summary>
public static class VisibleState
{
    /// <summary>One hash per object that draws something on screen (or a camera), keyed by the object.
    /// What lies wholly outside every camera's view (or outside the screen) counts as not drawn.</summary>
    public static Dictionary<GameObject, int> Of(Runtime rt)
    {
        var d = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        var screen = HashCode.Combine(rt.ScreenWidth, rt.ScreenHeight, rt.Quality.level);
        var cameras = rt.AllComponents<Camera>().Where(c => c.isActiveAndEnabled).ToList();
        foreach (var c in rt.AllComponents<Component>())
        {
            int h = c switch
            {
                Camera cam => cam.isActiveAndEnabled ? HashCode.Combine(Pose(cam.transform), cam.orthographicSize, cam.backgroundColor, cam.clearFlags, cam.depth, cam.rect, cam.targetTexture, cam.cullingMask) : 0,
                Renderer r => r.isActiveAndEnabled && InView(r, cameras) ? HashCode.Combine(Pose(r.transform), r.sortingOrder, r.gameObject.layer, Of(r)) : 0,
                Graphic g => g.isActiveAndEnabled && Drawn(g) && OnScreen(g, rt) ? HashCode.Combine(g.rectTransform?.ScreenRect, Roll(g.transform), g.color, Of(g), Pressed(g)) : 0,
                Canvas cv => cv.isActiveAndEnabled ? HashCode.Combine(cv.sortingOrder, cv.scaleFactor, cv.renderMode) : 0,
                ScreenOverlay o => o.isActiveAndEnabled ? HashCode.Combine(o.order, Of(o.material)) : 0,
                _ => 0,
            };
            if (h == 0) continue;
            d[c.gameObject] = HashCode.Combine(d.GetValueOrDefault(c.gameObject), h, screen);
        }
        return d;
    }

    /// <summary>The objects whose figures differ between two frames (appeared, went or changed).</summary>
    public static List<GameObject> Changed(Dictionary<GameObject, int> before, Dictionary<GameObject, int> after)
    {
        var list = new List<GameObject>();
        foreach (var (go, h) in after) if (!before.TryGetValue(go, out var b) || b != h) list.Add(go);
        foreach (var go in before.Keys) if (!after.ContainsKey(go)) list.Add(go);
        return list;
    }

    /// <summary>Where an object is in the hierarchy, for messages.</summary>
    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        var kinds = string.Join(",", go.GetComponents<Component>().Where(c => c is not Transform).Select(c => c.GetType().Name));
        return string.Join("/", names) + " [" + kinds + "]";
    }

    static int Pose(Transform t) => t.localToWorldMatrix.GetHashCode();

    // Generous: a line's width and a rotated sprite's corners may reach a little beyond their bounds.
    static bool InView(Renderer r, List<Camera> cameras)
    {
        var b = r.WorldBounds;
        float pad = r is LineRenderer l ? MathF.Max(l.startWidth, l.endWidth) : 0.5f;
        foreach (var cam in cameras)
        {
            if (!cam.Sees(r.gameObject)) continue;
            var v = cam.WorldRect;
            if (b.xMax + pad >= v.xMin && b.xMin - pad <= v.xMax && b.yMax + pad >= v.yMin && b.yMin - pad <= v.yMax) return true;
        }
        return false;
    }

    static bool OnScreen(Graphic g, Runtime rt)
    {
        var r = g.rectTransform?.ScreenRect;
        if (r == null) return false;
        var s = r.Value;
        return s.xMax >= 0 && s.yMax >= 0 && s.xMin <= rt.ScreenWidth && s.yMin <= rt.ScreenHeight;
    }

    static int Roll(Transform t) => t.rotation.GetHashCode();

    // A graphic is drawn only when its object and every parent up to the canvas is active.
    static bool Drawn(Graphic g) => g.GetComponentInParent<Canvas>() != null;

    static int Pressed(Graphic g)
    {
        foreach (var b in Runtime.Current.AllComponents<Button>())
            if (b.targetGraphic == g && b.IsPressed && b.interactable) return HashCode.Combine(b.pressedTint);
        return 0;
    }

    static int Of(Renderer r) => r switch
    {
        SpriteRenderer s => HashCode.Combine(Of(s.sprite), s.color, s.flipX, s.flipY),
        MeshRenderer m => HashCode.Combine(m.mesh, Of(m.material)),
        LineRenderer l => Of(l),
        TextMesh t => HashCode.Combine(t.text, t.font, t.characterSize, t.color, t.anchor, t.outlineColor),
        ParticleSystem p => Of(p),
        _ => 0,
    };

    static int Of(Graphic g) => g switch
    {
        Image i => HashCode.Combine(Of(i.sprite), i.preserveAspect),
        RawImage r => HashCode.Combine(Of(r.texture), r.renderTexture),
        Text t => HashCode.Combine(t.text, t.font, t.fontSize, t.alignment, t.outlineColor, ScaleChain(t.transform)),
        _ => 0,
    };

    static int ScaleChain(Transform t)
    {
        var h = new HashCode();
        for (; t != null; t = t.parent) h.Add(t.localScale);
        return h.ToHashCode();
    }

    static int Of(Sprite s) => s == null ? 0 : HashCode.Combine(s, Of(s.texture));

    static int Of(Texture2D t) => t == null ? 0 : HashCode.Combine(t, t.Version, t.width, t.height, t.filterMode);

    static int Of(Material m)
    {
        if (m == null) return 0;
        return HashCode.Combine(m.shader, m.color, Of(m.mainTexture), Of(m.GetTexture("_MaskTex")), m.GetFloat("_Cutoff"));
    }

    static int Of(LineRenderer l)
    {
        var h = new HashCode();
        h.Add(l.positionCount); h.Add(l.loop); h.Add(l.startWidth); h.Add(l.endWidth); h.Add(l.EffectiveColor);
        for (int i = 0; i < l.positionCount; i++) h.Add(l.WorldPosition(i));
        return h.ToHashCode();
    }

    static int Of(ParticleSystem p)
    {
        var h = new HashCode();
        h.Add(p.particleCount); h.Add(Of(p.sprite)); h.Add(p.additive);
        foreach (ref readonly var q in p.Particles) { h.Add(q.position); h.Add(q.size); h.Add(q.color); h.Add(p.AlphaOf(q)); }
        return h.ToHashCode();
    }
}
