/*
 * Turns the command line into one run and its exit code: help, painting pictures into a folder, a
 * headless run or the window. Main refuses a bad option, unknown scene or unreadable script with
 * code 2 before it builds a runtime. The headless run and the painting each make their own
 * Runtime, boot the app into it, and only then step it. A scripted run's result passes through
 * Finish, which turns the runner's failure into the exit code.
 */
using Engine.RaylibBackend;

namespace Choovo;

/// <summary>The command line: options, then the window (or a headless run) until quit.</summary>
public static partial class Program
{
    /// <summary>
    /// Written by hand, with nothing tying it to the switch in Options.Parse: an option added or
    /// renamed there needs its line changed here too.
    /// </summary>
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
          --stats           print frame rate, slow frames, frames drawn, peak memory, heap and texture
                            bytes at exit
          --draw-always     draw every frame, also when nothing on screen changed (to measure what a
                            scene's frame costs)
          --switch KEY      play with one switch: the focus steps by itself and KEY acts (space, enter,
                            any key name, or a gamepad button: pad-a, pad-b, pad-x, pad-y, pad-start)
          --scan-seconds S  how long the switch's focus rests on each target (default 1.5)
          --kiosk           the unattended public-screen build (full screen, idle mode, hidden panel;
                            Escape and closing the window do not quit)
          -uwfstatus TEXT   the write filter's state, from the kiosk's launcher
          --paint-pictures DIR
                            paint the pictures drawn in code that a start shows into DIR and quit
                            (the release ships them, so that its first start need not paint them)
          --help            this text
        """;

    public static int Main(string[] args)
    {
        NativeHeap.ShareHeapsBetweenThreads();
        // Comes before the first print, so that the refusals below also go through writers that
        // lose a line instead of throwing when a stream is closed.
        ConsoleOutput.Install();
        Options o;
        try { o = Options.Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("Try --help.");
            return 2;
        }
        // Looked at only after the whole line has parsed, so "--help --size 3" is refused with
        // code 2 and shows no help.
        if (o.Help) { Console.WriteLine(Usage); return 0; }
        // Goes ahead of the scene and script checks: a --scene or --autoplay given beside it is
        // parsed but has no effect, since the painting boots the menu.
        if (o.PaintPictures != null) return PaintPictures(o.PaintPictures);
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
            // Read and parsed in full before anything starts, so a missing file or a malformed
            // script ends with code 2 and no window. Exceptions of other kinds are let through.
            try { script = AutoplayScript.Parse(AutoplayScript.ReadText(o.Autoplay)); }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Autoplay script '{AutoplayScript.Printable(o.Autoplay)}': {AutoplayScript.Printable(e.Message)}");
                return 2;
            }
        }
        return o.Headless ? RunHeadless(o, script) : WindowRun.Run(o, script, args);
    }

    internal static DesktopPlatform MakePlatform(Options o, string[] args)
    {
        return new DesktopPlatform("Choovo", typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "1.0.0", args, o.DataDir);
    }

    static int RunHeadless(Options o, AutoplayScript script)
    {
        var platform = MakePlatform(o, Environment.GetCommandLineArgs());
        platform.Quiet = true;
        var input = new ScriptedInput();
        // Without --seed the seed is 1, so that repeated headless runs start from the same random
        // state.
        var rt = new Runtime(new RuntimeOptions { Input = input, Platform = platform, Prefs = new MemoryPrefsStorage(), ScreenWidth = o.Width, ScreenHeight = o.Height, Seed = o.Seed ?? 1 });
        var settings = Settings.Load(platform.PersistentDataPath, m => platform.WriteLog("warning", m));
        // Or-ed, so --kiosk can turn the setting on, but leaving it out does not turn off what the
        // settings hold. This and ApplyTo must come before Boot, which is handed the settings.
        settings.Kiosk |= o.Kiosk;
        o.ApplyTo(settings);
        ChoovoApp.Boot(rt, settings, o.Scene);
        var runner = script != null ? new AutoplayRunner(script, input, () => rt.ScreenHeight) : null;
        int frames = 0;
        // --frames wins whenever it is given, and 0 steps no frame at all. Otherwise a run without
        // a script stops after 60 frames, one second at 1/60 s each, and a scripted one goes on
        // until its runner ends it.
        int limit = o.Frames ?? (runner == null ? 60 : int.MaxValue);
        // A signal only sets Received, which the loop reads between frames: the step under way
        // completes and rt.Quit below still runs.
        using var signals = new QuitSignals(m => platform.WriteLog("warning", m));
        while (!rt.QuitRequested && frames < limit && !signals.Received)
        {
            // Called ahead of Step so that the script's input is in place for the frame it belongs
            // to. False leaves at once, and that frame is neither stepped nor counted.
            if (runner != null && !runner.BeforeFrame()) break;
            rt.Step(AutoplayRunner.FrameTime);
            frames++;
        }
        rt.Quit();
        Console.WriteLine($"headless: {frames} frames, scene {SceneManager.GetActiveScene().name}");
        return Finish(runner);
    }

    /// <summary>Paints into <paramref name="folder"/> what a start paints when nothing is kept: the menu as
    /// built for its first frame, the pictures painted ahead beside the opening window, and the
    /// celebration's; then stamps the folder with the code that painted it.</summary>
    static int PaintPictures(string folder)
    {
        // The cache is a static, so it is put back in the finally block: a caller in the same
        // process, such as a test, would otherwise go on painting into this folder.
        var before = Content.Art.DiskCache;
        try
        {
            Directory.CreateDirectory(folder);
            var cache = new Content.PictureCache(folder);
            // Set before the boot, because building the menu already paints pictures that belong
            // in the folder.
            Content.Art.DiskCache = cache;
            var rt = new Runtime(new RuntimeOptions { Platform = new RecordingPlatform(), Prefs = new MemoryPrefsStorage(), Seed = 1 });
            ChoovoApp.Boot(rt, new Settings(), SceneCatalog.Menu);
            rt.Step(AutoplayRunner.FrameTime);
            // Waits for the work to finish, so that its pictures are there before the folder is
            // stamped.
            Shell.Warmup.WhileTheWindowOpens().Wait();
            // Read only for the painting that the reading causes; the values are dropped.
            _ = Shell.BalloonArt.Texture; _ = Shell.SparkArt.Sprite; _ = Shell.ConfettiArt.Sprite;
            // What this process had painted before (a test's) is kept too.
            Content.Art.KeepEveryPainted(cache);
            // Last of the painting steps, so a run that fails earlier does not stamp a half-filled
            // folder.
            cache.Stamp();
            Console.WriteLine($"painted {Directory.GetFiles(folder, "*.px").Length} pictures into {folder}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--paint-pictures: {AutoplayScript.Printable(e.Message)}");
            return 1;
        }
        finally { Content.Art.DiskCache = before; }
    }

    /// <summary>
    /// No runner, or one without a failure, gives 0. A failure is printed to standard error and the
    /// runner's own code is returned.
    /// </summary>
    internal static int Finish(AutoplayRunner runner)
    {
        if (runner?.Failure != null) { Console.Error.WriteLine(runner.Failure); return runner.ExitCode; }
        return 0;
    }
}
