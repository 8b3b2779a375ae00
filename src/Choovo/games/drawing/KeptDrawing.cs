using Choovo.Platform;

namespace Choovo.Games.Drawing;

/// <summary>Keeps the child's drawings in the gallery (<see cref="Gallery"/>): the drawing on the canvas is written
/// to its own file a few seconds after each change, when the star is tapped, when the scene is left and when
/// the app closes, never while nothing was drawn on it. A visit starts with the most recent drawing under the
/// page chooser: tapping beside the chooser or its card goes on with it, a page card begins a new one.</summary>
public class KeptDrawing : Component
{
    public global::Drawing.Canvas canvas;
    public global::Drawing.Controller controller;

    /// <summary>One drawing: its file once written (null before), and its colouring page. The file is named
    /// by the drawing's first save, on a worker: each save is a task that hands the name on to the next one,
    /// so the worker never writes into the slot, and the main thread reads the name only from a finished task.
    /// Only the main thread touches a slot.</summary>
    public sealed class Slot
    {
        Task<string> file;
        bool saveAsked;

        public Slot() => file = Task.FromResult<string>(null);
        public Slot(string path, string page) { file = Task.FromResult(path); Page = page; saveAsked = path != null; }

        /// <summary>The drawing's file once a save has written it; null before, and while its first save is under way.</summary>
        public string Path => file.IsCompletedSuccessfully ? file.Result : null;
        public string Page { get; init; }
        /// <summary>It has a file, or a save that makes one is on its way.</summary>
        public bool HasFile => saveAsked;
        /// <summary>Fingerprints of the canvas when the drawing was begun or opened, and when last written.</summary>
        public ulong Untouched, Saved;

        /// <summary>Queues a save after <paramref name="before"/> and the slot's own earlier saves: the bytes
        /// <paramref name="encode"/> makes go into the slot's file, or into a new file in <paramref name="folder"/>
        /// when it has none yet. The task's result is the file's name, handed on to the next save.</summary>
        internal Task<string> Save(Task before, string folder, Func<byte[]> encode)
        {
            var named = file;
            var page = Page;
            saveAsked = true;
            file = Task.WhenAll(before, named).ContinueWith(_ =>
            {
                var path = named.Result;
                try
                {
                    var png = encode();
                    if (path == null) path = NewFile.Write(folder, Gallery.Stem(page), ".png", png);
                    else if (!ReplaceOwnFile(path, png))
                    {
                        // Its file was replaced by a folder (or a pipe, or anything but a file): nothing can be written
                        // there, so the drawing goes on under a name of its own, and every later save follows it.
                        var was = path;
                        path = NewFile.Write(folder, Gallery.Stem(page), ".png", png);
                        Debug.LogWarning($"Drawing '{was}' is no longer a file: kept as '{path}' from now on.");
                    }
                }
                catch (Exception e) { Debug.LogWarning($"The drawing could not be kept: {e.Message}"); }
                return path;
            }, TaskScheduler.Default);
            return file;
        }
    }

    // The drawing last kept in this process, for the next visit even when its file could not be written.
    static Slot keptSlot;
    static byte[] kept;
    static int keptW, keptH;
    static Task saving = Task.CompletedTask;

    /// <summary>Turns a drawing into its file's bytes on the save's worker (tests hold it there).</summary>
    public static Func<byte[], int, int, byte[]> Encoder = Gallery.Encode;
    /// <summary>How long leaving, quitting or opening the chooser waits for a save under way.</summary>
    public static TimeSpan SaveWait = TimeSpan.FromSeconds(5);

    internal static void ResetStatics()
    {
        kept = null; keptSlot = null; saving = Task.CompletedTask;
        Encoder = Gallery.Encode; SaveWait = TimeSpan.FromSeconds(5);
    }

    /// <summary>The in-process copy (tests).</summary>
    public static bool HasKept => kept != null;

    /// <summary>Seconds after the last change before the drawing is kept while the child goes on: a
    /// power cut or a killed process loses at most these.</summary>
    public const float AutosaveDelay = 3f;

    public Slot Current { get; private set; } = new();
    int seenVersion;
    float changedAt;
    bool unsaved;

    /// <summary>The drawing offered under the chooser at the start of the visit (null: none).</summary>
    public Gallery.Entry Restored { get; private set; }

    protected override void Start()
    {
        // After the controller's start, which has laid the blank page.
        if (canvas == null) return;
        Current.Untouched = Fingerprint(canvas.pixels);
        WaitForSave();
        var recent = Gallery.Recent(Gallery.Shown);
        // The drawing of this process comes first (its file may have failed to be written), then the files.
        if (kept != null && keptSlot != null && (keptSlot.Path == null || recent.Count == 0 || recent[0].Path == keptSlot.Path))
        {
            var raw = keptW == canvas.texWidth && keptH == canvas.texHeight ? kept : Gallery.ToCanvas(Gallery_Rgba(kept, keptW, keptH), keptW, keptH, canvas.texWidth, canvas.texHeight);
            Open(keptSlot, raw);
            Restored = recent.Count > 0 && recent[0].Path == keptSlot.Path ? recent[0] : null;
        }
        else
            foreach (var e in recent)
            {
                var raw = Gallery.Load(e.Path, canvas.texWidth, canvas.texHeight);
                if (raw == null) continue; // a damaged file is skipped and left where it is
                Open(new Slot(e.Path, e.Page), raw);
                Restored = e;
                break;
            }
        if (canvas.tex != null) seenVersion = canvas.tex.Version;
    }

    // The in-process copy is kept as canvas pixels; scaling wants the file's layout (top row first).
    static byte[] Gallery_Rgba(byte[] raw, int w, int h)
    {
        var rgba = new byte[raw.Length];
        int row = w * 4;
        for (int y = 0; y < h; y++) Buffer.BlockCopy(raw, y * row, rgba, (h - 1 - y) * row, row);
        return rgba;
    }

    /// <summary>Goes on with a drawing: its page under it (the eraser gives that back), its pixels on the canvas.</summary>
    public void Open(Slot slot, byte[] raw)
    {
        Current = slot;
        controller?.UsePage(PageTexture(slot.Page));
        canvas.RestorePixels(raw);
        slot.Untouched = slot.Saved = Fingerprint(canvas.pixels);
        unsaved = false;
    }

    /// <summary>Opens a gallery file; false when it does not read.</summary>
    public bool Open(Gallery.Entry e)
    {
        if (canvas == null) return false;
        if (keptSlot != null && keptSlot.Path == e.Path && kept != null && keptW == canvas.texWidth && keptH == canvas.texHeight)
        {
            // Taken before the drawing on the canvas is kept, which makes that one the in-process copy.
            var slot = keptSlot;
            var copy = (byte[])kept.Clone();
            Keep(false);
            Open(slot, copy);
            return true;
        }
        var raw = Gallery.Load(e.Path, canvas.texWidth, canvas.texHeight);
        if (raw == null) return false;
        Keep(false);
        Open(new Slot(e.Path, e.Page), raw);
        return true;
    }

    /// <summary>A new drawing on <paramref name="page"/> (null: blank) begins on the canvas as it is now (the one
    /// before must have been kept with <see cref="Keep"/> before the page changed).</summary>
    public void Begin(string page)
    {
        Current = new Slot { Page = page, Untouched = canvas != null ? Fingerprint(canvas.pixels) : 0 };
        unsaved = false;
    }

    /// <summary>Undo went back over a change of drawing: the canvas belongs to that slot again.</summary>
    public void Resume(Slot slot)
    {
        if (slot == null || slot == Current) return;
        Keep(false);
        Current = slot;
    }

    Texture2D PageTexture(string page)
    {
        if (string.IsNullOrEmpty(page)) return null;
        var pages = FindObjectOfType<Toolbox>()?.pages ?? Array.Empty<Texture2D>();
        return pages.FirstOrDefault(p => p != null && Path.GetFileNameWithoutExtension(p.SourcePath ?? p.name) == page);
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

    // Left while the transition covers the screen: waiting for the encoder there is not seen, and the
    // collection that follows the scene change then finds its buffers gone instead of keeping them.
    protected override void OnDestroy() => Keep(true);
    // The process ends right after: this save must be finished first.
    protected override void OnApplicationQuit() => Keep(true);

    /// <summary>Something was drawn since the drawing was begun or opened.</summary>
    public bool Changed => canvas != null && Fingerprint(canvas.pixels) != Current.Untouched;

    /// <summary>Writes the drawing to its file now (the star, leaving, quitting), unless nothing changed.</summary>
    public void Keep(bool wait)
    {
        if (canvas == null || canvas.pixels.Length == 0) return;
        ulong print = Fingerprint(canvas.pixels);
        // A drawing as it was last written, or a new one with nothing drawn on it, leaves every file as it is.
        if (print == Current.Saved || (!Current.HasFile && print == Current.Untouched)) return;
        Current.Saved = print;
        var raw = (byte[])canvas.pixels.Clone();
        kept = raw; keptSlot = Current; keptW = canvas.texWidth; keptH = canvas.texHeight;
        int w = keptW, h = keptH;
        var encode = Encoder;
        // Encoding takes longer than a frame. A new drawing gets a name of its own; going on with one replaces
        // its own file only, through a temporary file and a rename, so a crash half way leaves it whole.
        saving = Current.Save(saving, Gallery.Folder, () => encode(raw, w, h));
        if (wait) WaitForSave();
    }

    /// <summary>Writes over the drawing's own file; false (nothing written) when that name no longer holds a
    /// file, or came to hold something else while it was written.</summary>
    static bool ReplaceOwnFile(string path, byte[] png)
    {
        var kind = RegularFile.KindOf(path);
        if (kind is RegularFile.Kind.Directory or RegularFile.Kind.Other) return false;
        try
        {
            AtomicFile.Write(path, png);
            return true;
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && RegularFile.KindOf(path) is RegularFile.Kind.Directory or RegularFile.Kind.Other)
        {
            return false;
        }
    }

    /// <summary>Waits for the saves under way (on leaving and quitting, and before the gallery is listed), at
    /// most <see cref="SaveWait"/> or <paramref name="timeout"/>; false, and said in the log, when one is still
    /// being written. Nothing depends on the wait: a drawing whose save is under way goes on from the copy
    /// kept in memory, and its next save waits for this one and writes the same file.</summary>
    public static bool WaitForSave(TimeSpan? timeout = null)
    {
        if (saving.Wait(timeout ?? SaveWait)) return true;
        Debug.LogWarning("A drawing is still being written.");
        return false;
    }
}
