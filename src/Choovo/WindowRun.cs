using System.Globalization;
using Engine.RaylibBackend;

namespace Choovo;

/// <summary>A run in the window, from the command line's options to the quit. The start is ordered so that the
/// child sees the train as soon as the window library can show it:
/// <list type="number">
/// <item>before any other thread starts, the GL driver's shader cache is pointed at a folder of the app's (the
/// driver reads its environment when it loads);</item>
/// <item>a thread of its own starts what runs beside the opening window: the warm-up
/// (<see cref="Shell.Warmup.WhileTheWindowOpens"/>) and the reading of the data folder, the log, the settings
/// and the stored keys;</item>
/// <item>the window opens on the main thread, the longest step (software GL compiles its code then, and every
/// busy processor slows it);</item>
/// <item>the settings decide full screen; the runtime is made only once the warm-up's windowless train is over,
/// since the engine's static facades reach one current runtime and that run would otherwise build into the
/// real one;</item>
/// <item>the app boots into its first scene, and the host's loop shows its first frame;</item>
/// <item>once it is shown, the shader compiler's code goes back to the kernel and the celebration is got
/// ready, both in the background.</item>
/// </list></summary>
static class WindowRun
{
    public static int Run(Program.Options o, AutoplayScript script, string[] args)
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
        var beside = BesideTheWindow.Start(o, args);
        var scripted = script != null ? new ScriptedInput() : null;
        var hostOptions = new HostOptions
        {
            Title = "Choovo", IconFile = Path.Combine(AppContext.BaseDirectory, "assets", "pictures", "locomotive.png"), Width = o.Width, Height = o.Height, Resizable = true, FullScreen = o.FullScreen || o.Kiosk,
            FixedDeltaTime = script != null ? AutoplayRunner.FrameTime : null, InputOverride = scripted,
            DrawEveryFrame = o.DrawAlways,
        };
        RaylibHost opened;
        try { opened = new RaylibHost(hostOptions); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using var host = opened;
        var (platform, settings, prefs) = beside.Read();
        settings.Kiosk |= o.Kiosk;
        bool fullScreen = o.FullScreen || settings.Kiosk;
        hostOptions.KeepOpenOnClose = settings.Kiosk;
        if (fullScreen) host.SetFullScreen(true);
        marks.AddRange(host.StartupMarks);
        beside.WaitForWarmup();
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
        // For comparing pictures and costs with and without the layer kept between frames.
        if (Environment.GetEnvironmentVariable("CHOOVO_STATIC_LAYER") == "off") host.Renderer.UseStaticLayer = false;
        if (Environment.GetEnvironmentVariable("CHOOVO_PARTIAL_FRAMES") == "off") host.Renderer.UsePartialFrames = false;
        AfterTheFirstFrame(host, marks, o.StartupTime);
        return Loop(host, rt, platform, o, script, scripted);
    }

    /// <summary>What runs beside the opening window, started from a thread of its own: starting the thread pool
    /// and the warm-up's types takes 2-3 ms that the window need not wait for.</summary>
    sealed class BesideTheWindow
    {
        Thread thread;
        Task warmup;
        Task<(DesktopPlatform, Settings, PlayerPrefsStore)> reading;

        public static BesideTheWindow Start(Program.Options o, string[] args)
        {
            var b = new BesideTheWindow();
            b.thread = new Thread(() =>
            {
                b.warmup = Shell.Warmup.WhileTheWindowOpens(o.Scene == SceneCatalog.Menu ? o.Width : 0, o.Height, keepPictures: true, decodeFile: RaylibRenderer.DecodeAhead);
                // The data folder, the log, the settings and the stored keys are read while the window opens
                // (the keys' first parse takes 3-5 ms); a kiosk set in the settings goes full screen as soon as
                // they are read, before the first scene is laid out.
                b.reading = Task.Run(() =>
                {
                    var p = Program.MakePlatform(o, args);
                    var s = Settings.Load(p.PersistentDataPath, m => p.WriteLog("warning", m));
                    return (p, s, new PlayerPrefsStore(new FilePrefsStorage(Path.Combine(p.PersistentDataPath, "prefs.json")), p));
                });
            }) { IsBackground = true, Name = "Start-up" };
            b.thread.Start();
            return b;
        }

        /// <summary>The platform, the settings and the stored keys, once read (the thread handed both tasks over in its Join).</summary>
        public (DesktopPlatform, Settings, PlayerPrefsStore) Read()
        {
            thread.Join();
            return reading.GetAwaiter().GetResult();
        }

        /// <summary>The warm-up's end, train built ahead included.</summary>
        public void WaitForWarmup() => warmup.Wait();
    }

    static void AfterTheFirstFrame(RaylibHost host, List<(string, double)> marks, bool printStartupTime)
    {
        // Once the child sees the train, the shader compiler's code goes back to the kernel (some 40 MB of
        // the menu's resident memory, and 6 MB of the start's peak, which the celebration's warm-up would
        // otherwise reach with it still there), then the first win's celebration is got ready, both in the
        // background.
        host.FirstFramePresented += _ => Task.Run(() =>
        {
            NativeHeap.ReleaseCodePages(NativeHeap.ShaderCompiler);
            Shell.Warmup.Celebration();
        });
        if (printStartupTime) host.FirstFramePresented += ms =>
        {
            Console.WriteLine($"startup-ms {ms.ToString("0.0", CultureInfo.InvariantCulture)}");
            Console.WriteLine("startup-phases " + string.Join(" ", marks.Concat(host.StartupMarks.Where(m => m.Name.StartsWith("first-")))
                .Select(m => $"{m.Item1}={m.Item2.ToString("0", CultureInfo.InvariantCulture)}")));
        };
    }

    /// <summary>The frames until a quit: the window closed, a signal, the frame count reached, the script's end.</summary>
    static int Loop(RaylibHost host, Runtime rt, DesktopPlatform platform, Program.Options o, AutoplayScript script, ScriptedInput scripted)
    {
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
        if (stats != null) Console.WriteLine(stats.Line(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"drawn {host.FrameCount} partial {host.Renderer.PartialFrames} step-ms {1000 * host.StepSeconds / Math.Max(1, host.Steps):0.000} draw-ms {1000 * host.DrawSeconds / Math.Max(1, host.FrameCount):0.00} ") + MemoryReport.Line(host.Renderer.TextureBytes, host.Renderer.LoadedFonts, host.RaylibAudio.HeldClips)));
        return Program.Finish(runner);
    }
}
