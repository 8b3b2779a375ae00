using Choovo.Kiosk;
using Choovo.Shell;

/// <summary>The kiosk's idle mode. After the stored "ScreenSaverTime" (300 s when absent) without a
/// touch or a key, whatever scene is showing fades to <see cref="screenSaverScene"/> and
/// <see cref="active"/> is set: the menu's attract mode runs and <see cref="HideWhenScreenSaver"/> hides
/// its graphics. The first touch ends it and is swallowed, so it opens nothing. On the control panel the
/// delay is at most <see cref="timeToActivate"/>, so an unlocked panel never waits long for a child.
/// After <see cref="timeToRestart"/> without input the app reloads its menu from a clean state.</summary>
public class ScreenSaver : Component
{
    static bool initialized;
    public static bool active;
    float screenSaverTimer;
    public float timeToActivate = 120f;
    public string screenSaverScene = Choovo.SceneCatalog.Menu;
    public float timeToRestart = 7200f;
    /// <summary>Catches the touch that ends the idle mode, until that finger lifts.</summary>
    public GameObject blocker;

    internal static void ResetStatics() { initialized = false; active = false; }

    /// <summary>Seconds without input so far (tests).</summary>
    public float IdleSeconds => screenSaverTimer;

    /// <summary>The delay that applies on the scene now showing.</summary>
    public float Delay
    {
        get
        {
            float stored = Math.Max(1, PlayerPrefs.GetInt("ScreenSaverTime", 300));
            return SceneManager.GetActiveScene().name == Control_Panel.ControlPanelScene.Name ? MathF.Min(stored, timeToActivate) : stored;
        }
    }

    protected override void Awake()
    {
        if (initialized) { Destroy(gameObject); return; }
        initialized = true;
        DontDestroyOnLoad(gameObject);
        blocker?.SetActive(false);
    }

    protected override void Update()
    {
        if (!gameObject.IsAlive) return;
        bool touched = Input.anyKeyDown || Input.GetMouseButton(0) || Input.GetMouseButtonUp(0) || Input.touchCount > 0;
        if (touched)
        {
            screenSaverTimer = 0f;
            active = false;
            // The blocker stays over everything while the ending touch lasts, then goes.
            if (blocker != null && blocker.activeSelf && !Input.GetMouseButton(0) && Input.touchCount == 0) blocker.SetActive(false);
            return;
        }
        if (blocker != null && blocker.activeSelf && !active) blocker.SetActive(false);
        screenSaverTimer += Time.unscaledDeltaTime;
        if (screenSaverTimer >= timeToRestart) { Restart(); return; }
        if (!active && screenSaverTimer >= Delay) Activate();
    }

    void Activate()
    {
        active = true;
        blocker?.SetActive(true);
        if (SceneManager.GetActiveScene().name != screenSaverScene) TransitionFade.FadeAndLoadScene(screenSaverScene);
    }

    /// <summary>A fresh menu as at start-up: every persistent object goes, every shared value is reset
    /// (the kiosk's own switches kept), and the menu is built again. Only ever while nobody is playing.</summary>
    void Restart()
    {
        Debug.Log($"Idle for {timeToRestart:0} s: reloading the menu from a clean state.");
        foreach (var go in Runtime.Current.Objects.ToList())
            if (go.transform.parent == null && go.scene.name == "DontDestroyOnLoad") Destroy(go);
        KioskSetup.ResetAllKeepingKiosk();
        SceneManager.LoadScene(screenSaverScene);
    }
}

/// <summary>Hides chosen graphics while the idle mode shows and shows them again when it ends. It
/// touches them only when the flag changes, so other code may switch them meanwhile.</summary>
public class HideWhenScreenSaver : Component
{
    public Graphic[] componentsToDisable = Array.Empty<Graphic>();
    /// <summary>The graphics are currently shown (the base class's own "enabled" is the component's switch).</summary>
    public bool graphicsEnabled = true;

    protected override void Update()
    {
        if (graphicsEnabled && ScreenSaver.active)
        {
            foreach (var g in componentsToDisable) if (g != null) g.enabled = false;
            graphicsEnabled = false;
        }
        if (!graphicsEnabled && !ScreenSaver.active)
        {
            foreach (var g in componentsToDisable) if (g != null) g.enabled = true;
            graphicsEnabled = true;
        }
    }
}
