using Choovo.Content;

namespace Choovo.Shell;

/// <summary>The shared pieces every scene is built from: the persistent start-up objects, the main
/// camera, a canvas, the back button. Games use these and never copy them.</summary>
public static class Chrome
{
    /// <summary>The start-up objects: build settings, the scene loader with its music and fade, the app
    /// keys. Every scene places them; duplicates from later scenes remove themselves.</summary>
    public static void Bootstrap()
    {
        var s = ChoovoApp.Settings ?? new Settings();
        Celebration.WonThisVisit = false;
        new GameObject("BuildSettings").AddComponent<BuildSettings>(b =>
        {
            b.category = s.Category;
            b.trueCategory = s.TrueCategory;
            b.storeLinksIOS = s.StoreLinksIOS;
            b.storeLinksAndroid = s.StoreLinksAndroid;
            b.isFree = s.IsFree;
        });

        var loader = new GameObject("SceneLoader");
        var music = loader.AddComponent<AudioSource>();
        music.loop = true;
        music.volume = 0f;
        music.outputAudioMixerGroup = Resources.Load<AudioMixer>("Mixer/Master")?.FindMatchingGroups("Music").FirstOrDefault();
        var mat = new Material("Transition");
        mat.SetTexture("_MainTex", TransitionArt.Cover);
        mat.SetTexture("_MaskTex", TransitionArt.Mask);
        mat.SetFloat("_Cutoff", 1f);
        var overlay = new GameObject("FadeOverlay", loader.transform).AddComponent<ScreenOverlay>();
        overlay.material = mat;
        overlay.order = 1000;
        loader.AddComponent<TransitionFade>(t => t.mat = mat);
        loader.AddComponent<MusicStarter>();
        loader.AddComponent<AppKeys>();
        new GameObject("MakeScreenshot").AddComponent<MakeScreenshot>();
        new GameObject("Focus").AddComponent<Focus>();
        new GameObject("Localization").AddComponent<Localization>();
        if (Kiosk.KioskSetup.IsOn) Kiosk.KioskMenu.AddIdleMode();
    }

    /// <summary>The scene's main camera. It keeps a 16:9 design rectangle <paramref name="size"/> world
    /// units high (half height) in view on every window shape; <see cref="FitCamera"/> changes the rectangle.</summary>
    public static Camera MainCamera(string name, Vector3 position, Color background, float size = 5f)
    {
        var go = new GameObject(name) { tag = "MainCamera" };
        go.transform.position = position;
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        cam.backgroundColor = background;
        FitCamera(cam, 2f * size * 16f / 9f, 2f * size);
        return cam;
    }

    /// <summary>Keeps the design rectangle (world units, centred on the camera) wholly in view on any
    /// window shape, now and after every resize; see <see cref="ScreenFit"/>. A camera has one fit: a
    /// second call changes its rectangle.</summary>
    public static ScreenFit FitCamera(Camera cam, float designWidth, float designHeight, float portraitWidth = 0f)
    {
        var fit = cam.GetComponent<ScreenFit>();
        if (fit == null)
            return cam.gameObject.AddComponent<ScreenFit>(f => { f.designWidth = designWidth; f.designHeight = designHeight; f.portraitWidth = portraitWidth; });
        fit.designWidth = designWidth;
        fit.designHeight = designHeight;
        fit.portraitWidth = portraitWidth;
        fit.Refit(force: true);
        return fit;
    }

    /// <summary>A picture of the set standing in the scene: at a place, <paramref name="size"/> world units
    /// tall, in a drawing order.</summary>
    public static SpriteRenderer Picture(string picture, Vector3 at, float size, int order) => Sprite(picture, Art.Picture(picture), at, order, scale: size);

    /// <summary>A sprite standing in the scene: at a place (local to <paramref name="parent"/> if there is one),
    /// in a drawing order, scaled alike on both axes.</summary>
    public static SpriteRenderer Sprite(string name, Sprite sprite, Vector3 at, int order, Transform parent = null, float scale = 1f)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.transform.localScale = new Vector3(scale, scale, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = order;
        return sr;
    }

    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        go.AddComponent<RectTransform>().Stretch();
        return c;
    }

    public static RectTransform Rect(GameObject go, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>().Place(anchor, position, size);
    }

    /// <summary>A round picture button that pops when pressed.</summary>
    public static Button RoundButton(Transform parent, string name, string picture, Vector2 anchor, Vector2 position, float size, Action onClick, Color? rim = null)
    {
        var go = new GameObject(name);
        Rect(go, parent, anchor, position, new Vector2(size, size));
        var bg = go.AddComponent<Image>();
        bg.sprite = Art.SpriteOf(Art.Disc(192, Color.white, 10, rim ?? Color.Hex(0x2E86DE)), 1f);
        var icon = new GameObject(name + "Icon");
        Rect(icon, go.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f));
        var img = icon.AddComponent<Image>();
        img.sprite = Art.Picture(picture);
        img.raycastTarget = false;
        var button = go.AddComponent<Button>();
        button.targetGraphic = bg;
        var pop = go.AddComponent<UI.ButtonPop>();
        button.onClick.AddListener(() => { pop.Pop(); SFXPlayer.PlayClipAt(Sounds.Click, Vector3.Zero, 0.8f); });
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A round button that acts only when held (a grown-up's control). The hold component sits after
    /// the button and hears the press and the release through pointer hooks; the hint is a ring around it.</summary>
    public static T HoldButton<T>(Transform parent, string name, string picture, Vector2 anchor, Vector2 position, float size, Color rim, Action<T, GameObject> init = null)
        where T : HoldToActivate, new()
    {
        var b = RoundButton(parent, name, picture, anchor, position, size, null, rim);
        var hint = new GameObject(name + "Hint");
        Rect(hint, b.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 1.35f, size * 1.35f));
        var img = hint.AddComponent<Image>();
        img.sprite = Art.SpriteOf(Art.Disc(192, rim.WithAlpha(0f), 14, rim), 1f);
        img.raycastTarget = false;
        hint.SetActive(false);
        var hold = b.gameObject.AddComponent<T>(h => init?.Invoke(h, hint));
        var hooks = b.gameObject.AddComponent<PointerHooks>();
        hooks.onPointerDown.AddListener(hold.MouseDown);
        hooks.onPointerUp.AddListener(hold.MouseUp);
        return hold;
    }

    /// <summary>The back button of a game, top left; escape presses it too.</summary>
    public static General.DefaultGUI BackButton(Transform canvas, string scene = "last")
    {
        var holder = new GameObject("BackButtonLogic", canvas);
        var gui = holder.AddComponent<General.DefaultGUI>(g => { g.loadScene = true; g.scene = scene; });
        RoundButton(canvas, "BackButton", "left-arrow", new Vector2(0, 1), new Vector2(70, -70), 104, gui.BackButtonClick);
        return gui;
    }
}

/// <summary>Application keys that belong to the desktop window: F11 toggles full screen; Escape shows the
/// leave sign, and a second Escape while it shows ends the app. A kiosk answers neither.</summary>
public class AppKeys : Component
{
    protected override void Update()
    {
        // A kiosk stays in full screen and running: a keyboard left within a child's reach must not undo it.
        if (Kiosk.KioskSetup.IsOn) return;
        if (Input.GetKeyDown(KeyCode.F11)) Screen.fullScreen = !Screen.fullScreen;
        if (Input.GetKeyDown(KeyCode.Escape)) LeaveSign.Escape();
    }
}

/// <summary>The pictures of the scene change: a starry cover and the mask that decides which parts of the
/// screen it covers first (the edges, closing in like a star-shaped iris with a gentle swirl).</summary>
public static class TransitionArt
{
    public static Texture2D Cover => Art.Generated("transition-cover", MakeCover);
    public static Texture2D Mask => Art.Generated("transition-mask", MakeMask);

    static Texture2D MakeCover()
    {
        const int w = 320, h = 180;
        var t = new Texture2D(w, h);
        var px = t.GetPixels32();
        var top = Color.Hex(0x5B3FD9); var bottom = Color.Hex(0x2A8BF2);
        var rng = new System.Random(7);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                px[y * w + x] = Color.Lerp(top, bottom, y / (float)h);
        // Little stars and dots, like a night-light.
        for (int i = 0; i < 70; i++)
        {
            int cx = rng.Next(w), cy = rng.Next(h);
            float r = 0.8f + (float)rng.NextDouble() * 2.2f;
            var c = i % 3 == 0 ? Color.Hex(0xFFE066) : Color.Hex(0xFFFFFF);
            for (int y = Math.Max(0, cy - 4); y < Math.Min(h, cy + 5); y++)
                for (int x = Math.Max(0, cx - 4); x < Math.Min(w, cx + 5); x++)
                {
                    float dx = x - cx, dy = y - cy;
                    float star = MathF.Min(MathF.Abs(dx), MathF.Abs(dy)) * 1.6f + MathF.Sqrt(dx * dx + dy * dy) * 0.35f;
                    float a = Mathf.Clamp01(r - star);
                    px[y * w + x] = Color.Lerp(px[y * w + x], c, a * 0.9f);
                }
        }
        t.Apply();
        return t;
    }

    static Texture2D MakeMask()
    {
        const int w = 256, h = 144;
        var t = new Texture2D(w, h);
        var px = t.GetPixels32();
        float maxR = MathF.Sqrt(0.5f * 0.5f * (16f / 9f) * (16f / 9f) + 0.25f) * 1.12f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w - 0.5f, v = (y + 0.5f) / h - 0.5f;
                u *= 16f / 9f;
                float r = MathF.Sqrt(u * u + v * v);
                float a = MathF.Atan2(v, u) + r * 2.2f;
                float star = r * (1f + 0.13f * MathF.Cos(5f * a));
                byte m = (byte)Math.Clamp((int)((1f - star / maxR) * 255f), 1, 255);
                px[y * w + x] = new Color32(m, m, m, 255);
            }
        t.Apply();
        return t;
    }
}
