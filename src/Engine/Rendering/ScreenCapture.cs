namespace Engine;

/// <summary>Captures the next rendered frame to a PNG file. A windowed host installs <see cref="Handler"/>;
/// without one (headless runs) a request is only recorded in <see cref="Requests"/>.</summary>
public static class ScreenCapture
{
    /// <summary>Writes the next frame, scaled by the size factor, to the full path given.</summary>
    public static Action<string, int> Handler;

    /// <summary>Every request of the process, as full paths (tests and tools read it).</summary>
    public static readonly List<string> Requests = new();

    /// <summary>A relative <paramref name="filename"/> is taken in the persistent data folder.</summary>
    public static void CaptureScreenshot(string filename, int superSize = 1)
    {
        if (string.IsNullOrEmpty(filename)) return;
        var path = Path.IsPathRooted(filename) ? filename : Path.Combine(Application.persistentDataPath, filename);
        lock (Requests)
        {
            Requests.Add(path);
            // A held screenshot key asks every frame; keep only the recent requests.
            if (Requests.Count > 256) Requests.RemoveRange(0, Requests.Count - 256);
        }
        try { Handler?.Invoke(path, Math.Max(1, superSize)); }
        catch (Exception e) { Debug.LogError($"Screenshot '{path}' failed: {e.Message}"); }
    }

    /// <summary>Forgets the requests (a fresh process); the host's handler stays.</summary>
    public static void ResetStatics() { lock (Requests) Requests.Clear(); }
}
