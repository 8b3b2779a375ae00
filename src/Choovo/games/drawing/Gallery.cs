using System.Globalization;
using Choovo.Platform;

namespace Choovo.Games.Drawing;

/// <summary>The child's drawings: each its own PNG in the "drawings" folder of the data folder, named after the
/// moment it was begun and its colouring page ("drawing 2026-12-24 10.53.16 cat-face.png"). A new drawing is
/// written under a name no other file has; going on with one replaces only its own file, through a temporary
/// file and a rename. The app never deletes one: a file that does not read is left where it is and skipped.</summary>
public static class Gallery
{
    public const string FolderName = "drawings";
    /// <summary>Drawings the page chooser shows, newest first.</summary>
    public const int Shown = 5;

    /// <summary>Cards kept decoded: a row shows <see cref="Shown"/> files, and one more when the drawing on the canvas is one of them.</summary>
    public const int KeptCards = Shown + 1;

    /// <summary>How many cards are kept decoded now.</summary>
    public static int KeptCardCount { get { lock (thumbs) return thumbs.Count; } }
    /// <summary>The single kept drawing of earlier versions, moved into the folder the first time it is read.</summary>
    public const string LegacyFile = "last-drawing.png";
    /// <summary>The largest side a drawing file may have to be read (a full-HD canvas is 1920 wide; 8K with room).</summary>
    public const int MaxSide = 8192;

    public static string Folder => Path.Combine(Application.persistentDataPath, FolderName);

    public sealed record Entry(string Path, string Page, DateTime Written)
    {
        /// <summary>The drawing on the canvas now (its file may not be written yet).</summary>
        public bool Live { get; init; }
    }

    // Card pictures by file and time written: opening the chooser again decodes only what changed. At most
    // the cards one row can show are kept (the least recently asked goes first): with a new drawing at every
    // visit, a kiosk would otherwise hold the card of every drawing of the day.
    static readonly Dictionary<(string, DateTime), (Texture2D card, int width, long asked)> thumbs = new();
    static long asks;

    /// <summary>The name a drawing begun now on <paramref name="page"/> (null: a blank page) gets, less " 2" … when taken.</summary>
    public static string Stem(string page) =>
        "drawing " + DateTime.Now.ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture) + (string.IsNullOrEmpty(page) ? "" : " " + page);

    /// <summary>The colouring page in a drawing's file name, or null.</summary>
    public static string PageOf(string path)
    {
        var parts = System.IO.Path.GetFileNameWithoutExtension(path).Split(' ');
        // drawing, date, time, [page], [n]
        return parts.Length >= 4 && parts[0] == "drawing" && !parts[3].All(char.IsDigit) ? parts[3] : null;
    }

    /// <summary>Files looked at for the chooser's row: enough to fill it when some of the newest do not read,
    /// few enough that a folder of damaged files costs little.</summary>
    public const int Candidates = 4 * Shown;
    /// <summary>The largest drawing file read: a drawing of the largest size with broad strokes is a few megabytes.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>The most recent drawings whose header reads, newest (last written) first; a folder that cannot
    /// be read gives none. Only regular files are looked at: a pipe or a folder named like a drawing is passed
    /// over (opening a pipe waits for a writer, for ever).</summary>
    public static List<Entry> Recent(int max)
    {
        var list = new List<Entry>();
        try
        {
            MoveLegacy();
            if (!Directory.Exists(Folder)) return list;
            var files = new DirectoryInfo(Folder).GetFiles("*.png")
                .Where(f => !f.Name.StartsWith('.'))
                .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal);
            foreach (var f in files)
            {
                if (list.Count >= max) break;
                var key = (f.FullName, f.LastWriteTimeUtc);
                if (IsKnownBad(key)) continue;
                if (!HeaderReads(f.FullName, out var problem)) { MarkBad(key, problem); continue; }
                list.Add(new Entry(f.FullName, PageOf(f.FullName), f.LastWriteTimeUtc));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The drawings folder could not be read: {e.Message}");
        }
        return list;
    }

    // Files that did not read, by name and time written, so that each is named in the log once, and passed
    // over quietly after that until it changes. Bounded: a folder of a thousand damaged files keeps the last few.
    static readonly HashSet<(string, DateTime)> bad = new();
    const int MaxBad = 256;

    static bool IsKnownBad((string, DateTime) key) { lock (bad) return bad.Contains(key); }

    static void MarkBad((string, DateTime) key, string problem)
    {
        lock (bad)
        {
            if (bad.Count >= MaxBad) bad.Clear();
            if (!bad.Add(key)) return;
        }
        Debug.LogWarning($"Drawing '{key.Item1}' does not read ({problem}): left as it is and not shown.");
    }

    static bool HeaderReads(string path, out string problem)
    {
        using var fs = RegularFile.OpenRead(path, MaxFileBytes, out problem);
        if (fs == null) return false;
        try
        {
            Span<byte> head = stackalloc byte[33];
            int n = fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            if (!PngReader.TryReadHeader(head[..n], out var h, out problem)) return false;
            if (h.Width > MaxSide || h.Height > MaxSide) { problem = $"too large ({h.Width} x {h.Height})"; return false; }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; return false; }
    }

    static void MoveLegacy()
    {
        var old = Path.Combine(Application.persistentDataPath, LegacyFile);
        if (!File.Exists(old)) return;
        var stem = "drawing " + File.GetLastWriteTime(old).ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture);
        Directory.CreateDirectory(Folder);
        for (int n = 1; n < NewFile.MaxTries; n++)
        {
            var target = Path.Combine(Folder, (n == 1 ? stem : $"{stem} {n}") + ".png");
            if (File.Exists(target)) continue;
            File.Move(old, target, overwrite: false);
            return;
        }
    }

    /// <summary>A drawing file as raw canvas pixels (rows from the bottom) of <paramref name="w"/> × <paramref name="h"/>:
    /// one of another size is scaled to fit, centred, see-through around it. Null when it does not read. A file
    /// larger than the canvas is shrunk as it is read, never held whole.</summary>
    public static byte[] Load(string path, int w, int h)
    {
        var pic = PngReader.ReadFile(path, new PictureLimits(MaxSide, MaxFileBytes, w, h), out var problem);
        if (pic == null)
        {
            MarkBad((path, LastWritten(path)), problem);
            return null;
        }
        return ToCanvas(pic.Rgba, pic.Width, pic.Height, w, h);
    }

    static DateTime LastWritten(string path)
    {
        try { return File.GetLastWriteTimeUtc(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
    }

    /// <summary>Top-row-first RGBA of fw × fh as bottom-row-first pixels of w × h, scaled to fit when the sizes
    /// differ. Of the same size, the rows are turned over in <paramref name="rgba"/> itself, which is returned.</summary>
    public static byte[] ToCanvas(byte[] rgba, int fw, int fh, int w, int h)
    {
        if (fw == w && fh == h)
        {
            // Turned over in place: a drawing is a few megabytes, and the file's copy is not needed after.
            int row = w * 4;
            var a = rgba.AsSpan();
            var tmp = System.Buffers.ArrayPool<byte>.Shared.Rent(row);
            try
            {
                for (int y = 0; y < h / 2; y++)
                {
                    var top = a.Slice(y * row, row);
                    var bottom = a.Slice((h - 1 - y) * row, row);
                    top.CopyTo(tmp);
                    bottom.CopyTo(top);
                    tmp.AsSpan(0, row).CopyTo(bottom);
                }
            }
            finally { System.Buffers.ArrayPool<byte>.Shared.Return(tmp); }
            return rgba;
        }
        var raw = new byte[w * h * 4];
        var src = new Texture2D(fw, fh);
        var px = src.GetPixels32();
        for (int y = 0; y < fh; y++)
            for (int x = 0; x < fw; x++)
            {
                int o = ((fh - 1 - y) * fw + x) * 4;
                px[y * fw + x] = new Color32(rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]);
            }
        float k = Math.Min((float)w / fw, (float)h / fh);
        int sw = Math.Clamp((int)(fw * k), 1, w), sh = Math.Clamp((int)(fh * k), 1, h);
        // A file larger than the canvas was shrunk to fit as it was read: only centring is left.
        if (sw != fw || sh != fh) global::Drawing.TextureScale.Bilinear(src, sw, sh);
        var scaled = src.GetPixels32();
        int ox = (w - sw) / 2, oy = (h - sh) / 2;
        var blank = new Color32(255, 255, 255, 0);
        var dst = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(raw.AsSpan());
        dst.Fill(blank);
        for (int y = 0; y < sh; y++) scaled.AsSpan(y * sw, sw).CopyTo(dst.Slice((y + oy) * w + ox, sw));
        return raw;
    }

    /// <summary>Canvas pixels (rows from the bottom) as a PNG file's top-row-first RGBA.</summary>
    internal static byte[] Encode(byte[] raw, int w, int h) =>
        PngCodec.EncodeRgba(raw, w, h, System.IO.Compression.CompressionLevel.Fastest, bottomRowFirst: true);

    /// <summary>The card picture of a drawing file, <paramref name="width"/> wide at most; null when it does not
    /// read. Decoded here and now (a worker's call: the chooser asks through <see cref="LoadCards"/>).</summary>
    public static Texture2D ThumbnailOf(string path, int width)
    {
        var key = (path, LastWritten(path));
        if (Kept(key) is { } known) return known;
        if (IsKnownBad(key)) return null;
        var pic = PngReader.ReadFile(path, new PictureLimits(MaxSide, MaxFileBytes, width, width), out var problem);
        if (pic == null) { MarkBad(key, problem); return null; }
        var made = Thumbnail(pic.Rgba, pic.Width, pic.Height, width, topRowFirst: true);
        lock (thumbs)
        {
            // The card of an earlier version of the same file is never shown again.
            foreach (var old in thumbs.Keys.Where(k => k.Item1 == path).ToList()) thumbs.Remove(old);
            while (thumbs.Count >= KeptCards) thumbs.Remove(thumbs.MinBy(t => t.Value.asked).Key);
            thumbs[key] = (made, width, ++asks);
        }
        return made;
    }

    static Texture2D Kept((string, DateTime) key)
    {
        lock (thumbs)
        {
            if (!thumbs.TryGetValue(key, out var known)) return null;
            thumbs[key] = (known.card, known.width, ++asks);
            return known.card;
        }
    }

    /// <summary>Forgets the kept cards, for when the chooser's scene is left (they are on the graphics device,
    /// and a card read again is made on a worker at the next visit, never on the main thread as it is drawn).
    /// Returns how many went.</summary>
    public static int LetCardPixelsGo()
    {
        lock (thumbs)
        {
            int n = thumbs.Count;
            thumbs.Clear();
            return n;
        }
    }

    // One card is decoded at a time, whoever asks: each holds its file's rows and a card's sums for a moment.
    static readonly object cardQueueLock = new();
    static Task cardQueue = Task.CompletedTask;

    /// <summary>The cards of a row, made on a worker one at a time: the first <c>wanted</c> of
    /// <c>candidates</c> that read, in order, so that a row with damaged files among the newest is topped up
    /// from older ones. Cards already kept are there at once.</summary>
    public sealed class CardRow
    {
        readonly List<(Entry entry, Texture2D card)> ready = new();
        volatile bool cancelled, done;
        int version;

        /// <summary>Changes whenever a card is added (the chooser shows the row again).</summary>
        public int Version => Volatile.Read(ref version);
        public bool Done => done;
        public void Cancel() => cancelled = true;
        internal bool Cancelled => cancelled;

        public List<(Entry entry, Texture2D card)> Ready { get { lock (ready) return ready.ToList(); } }

        internal void Add(Entry e, Texture2D card)
        {
            lock (ready) ready.Add((e, card));
            Interlocked.Increment(ref version);
        }

        internal int Count { get { lock (ready) return ready.Count; } }

        internal void Finish()
        {
            done = true;
            Interlocked.Increment(ref version);
        }
    }

    /// <summary>Starts making the cards of a row; see <see cref="CardRow"/>.</summary>
    public static CardRow LoadCards(IReadOnlyList<Entry> candidates, int wanted, int width)
    {
        var row = new CardRow();
        int next = 0;
        // The cards kept from an earlier opening, up to the first that is not: the row's order stays.
        for (; next < candidates.Count && row.Count < wanted; next++)
        {
            var e = candidates[next];
            if (Kept((e.Path, e.Written)) is not { } card) break;
            row.Add(e, card);
        }
        if (next >= candidates.Count || row.Count >= wanted) { row.Finish(); return row; }
        var rest = candidates.Skip(next).ToList();
        lock (cardQueueLock)
            cardQueue = cardQueue.ContinueWith(_ =>
            {
                try
                {
                    foreach (var e in rest)
                    {
                        if (row.Cancelled || row.Count >= wanted) break;
                        if (ThumbnailOf(e.Path, width) is { } card) row.Add(e, card);
                    }
                }
                catch (Exception e) { Debug.LogWarning($"Drawing cards not made: {e.Message}"); }
                finally { row.Finish(); }
            }, TaskScheduler.Default);
        return row;
    }

    /// <summary>A small picture of a drawing for its card, laid on white, from its pixels with the rows from the
    /// bottom as the canvas keeps them, or from the top as a file has them. The card's rows run from the top, as
    /// every picture shown on the interface does (they ran from the bottom, and every card stood on its head).
    /// Shrunk by the same box filter as every picture read from outside, then laid on white once per pixel.</summary>
    public static Texture2D Thumbnail(byte[] raw, int w, int h, int width, bool topRowFirst = false)
    {
        int tw = Math.Max(1, Math.Min(width, w)), th = Math.Max(1, (int)((long)h * tw / w));
        var small = tw == w && th == h ? raw : BoxShrink.Of(raw, w, h, tw, th);
        var t = new Texture2D(tw, th) { name = "DrawingThumbnail" };
        var px = t.GetPixels32();
        for (int y = 0; y < th; y++)
            for (int x = 0; x < tw; x++)
            {
                int o = ((topRowFirst ? y : th - 1 - y) * tw + x) * 4, a = small[o + 3], paper = 255 * (255 - a);
                px[y * tw + x] = new Color32((byte)((small[o] * a + paper) / 255), (byte)((small[o + 1] * a + paper) / 255), (byte)((small[o + 2] * a + paper) / 255), 255);
            }
        t.Apply();
        return t;
    }
}
