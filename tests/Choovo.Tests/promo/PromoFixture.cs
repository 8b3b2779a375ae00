using System.Net;
using System.Net.Sockets;
using System.Text;
using Choovo.Promo;

namespace Choovo.Tests.Promo;

/// <summary>A real HTTP server on 127.0.0.1 at a free port, answering each path with a handler the test
/// gives. It records the paths asked for.</summary>
public sealed class LoopbackServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly Dictionary<string, Action<HttpListenerResponse>> routes = new();
    readonly CancellationTokenSource stop = new();
    public readonly List<string> Requests = new();
    public string Base { get; }

    public LoopbackServer()
    {
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            Base = $"http://127.0.0.1:{port}/";
            listener.Prefixes.Clear();
            listener.Prefixes.Add(Base);
            try { listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        Task.Run(Serve);
    }

    /// <summary>A loopback port free at the moment of asking (a server started on it may still lose it to
    /// another process, hence the retries above).</summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch { return; }
            _ = Task.Run(() =>
            {
                var path = ctx.Request.Url!.AbsolutePath;
                lock (Requests) Requests.Add(path);
                Action<HttpListenerResponse> h;
                lock (routes) if (!routes.TryGetValue(path, out h) && fallback != null) h = r => fallback(path, r);
                try
                {
                    if (h == null) { ctx.Response.StatusCode = 404; ctx.Response.Close(); return; }
                    h(ctx.Response);
                    ctx.Response.Close();
                }
                catch { try { ctx.Response.Abort(); } catch { } }
            });
        }
    }

    public LoopbackServer On(string path, Action<HttpListenerResponse> handler) { lock (routes) routes[path] = handler; return this; }
    Action<string, HttpListenerResponse> fallback;
    /// <summary>Answers every path that has no route of its own (many pictures of one feed).</summary>
    public LoopbackServer Otherwise(Action<string, HttpListenerResponse> handler) { lock (routes) fallback = handler; return this; }
    public int CountStartingWith(string prefix) { lock (Requests) return Requests.Count(p => p.StartsWith(prefix, StringComparison.Ordinal)); }
    public LoopbackServer Text(string path, string body, string type = "application/xml") => Bytes(path, Encoding.UTF8.GetBytes(body), type);
    public LoopbackServer Bytes(string path, byte[] body, string type = "application/octet-stream") => On(path, r =>
    {
        r.ContentType = type;
        r.ContentLength64 = body.Length;
        r.OutputStream.Write(body);
    });
    public LoopbackServer Status(string path, int code) => On(path, r => r.StatusCode = code);

    /// <summary>One byte a second, for ever (until the client gives up).</summary>
    public LoopbackServer Trickle(string path) => On(path, r =>
    {
        r.SendChunked = true;
        var s = "<games><game><name>slow</name></game></games>";
        for (int i = 0; !stop.IsCancellationRequested; i++)
        {
            r.OutputStream.WriteByte((byte)s[i % s.Length]);
            r.OutputStream.Flush();
            Thread.Sleep(1000);
        }
    });

    /// <summary>A body of <paramref name="megabytes"/> MB sent without a declared length.</summary>
    public LoopbackServer Huge(string path, int megabytes) => On(path, r =>
    {
        r.SendChunked = true;
        var chunk = Encoding.ASCII.GetBytes(new string('a', 65536));
        r.OutputStream.Write(Encoding.ASCII.GetBytes("<games><game><name>"));
        for (int i = 0; i < megabytes * 16 && !stop.IsCancellationRequested; i++) r.OutputStream.Write(chunk);
        r.OutputStream.Write(Encoding.ASCII.GetBytes("</name></game></games>"));
    });

    public int Count(string path) { lock (Requests) return Requests.Count(p => p == path); }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch { }
    }
}

static class PromoFx
{
    /// <summary>Steps frames until <paramref name="done"/> holds, giving the worker threads real time; fails
    /// after <paramref name="seconds"/> of wall-clock time.</summary>
    public static void RunUntil(this App app, Func<bool> done, double seconds = 8, string what = "the condition")
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) Assert.Fail($"Timed out after {seconds} s waiting for {what}");
            app.Frame();
            Thread.Sleep(2);
        }
    }

    public static string Feed(params string[] games) => "<games>" + string.Concat(games) + "</games>";

    public static string GameXml(string name, string link = null, string icon = null) =>
        $"<game><name>{name}</name>" + (link != null ? $"<androidurl>{link}</androidurl>" : "") + (icon != null ? $"<icon>{icon}</icon>" : "") + "</game>";

    /// <summary>A small PNG of one colour.</summary>
    public static byte[] Png(int w = 8, int h = 8, byte r = 200, byte g = 50, byte b = 50)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
        return PngCodec.EncodeRgba(px, w, h);
    }

    /// <summary>The app on the grown-ups' page, fed by <paramref name="server"/>.</summary>
    public static App MoreGamesApp(LoopbackServer server, Action<HeadlessHost> beforeBoot = null, int seed = 1234, int width = 1280, int height = 720)
    {
        var app = new App(null, h => { h.Runtime.ScreenWidth = width; h.Runtime.ScreenHeight = height; beforeBoot?.Invoke(h); }, new Settings { PromoServer = server.Base }, seed);
        // Slow answers give up sooner here than the app's 10 s, so that the tests stay quick.
        Web.Timeout = TimeSpan.FromSeconds(2);
        app.Runtime.Scenes.LoadNow(app.Runtime, MoreGamesScene.Name);
        app.Frame();
        return app;
    }

    /// <summary>The screen point (top-left pixels) of the centre of a UI element.</summary>
    public static Vector2 ScreenCentre(App app, RectTransform rt)
    {
        var r = rt.ScreenRect;
        return new Vector2(r.x + r.width / 2f, app.Runtime.ScreenHeight - (r.y + r.height / 2f));
    }

    public static void TapUi(this App app, GameObject go)
    {
        var p = ScreenCentre(app, go.GetComponent<RectTransform>());
        app.Host.Tap(p.X, p.Y);
    }

    public static GameObject Named(this App app, string name) => app.Runtime.Objects.First(o => o.name == name && o.IsAlive);

    /// <summary>Types <paramref name="digits"/> on the gate's keypad, key by key, through the pointer.</summary>
    public static void Type(this App app, string digits)
    {
        foreach (var d in digits) app.TapUi(app.Named(d == 'C' ? "KeyClear" : "Key" + d));
    }

    /// <summary>Answers the gate the way a grown-up does: reads the question and types the product.</summary>
    public static void AnswerGate(this App app)
    {
        var calc = app.Find<Calculator>();
        Assert.NotNull(calc);
        app.Type("C");
        app.Type(calc.answer.ToString(System.Globalization.CultureInfo.InvariantCulture));
        app.Frame(2);
        Assert.Null(app.Find<Calculator>());
    }
}
