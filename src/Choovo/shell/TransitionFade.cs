using Choovo;
using Choovo.Shell;

/// <summary>The one persistent scene loader: covers the screen in 1.3 s, loads the requested scene while
/// covered, uncovers it in 1.3 s; carries the background music, whose volume follows the stored
/// "musicVolume" and is ducked in the quiet games.</summary>
public class TransitionFade : Component
{
    const float Duration = 1.3f;
    static bool initialized;
    public static bool fadingIn;
    static bool fade;
    static string sceneToLoad;
    static float timer;
    static bool startLoad;
    public static string lastScene;
    public static bool muteWhenChangeScene;

    public Material mat;
    public float maxVolume = 1f;
    public bool waitFade;
    public bool muting;
    public bool unMuting;
    public float minVolume = 0.2f;
    public AudioSource audioSource;

    internal static void ResetStatics()
    {
        initialized = false; fadingIn = false; fade = false; sceneToLoad = null; timer = 0; startLoad = false;
        lastScene = null; muteWhenChangeScene = false;
    }

    /// <summary>True while the screen is being covered (tests and the autoplay use it).</summary>
    public static bool IsCovering => fade;
    public static float Timer => timer;

    protected override void Awake()
    {
        if (initialized) { Destroy(gameObject); return; }
        initialized = true;
        DontDestroyOnLoad(gameObject);
        mat?.SetFloat("_Cutoff", 1f);
        audioSource = GetComponent<AudioSource>();
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    public static void FadeAndLoadScene(string scene)
    {
        if (string.IsNullOrEmpty(scene)) return;
        string current = SceneManager.GetActiveScene().name;
        // Playing again (the game's scene reloaded, or the game's win scene and back) keeps the scene the
        // back arrow returns to: otherwise a replayed game would send the child back into itself.
        if (!WithinOneGame(current, scene)) lastScene = current;
        if (!initialized) { SceneManager.LoadScene(scene); return; }
        if (fade) return;
        sceneToLoad = scene;
        fade = true;
        fadingIn = false;
        timer = 0;
        startLoad = true;
    }

    static bool WithinOneGame(string from, string to) => SceneCatalog.GameOf(from) is { } game && SceneCatalog.GameOf(to) == game;

    static bool IsQuietGame(string s) => s == "Counting" || s == "Memory";

    protected override void Update()
    {
        // A later scene's copy stays until the end of its first frame; it must not advance the shared timer.
        if (!gameObject.IsAlive) return;
        if (fade || fadingIn || startLoad) FramePacing.KeepFullRate();
        // Nothing loads once the app is quitting. (The back key no longer ends the app: it shows the leave
        // sign, see AppKeys.)
        if (Runtime.Current.QuitRequested) return;
        maxVolume = PlayerPrefs.GetFloat("musicVolume", 0f);
        if (audioSource != null)
        {
            if (audioSource.volume < minVolume) audioSource.volume = minVolume;
            else if (audioSource.volume > maxVolume) audioSource.volume = maxVolume;
        }
        string current = SceneManager.GetActiveScene().name ?? "";

        if (fade)
        {
            if (startLoad)
            {
                startLoad = false;
                if (IsQuietGame(sceneToLoad)) muting = true;
                else if (IsQuietGame(current)) unMuting = true;
                if (sceneToLoad.ToLowerInvariant().Contains("levelselect") && muteWhenChangeScene) unMuting = true;
            }
            timer += Time.deltaTime / Duration;
            mat?.SetFloat("_Cutoff", Mathf.SmoothStep(1f, 0f, timer));
            if (current.ToLowerInvariant().Contains("levelselect") && sceneToLoad != "TrainMenu" && muteWhenChangeScene) muting = true;
            if (audioSource != null)
            {
                if (unMuting) audioSource.volume += Time.deltaTime;
                else if (muting) audioSource.volume = MathF.Max(minVolume, audioSource.volume - Time.deltaTime);
            }
            if (timer >= 1f)
            {
                if (unMuting) { muting = false; unMuting = false; }
                else if (muting && audioSource != null) audioSource.volume = minVolume;
                if (sceneToLoad == "TrainMenu") muteWhenChangeScene = false;
                timer = 0;
                fade = false;
                waitFade = true;
                SceneMemory.BeforeSceneChange();
                SceneManager.LoadScene(sceneToLoad);
            }
        }
        else if (fadingIn)
        {
            timer += Time.deltaTime / Duration;
            mat?.SetFloat("_Cutoff", Mathf.SmoothStep(0f, 1f, timer));
            if (timer >= 1f)
            {
                timer = 0;
                mat?.SetFloat("_Cutoff", 1f);
                fadingIn = false;
            }
        }
        else if (audioSource != null)
        {
            audioSource.volume = muting ? minVolume : maxVolume;
        }

        if (audioSource != null && audioSource.volume > maxVolume) audioSource.volume = maxVolume;
    }

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        SceneMemory.SceneLoaded();
        if (!waitFade) return;
        waitFade = false;
        fadingIn = true;
    }
}

/// <summary>Keeps its sprite hidden for the first three frame updates of its object.</summary>
public class HideOneFrame : Component
{
    int wait;
    SpriteRenderer sr;

    protected override void Awake()
    {
        sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.enabled = false;
    }

    protected override void Update()
    {
        if (wait > 2) { if (sr != null) sr.enabled = true; }
        else wait++;
    }
}

/// <summary>Puts the menu camera back where it was when the child returns from a game. A game opened
/// before the menu was ever shown (a first scene given on the command line) has no remembered place: the
/// camera then goes to that game's own place, from <see cref="placeOf"/>.</summary>
public class CameraFollow : Component
{
    static Vector3 lastPos;
    static bool remembered;
    internal static void ResetStatics() { lastPos = Vector3.Zero; remembered = false; }
    public static Vector3 LastPosition => lastPos;

    /// <summary>Where the camera shows a scene's game (its carriage); null for a scene of no game.</summary>
    public Func<string, Vector3?> placeOf;

    protected override void Start()
    {
        var from = TransitionFade.lastScene;
        if (from == "TrainMenu") return;
        transform.position = !remembered && placeOf?.Invoke(from) is { } place ? place : lastPos;
    }

    protected override void Update()
    {
        lastPos = transform.position;
        remembered = true;
    }
}
