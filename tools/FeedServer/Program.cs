using System.Net;
using System.Text;
using Engine;

namespace Choovo.FeedServer;

/// <summary>Serves the sample promotion feeds and their icons on the loopback interface, so that the
/// grown-ups' page can be seen working without the maker's server:
/// <c>dotnet run --project tools/FeedServer [-- --port 8765]</c>, then start the game and hold the padlock.</summary>
public static class Program
{
    /// <summary>The sample games: name, store id, picture of the set drawn on the icon, icon colour.</summary>
    public static readonly (string name, string id, string picture, uint colour)[] Games =
    {
        ("Farm Friends", "com.choovo.farm", "cow-face", 0x7BD957),
        ("Sea Explorer", "com.choovo.sea", "spouting-whale", 0x2E9BFF),
        ("Rocket Ride", "com.choovo.rocket", "rocket", 0x7B4FFF),
        ("Fruit Market", "com.choovo.fruit", "watermelon", 0xFF7F11),
        ("Dino Park", "com.choovo.dino", "sauropod", 0x3FA535),
        ("Bee Garden", "com.choovo.bees", "honeybee", 0xFFB400),
        ("Teddy Picnic", "com.choovo.teddy", "teddy-bear", 0xFF6B9A),
    };

    public const string Usage = "Usage: FeedServer [--port N] [--games N] [--pictures DIR] [--hostile icons|tiny|big]\n" +
        "  --port N      port on 127.0.0.1 (default 8765, the app's default promotion server)\n" +
        "  --games N     list N games (the samples repeated), to see a long strip\n" +
        "  --pictures D  the picture set the icons are made from (default: found from here upwards)\n" +
        "  --hostile H   a feed that is valid but hostile: 'icons' (Icons.xml naming 60,000 pictures), 'tiny'\n" +
        "                (a 1 MB games.xml of 40,000 tiny entries), 'big' (N games, default 200, with 2048 x 2048 icons)";

    public static int Main(string[] args)
    {
        int port = 8765, games = Games.Length;
        string pictures = null, hostile = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--hostile" && i + 1 < args.Length && HostileFeeds.Names.Contains(args[i + 1])) { hostile = args[++i]; if (hostile == "big" && games == Games.Length) games = 200; continue; }
            if (args[i] == "--port" && i + 1 < args.Length && int.TryParse(args[++i], out var p) && p > 0 && p < 65536) port = p;
            else if (args[i] == "--games" && i + 1 < args.Length && int.TryParse(args[++i], out var g) && g >= 0 && g <= 10000) games = g;
            else if (args[i] == "--pictures" && i + 1 < args.Length) pictures = args[++i];
            else { Console.Error.WriteLine(Usage); return 2; }
        }
        pictures ??= FindPictures();
        if (pictures == null) { Console.Error.WriteLine("Picture folder not found; pass --pictures src/Choovo/assets/pictures"); return 2; }
        SampleServer server;
        try { server = SampleServer.Start(port, pictures, games, log: true, hostile: hostile); }
        catch (HttpListenerException e) { Console.Error.WriteLine($"Cannot listen on port {port}: {e.Message}"); return 1; }
        Console.WriteLine($"Serving the sample feeds on {server.Root} (games.xml, Icons.xml, newgamead.xml, icons/). Ctrl+C stops.");
        var stopped = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stopped.Set(); };
        stopped.Wait();
        server.Dispose();
        return 0;
    }

    /// <summary>
    /// Walks up from the current directory first, then from the program's own folder, so it works
    /// both from inside the source tree and from a build output below it. Returns null when no
    /// parent holds the folder.
    /// </summary>
    public static string FindPictures()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var p = Path.Combine(d.FullName, "src", "Choovo", "assets", "pictures");
                if (Directory.Exists(p)) return p;
            }
        return null;
    }
}

/// <summary>The sample server itself, on 127.0.0.1 only (the tests start one on a free port).</summary>
public sealed class SampleServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly SampleContent content;
    readonly bool log;
    int answered;
    public string Root { get; }

    /// <summary>Called on the answering thread with the path, once its answer is made and before it is sent
    /// (a test holds an answer there to stop the server under it).</summary>
    public Action<string> BeforeSending;

    /// <summary>Requests answered so far, sent or dropped.</summary>
    public int Answered => Volatile.Read(ref answered);

    SampleServer(int port, string pictures, int games, bool log, string hostile)
    {
        Root = $"http://127.0.0.1:{port}/";
        this.log = log;
        content = new SampleContent(Root, pictures, games, hostile);
        listener.Prefixes.Add(Root);
        listener.Start();
        new Thread(Serve) { IsBackground = true, Name = "feed server" }.Start();
    }

    public static SampleServer Start(int port, string pictures, int games = -1, bool log = false, string hostile = null) =>
        new(port, pictures, games < 0 ? Program.Games.Length : games, log, hostile);

    void Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            // Blocks until a request comes. Dispose stops the listener from another thread, which
            // makes this call throw, and that is the normal way out of the loop.
            try { ctx = listener.GetContext(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { break; }
            // Answers run side by side, so a slow icon does not hold up the next request; whatever
            // they share needs a lock.
            ThreadPool.QueueUserWorkItem(_ => Answer(ctx));
        }
    }

    public void Dispose()
    {
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
    }

    void Answer(HttpListenerContext ctx)
    {
        var path = ctx.Request.Url?.AbsolutePath ?? "/";
        int status; string type; byte[] body;
        try { (status, type, body) = content.Get(path); }
        catch (Exception e)
        {
            // A broken picture file must not take the server down.
            (status, type, body) = (500, "text/plain", Encoding.UTF8.GetBytes(e.Message));
        }
        if (log) Console.WriteLine($"{ctx.Request.HttpMethod} {path} -> {status}");
        try
        {
            BeforeSending?.Invoke(path);
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = type;
            ctx.Response.ContentLength64 = body.Length;
            ctx.Response.OutputStream.Write(body);
            ctx.Response.Close();
        }
        // The client went away, or the server was stopped while this answer was made or sent. Stopping
        // sends the headers of every response under way and then disposes it: a setter after that throws
        // ObjectDisposedException, one between the two InvalidOperationException ("submitted"). Answers run
        // on the thread pool, where an exception ends the process: in the tests, the tests' own process.
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException) { }
        finally { Interlocked.Increment(ref answered); }
    }

}

/// <summary>The feeds and icons, made once and kept.</summary>
public sealed class SampleContent
{
    readonly string root, pictures, hostile;
    readonly int games;
    readonly Dictionary<string, byte[]> icons = new();
    /// <summary>
    /// Guards icons, which several pool threads may use at once.
    /// </summary>
    readonly object gate = new();

    public SampleContent(string root, string pictures, int games, string hostile = null) { this.root = root; this.pictures = pictures; this.games = games; this.hostile = hostile; }

    public (int status, string type, byte[] body) Get(string path)
    {
        switch (hostile, path)
        {
            case ("icons", "/Icons.xml"): return (200, "application/xml", Encoding.UTF8.GetBytes(HostileFeeds.ManyIcons()));
            case ("icons", _) when path.StartsWith("/p") && int.TryParse(path[2..], out var n): return (200, "image/png", Icon(Program.Games[n % Program.Games.Length].id));
            case ("tiny", "/games.xml"): return (200, "application/xml", Encoding.UTF8.GetBytes(HostileFeeds.TinyEntries()));
            case ("big", "/games.xml"): return (200, "application/xml", Encoding.UTF8.GetBytes(HostileFeeds.BigIconGames(games)));
            case ("big", _) when path.StartsWith("/big/") && int.TryParse(path[5..^4], out var k):
                lock (gate)
                {
                    if (!icons.TryGetValue(path, out var big)) icons[path] = big = HostileFeeds.BigIcon(k);
                    return (200, "image/png", big);
                }
        }
        switch (path)
        {
            case "/games.xml": return (200, "application/xml", Encoding.UTF8.GetBytes(GamesXml(games)));
            case "/Icons.xml": return (200, "application/xml", Encoding.UTF8.GetBytes(IconsXml()));
            case "/newgamead.xml": return (200, "application/xml", Encoding.UTF8.GetBytes(NewGameXml(root)));
        }
        if (path.StartsWith("/icons/") && path.EndsWith(".png"))
        {
            var name = path["/icons/".Length..^4];
            var png = Icon(name);
            if (png != null) return (200, "image/png", png);
        }
        return (404, "text/plain", Encoding.UTF8.GetBytes("not found"));
    }

    // The feeds start with their root element: the app reads the document's first node as the list.
    public static string GamesXml(int count) =>
        "<games>\n" + string.Concat(Enumerable.Range(0, count).Select(i => (g: Program.Games[i % Program.Games.Length], n: i / Program.Games.Length)).Select(e => (e.g.id, name: e.n == 0 ? e.g.name : $"{e.g.name} {e.n + 1}")).Select(g =>
            $"  <game>\n    <name>{g.name}</name>\n    <androidurl>https://play.google.com/store/apps/details?id={g.id}</androidurl>\n" +
            $"    <iosurl>https://apps.apple.com/app/{g.id}</iosurl>\n    <icon>icons/{g.id}.png</icon>\n  </game>\n")) + "</games>\n";

    public static string IconsXml() =>
        "<icons>\n" + string.Concat(Program.Games.Take(3).Select(g => $"  <icon>icons/{g.id}.png</icon>\n")) + "</icons>\n";

    /// <summary>
    /// Advertises the third sample, Rocket Ride. Its picture address is absolute, unlike the
    /// relative ones in the other feeds, hence the root parameter.
    /// </summary>
    public static string NewGameXml(string root) =>
        "<newgame>\n  <enabled>true</enabled>\n  <disabled>com.example.none</disabled>\n" +
        $"  <androidurl>https://play.google.com/store/apps/details?id={Program.Games[2].id}</androidurl>\n" +
        $"  <androidimg>{root}icons/{Program.Games[2].id}.png</androidimg>\n</newgame>\n";

    byte[] Icon(string id)
    {
        var game = Program.Games.FirstOrDefault(g => g.id == id);
        // With no match, FirstOrDefault gives a tuple of defaults, whose id is null. The requested
        // id is never used as a file name; the path comes from the table's picture.
        if (game.id == null) return null;
        // Held while drawing too, so two requests for a new icon draw it once; requests for other
        // icons wait meanwhile.
        lock (gate)
        {
            if (icons.TryGetValue(id, out var cached)) return cached;
            var png = IconMaker.Make(Path.Combine(pictures, game.picture + ".png"), game.colour);
            icons[id] = png;
            return png;
        }
    }
}

/// <summary>An app icon: the picture on a rounded square of the game's colour.</summary>
public static class IconMaker
{
    public const int Size = 256;

    public static byte[] Make(string picturePath, uint colour)
    {
        var rgba = new byte[Size * Size * 4];
        // The colour is 0xRRGGBB, so 0x2E9BFF splits into 0x2E, 0x9B and 0xFF.
        byte cr = (byte)(colour >> 16), cg = (byte)(colour >> 8), cb = (byte)colour;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float a = Coverage(x + 0.5f, y + 0.5f);
                // Brightens the top: 1.25 at row 0, falling to 1 at row 128 and staying there
                // below.
                float light = 1f + 0.25f * Math.Clamp(1f - y / (Size * 0.5f), 0f, 1f);
                int i = (y * Size + x) * 4;
                // Capped at 255 because the brightened value can exceed a byte: 0xFF * 1.25 is
                // about 319.
                rgba[i] = (byte)Math.Min(255, cr * light); rgba[i + 1] = (byte)Math.Min(255, cg * light); rgba[i + 2] = (byte)Math.Min(255, cb * light);
                rgba[i + 3] = (byte)(a * 255);
            }
        // Without the picture file the icon is still returned, as a plain coloured square.
        if (File.Exists(picturePath))
        {
            var pic = PngCodec.DecodeRgba(File.ReadAllBytes(picturePath), out var pw, out var ph);
            // Centres a 190-pixel picture in 256, leaving a border of 33 on each side.
            const int inner = 190, off = (Size - inner) / 2;
            for (int y = 0; y < inner; y++)
                for (int x = 0; x < inner; x++)
                {
                    // Picks the nearest source pixel by integer division. For a picture 380 wide,
                    // x = 189 gives 378, so the index stays inside the picture. Width and height
                    // scale separately, so a picture that is not square is stretched.
                    int sx = x * pw / inner, sy = y * ph / inner;
                    int s = (sy * pw + sx) * 4, d = ((y + off) * Size + x + off) * 4;
                    float a = pic[s + 3] / 255f;
                    // Blends by the picture's alpha over the background. The icon's own alpha byte
                    // is left alone, so the rounded corners stay clear.
                    for (int c = 0; c < 3; c++) rgba[d + c] = (byte)(pic[s + c] * a + rgba[d + c] * (1 - a));
                }
        }
        return PngCodec.EncodeRgba(rgba, Size, Size);
    }

    /// <summary>
    /// Gives how much of a pixel the rounded square covers, from its signed distance to the edge,
    /// negative inside. The centre is at -128 and gives 1; the corner pixel (0.5, 0.5) is about
    /// 22.5 outside and gives 0. Distances within half a pixel of the edge give values between,
    /// which smooths the outline.
    /// </summary>
    static float Coverage(float x, float y)
    {
        const float r = 56f, h = Size / 2f;
        // Distance past the inner square of half side 128 - 56 = 72. Both values are positive in
        // the corner zones alone, where the radius shapes the edge.
        float qx = MathF.Abs(x - h) - (h - r), qy = MathF.Abs(y - h) - (h - r);
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        return Math.Clamp(0.5f - outside, 0f, 1f);
    }
}
