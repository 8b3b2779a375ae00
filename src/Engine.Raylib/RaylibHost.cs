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
    int appliedTargetFrameRate = int.MinValue;
    string pendingScreenshot;
    bool firstFrameDone;

    public IInputSource Input { get; }
    public IAudioOutput Audio => audio;
    public RaylibRenderer Renderer { get; } = new();
    /// <summary>Frames presented so far.</summary>
    public long FrameCount { get; private set; }

    readonly RaylibAudio audio = new();

    /// <summary>Milliseconds from process start to the first frame on screen.</summary>
    public event Action<double> FirstFramePresented;
    /// <summary>A requested screenshot was written (its full path).</summary>
    public event Action<string> ScreenshotSaved;

    public RaylibHost(HostOptions options = null)
    {
        this.options = options ?? new HostOptions();
        if (!DisplayAvailable())
            throw new InvalidOperationException("No display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset).");

        // Vsync and multisampling stay off: frames are paced by the frame cap, and software GL
        // cannot afford MSAA.
        var flags = (ConfigFlags)0;
        if (this.options.Resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Math.Max(1, this.options.Width), Math.Max(1, this.options.Height), this.options.Title ?? "");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Math.Max(0, this.options.TargetFps));
        if (this.options.FullScreen) SetFullScreen(true);
        Raylib.InitAudioDevice();
        Input = this.options.InputOverride ?? new RaylibInput();
        focused = Raylib.IsWindowFocused();
        minimised = Raylib.IsWindowMinimized();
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

    /// <summary>One frame: sync the window state, step the game, render and present.</summary>
    public void Frame(Runtime rt)
    {
        SyncWindowState(rt);
        rt.ScreenWidth = Raylib.GetScreenWidth();
        rt.ScreenHeight = Raylib.GetScreenHeight();
        int fps = rt.Time.targetFrameRate > 0 ? rt.Time.targetFrameRate : options.TargetFps;
        if (fps != appliedTargetFrameRate) { Raylib.SetTargetFPS(Math.Max(0, fps)); appliedTargetFrameRate = fps; }

        rt.Step(options.FixedDeltaTime ?? Raylib.GetFrameTime());

        Raylib.BeginDrawing();
        Renderer.Draw(rt);
        if (pendingScreenshot != null) SaveScreenshot();
        Raylib.EndDrawing();
        FrameCount++;
        if (!firstFrameDone)
        {
            firstFrameDone = true;
            FirstFramePresented?.Invoke(MillisecondsSinceProcessStart());
        }
    }

    void SyncWindowState(Runtime rt)
    {
        ApplyFullScreen(rt);
        bool f = Raylib.IsWindowFocused();
        if (f != focused) { focused = f; rt.SendApplicationFocus(f); }
        bool m = Raylib.IsWindowMinimized();
        if (m != minimised) { minimised = m; rt.SendApplicationPause(m); }
    }

    void ApplyFullScreen(Runtime rt)
    {
        if (rt.FullScreen != fullScreen) SetFullScreen(rt.FullScreen);
    }

    /// <summary>Full screen is a borderless window over the monitor: no video mode change, quick to leave.</summary>
    void SetFullScreen(bool on)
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
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        audio.Dispose();
        Renderer.Dispose();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
    }
}
