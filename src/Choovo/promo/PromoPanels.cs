using System.Collections;
using System.Xml;
using Choovo;
using Choovo.Promo;
using Choovo.Shell;

/// <summary>The announcement of the maker's new game, read from "newgamead.xml": switched off by
/// "enabled" = "false" or by "disabled" naming this app, otherwise its picture ("androidimg") is shown and
/// a tap opens "androidurl". Shown at most once a run; a feed that hides it is read again next time.</summary>
public class NewGameAd : Component
{
    public string linkurl;
    public RawImage img;
    public Graphic[] images = Array.Empty<Graphic>();
    public static bool shown;

    public WebRequest feed { get; private set; }
    public WebRequest picture { get; private set; }
    /// <summary>The loading routine has ended, whatever it found.</summary>
    public bool done { get; private set; }

    /// <summary>This app's package identifier, from its own store link.</summary>
    public static string PackageId
    {
        get
        {
            var l = BuildSettings.link ?? "";
            int i = l.IndexOf("id=", StringComparison.Ordinal);
            return i < 0 ? "" : l[(i + 3)..];
        }
    }

    protected override void Start() => StartCoroutine(Load());

    IEnumerator Load()
    {
        if (shown) { gameObject.SetActive(false); done = true; yield break; }
        Show(false);
        feed = Web.GetFeed(Web.NewGameFeedAddress);
        while (!feed.isDone) yield return null;
        if (!feed.ok || feed.result is not XmlDocument doc)
        {
            if (!feed.ok) Debug.LogWarning($"New game feed '{feed.url}' not fetched: {feed.error}");
            done = true;
            yield break;
        }
        string address = "";
        foreach (var node in FeedReader.Entries(doc))
        {
            if (node.NodeType != XmlNodeType.Element) continue;
            switch (node.LocalName)
            {
                case "enabled" when node.InnerText == "false":
                case "disabled" when node.InnerText == PackageId:
                    gameObject.SetActive(false);
                    done = true;
                    yield break;
                case "androidurl": linkurl = node.InnerText; break;
                case "androidimg": address = node.InnerText; break;
            }
        }
        picture = Web.GetPicture(address, 512);
        while (!picture.isDone) yield return null;
        if (picture.result is not DecodedPicture pic)
        {
            // Without its picture the announcement would be an empty frame: it stays hidden, and is tried
            // again at the next visit.
            Debug.LogWarning($"New game picture '{address}' not shown: {picture.error}");
            done = true;
            yield break;
        }
        if (img != null) img.texture = pic.ToTexture("new game");
        Show(true);
        shown = true;
        done = true;
    }

    void Show(bool on)
    {
        if (img != null) img.enabled = on;
        foreach (var i in images) if (i != null) i.enabled = on;
    }

    /// <summary>Bound to the panel's button; only a page whose gate was answered opens the link.</summary>
    public void Click()
    {
        if (!GrownUpLock.IsUnlocked) return;
        WayOut.OpenLink(linkurl);
    }
}

/// <summary>A two-sided picture panel that rests 2 s and turns half a turn about its vertical axis in 1 s,
/// for ever. On a local network the side that has just turned away receives the next icon of "Icons.xml".</summary>
public class FlipPanel : Component
{
    public Quaternion start;
    public Quaternion target;
    public Vector3 targetVector;
    public bool lerping;
    public float timer;
    public Image frontImage;
    public Image backImage;
    public List<Texture2D> textures;
    public List<Sprite> sprites;
    public int count;

    public bool iconsLoaded { get; private set; }

    protected override void Start()
    {
        start = transform.rotation;
        targetVector = new Vector3(0, 180, 0);
        target = Mathf.Euler(targetVector.X, targetVector.Y, targetVector.Z);
        if (Application.internetReachability == NetworkReachability.ReachableViaLocalAreaNetwork) StartCoroutine(LoadIcons());
    }

    /// <summary>Icons fetched and kept: the panel shows one every three seconds, so a few dozen seconds of
    /// them, however many the feed names.</summary>
    public const int MaxIcons = 16;

    IEnumerator LoadIcons()
    {
        var feed = Web.GetFeed(Web.OnServer("Icons.xml"), MaxIcons);
        while (!feed.isDone) yield return null;
        if (!feed.ok) Debug.LogError(feed.error);
        if (feed.result is not XmlDocument doc) yield break;
        if (doc is FeedDocument { Left: > 0 } capped) Debug.LogWarning($"Icons.xml names {MaxIcons + capped.Left} pictures: the first {MaxIcons} are shown.");
        textures = new List<Texture2D>();
        sprites = new List<Sprite>();
        var loaded = new List<Texture2D>();
        foreach (var node in FeedReader.Entries(doc).Take(MaxIcons))
        {
            var req = Web.GetPicture(Web.OnServer(node.InnerText), 256);
            while (!req.isDone) yield return null;
            loaded.Add(req.result is DecodedPicture p ? p.ToTexture("flip icon") : Pictures.Placeholder);
        }
        textures.AddRange(loaded);
        foreach (var t in textures)
            sprites.Add(new Sprite(t, new Rect(0, 0, t.width, t.height), Vector2.Zero, 100f));
        iconsLoaded = true;
    }

    // The flips are decorative (they rest with an untouched screen); the icons' reading is not.
    protected override void Update()
    {
        using var _ = FramePacing.Decorating();
        timer += Time.ambientDeltaTime;
        if (lerping)
        {
            transform.rotation = Quaternion.Lerp(start, target, Mathf.Clamp01(timer));
            if (timer >= 1f)
            {
                timer = 0;
                targetVector.Y += 180f;
                start = transform.rotation;
                target = Mathf.Euler(targetVector.X, targetVector.Y, targetVector.Z);
                lerping = false;
                (frontImage, backImage) = (backImage, frontImage);
                if (sprites != null && sprites.Count > 0)
                {
                    if (backImage != null) backImage.sprite = sprites[count];
                    count++;
                    if (count >= sprites.Count) count = 0;
                }
            }
        }
        else if (timer >= 2f)
        {
            timer = 0;
            lerping = true;
        }
    }
}

/// <summary>Shows a <see cref="FlipPanel"/>'s turn on flat screen pictures: the panel narrows with the
/// cosine of its turn and shows the side that faces the viewer. (The turning object is a plain transform;
/// a picture turned half about its vertical axis would otherwise be drawn upside down.)</summary>
public class FlipView : Component
{
    public RectTransform panel;
    public Image sideA;
    public Image sideB;

    // It follows the decorative flips.
    public FlipView() { ambient = true; }

    protected override void LateUpdate()
    {
        if (panel == null) return;
        float facing = Vector3.Transform(Vector3.UnitZ, transform.rotation).Z;
        var s = panel.transform.localScale;
        panel.transform.localScale = new Vector3(MathF.Max(0.001f, MathF.Abs(facing)), s.Y, s.Z);
        if (sideA != null) sideA.enabled = facing >= 0;
        if (sideB != null) sideB.enabled = facing < 0;
    }
}

/// <summary>The installation's own logo, "logo.png" in the data folder, shown at a fixed height
/// <see cref="logoOffset"/> in from the lower-left corner; without one, the scene's own picture or nothing.</summary>
public class LoadLogo : Component
{
    public RawImage logoRawImage;
    public float logoOffset = 10f;
    public float maxHeight = 150f;

    /// <summary>The file has been looked at (and the logo shown when there was one).</summary>
    public bool done { get; private set; }

    protected override void Start() => StartCoroutine(Load());

    IEnumerator Load()
    {
        logoRawImage = GetComponent<RawImage>();
        if (logoRawImage == null) yield break;
        var rt = logoRawImage.rectTransform;
        if (rt != null) maxHeight = rt.sizeDelta.Y;
        logoRawImage.enabled = false;
        var path = Path.Combine(Application.persistentDataPath, "logo.png");
        var job = Task.Run(() => ReadPicture(path));
        while (!job.IsCompleted) yield return null;
        if (job.Result is DecodedPicture pic)
        {
            logoRawImage.texture = pic.ToTexture("logo");
            Place(pic.width, pic.height);
        }
        if (logoRawImage.texture != null) logoRawImage.enabled = true;
        done = true;
    }

    /// <summary>Sized to <see cref="maxHeight"/> keeping the picture's shape, its centre placed so that the
    /// logo sits <see cref="logoOffset"/> in from both edges of a lower-left anchor.</summary>
    public void Place(int w, int h)
    {
        var rt = logoRawImage?.rectTransform;
        if (rt == null || h <= 0) return;
        float width = (float)w / h * maxHeight;
        rt.sizeDelta = new Vector2(width, maxHeight);
        rt.anchoredPosition = new Vector2(width / 2f + logoOffset, logoOffset + maxHeight / 2f);
    }

    static object ReadPicture(string path)
    {
        // A regular file only (a pipe of that name would wait for ever), judged by its header before it is decoded.
        var pic = PngReader.ReadFile(path, new PictureLimits(Web.MaxPictureSide, Web.PictureLimit, Web.MaxPictureSide, Web.MaxPictureSide), out var problem);
        if (pic == null)
        {
            if (problem != "missing") Debug.LogWarning($"Logo '{path}' not shown: {problem}");
            return null;
        }
        var px = new Color32[pic.Width * pic.Height];
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(pic.Rgba).CopyTo(px);
        return new DecodedPicture(pic.Width, pic.Height, px);
    }
}
