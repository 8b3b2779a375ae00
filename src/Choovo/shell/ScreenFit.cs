namespace Choovo.Shell;

/// <summary>Something that places itself for the window's shape: called once before the scene's first
/// frame is drawn (after every Awake of the scene's builder has run) and again whenever the window
/// changes size (after the camera has been refitted).</summary>
public interface IScreenLayout
{
    void OnScreenLayout(Camera camera);
}

/// <summary>Keeps a scene's design rectangle (world units, centred on the camera) wholly in view on a
/// window of any shape: a wider window shows more background at the sides, a narrower or taller one
/// grows the orthographic size until the design width fits. Then every <see cref="IScreenLayout"/> of
/// the scene is told, so that trays, boards and buttons can follow the new view.</summary>
public class ScreenFit : Component
{
    public float designWidth = 16f * 10f / 9f;
    public float designHeight = 10f;
    /// <summary>The smallest target a three-year-old's finger hits for sure, in screen pixels: a collider narrower
    /// than that on this window answers in an invisible margin around it (the world grows no larger, so on a
    /// portrait window a piece may look smaller than this and still be easy to pick up).</summary>
    public const float FingertipPixels = 72f;
    int seenWidth = -1, seenHeight = -1;
    Camera cam;

    /// <summary>The orthographic size that fits a design rectangle into a view of this aspect ratio.</summary>
    public static float SizeFor(float designWidth, float designHeight, float aspect)
    {
        if (aspect <= 0f) return designHeight / 2f;
        return MathF.Max(designHeight / 2f, designWidth / 2f / aspect);
    }

    // The camera is fitted as soon as it wakes, so that the Awake of anything built after it sees the right
    // view; the layouts are told from Start on, once every object of the builder is awake.
    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        Fit();
    }

    protected override void Start() => Refit(force: true);

    protected override void Update() => Refit(force: false);

    /// <summary>The width that must fit on a portrait window, when less than <see cref="designWidth"/> (0: the same):
    /// a scene whose sides are only room around its work shows that work larger there, with more sky above and
    /// below, instead of leaving the sides empty.</summary>
    public float portraitWidth;

    /// <summary>A second design rectangle (world units: its centre and size) for a window taller than wide, where a scene
    /// stacks what stands side by side: the camera then centres on it and fits it. Zero size: none, and the camera
    /// never moves.</summary>
    public Vector2 tallCentre, tallSize;
    Vector3 home = new(float.NaN);

    /// <summary>True when the camera is fitted to the tall design rectangle now.</summary>
    public bool Tall => tallSize.X > 0f && tallSize.Y > 0f && cam != null && cam.aspect < 1f;

    void Fit()
    {
        if (cam == null) return;
        if (tallSize.X > 0f && tallSize.Y > 0f)
        {
            if (float.IsNaN(home.X)) home = cam.transform.position;
            cam.transform.position = Tall ? new Vector3(tallCentre, home.Z) : home;
        }
        float width = cam.aspect < 1f && portraitWidth > 0f ? MathF.Min(portraitWidth, designWidth) : designWidth;
        cam.orthographicSize = Tall ? SizeFor(tallSize.X, tallSize.Y, cam.aspect) : SizeFor(width, designHeight, cam.aspect);
        if (Screen.height > 0 && cam.orthographicSize > 0) Physics2D.fingertip = FingertipPixels * 2f * cam.orthographicSize / Screen.height;
    }

    /// <summary>Refits the camera and tells the scene, when the window changed (or always, forced).</summary>
    public void Refit(bool force)
    {
        if (cam == null) return;
        if (!force && Screen.width == seenWidth && Screen.height == seenHeight) return;
        seenWidth = Screen.width;
        seenHeight = Screen.height;
        Fit();
        foreach (var c in Runtime.Current.AllComponents<Component>().ToList())
            if (c is IScreenLayout l && c.IsAlive) l.OnScreenLayout(cam);
    }
}
