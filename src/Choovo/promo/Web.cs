using System.Net;
using System.Net.Http;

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
