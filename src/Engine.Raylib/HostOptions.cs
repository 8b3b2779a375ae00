namespace Engine.RaylibBackend;

/// <summary>How <see cref="RaylibHost"/> opens its window and paces its frames.</summary>
public sealed class HostOptions
{
    public string Title = "Choovo";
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
    /// <summary>Replaces the real mouse and keyboard (autoplay, smoke runs).</summary>
    public IInputSource InputOverride;
}
