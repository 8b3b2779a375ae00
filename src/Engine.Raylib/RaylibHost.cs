using System.Diagnostics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>A native window that runs an engine: paces frames, keeps the screen size, full-screen
/// state, focus and pause in step with the window, and renders each frame with <see cref="RaylibRenderer"/>.</summary>
public sealed class RaylibHost : IDisposable
{
    readonly HostOptions options;
    bool disposed;
    bool fullScreen;
    bool focused, minimised;
    string pendingScreenshot;
    bool firstFrameDone;

    public IInputSource Input { get; }
    public IAudioOutput Audio => audio;
    public RaylibRenderer Renderer { get; } = new();
    /// <summary>The window's size now, in pixels: what the engine's screen must be before the first scene
    /// is built (a full-screen start or a window manager may have changed it from the size asked for).</summary>
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    /// <summary>Time the main thread spent in the engine's steps and in drawing and showing frames, and the
    /// steps run (for <c>--stats</c>: what a step and a frame cost on the main thread).</summary>
    public double StepSeconds { get; private set; }
    public double DrawSeconds { get; private set; }
    public long Steps { get; private set; }

    /// <summary>Frames drawn and presented so far (a step with nothing new to show draws none).</summary>
    public long FrameCount { get; private set; }

    readonly RaylibAudio audio = new();

    /// <summary>The sound output itself, for what the engine's interface does not say (letting go of idle sounds).</summary>
    public RaylibAudio RaylibAudio => audio;

    /// <summary>Milliseconds from process start to the first frame on screen.</summary>
    public event Action<double> FirstFramePresented;
    /// <summary>A requested screenshot was written (its full path).</summary>
    public event Action<string> ScreenshotSaved;

    /// <summary>The window system went away (the X server ended or the connection broke). Raised on the
    /// main thread just before the process ends: the last chance to keep the child's work.</summary>
    public event Action DisplayLost;

    public RaylibHost(HostOptions options = null)
    {
        this.options = options ?? new HostOptions();
        if (!DisplayAvailable())
            throw new InvalidOperationException("No display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset).");
        // The window library crashes the process when it cannot reach the display, so reach it first.
        var why = X11.Probe();
        if (why != null) throw new InvalidOperationException(why);
        X11.OnConnectionLost = () => { try { DisplayLost?.Invoke(); } catch { } };

        // Vsync and multisampling stay off: frames are paced by the frame cap, and software GL
        // cannot afford MSAA.
        NativeHeap.KeepLargeBlocksMapped();
        var flags = (ConfigFlags)0;
        if (this.options.Resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Mark("probe");
        // The sound device and the window are separate parts of the library, and both spend most of
        // their time waiting on a server: open them side by side.
        var audioOpening = Task.Run(audio.Open);
        try
        {
            // The window library goes on after failing to make a GL context and crashes on the missing
            // window; its own report of the failure is the last moment to end the start-up in words.
            WindowOpening.Watch();
            var windowClass = string.IsNullOrEmpty(this.options.WindowClass) ? this.options.Title ?? "" : this.options.WindowClass;
            Raylib.InitWindow(Math.Max(1, this.options.Width), Math.Max(1, this.options.Height), windowClass);
            if ((this.options.Title ?? "") != windowClass) Raylib.SetWindowTitle(this.options.Title ?? "");
            Mark("window");
        }
        finally
        {
            WindowOpening.StopWatching();
            X11.ReleaseProbe();
            audioOpening.Wait();
        }
        Mark("audio");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        Raylib.SetExitKey(KeyboardKey.Null);
        // Steps are paced by the host itself (see Wait).
        Raylib.SetTargetFPS(0);
        if (this.options.FullScreen) SetFullScreen(true);
        Input = this.options.InputOverride ?? new RaylibInput();
        focused = Raylib.IsWindowFocused();
        minimised = Raylib.IsWindowMinimized();
    }

    /// <summary>Where the start-up went: milliseconds from process start at each step of opening the
    /// window and of the first frame (probe, window, audio, first-step, first-draw, first-shown).</summary>
    public List<(string Name, double Ms)> StartupMarks { get; } = new();

    void Mark(string name)
    {
        if (!firstFrameDone) StartupMarks.Add((name, MillisecondsSinceProcessStart()));
    }

    /// <summary>Opening a window with no display crashes the process natively, so look first.</summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Runs frames until the window closes, the game quits, or <paramref name="beforeFrame"/>
    /// returns false.</summary>
    public void Run(Runtime rt, Func<bool> beforeFrame = null)
    {
        fullScreen = rt.FullScreen = fullScreen || rt.FullScreen;
        ApplyFullScreen(rt);
        while (!rt.QuitRequested)
        {
            if (Raylib.WindowShouldClose() && !options.KeepOpenOnClose) { rt.Quit(); break; }
            if (beforeFrame != null && !beforeFrame()) break;
            Frame(rt);
        }
    }

    /// <summary>One step: sync the window state, step the game, and draw and present a frame if anything
    /// on screen changed (see <see cref="Redraw"/>); otherwise only poll the input. Then wait for the next
    /// step, at the game's frame rate.</summary>
    public void Frame(Runtime rt)
    {
        SyncWindowState(rt);
        rt.ScreenWidth = Raylib.GetScreenWidth();
        rt.ScreenHeight = Raylib.GetScreenHeight();
        if (Raylib.IsWindowResized())
        {
            rt.Redraw.Invalidate();
            Renderer.DrawWholeNext();
        }
        double now = clock.Elapsed.TotalSeconds;
        float dt = options.FixedDeltaTime ?? (lastStep < 0 ? 0f : (float)(now - lastStep));
        lastStep = now;

        long t0 = Stopwatch.GetTimestamp();
        rt.Step(dt);
        audio.Watch();
        Mark("first-step");
        long t1 = Stopwatch.GetTimestamp();
        StepSeconds += (t1 - t0) / (double)Stopwatch.Frequency;
        Steps++;

        if (ShouldDraw(rt, now))
        {
            Draw(rt, now);
            DrawSeconds += (Stopwatch.GetTimestamp() - t1) / (double)Stopwatch.Frequency;
        }
        // Drawing polls the window's events as it ends; a step without a frame does it alone.
        else Raylib.PollInputEvents();
        Renderer.Tick();
        Wait(rt);
    }

    bool ShouldDraw(Runtime rt, double now)
    {
        if (!firstFrameDone || pendingScreenshot != null || options.DrawEveryFrame) return true;
        // A minimised window shows nothing: it is drawn again as it comes back.
        if (minimised) return false;
        if (rt.Redraw.ShouldPresent(now)) return true;
        // Pictures on screen painted anew on a worker are looked for a few times a second.
        if (++stepsSinceLook < 10 || (stepsSinceLook = 0) != 0 || !Renderer.PicturesOnScreenChanged()) return false;
        rt.Redraw.Invalidate();
        return true;
    }

    void Draw(Runtime rt, double now)
    {
        Raylib.BeginDrawing();
        Renderer.Draw(rt);
        Mark("first-draw");
        if (pendingScreenshot != null) SaveScreenshot();
        // Shown by the renderer itself where the display can take a part of the window (and the window then
        // keeps the rest); otherwise swapped, which also polls the window's events.
        if (Renderer.PresentsItself)
        {
            Renderer.Present();
            Raylib.PollInputEvents();
        }
        else Raylib.EndDrawing();
        rt.Redraw.Presented(now);
        FrameCount++;
        if (!firstFrameDone)
        {
            Mark("first-shown");
            firstFrameDone = true;
            FirstFramePresented?.Invoke(MillisecondsSinceProcessStart());
            // The icon's few milliseconds of decoding and scaling wait until the child sees the train.
            if (options.IconFile != null) icon = Task.Run(() => WindowIcon.Scale(options.IconFile));
        }
        else if (icon is { IsCompleted: true })
        {
            using (var sizes = icon.IsCompletedSuccessfully ? icon.Result : null) sizes?.Apply();
            icon = null;
        }
    }

    Task<WindowIcon> icon;

    readonly Stopwatch clock = Stopwatch.StartNew();
    int stepsSinceLook;
    double lastStep = -1, nextStep = -1;

    /// <summary>Sleeps until the next step is due. The host paces itself rather than the window library:
    /// the library ends each wait spinning on the clock (a twentieth of every frame), and a step with
    /// nothing to draw should cost next to nothing.</summary>
    void Wait(Runtime rt)
    {
        int fps = rt.Time.targetFrameRate > 0 ? rt.Time.targetFrameRate : options.TargetFps;
        if (fps <= 0) return;
        double period = 1.0 / fps, now = clock.Elapsed.TotalSeconds;
        // Due steps keep to a steady beat; one late by more than a step starts the beat again.
        nextStep = nextStep < 0 || now - nextStep > period ? now + period : nextStep + period;
        double wait = nextStep - now;
        if (wait >= 0.001) Thread.Sleep(TimeSpan.FromMilliseconds(Math.Floor(wait * 1000)));
    }

    void SyncWindowState(Runtime rt)
    {
        ApplyFullScreen(rt);
        bool f = Raylib.IsWindowFocused();
        if (f != focused)
        {
            focused = f;
            // A window coming to the front may have been covered; someone brought it there.
            rt.Redraw.Invalidate();
            if (f) rt.Redraw.Activity();
            rt.SendApplicationFocus(f);
        }
        bool m = Raylib.IsWindowMinimized();
        if (m != minimised)
        {
            minimised = m;
            rt.Redraw.Invalidate();
            if (!m) rt.Redraw.Activity();
            rt.SendApplicationPause(m);
        }
    }

    void ApplyFullScreen(Runtime rt)
    {
        if (rt.FullScreen != fullScreen) SetFullScreen(rt.FullScreen);
    }

    /// <summary>Full screen is a borderless window over the monitor: no video mode change, quick to leave.</summary>
    public void SetFullScreen(bool on)
    {
        bool now = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (now != on) Raylib.ToggleBorderlessWindowed();
        fullScreen = on;
    }

    /// <summary>Saves the next rendered frame as a PNG at <paramref name="path"/> (folders are created).</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = Path.GetFullPath(path);

    void SaveScreenshot()
    {
        var path = pendingScreenshot;
        pendingScreenshot = null;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
            if (ok) ScreenshotSaved?.Invoke(path);
            else Debug.LogError($"Screenshot '{path}' could not be written.");
        }
        catch (Exception e) { Debug.LogError($"Screenshot '{path}' failed: {e.Message}"); }
    }

    public static double MillisecondsSinceProcessStart()
    {
        if (processStart == default)
        {
            using var p = Process.GetCurrentProcess();
            processStart = p.StartTime;
        }
        return (DateTime.Now - processStart).TotalMilliseconds;
    }

    static DateTime processStart;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        audio.Dispose();
        Renderer.Dispose();
        audio.CloseDevice(TimeSpan.FromSeconds(1));
        Raylib.CloseWindow();
    }
}

/// <summary>A window icon at the sizes taskbars, switchers and title bars draw it, scaled from one picture
/// by the window library, so that none of them blurs a single large image down itself.</summary>
sealed unsafe class WindowIcon : IDisposable
{
    /// <summary>256 and larger would add a quarter of a megabyte to the window's properties for no
    /// desktop that draws a window's own icon that large (software centres use the installed icon set).</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128 };
    /// <summary>An icon is a small square; anything else in its place is not decoded.</summary>
    const long MaxFileBytes = 4 << 20;
    const int MaxSide = 1024;

    readonly Raylib_cs.Image[] images;

    WindowIcon(Raylib_cs.Image[] images) => this.images = images;

    /// <summary>The images' sides and pixel formats, smallest first.</summary>
    internal IEnumerable<(int Side, PixelFormat Format)> Images => images.Select(i => (i.Width, i.Format));

    /// <summary>Decodes and scales the picture (any thread); null when it cannot be read or is no square.</summary>
    public static WindowIcon Scale(string path)
    {
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists || file.Length > MaxFileBytes) return null;
            // The header says whether it is a square small enough to decode at all.
            var head = new byte[33];
            using (var f = file.OpenRead()) if (f.ReadAtLeast(head, head.Length, false) < head.Length) return null;
            if (!PngCodec.TryReadSize(head, out int w, out int h) || w != h || w > MaxSide) return null;
            var source = Raylib.LoadImage(file.FullName);
            if (source.Data == null) return null;
            try
            {
                if (source.Width != w || source.Height != h) return null;
                Raylib.ImageFormat(ref source, PixelFormat.UncompressedR8G8B8A8);
                var scaled = new Raylib_cs.Image[Sizes.Length];
                for (int i = 0; i < Sizes.Length; i++)
                {
                    scaled[i] = Raylib.ImageCopy(source);
                    Raylib.ImageResize(ref scaled[i], Sizes[i], Sizes[i]);
                }
                return new WindowIcon(scaled);
            }
            finally { Raylib.UnloadImage(source); }
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Hands the sizes to the window (main thread, window open).</summary>
    public void Apply()
    {
        fixed (Raylib_cs.Image* p = images) Raylib.SetWindowIcons(p, images.Length);
    }

    public void Dispose()
    {
        foreach (var i in images) Raylib.UnloadImage(i);
    }
}

/// <summary>The window library's messages while the window opens. Where the display offers no OpenGL
/// (no GLX extension, a screen of too few colours, a GL driver that does not load), the library reports
/// it and then dies of a segmentation fault on the window it could not make: here the report ends the
/// process the way an unreachable display does, with one line and exit code 1.</summary>
static unsafe class WindowOpening
{
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "vsnprintf")]
    static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    /// <summary>Errors of the window library that leave no window: the graphics interface, its version or
    /// a pixel format it needs is not there.</summary>
    static readonly string[] Fatal = { "Error: 65542 ", "Error: 65543 ", "Error: 65545 " };

    public static void Watch() => Raylib.SetTraceLogCallback(&OnMessage);
    public static void StopWatching() => Raylib.SetTraceLogCallback(null);

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var buffer = stackalloc byte[1024];
            int n = VsnPrintf(buffer, 1024, format, args);
            if (n < 0) return;
            var text = System.Text.Encoding.UTF8.GetString(buffer, Math.Min(n, 1023));
            // Printed as the library itself prints (the audio device reports through here too meanwhile).
            var prefix = level switch { 4 => "WARNING: ", 5 => "ERROR: ", 6 => "FATAL: ", _ => "INFO: " };
            try { Console.WriteLine(prefix + text); } catch (Exception) { }
            if (!text.StartsWith("GLFW: ", StringComparison.Ordinal) || !Fatal.Any(f => text.Contains(f, StringComparison.Ordinal))) return;
            var display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
            var why = text[(text.IndexOf("Description: ", StringComparison.Ordinal) is int d and >= 0 ? d + 13 : 0)..];
            try { Console.Error.WriteLine($"The display '{new string(display.Take(60).Select(c => char.IsControl(c) ? '?' : c).ToArray())}' offers no OpenGL ({why}): no window can be shown. Run under a display with OpenGL, or use --headless."); } catch (Exception) { }
            Environment.Exit(1);
        }
        catch (Exception) { /* never across the native frame */ }
    }
}

/// <summary>The X11 calls made before and around the window library: whether the display can be reached
/// at all, and a handler for a connection that breaks later.</summary>
static class X11
{
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern IntPtr XSetIOErrorHandler(IoErrorHandler handler);

    [System.Runtime.InteropServices.UnmanagedFunctionPointer(System.Runtime.InteropServices.CallingConvention.Cdecl)]
    delegate int IoErrorHandler(IntPtr display);

    static IoErrorHandler handler; // kept alive for as long as the library may call it
    public static Action OnConnectionLost;

    /// <summary>Null when a window can be opened; otherwise a one-line reason.</summary>
    public static string Probe()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            if (string.IsNullOrEmpty(name))
                return "No X display to open a window on (DISPLAY is unset; a Wayland session needs XWayland).";
            var d = XOpenDisplay(name);
            if (d == IntPtr.Zero) return $"Cannot open the display '{Printable(name)}' (DISPLAY): no window can be shown.";
            // A display server that has no other client (a virtual screen, a kiosk's bare X server)
            // starts itself over when the last one leaves, and the window library's own connection then
            // waits for that: about 30 ms of the start under a virtual screen. So this connection stays
            // open until the window is (see ReleaseProbe).
            ReleaseProbe();
            probe = d;
            handler ??= _ =>
            {
                OnConnectionLost?.Invoke();
                return 0; // the library ends the process when this returns
            };
            XSetIOErrorHandler(handler);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no libX11 to ask: let the window library try
        }
    }

    static IntPtr probe;

    /// <summary>Closes the probe's connection: once the window is open, or could not be.</summary>
    public static void ReleaseProbe()
    {
        if (probe == IntPtr.Zero) return;
        XCloseDisplay(probe);
        probe = IntPtr.Zero;
    }

    static string Printable(string s) => new(s.Take(60).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
