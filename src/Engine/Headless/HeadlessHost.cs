using System.Numerics;

namespace Engine.Headless;

/// <summary>Runs an engine without a window at a fixed frame time, with a scripted pointer, recorded
/// audio, log, links and analytics, and an in-memory store. Screen coordinates given to its pointer
/// methods are pixels from the top left, like a screenshot.</summary>
public sealed class HeadlessHost
{
    public readonly Runtime Runtime;
    public readonly ScriptedInput Input = new();
    public readonly RecordingPlatform Platform;
    public readonly MemoryPrefsStorage Storage;
    public HeadlessAudio Audio => (HeadlessAudio)Runtime.Audio.Output;
    public float FrameTime = 1f / 60f;
    /// <summary>Keeps the screen lively (as if someone played) whatever the input: for watching what a
    /// decorative motion does over more than the few seconds an untouched screen stays lively.</summary>
    public bool KeepLively;

    public HeadlessHost(int width = 1280, int height = 720, int seed = 1234, RecordingPlatform platform = null, MemoryPrefsStorage storage = null)
    {
        Platform = platform ?? new RecordingPlatform();
        Storage = storage ?? new MemoryPrefsStorage();
        Runtime = new Runtime(new RuntimeOptions { Input = Input, Platform = Platform, Prefs = Storage, ScreenWidth = width, ScreenHeight = height, Seed = seed });
    }

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            if (KeepLively) Runtime.Redraw.FullRateRequested = true;
            Runtime.Step(FrameTime);
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Frame(Math.Max(1, n));
    }

    Vector2 FromTopLeft(float x, float y) => new(x, Runtime.ScreenHeight - y);

    public void Press(float x, float y) { Input.Position = FromTopLeft(x, y); Input.Held = true; Frame(); }
    public void MoveTo(float x, float y, int frames = 1)
    {
        var start = Input.Position;
        var end = FromTopLeft(x, y);
        for (int i = 1; i <= frames; i++) { Input.Position = Vector2.Lerp(start, end, (float)i / frames); Frame(); }
    }
    public void Release() { Input.Held = false; Frame(); }
    public void Tap(float x, float y) { Press(x, y); Release(); }
    public void TapKey(KeyCode k) { Input.TapKey(k); Frame(); }

    /// <summary>Screen point (top-left pixels) of a world point through the main camera.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.main.WorldToScreenPoint(world);
        return new Vector2(s.X, Runtime.ScreenHeight - s.Y);
    }

    public void TapWorld(Vector3 world) { var s = ScreenOf(world); Tap(s.X, s.Y); }
    public void PressWorld(Vector3 world) { var s = ScreenOf(world); Press(s.X, s.Y); }
}
