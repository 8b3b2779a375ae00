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

    /// <summary>The most recent drawings whose header reads, newest (last written) first; a folder that cannot
    /// be read gives none.</summary>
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
                if (!HeaderReads(f.FullName)) { Debug.LogWarning($"Drawing '{f.FullName}' does not read: left as it is and not shown."); continue; }
                list.Add(new Entry(f.FullName, PageOf(f.FullName), f.LastWriteTimeUtc));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The drawings folder could not be read: {e.Message}");
        }
        return list;
    }

    static bool HeaderReads(string path)
    {
        try
        {
            using var fs = File.OpenRead(path);
            var head = new byte[64];
            int n = fs.Read(head, 0, head.Length);
            return PngCodec.TryReadSize(head.AsSpan(0, n), out int w, out int h) && w > 0 && h > 0 && w <= MaxSide && h <= MaxSide;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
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
    /// one of another size is scaled to fit, centred, see-through around it. Null when it does not read.</summary>
    public static byte[] Load(string path, int w, int h)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            // The size is in the header: a picture too big to be a drawing is refused before it is decoded.
            if (!PngCodec.TryReadSize(bytes, out int fw, out int fh) || fw <= 0 || fh <= 0 || fw > MaxSide || fh > MaxSide) return null;
            if (!PngCodec.TryDecodeRgba(bytes, out var rgba, out fw, out fh)) return null;
            return ToCanvas(rgba, fw, fh, w, h);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debug.LogWarning($"Drawing '{path}' could not be read: {e.Message}");
            return null;
        }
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
        global::Drawing.TextureScale.Bilinear(src, sw, sh);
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

    /// <summary>The card picture of a drawing file, <paramref name="width"/> wide at most; null when it does not read.</summary>
    public static Texture2D ThumbnailOf(string path, int width)
    {
        try
        {
            var key = (path, File.GetLastWriteTimeUtc(path));
            lock (thumbs)
                if (thumbs.TryGetValue(key, out var known))
                {
                    thumbs[key] = (known.card, known.width, ++asks);
                    return known.card;
                }
            var made = Decoded(path, width);
            if (made == null) return null;
            lock (thumbs)
            {
                // The card of an earlier version of the same file is never shown again.
                foreach (var old in thumbs.Keys.Where(k => k.Item1 == path).ToList()) thumbs.Remove(old);
                while (thumbs.Count >= KeptCards) thumbs.Remove(thumbs.MinBy(t => t.Value.asked).Key);
                thumbs[key] = (made, width, ++asks);
            }
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Lets the kept cards' pixels go, for when the chooser's scene is left: they are on the graphics
    /// device, and read again from their files should they be uploaded again (behind the next visit's cover; a
    /// file gone meanwhile gives a blank card). While the scene lasts they stay, since a card that has left the
    /// device would otherwise decode its whole drawing when the chooser slides in. Returns how many went.</summary>
    public static int LetCardPixelsGo()
    {
        int n = 0;
        lock (thumbs)
            foreach (var ((path, _), (card, width, _)) in thumbs)
            {
                card.ReleaseAfterUpload(() => Decoded(path, width)?.GetPixels32());
                if (card.ReleasePixels()) n++;
            }
        return n;
    }

    static Texture2D Decoded(string path, int width)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (!PngCodec.TryReadSize(bytes, out int w, out int h) || w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) return null;
            if (!PngCodec.TryDecodeRgba(bytes, out var rgba, out w, out h)) return null;
            return Thumbnail(rgba, w, h, width, topRowFirst: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return null; }
    }

    /// <summary>A small picture of a drawing for its card, laid on white, from its pixels with the rows from the
    /// bottom as the canvas keeps them, or from the top as a file has them.</summary>
    public static Texture2D Thumbnail(byte[] raw, int w, int h, int width, bool topRowFirst = false)
    {
        int tw = Math.Max(1, Math.Min(width, w)), th = Math.Max(1, (int)((long)h * tw / w));
        var t = new Texture2D(tw, th) { name = "DrawingThumbnail" };
        var px = t.GetPixels32();
        for (int y = 0; y < th; y++)
            for (int x = 0; x < tw; x++)
            {
                int sx0 = x * w / tw, sx1 = Math.Max(sx0 + 1, (x + 1) * w / tw), sy0 = y * h / th, sy1 = Math.Max(sy0 + 1, (y + 1) * h / th);
                int r = 0, g = 0, b = 0, n = 0;
                for (int sy = sy0; sy < sy1; sy += 2)
                    for (int sx = sx0; sx < sx1; sx += 2)
                    {
                        int o = ((topRowFirst ? h - 1 - sy : sy) * w + sx) * 4, a = raw[o + 3];
                        r += (raw[o] * a + 255 * (255 - a)) / 255; g += (raw[o + 1] * a + 255 * (255 - a)) / 255; b += (raw[o + 2] * a + 255 * (255 - a)) / 255; n++;
                    }
                px[y * tw + x] = new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 255);
            }
        t.Apply();
        return t;
    }
}
