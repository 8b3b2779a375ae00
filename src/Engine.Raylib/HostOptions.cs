namespace Engine.RaylibBackend;

/// <summary>How <see cref="RaylibHost"/> opens its window and paces its frames.</summary>
public sealed class HostOptions
{
    public string Title = "Choovo";
    /// <summary>The window's class (WM_CLASS on X11), which a desktop entry's StartupWMClass names so that
    /// the taskbar files the window under its menu entry. The window library takes it from the title the
    /// window opens with, so the window opens with this title and then shows <see cref="Title"/>.</summary>
    public string WindowClass = "Choovo";
    /// <summary>A square picture file (PNG) that the window shows as its icon in the taskbar and the window
    /// switcher, handed over at several sizes just after the first frame; none: the desktop's generic icon.</summary>
    public string IconFile;
    public int Width = 1280, Height = 720;
    public bool Resizable = true;
    /// <summary>Starts as a borderless window covering the monitor.</summary>
    public bool FullScreen;
    /// <summary>Frame cap used while the game leaves its own target frame rate unset; 0 runs uncapped.</summary>
    public int TargetFps = 60;
    /// <summary>When set, every frame advances the game by this much, whatever the wall clock did
    /// (recordings and screenshots stay reproducible).</summary>
    public float? FixedDeltaTime;
    /// <summary>Closing the window (its button, Alt+F4) is ignored: the app quits only when it asks to.</summary>
    public bool KeepOpenOnClose;
    /// <summary>Draws every step's frame even when nothing changed: for measuring what a scene's frame
    /// costs (an untouched screen is otherwise drawn seldom or not at all).</summary>
    public bool DrawEveryFrame;
    /// <summary>Replaces the real mouse and keyboard (autoplay, smoke runs).</summary>
    public IInputSource InputOverride;
}
