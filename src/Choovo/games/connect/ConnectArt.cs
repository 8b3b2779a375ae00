using Choovo.Content;

namespace Choovo.Games.Connect;

/// <summary>The connect-the-dots pictures drawn in code: the dots, the magnifier's frame, and its one render target.</summary>
public static class ConnectArt
{
    public static readonly Color Purple = Color.Hex(0x7B4FFF);
    public static readonly Color Orange = Color.Hex(0xFF7F11);
    public static readonly Color Ink = Color.Hex(0x2B2D42);

    public static Sprite IdleDot => Art.SpriteOf(Art.Disc(64, Color.white, 9, Purple), 1f);
    public static Sprite TargetDot => Art.SpriteOf(Art.Disc(64, Orange, 9, Color.Hex(0xFFD23F)), 1f);
    public static Sprite ReachedDot => Art.SpriteOf(Art.Disc(64, Purple, 9, Color.Hex(0x4B2FBF)), 1f);
    public static Sprite PenTip => Art.SpriteOf(Art.Disc(48, Orange, 6, Color.white), 1f);

    /// <summary>Outer size, corner radius and rim width of the magnifier's frame, in its texture's pixels
    /// (one pixel per canvas unit). The rim is wide enough to cover the square corners of the view inside.</summary>
    public const int FrameSize = 232, FrameRadius = 48, FrameRim = 16;

    /// <summary>A rounded square ring: a purple rim with a white inner edge, and a hole for the view.</summary>
    public static Texture2D Frame => Art.Generated("connect-magnifier-frame", () =>
    {
        const int s = FrameSize, r = FrameRadius, b = FrameRim;
        var t = new Texture2D(s, s);
        var px = t.GetPixels32();
        var dark = Art.Shade(Purple, 0.75f);
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float dOut = Art.RoundedRectDistance(x + 0.5f, y + 0.5f, s, s, r);
                float dIn = Art.RoundedRectDistance(x + 0.5f - b, y + 0.5f - b, s - 2 * b, s - 2 * b, r - b);
                float a = Mathf.Clamp01(0.5f - dOut) * Mathf.Clamp01(0.5f + dIn);
                Color c = dIn < 4f ? Color.white : Color.Lerp(Purple, dark, Mathf.Clamp01((-dOut - 2f) / (b - 4f)));
                px[y * s + x] = c.WithAlpha(a);
            }
        t.Apply();
        return t;
    });

    static RenderTexture magnifierTarget;
    static readonly object gate = new();

    /// <summary>What the magnifier's camera renders into (one for the process: the display is always the same size).</summary>
    public static RenderTexture MagnifierTarget
    {
        get { lock (gate) return magnifierTarget ??= new RenderTexture(256, 256); }
    }

    /// <summary>Dots of a little house that a line joins one by one, in the connect-the-dots carriage.</summary>
    public static void Carriage(Transform window)
    {
        var holder = new GameObject("ConnectPreview", window);
        Vector3[] shape =
        {
            new(-0.7f, -0.7f, 0), new(0.7f, -0.7f, 0), new(0.7f, 0.15f, 0), new(0f, 0.8f, 0), new(-0.7f, 0.15f, 0), new(-0.7f, -0.7f, 0),
        };
        var points = new List<GameObject>();
        var dotSprite = Art.SpriteOf(Art.Disc(64, Color.Hex(0x7B4FFF), 8, Color.Hex(0x4B2FBF)), 0.26f);
        for (int i = 0; i < shape.Length; i++)
        {
            var p = new GameObject("Dot" + i, holder.transform);
            p.transform.localPosition = shape[i];
            if (i < shape.Length - 1)
            {
                var dsr = p.AddComponent<SpriteRenderer>();
                dsr.sprite = dotSprite;
                dsr.sortingOrder = 3;
            }
            points.Add(p);
        }
        var line = holder.AddComponent<LineRenderer>();
        var mat = new Material("Line") { color = Color.black };
        line.material = mat;
        line.widthMultiplier = 0.09f;
        line.sortingOrder = 2;
        holder.AddComponent<MainMenu.ConnectAnimation>(c => { c.points = points.ToArray(); c.linesMat = mat; c.speed = 0.6f; });
    }
}
