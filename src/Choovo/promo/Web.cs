using System.Net;
using System.Net.Http;
using System.Xml;

namespace Choovo.Promo;

/// <summary>One HTTP GET in flight. The download, the size check and any decoding run on a worker thread;
/// the main thread only polls <see cref="isDone"/> (a coroutine waits for it) and then reads the result.</summary>
public sealed class WebRequest
{
    volatile bool done;
    public string url { get; internal set; }
    /// <summary>Empty on success; otherwise what went wrong, for the log.</summary>
    public string error { get; internal set; } = "";
    public byte[] bytes { get; internal set; }
    /// <summary>What the decoder made of the bytes on the worker thread (a feed, a picture), or null.</summary>
    public object result { get; internal set; }
    public bool isDone { get => done; internal set => done = value; }
    public bool ok => isDone && string.IsNullOrEmpty(error);
    public string text => bytes == null ? "" : System.Text.Encoding.UTF8.GetString(bytes);
    public Task Task { get; internal set; }
}

/// <summary>Decoded pixels, ready to become a texture on the main thread.</summary>
public sealed record DecodedPicture(int width, int height, Color32[] pixels)
{
    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(width, height) { name = name };
        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }
}

/// <summary>Everything the grown-up pages fetch goes through here: plain http(s) GETs with a whole-request
/// timeout and a cap on the body, so that a slow, huge or hostile answer ends as an error instead of a
/// hang or an exhausted memory. The server's addresses come from the settings.</summary>
public static class Web
{
    public const int FeedLimit = 1 << 20;
    public const int PictureLimit = 2 << 20;
    /// <summary>Pictures larger than this (in either side) are refused before decoding.</summary>
    public const int MaxPictureSide = 2048;

    /// <summary>The whole request, body included; tests shorten it.</summary>
    public static TimeSpan Timeout = TimeSpan.FromSeconds(10);
    public static string ServerBase = "http://127.0.0.1:8765/";
    public static string NewGameFeed = "";

    // Made at the first request, not with the class: the train menu configures the addresses at start,
    // and the network stack would otherwise load (a few megabytes) for a child who never asks for it.
    static class Client
    {
        public static readonly HttpClient Instance = new(new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 3,
            ConnectTimeout = TimeSpan.FromSeconds(10),
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            // A long catalogue asks for every icon at once; a few connections to the server are enough.
            MaxConnectionsPerServer = 6,
        })
        { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    internal static void ResetStatics()
    {
        Timeout = TimeSpan.FromSeconds(10);
        ServerBase = "http://127.0.0.1:8765/";
        NewGameFeed = "";
    }

    public static void Configure(Settings s)
    {
        if (IsWebAddress(s.PromoServer, out var b)) ServerBase = b;
        else if (!string.IsNullOrEmpty(s.PromoServer)) Debug.LogWarning($"Promotion server '{s.PromoServer}' ignored: not an http or https address");
        NewGameFeed = IsFeedAddress(s.NewGameFeed) ? s.NewGameFeed : "";
    }

    /// <summary>True for an absolute http or https address; the address comes back as a folder, ending in "/",
    /// so that the feeds' relative paths go under it ("http://host/promo" fetches "http://host/promo/games.xml",
    /// never "http://host/promogames.xml"). A query or fragment has no place on a folder and is dropped.</summary>
    public static bool IsWebAddress(string value, out string normalised)
    {
        normalised = null;
        if (!Uri.TryCreate(value, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(u.Host)) return false;
        var folder = value;
        int cut = folder.IndexOfAny(new[] { '?', '#' });
        if (cut >= 0) folder = folder[..cut];
        normalised = folder.EndsWith('/') ? folder : folder + "/";
        return true;
    }

    /// <summary>True for an absolute http or https address of a document (kept as it stands).</summary>
    static bool IsFeedAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(u.Host);

    /// <summary>The server's base address followed directly by <paramref name="path"/>, as the feeds
    /// expect ("icons/a.png" under "http://host/promo/" is "http://host/promo/icons/a.png").</summary>
    public static string OnServer(string path) => ServerBase + (path ?? "");

    public static string NewGameFeedAddress => string.IsNullOrEmpty(NewGameFeed) ? OnServer("newgamead.xml") : NewGameFeed;

    /// <summary>Starts a GET of a feed, parsed on the worker into a <see cref="FeedDocument"/> holding at most
    /// <paramref name="maxEntries"/> entries (result null when the text is not a feed that parses safely).</summary>
    public static WebRequest GetFeed(string url, int maxEntries = FeedReader.MaxEntries) => Get(url, FeedLimit, b => FeedReader.Parse(b, maxEntries));

    /// <summary>Starts a GET of a PNG picture, decoded (and shrunk to at most <paramref name="maxSide"/>
    /// pixels a side) on the worker. A body that is not a picture sets <see cref="WebRequest.error"/>.</summary>
    public static WebRequest GetPicture(string url, int maxSide = 512) => Get(url, PictureLimit, b => Pictures.Decode(b, maxSide));

    public static WebRequest GetText(string url) => Get(url, FeedLimit, null);

    public static WebRequest Get(string url, int limit, Func<byte[], object> decode)
    {
        var req = new WebRequest { url = url };
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            req.error = $"not an http or https address: '{url}'";
            req.isDone = true;
            req.Task = Task.CompletedTask;
            return req;
        }
        var timeout = Timeout;
        req.Task = Task.Run(async () =>
        {
            try
            {
                using var cts = new CancellationTokenSource(timeout);
                using var response = await Client.Instance.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode) { req.error = $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}"; return; }
                if (response.Content.Headers.ContentLength is long declared && declared > limit) { req.error = $"answer too large ({declared} bytes)"; return; }
                await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                var body = await ReadCapped(stream, limit, cts.Token).ConfigureAwait(false);
                if (body == null) { req.error = $"answer larger than {limit} bytes"; return; }
                req.bytes = body;
                if (decode != null)
                {
                    req.result = decode(body);
                    if (req.result is string problem) { req.result = null; req.error = problem; }
                }
            }
            catch (OperationCanceledException) { req.error = $"no complete answer within {timeout.TotalSeconds:0.#} s"; }
            catch (HttpRequestException e) { req.error = e.Message; }
            catch (Exception e) { req.error = e.GetType().Name + ": " + e.Message; }
            finally { req.isDone = true; }
        });
        return req;
    }

    static async Task<byte[]> ReadCapped(Stream s, int limit, CancellationToken ct)
    {
        using var ms = new MemoryStream();
        var buffer = new byte[16384];
        while (true)
        {
            int n = await s.ReadAsync(buffer, ct).ConfigureAwait(false);
            if (n == 0) return ms.ToArray();
            if (ms.Length + n > limit) return null;
            ms.Write(buffer, 0, n);
        }
    }
}

/// <summary>The feeds' reading rule over a document parsed without any document type: a DTD (and with it
/// every external entity and entity expansion) makes the text fail to parse, and nothing is ever resolved.</summary>
public static class FeedReader
{
    static XmlReaderSettings Safe => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = Web.FeedLimit,
        MaxCharactersFromEntities = 1024,
        IgnoreProcessingInstructions = false,
        IgnoreComments = false,
        IgnoreWhitespace = false,
    };

    /// <summary>Entries read from a feed unless its reader asks for fewer: far more games than a maker has,
    /// and few enough that a feed packed with tiny entries costs what a long list does.</summary>
    public const int MaxEntries = 500;

    /// <summary>The document, or null when the text does not parse. Only the first <paramref name="maxEntries"/>
    /// entries (children of the first node) are kept; the rest is read through, unkept, so that a document that
    /// does not parse further on is still refused whole.</summary>
    public static XmlDocument Parse(byte[] body, int maxEntries = MaxEntries)
    {
        if (body == null) return null;
        try
        {
            var doc = new FeedDocument { XmlResolver = null, PreserveWhitespace = false };
            using var ms = new MemoryStream(body);
            using var reader = XmlReader.Create(ms, Safe);
            while (reader.Read() && reader.NodeType == XmlNodeType.Whitespace) { }
            if (reader.EOF) return null;
            if (reader.NodeType == XmlNodeType.Element)
            {
                var root = doc.CreateElement(reader.Prefix, reader.LocalName, reader.NamespaceURI);
                doc.AppendChild(root);
                if (!reader.IsEmptyElement)
                {
                    int depth = reader.Depth, kept = 0, left = 0;
                    reader.Read();
                    while (!(reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth))
                    {
                        if (reader.EOF) return null;
                        if (reader.NodeType == XmlNodeType.Whitespace) { reader.Read(); continue; }
                        if (kept < maxEntries)
                        {
                            var node = doc.ReadNode(reader);
                            if (node != null) { root.AppendChild(node); kept++; }
                        }
                        else { reader.Skip(); left++; }
                    }
                    doc.Left = left;
                }
            }
            else doc.AppendChild(doc.ReadNode(reader)); // a declaration, a comment: the feed has no entries
            while (reader.Read()) { }
            return doc;
        }
        catch (Exception e) when (e is XmlException or InvalidOperationException or ArgumentException) { return null; }
    }

    public static XmlDocument Parse(string text) => Parse(text == null ? null : System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>The entries: every child node of the document's first node, in order. A declaration (or
    /// anything else) first has no children, so the feed is then empty.</summary>
    public static IEnumerable<XmlNode> Entries(XmlDocument doc)
    {
        var first = doc?.FirstChild;
        if (first == null) yield break;
        foreach (XmlNode n in first.ChildNodes) yield return n;
    }

    /// <summary>The inner text of the last child element of <paramref name="entry"/> whose local name is
    /// exactly <paramref name="name"/>; null when there is none. Attributes are never read.</summary>
    public static string Field(XmlNode entry, string name)
    {
        string value = null;
        foreach (XmlNode c in entry.ChildNodes)
            if (c.NodeType == XmlNodeType.Element && c.LocalName == name) value = c.InnerText;
        return value;
    }
}

/// <summary>A feed as read: the document with its first entries, and how many more were left unread.</summary>
public sealed class FeedDocument : XmlDocument
{
    public int Left { get; internal set; }
}

/// <summary>Picture bytes from the network turned into pixels, off the main thread.</summary>
public static class Pictures
{
    static readonly object decoding = new();

    /// <summary>A <see cref="DecodedPicture"/> of at most <paramref name="maxSide"/> a side, or a text saying
    /// why there is none. The header is judged before any work, a larger picture is shrunk as it is read
    /// (never held whole), and one picture is decoded at a time, however many answers arrive together.</summary>
    public static object Decode(byte[] body, int maxSide)
    {
        var limits = new PictureLimits(Web.MaxPictureSide, Web.PictureLimit, maxSide, maxSide);
        PngPicture pic;
        string problem;
        lock (decoding) pic = PngReader.Read(body, limits, out problem);
        if (pic == null) return problem;
        var px = new Color32[pic.Width * pic.Height];
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(pic.Rgba).CopyTo(px);
        return new DecodedPicture(pic.Width, pic.Height, px);
    }

    /// <summary>What an entry shows when its picture did not come: a soft grey card with a question mark
    /// drawn in code.</summary>
    public static Texture2D Placeholder => Content.Art.Generated("promo-placeholder", () =>
    {
        // A copy: the rounded card itself is shared by everything that draws one.
        var card = Content.Art.RoundedRect(128, 128, 24, Color.Hex(0xE4E9F2), 6, Color.Hex(0xC3CCDA));
        var t = new Texture2D(128, 128);
        var px = (Color32[])card.GetPixels32().Clone();
        t.SetPixels32(px);
        var ink = (Color32)Color.Hex(0x9AA6B8);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                float dx = x - 64, dy = y - 52;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                bool arc = r > 16 && r < 26 && !(dy > 0 && dx < 0);
                bool stem = x >= 59 && x <= 69 && y >= 72 && y <= 86;
                bool dot = (x - 64) * (x - 64) + (y - 100) * (y - 100) < 49;
                if (arc || stem || dot) px[y * 128 + x] = ink;
            }
        t.Apply();
        return t;
    });
}

/// <summary>Which links may leave the app at all: web pages and the store's own scheme. Anything else, a file,
/// a script, a bare path or a command, is refused. Opening goes through <see cref="Choovo.Shell.WayOut.OpenLink"/>.</summary>
public static class SafeLinks
{
    static readonly string[] Allowed = { "https", "http", "market" };

    public static bool IsAllowed(string link) =>
        !string.IsNullOrWhiteSpace(link) && link.Trim() == link && !link.Any(char.IsControl)
        && Uri.TryCreate(link, UriKind.Absolute, out var u) && Allowed.Contains(u.Scheme)
        && (u.Scheme == "market" || !string.IsNullOrEmpty(u.Host));

    /// <summary>"market://details?id=X" as the store's web page for X.</summary>
    public static string StoreWebPage(string marketLink)
    {
        var q = marketLink.IndexOf("id=", StringComparison.Ordinal);
        var id = q < 0 ? "" : marketLink[(q + 3)..].Split('&')[0];
        return $"https://{BuildSettings.playStoreHost}/store/apps/details?id={Uri.EscapeDataString(Uri.UnescapeDataString(id))}";
    }
}

/// <summary>Statics of the grown-up pages, reset with every other static.</summary>
public static class PromoStatics
{
    public static void ResetAll()
    {
        Web.ResetStatics();
        NewGameAd.shown = false;
        RatingScreen.initialized = false;
        Ads.AdSdks.ResetStatics();
    }
}
