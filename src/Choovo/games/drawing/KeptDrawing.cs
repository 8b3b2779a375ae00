namespace Choovo.Games.Drawing;

/// <summary>Keeps the child's drawing: when the scene is left (or the app closes) the canvas is saved, in
/// memory and as "last-drawing.png" in the data folder, and the next visit starts with it under the page
/// chooser; tapping beside the chooser carries on with it, a card starts afresh.</summary>
public class KeptDrawing : Component
{
    public const string FileName = "last-drawing.png";
    public global::Drawing.Canvas canvas;

    static byte[] kept;
    static Task saving = Task.CompletedTask;

    internal static void ResetStatics() { kept = null; saving = Task.CompletedTask; }

    /// <summary>The in-process copy (tests).</summary>
    public static bool HasKept => kept != null;

    string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>Seconds after the last change before the drawing is kept while the child goes on: a
    /// power cut or a killed process loses at most these.</summary>
    public const float AutosaveDelay = 3f;
    int seenVersion;
    ulong untouched;
    float changedAt;
    bool unsaved;

    protected override void Start()
    {
        // After the controller's start, which has laid the blank or coloured page.
        if (canvas == null) return;
        var raw = kept ?? FromFile();
        if (raw != null)
        {
            if (canvas.RestorePixels(raw)) FindObjectOfType<Toolbox>()?.OfferKept(canvas.tex);
            else Debug.Log("The kept drawing is of another size than this window's canvas: starting afresh.");
        }
        if (canvas.tex != null) seenVersion = canvas.tex.Version;
        untouched = Fingerprint(canvas.pixels);
    }

    /// <summary>A cheap fingerprint of the canvas, to tell whether the child changed anything.</summary>
    static ulong Fingerprint(byte[] pixels)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(pixels);
        ulong h = 1469598103934665603UL ^ (ulong)pixels.Length;
        foreach (var w in words) h = (h ^ w) * 1099511628211UL;
        for (int i = words.Length * 8; i < pixels.Length; i++) h = (h ^ pixels[i]) * 1099511628211UL;
        return h;
    }

    protected override void Update()
    {
        if (canvas?.tex == null) return;
        if (canvas.tex.Version != seenVersion)
        {
            seenVersion = canvas.tex.Version;
            changedAt = Time.unscaledTime;
            unsaved = true;
        }
        if (unsaved && Time.unscaledTime - changedAt >= AutosaveDelay && saving.IsCompleted)
        {
            unsaved = false;
            Keep(false);
        }
    }

    byte[] FromFile()
    {
        try
        {
            saving.Wait();
            if (!File.Exists(FilePath)) return null;
            var bytes = File.ReadAllBytes(FilePath);
            // The size is in the header: a picture of another size is refused before it is decoded.
            if (!PngCodec.TryReadSize(bytes, out int w, out int h) || w != canvas.texWidth || h != canvas.texHeight) return null;
            var rgba = PngCodec.DecodeRgba(bytes, out w, out h);
            // The file is stored top row first; the canvas keeps rows from the bottom.
            var raw = new byte[rgba.Length];
            int row = w * 4;
            for (int y = 0; y < h; y++) Buffer.BlockCopy(rgba, y * row, raw, (h - 1 - y) * row, row);
            return raw;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"The kept drawing could not be read ({e.Message}): starting afresh.");
            return null;
        }
    }

    protected override void OnDestroy() => Keep(false);
    // The process ends right after: this save must be finished first.
    protected override void OnApplicationQuit() => Keep(true);

    void Keep(bool wait)
    {
        if (canvas == null || canvas.pixels.Length == 0) return;
        // A visit that changed nothing leaves the kept drawing as it is (it may be of another window size).
        if (Fingerprint(canvas.pixels) == untouched) return;
        kept = (byte[])canvas.pixels.Clone();
        int w = canvas.texWidth, h = canvas.texHeight;
        var raw = kept;
        var path = FilePath;
        // Encoding takes longer than a frame; the file is written through a temporary and renamed, so a
        // crash half way leaves the previous drawing whole.
        saving = saving.ContinueWith(_ =>
        {
            try
            {
                var rgba = new byte[raw.Length];
                int row = w * 4;
                for (int y = 0; y < h; y++) Buffer.BlockCopy(raw, y * row, rgba, (h - 1 - y) * row, row);
                var png = PngCodec.EncodeRgba(rgba, w, h, System.IO.Compression.CompressionLevel.Fastest);
                AtomicFile.Write(path, png);
            }
            catch (Exception e) { Debug.LogWarning($"The drawing could not be kept: {e.Message}"); }
        }, TaskScheduler.Default);
        if (wait) WaitForSave();
    }

    /// <summary>Waits for a save under way (on quit, and in tests).</summary>
    public static void WaitForSave() => saving.Wait(5000);
}
