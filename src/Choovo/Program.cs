using System.Globalization;
using Engine.RaylibBackend;

namespace Choovo;

/// <summary>The command line: options, then the window (or a headless run) until quit.</summary>
public static class Program
{
    public const string Usage = """
        Choovo: little wordless games for children of three to six.

        Usage: Choovo [options]
          --scene NAME      start in that scene (default TrainMenu)
          --fullscreen      start in full screen (F11 toggles)
          --size WxH        open the window (or the headless screen) at this size, e.g. 1024x768
          --seed N          seed the games' random generator
          --frames N        quit after N frames
          --autoplay FILE   run a script of pointer and key input at 1/60 s a frame
          --headless        no window: for scripted runs and tests
          --data DIR        keep settings and the log in DIR instead of the user's data folder
          --lang NAME       show texts in that language (German, Polish, ... or de, pl, ...)
          --feeds URL       base address of the cross-promotion server (games.xml and icons)
          --startup-time    print the time from start to the first shown frame
          --stats           print frame rate, slow frames, peak memory, heap and texture bytes at exit
          --switch KEY      play with one switch: the focus steps by itself and KEY acts (space, enter,
                            any key name, or a gamepad button: pad-a, pad-b, pad-x, pad-y, pad-start)
          --scan-seconds S  how long the switch's focus rests on each target (default 1.5)
          --kiosk           the unattended public-screen build (full screen, idle mode, hidden panel;
                            Escape and closing the window do not quit)
          -uwfstatus TEXT   the write filter's state, from the kiosk's launcher
          --help            this text
        """;

    public static int Main(string[] args)
    {
        NativeHeap.ShareHeapsBetweenThreads();
        ConsoleOutput.Install();
        Options o;
        try { o = Options.Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("Try --help.");
            return 2;
        }
        if (o.Help) { Console.WriteLine(Usage); return 0; }
        // The catalog is only asked about another scene than the menu: making it makes every game's entry
        // and the types behind them, 4-6 ms that the menu's start leaves to a worker thread.
        if (o.Scene != SceneCatalog.Menu && !SceneCatalog.Names.Contains(o.Scene))
        {
            Console.Error.WriteLine($"Unknown scene '{o.Scene}'. Known scenes:");
            foreach (var n in SceneCatalog.Names) Console.Error.WriteLine("  " + n);
            return 2;
        }
        AutoplayScript script = null;
        if (o.Autoplay != null)
        {
            try { script = AutoplayScript.Parse(AutoplayScript.ReadText(o.Autoplay)); }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Autoplay script '{AutoplayScript.Printable(o.Autoplay)}': {AutoplayScript.Printable(e.Message)}");
                return 2;
            }
        }
        return o.Headless ? RunHeadless(o, script) : RunWindow(o, script, args);
    }

    static DesktopPlatform MakePlatform(Options o, string[] args)
    {
        return new DesktopPlatform("Choovo", typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "1.0.0", args, o.DataDir);
    }

    static int RunWindow(Options o, AutoplayScript script, string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
        {
            Console.Error.WriteLine("No display found (DISPLAY is not set). Run under a desktop, or use --headless.");
            return 1;
        }
        var marks = new List<(string, double)> { ("main", RaylibHost.MillisecondsSinceProcessStart()) };
        // Before any other thread starts and long before the GL driver loads: it reads these from the environment.
        var cacheFolder = DesktopPlatform.CacheFolder("choovo");
        var driverCacheNote = DriverCache.Prepare(cacheFolder == null ? null : Path.Combine(cacheFolder, "gl-shaders"));
        Shell.SceneMemory.CollectInThisProcess(NativeHeap.Trim);
        // What runs beside the opening window is started from a thread of its own: starting the thread
        // pool and the warm-up's types takes 2-3 ms that the window need not wait for.
        Task prewarm = null;
        Task<(DesktopPlatform, Settings, PlayerPrefsStore)> reading = null;
        var starting = new Thread(() =>
        {
            prewarm = Choovo.Menu.TrainMenuScene.Prewarm(o.Scene == SceneCatalog.Menu ? o.Width : 0, o.Height, keepPictures: true, decodeFile: RaylibRenderer.DecodeAhead);
            // The data folder, the log, the settings and the stored keys are read while the window opens
            // (the keys' first parse takes 3-5 ms); a kiosk set in the settings goes full screen as soon as
            // they are read, before the first scene is laid out.
            reading = Task.Run(() =>
            {
                var p = MakePlatform(o, args);
                var s = Settings.Load(p.PersistentDataPath, m => p.WriteLog("warning", m));
                return (p, s, new PlayerPrefsStore(new FilePrefsStorage(Path.Combine(p.PersistentDataPath, "prefs.json")), p));
            });
        }) { IsBackground = true, Name = "Start-up" };
        starting.Start();
        var scripted = script != null ? new ScriptedInput() : null;
        var hostOptions = new HostOptions
        {
            Title = "Choovo", IconFile = Path.Combine(AppContext.BaseDirectory, "assets", "pictures", "locomotive.png"), Width = o.Width, Height = o.Height, Resizable = true, FullScreen = o.FullScreen || o.Kiosk,
            FixedDeltaTime = script != null ? AutoplayRunner.FrameTime : null, InputOverride = scripted,
        };
        RaylibHost opened;
        try { opened = new RaylibHost(hostOptions); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using var host = opened;
        starting.Join();
        var (platform, settings, prefs) = reading.GetAwaiter().GetResult();
        settings.Kiosk |= o.Kiosk;
        bool fullScreen = o.FullScreen || settings.Kiosk;
        hostOptions.KeepOpenOnClose = settings.Kiosk;
        if (fullScreen) host.SetFullScreen(true);
        marks.AddRange(host.StartupMarks);
        // The train built ahead runs in an engine of its own, and engines are reached through one static
        // instance: the real one is made only once that run is over, or the run would build into it.
        prewarm.Wait();
        marks.Add(("prewarm", RaylibHost.MillisecondsSinceProcessStart()));
        var rt = new Runtime(new RuntimeOptions
        {
            Input = host.Input, Audio = host.Audio, Platform = platform,
            PrefsStore = prefs,
            // The first scene is laid out for the window as it opened (full screen included), not for the size asked for.
            ScreenWidth = host.Width, ScreenHeight = host.Height, Seed = o.Seed ?? Environment.TickCount,
        });
        marks.Add(("runtime", RaylibHost.MillisecondsSinceProcessStart()));
        Shell.SceneMemory.Attach(rt, () => { host.RaylibAudio.ReleaseIdleSounds(); host.Renderer.SceneChanged(); });
        rt.FullScreen = fullScreen;
        if (settings.Kiosk) platform.WriteLog("info", "Kiosk build: " + settings);
        if (driverCacheNote != null) platform.WriteLog("warning", driverCacheNote);
        o.ApplyTo(settings);
        ChoovoApp.Boot(rt, settings, o.Scene);
        marks.Add(("boot", RaylibHost.MillisecondsSinceProcessStart()));
        ScreenCapture.Handler = (path, _) => host.RequestScreenshot(path);
        // Once the child sees the train, the shader compiler's code goes back to the kernel (some 40 MB of
        // the menu's resident memory, and 6 MB of the start's peak, which the celebration's warm-up would
        // otherwise reach with it still there), then the first win's celebration is got ready, both in the
        // background.
        host.FirstFramePresented += _ => Task.Run(() =>
        {
            NativeHeap.ReleaseCodePages(NativeHeap.ShaderCompiler);
            Shell.Warmup.Celebration();
        });
        if (o.StartupTime) host.FirstFramePresented += ms =>
        {
            Console.WriteLine($"startup-ms {ms.ToString("0.0", CultureInfo.InvariantCulture)}");
            Console.WriteLine("startup-phases " + string.Join(" ", marks.Concat(host.StartupMarks.Where(m => m.Name.StartsWith("first-")))
                .Select(m => $"{m.Item1}={m.Item2.ToString("0", CultureInfo.InvariantCulture)}")));
        };

        AutoplayRunner runner = null;
        if (script != null)
        {
            runner = new AutoplayRunner(script, scripted, () => rt.ScreenHeight) { TakeShot = host.RequestScreenshot, MemoryFigures = () => MemoryReport.Line(host.Renderer.TextureBytes, host.Renderer.LoadedFonts, host.RaylibAudio.HeldClips) };
        }
        int frames = 0;
        var stats = o.Stats ? new FrameStats() : null;
        using var signals = new QuitSignals(m => platform.WriteLog("warning", m));
        // The window system going away ends the process from inside the window library: keep the
        // child's work first.
        host.DisplayLost += () => rt.Quit();
        host.Run(rt, () =>
        {
            stats?.Tick();
            if (signals.Received) return false;
            if (o.Frames.HasValue && frames++ >= o.Frames.Value) return false;
            return runner == null || runner.BeforeFrame();
        });
        rt.Quit();
        if (stats != null) Console.WriteLine(stats.Line(MemoryReport.Line(host.Renderer.TextureBytes, host.Renderer.LoadedFonts, host.RaylibAudio.HeldClips)));
        return Finish(runner);
    }

    static int RunHeadless(Options o, AutoplayScript script)
    {
        var platform = MakePlatform(o, Environment.GetCommandLineArgs());
        platform.Quiet = true;
        var input = new ScriptedInput();
        var rt = new Runtime(new RuntimeOptions { Input = input, Platform = platform, Prefs = new MemoryPrefsStorage(), ScreenWidth = o.Width, ScreenHeight = o.Height, Seed = o.Seed ?? 1 });
        var settings = Settings.Load(platform.PersistentDataPath, m => platform.WriteLog("warning", m));
        settings.Kiosk |= o.Kiosk;
        o.ApplyTo(settings);
        ChoovoApp.Boot(rt, settings, o.Scene);
        var runner = script != null ? new AutoplayRunner(script, input, () => rt.ScreenHeight) : null;
        int frames = 0;
        int limit = o.Frames ?? (runner == null ? 60 : int.MaxValue);
        using var signals = new QuitSignals(m => platform.WriteLog("warning", m));
        while (!rt.QuitRequested && frames < limit && !signals.Received)
        {
            if (runner != null && !runner.BeforeFrame()) break;
            rt.Step(AutoplayRunner.FrameTime);
            frames++;
        }
        rt.Quit();
        Console.WriteLine($"headless: {frames} frames, scene {SceneManager.GetActiveScene().name}");
        return Finish(runner);
    }

    static int Finish(AutoplayRunner runner)
    {
        if (runner?.Failure != null) { Console.Error.WriteLine(runner.Failure); return runner.ExitCode; }
        return 0;
    }

    public sealed class Options
    {
        public string Scene = SceneCatalog.Menu;
        public bool FullScreen, Headless, Help, StartupTime, Stats, Kiosk;
        public int? Seed, Frames;
        public int Width = 1280, Height = 720;
        public string Autoplay, DataDir, Language, Feeds, SwitchKey;
        public float? ScanSeconds;

        /// <summary>The command line wins over settings.json.</summary>
        public void ApplyTo(Settings s)
        {
            if (Language != null) s.Language = Language;
            if (Feeds != null) s.PromoServer = Feeds;
            if (SwitchKey != null) s.SwitchKey = SwitchKey;
            if (ScanSeconds != null) s.ScanSeconds = ScanSeconds.Value;
        }

        public static Options Parse(string[] args)
        {
            var o = new Options();
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{a} needs a value");
                string NonEmpty()
                {
                    var v = Next();
                    return string.IsNullOrWhiteSpace(v) ? throw new FormatException($"{a} needs a value, not an empty one") : v;
                }
                int Int()
                {
                    var v = Next();
                    return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new FormatException($"{a} needs a whole number, not '{v}'");
                }
                switch (a)
                {
                    case "--scene": o.Scene = NonEmpty(); break;
                    case "--fullscreen": o.FullScreen = true; break;
                    case "--size": (o.Width, o.Height) = Size(Next()); break;
                    case "--seed": o.Seed = Int(); break;
                    case "--frames":
                        o.Frames = Int();
                        if (o.Frames < 0) throw new FormatException("--frames needs a number of 0 or more");
                        break;
                    case "--autoplay": o.Autoplay = NonEmpty(); break;
                    case "--headless": o.Headless = true; break;
                    case "--data": o.DataDir = NonEmpty(); break;
                    case "--lang":
                    {
                        var v = Next();
                        o.Language = LanguageNames.FromUser(v) ?? throw new FormatException($"--lang: '{v}' is not a language name (German, Polish, ...) or code (de, pl, ...)");
                        break;
                    }
                    case "--feeds":
                        o.Feeds = Promo.Web.IsWebAddress(Next(), out var feeds) ? feeds : throw new FormatException("--feeds needs an http:// or https:// address");
                        break;
                    case "--startup-time": o.StartupTime = true; break;
                    case "--stats": o.Stats = true; break;
                    case "--kiosk": o.Kiosk = true; break;
                    case "--switch":
                    {
                        var v = NonEmpty();
                        if (Shell.FocusSettings.ParseButton(v) == null && !IsKeyName(v)) throw new FormatException($"--switch: '{AutoplayScript.Printable(v, 40)}' is not a key (space, enter, f1, ...) or a gamepad button (pad-a, ...)");
                        o.SwitchKey = v;
                        break;
                    }
                    case "--scan-seconds":
                    {
                        var v = Next();
                        o.ScanSeconds = float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) && secs >= Shell.FocusSettings.MinScanSeconds && secs <= Shell.FocusSettings.MaxScanSeconds
                            ? secs : throw new FormatException($"--scan-seconds needs seconds from {Shell.FocusSettings.MinScanSeconds} to {Shell.FocusSettings.MaxScanSeconds}, not '{AutoplayScript.Printable(v, 40)}'");
                        break;
                    }
                    // The launcher's switch, read by the panel from the whole command line; its value is skipped here.
                    case "-uwfstatus": if (i + 1 < args.Length) i++; break;
                    case "--help" or "-h": o.Help = true; break;
                    default: throw new FormatException($"Unknown option '{a}'.");
                }
            }
            return o;
        }

        static bool IsKeyName(string v)
        {
            try { AutoplayScript.ParseKey(v, 0); return true; }
            catch (FormatException) { return false; }
        }

        static (int, int) Size(string v)
        {
            var parts = v.Split('x', 'X');
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
                return (w, h);
            throw new FormatException($"--size needs a width and height of 64 to 16384 pixels, like 1024x768, not '{v}'");
        }
    }
}

/// <summary>SIGTERM, SIGHUP and SIGINT (logout, shutdown, a closed terminal, Ctrl+C) end the app the normal
/// way at the next frame, so that the drawing is kept and the settings are written, instead of the
/// runtime's immediate exit. A logout sends two signals at once (SIGTERM, then SIGHUP as the terminal
/// goes): that second one must not cut the keeping short, so only a third signal, or one that comes
/// after <see cref="Grace"/>, ends the process at once. Where the handlers cannot be set up (a limit on
/// threads), the app runs on without them and says so once.</summary>
public sealed class QuitSignals : IDisposable
{
    /// <summary>How long after the first signal the normal quit is left to finish undisturbed.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    readonly List<System.Runtime.InteropServices.PosixSignalRegistration> registrations = new();
    readonly System.Diagnostics.Stopwatch sinceFirst = new();
    int count;
    volatile bool received;

    public bool Received => received;

    public QuitSignals(Action<string> warn = null)
    {
        foreach (var sig in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGHUP, System.Runtime.InteropServices.PosixSignal.SIGINT })
        {
            try
            {
                registrations.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(sig, ctx =>
                {
                    lock (sinceFirst)
                    {
                        if (count++ == 0) sinceFirst.Start();
                        ctx.Cancel = Cancels(count, sinceFirst.Elapsed);
                    }
                    received = true;
                }));
            }
            catch (PlatformNotSupportedException) { }
            catch (Exception e)
            {
                // The handlers run on a thread of the runtime's own, which a thread limit can keep from
                // starting (a TypeInitializationException): every later signal would fail the same way.
                warn?.Invoke($"Quit signals are not handled (the system refused what they need: {(e.InnerException ?? e).GetType().Name}): a logout or a closed terminal ends the app without keeping the drawing first.");
                break;
            }
        }
    }

    /// <summary>Whether signal number <paramref name="count"/> (1 for the first), coming
    /// <paramref name="sinceFirst"/> after the first, waits for the normal quit (true) or ends the process at once.</summary>
    public static bool Cancels(int count, TimeSpan sinceFirst) => count <= 2 && (count == 1 || sinceFirst < Grace);

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
