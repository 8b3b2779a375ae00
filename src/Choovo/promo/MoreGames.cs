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
/// release so that the entry nearest the camera comes to rest at y 0. Only the entries near the view exist
/// (a screenful above and below it), made as they come near and removed as they go, so that a long
/// catalogue costs what a screenful does; their icons are kept for a while, a few fetched at a time.</summary>
public class MoreGames : Component
{
    public Prefab gameprefab;
    public float snapSpeed = 3f;
    public GameObject text;
    /// <summary>The entries that exist now (those near the view), in feed order.</summary>
    public List<GameObject> frames = new();
    /// <summary>The whole catalogue, in feed order.</summary>
    public List<Game> games = new();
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

    /// <summary>The icons of entries seen lately, and the few fetches under way.</summary>
    public readonly IconShelf icons = new();

    // Entry k stands at local (first + k × step): where the layout put it when the strip stood where it did.
    readonly Dictionary<int, GameObject> live = new();
    Vector3 first, step;
    int liveFrom, liveTo = -1;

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
        if (doc is FeedDocument { Left: > 0 } capped)
            Debug.LogWarning($"More games: '{request.url}' lists {FeedReader.MaxEntries + capped.Left} entries; the first {FeedReader.MaxEntries} are shown.");
        Layout(FeedReader.Entries(doc).Select(Game.FromEntry));
        mousePos = Vector3.Zero;
        oldMousePos = Vector3.Zero;
        loaded = true;
    }

    /// <summary>Entry k of the catalogue at (0, -k × h × s, 0) in the world (h the template's collider height,
    /// s its scale in y), a child of the strip where it stands; only those near the view are made now.</summary>
    public void Layout(IEnumerable<Game> games)
    {
        foreach (var f in live.Values) if (f != null) Destroy(f);
        live.Clear();
        frames.Clear();
        this.games = games.Take(FeedReader.MaxEntries).ToList();
        liveFrom = 0; liveTo = -1;
        if (this.games.Count == 0) return;
        // The template's spacing, from a copy of it (which stays, as the first entry).
        var copy = Instantiate(gameprefab);
        var box = copy.GetComponent<BoxCollider2D>();
        float h = (box != null ? box.size.Y : 1f) * copy.transform.localScale.Y;
        first = transform.InverseTransformPoint(Vector3.Zero);
        step = transform.InverseTransformPoint(new Vector3(0, -h, 0)) - first;
        Place(0, copy);
        UpdateWindow();
    }

    /// <summary>Where entry <paramref name="k"/> stands in the world.</summary>
    public Vector3 EntryPosition(int k) => transform.TransformPoint(first + step * k);

    void Place(int k, GameObject copy)
    {
        var icon = copy.GetComponent<GameIcon>();
        if (icon != null) icon.game = games[k] with { icon = null };
        copy.transform.position = EntryPosition(k);
        copy.transform.SetParent(transform, true);
        live[k] = copy;
    }

    /// <summary>Makes the entries within a screenful of the view and removes the others.</summary>
    void UpdateWindow()
    {
        var cam = Camera.main;
        if (games.Count == 0 || cam == null) return;
        float y0 = EntryPosition(0).Y, dy = EntryPosition(1).Y - y0;
        if (MathF.Abs(dy) < 1e-6f) return;
        float reach = cam.orthographicSize * 3f, cy = cam.transform.position.Y;
        float a = (cy + reach - y0) / dy, b = (cy - reach - y0) / dy;
        int from = Math.Max(0, (int)MathF.Floor(MathF.Min(a, b))), to = Math.Min(games.Count - 1, (int)MathF.Ceiling(MathF.Max(a, b)));
        if (from == liveFrom && to == liveTo && live.Count == Math.Max(0, to - from + 1)) return;
        foreach (var k in live.Keys.Where(k => k < from || k > to).ToList())
        {
            if (live[k] != null) Destroy(live[k]);
            live.Remove(k);
        }
        for (int k = from; k <= to; k++)
            if (!live.ContainsKey(k)) Place(k, Instantiate(gameprefab));
        liveFrom = from; liveTo = to;
        frames.Clear();
        frames.AddRange(live.OrderBy(e => e.Key).Select(e => e.Value));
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
            // Every entry of the catalogue counts, made or not; the entries stand in a line, so the nearest is
            // among the two either side of the camera's height (on a tie the earlier one wins).
            if (games.Count > 0)
            {
                float y0 = EntryPosition(0).Y, dy = EntryPosition(1).Y - y0;
                int around = MathF.Abs(dy) < 1e-6f ? 0 : (int)MathF.Floor((camPos.Y - y0) / dy);
                for (int k = Math.Max(0, around - 1); k <= Math.Min(games.Count - 1, around + 2); k++)
                {
                    float d = Vector3.Distance(EntryPosition(k), camPos);
                    if (d < minDist)
                    {
                        snaptarget = (first + step * k).Y;
                        minDist = d;
                    }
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
        UpdateWindow();
    }
}

/// <summary>The icons of the strip's entries: kept for the last few entries seen (the least recently asked goes
/// first), so that scrolling back shows them at once; fetched a few at a time, and only for an entry that has
/// stayed in view for a moment, so that a fast drag past a long catalogue fetches nothing.</summary>
public sealed class IconShelf
{
    /// <summary>Icons kept; a screenful of entries and then some.</summary>
    public const int Kept = 24;
    /// <summary>Fetches under way at once.</summary>
    public const int AtOnce = 3;
    /// <summary>Seconds an entry waits before its icon is fetched.</summary>
    public const float Settle = 0.2f;

    readonly Dictionary<string, (Texture2D icon, long asked)> kept = new();
    long asks;
    public int Fetching { get; private set; }
    public int Count => kept.Count;

    public bool TryGet(string url, out Texture2D icon)
    {
        if (kept.TryGetValue(url, out var k)) { kept[url] = (k.icon, ++asks); icon = k.icon; return true; }
        icon = null;
        return false;
    }

    public void Keep(string url, Texture2D icon)
    {
        while (kept.Count >= Kept && !kept.ContainsKey(url)) kept.Remove(kept.MinBy(e => e.Value.asked).Key);
        kept[url] = (icon, ++asks);
    }

    public bool TryStartFetch()
    {
        if (Fetching >= AtOnce) return false;
        Fetching++;
        return true;
    }

    public void FetchEnded() => Fetching = Math.Max(0, Fetching - 1);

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

    IconShelf shelf;
    bool fetching;

    IEnumerator LoadIcon()
    {
        Texture2D tex = null;
        shelf = GetComponentInParent<MoreGames>()?.icons;
        if (!string.IsNullOrEmpty(game.iconurl))
        {
            var url = Web.OnServer(game.iconurl);
            if (shelf == null || !shelf.TryGet(url, out tex))
            {
                if (shelf != null)
                {
                    // Only for an entry that stays in view, a few at a time.
                    for (float t = 0; t < IconShelf.Settle; t += Time.unscaledDeltaTime) yield return null;
                    while (!shelf.TryStartFetch()) yield return null;
                    fetching = true;
                }
                request = Web.GetPicture(url, 256);
                while (!request.isDone) yield return null;
                if (fetching) { shelf.FetchEnded(); fetching = false; }
                if (request.result is DecodedPicture pic)
                {
                    tex = pic.ToTexture("icon " + game.name);
                    shelf?.Keep(url, tex);
                }
                else Debug.LogWarning($"More games: icon '{request.url}' not shown: {request.error}");
            }
        }
        if (image != null)
        {
            var mat = image.material != null ? new Material(image.material) : new Material();
            mat.mainTexture = tex ?? Pictures.Placeholder;
            image.material = mat;
        }
        iconDone = true;
    }

    // An entry removed while its icon is fetched gives its place to the next (the answer is not waited for).
    protected override void OnDestroy()
    {
        if (fetching) shelf?.FetchEnded();
        fetching = false;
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
        WayOut.OpenLink(game.androidurl);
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
