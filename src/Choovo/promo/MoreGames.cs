using System.Collections;
using System.Xml;
using Choovo;
using Choovo.Promo;
using Choovo.Shell;

/// <summary>One game of the more-games feed. <see cref="icon"/> stays empty: the fetched picture goes to
/// the entry's own material.</summary>
public record struct Game(string name, string androidurl, string iosurl, string iconurl, Texture2D icon = null)
{
    /// <summary>The four fields of one feed entry, by the feed's reading rule.</summary>
    public static Game FromEntry(XmlNode entry) => new(
        FeedReader.Field(entry, "name"), FeedReader.Field(entry, "androidurl"),
        FeedReader.Field(entry, "iosurl"), FeedReader.Field(entry, "icon"));
}

/// <summary>The grown-up side of a scene: locked until its gate is answered. Everything on the page that
/// opens a link asks it first, so no path to a link skips the gate.</summary>
public class GrownUpLock : Component
{
    public bool unlocked;
    public readonly UIEvent onUnlock = new();

    public void Unlock()
    {
        if (unlocked) return;
        unlocked = true;
        onUnlock.Invoke();
    }

    /// <summary>True only when the showing scene has a lock and its gate was answered.</summary>
    public static bool IsUnlocked => Runtime.Current.FindObjectOfType<GrownUpLock>() is { unlocked: true };
}

/// <summary>The strip of the maker's other games: fetched from "games.xml", laid out downwards from world
/// y 0 one entry height apart, dragged up and down with the pointer anywhere on the screen, and glided on
/// release so that the entry nearest the camera comes to rest at y 0.</summary>
public class MoreGames : Component
{
    public Prefab gameprefab;
    public float snapSpeed = 3f;
    public GameObject text;
    public List<GameObject> frames = new();
    public Vector3 mousePos;
    public Vector3 oldMousePos;
    public float snaptarget;
    public float oldpos;
    public float timer;
    public float minDist;
    public bool snap;
    public bool snapping;

    /// <summary>The feed request, kept for tests and the page's status.</summary>
    public WebRequest request { get; private set; }
    public bool loaded { get; private set; }

    protected override void Start() => StartCoroutine(Load());

    IEnumerator Load()
    {
        frames = new List<GameObject>();
        request = Web.GetFeed(Web.OnServer("games.xml"));
        while (!request.isDone) yield return null;
        if (!string.IsNullOrEmpty(request.error))
        {
            Debug.LogWarning($"More games: '{request.url}' not fetched: {request.error}");
            var label = text?.GetComponentInChildren<TextMesh>();
            if (label != null) label.text = Localization.Get("more.connection", "Please check your connection.");
            Destroy(gameObject);
            yield break;
        }
        if (text != null) Destroy(text);
        if (request.result is not XmlDocument doc)
        {
            Debug.LogWarning($"More games: '{request.url}' is not a feed that can be read");
            loaded = true;
            yield break;
        }
        Layout(FeedReader.Entries(doc).Select(Game.FromEntry));
        mousePos = Vector3.Zero;
        oldMousePos = Vector3.Zero;
        loaded = true;
    }

    /// <summary>One copy of the template per game, at (0, -k × h × s, 0) in the world, made children of the
    /// strip where they stand.</summary>
    public void Layout(IEnumerable<Game> games)
    {
        int k = 0;
        foreach (var g in games)
        {
            var copy = Instantiate(gameprefab);
            var icon = copy.GetComponent<GameIcon>();
            if (icon != null) icon.game = g with { icon = null };
            var box = copy.GetComponent<BoxCollider2D>();
            float h = box != null ? box.size.Y : 1f;
            copy.transform.position = new Vector3(0, -k * h * copy.transform.localScale.Y, 0);
            copy.transform.SetParent(transform, true);
            frames.Add(copy);
            k++;
        }
    }

    protected override void Update()
    {
        var cam = Camera.main;
        if (cam == null) return;
        if (Input.GetMouseButtonDown(0))
        {
            snap = false;
            snapping = false;
            oldMousePos.Y = MouseInput.mousePosition.Y;
        }
        if (Input.GetMouseButton(0))
        {
            mousePos.Y = MouseInput.mousePosition.Y;
            var now = cam.ScreenToWorldPoint(mousePos);
            var before = cam.ScreenToWorldPoint(oldMousePos);
            transform.Translate(now - before, Space.Self);
            oldMousePos.Y = MouseInput.mousePosition.Y;
        }
        if (Input.GetMouseButtonUp(0)) snap = true;

        if (snap)
        {
            minDist = float.PositiveInfinity;
            var camPos = cam.transform.position;
            foreach (var f in frames)
            {
                if (f == null || !f.IsAlive) continue;
                float d = Vector3.Distance(f.transform.position, camPos);
                if (d < minDist)
                {
                    snaptarget = f.transform.localPosition.Y;
                    minDist = d;
                }
            }
            snap = false;
            snapping = true;
            oldpos = transform.position.Y;
            timer = 0;
        }

        if (snapping)
        {
            float y = Mathf.SmoothStep(oldpos, -snaptarget, timer);
            var p = transform.position;
            transform.position = new Vector3(p.X, y, 0);
            timer += Time.deltaTime * snapSpeed;
            if (timer >= 1f)
            {
                snapping = false;
                timer = 0;
            }
        }
    }
}

/// <summary>One entry of the strip: its name, its icon fetched from the server (a placeholder when that
/// fails), and a tap that opens the game's store page once the grown-ups' gate has been answered.</summary>
public class GameIcon : Component
{
    public Game game;
    public MeshRenderer image;
    public float lastPos;
    public float dragMargin = 0.2f;
    public bool moved;

    public WebRequest request { get; private set; }
    public bool iconDone { get; private set; }

    protected override void Start()
    {
        var label = GetComponentInChildren<TextMesh>();
        if (label != null) label.text = game.name ?? "";
        StartCoroutine(LoadIcon());
    }

    IEnumerator LoadIcon()
    {
        Texture2D tex = null;
        if (!string.IsNullOrEmpty(game.iconurl))
        {
            request = Web.GetPicture(Web.OnServer(game.iconurl), 256);
            while (!request.isDone) yield return null;
            if (request.result is DecodedPicture pic) tex = pic.ToTexture("icon " + game.name);
            else Debug.LogWarning($"More games: icon '{request.url}' not shown: {request.error}");
        }
        if (image != null)
        {
            var mat = image.material != null ? new Material(image.material) : new Material();
            mat.mainTexture = tex ?? Pictures.Placeholder;
            image.material = mat;
        }
        iconDone = true;
    }

    protected override void OnMouseDown() => lastPos = transform.position.Y;

    protected override void Update()
    {
        float d = transform.position.Y - lastPos;
        moved = d > dragMargin || d < -dragMargin;
    }

    protected override void OnMouseUpAsButton()
    {
        if (moved) return;
        if (!GrownUpLock.IsUnlocked) return;
        SafeLinks.Open(game.androidurl);
    }
}

/// <summary>Hold for three seconds, with a 3, 2, 1 countdown, to open the more-games page.</summary>
public class MoreGamesButton : HoldToActivate
{
    public Text text;
    /// <summary>Shown with the countdown: "keep holding" in the table's language.</summary>
    public GameObject hint;

    protected override void ShowHint(bool show)
    {
        if (text != null) text.enabled = show;
        if (hint != null) hint.SetActive(show);
    }

    protected override void HeldFrame()
    {
        if (text != null) text.text = ((int)MathF.Ceiling(HoldSeconds - timer)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void Click() => TransitionFade.FadeAndLoadScene(MoreGamesScene.Name);
}
