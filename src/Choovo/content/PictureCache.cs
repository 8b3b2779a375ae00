using System.IO.Compression;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;

namespace Choovo.Content;

/// <summary>The pictures drawn in code, kept on disk between runs: painting the train's carriages, globe
/// and sun takes a few hundred milliseconds of processor time, reading them back a few. A folder belongs
/// to one build of the app and its assets (a changed painter or picture never meets an old file); the
/// folders of other builds are removed. A file that cannot be read whole, names another picture, is not of
/// the size asked for or whose pixels do not match the checksum written with them, is painted again and
/// written anew (a picture of the right name with its width and height swapped would otherwise be drawn
/// scrambled on every later run); a cache that cannot be written is simply not kept.</summary>
public sealed class PictureCache
{
    const uint Magic = 0x32585043; // "CPX2": with the checksum
    const int MaxSide = 8192, MaxKey = 4096;
    readonly string folder;
    readonly object queueLock = new();
    Task queue = Task.CompletedTask;
    int failures;

    public PictureCache(string folder) { this.folder = folder; }

    public string Folder => folder;

    /// <summary>The cache for this build in the user's cache folder (null when there is none), with the
    /// folders of other builds removed in the background.</summary>
    public static PictureCache ForThisBuild(string root)
    {
        if (string.IsNullOrEmpty(root)) return null;
        try
        {
            var parent = Path.Combine(root, "pictures");
            var cache = new PictureCache(Path.Combine(parent, BuildId()));
            Task.Run(() => cache.RemoveOtherBuilds(parent));
            return cache;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    /// <summary>The file in a folder of pictures painted when the release was made that names the code
    /// that painted them (see <see cref="Shipped"/>).</summary>
    public const string StampFile = "painted-by";

    /// <summary>Names the code that paints: the app and the engine. The pictures shipped with a release
    /// are painted by the very assemblies beside them, with the assets beside them; the stamp guards against
    /// a folder left over from another release (the assets' times change as a release is installed, so
    /// they cannot name it).</summary>
    public static string CodeId() =>
        typeof(PictureCache).Assembly.ManifestModule.ModuleVersionId + "|" + typeof(Texture2D).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>The pictures painted when the release was made (a folder beside the program), read only;
    /// null when there is no such folder or another build painted it.</summary>
    public static PictureCache Shipped(string folder)
    {
        try
        {
            var stamp = Path.Combine(folder, StampFile);
            var info = new FileInfo(stamp);
            if (!info.Exists || info.Length > 1024 || File.ReadAllText(stamp).Trim() != CodeId()) return null;
            return new PictureCache(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    /// <summary>Marks this folder as painted by this build (after the pictures' writes have ended).</summary>
    public void Stamp()
    {
        Flush();
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, StampFile), CodeId());
    }

    /// <summary>Names this build: the code that paints (the app and the engine) and every asset a
    /// painter may read (names, sizes and times).</summary>
    public static string BuildId()
    {
        var sb = new StringBuilder();
        sb.Append(CodeId()).Append('|');
        if (Directory.Exists(Art.AssetRoot))
        {
            var files = Directory.GetFiles(Art.AssetRoot, "*", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                var info = new FileInfo(f);
                sb.Append(Path.GetRelativePath(Art.AssetRoot, f)).Append(':').Append(info.Length).Append(':').Append(info.LastWriteTimeUtc.Ticks).Append('|');
            }
        }
        return Hash(sb.ToString());
    }

    void RemoveOtherBuilds(string parent)
    {
        try
        {
            if (!Directory.Exists(parent)) return;
            foreach (var d in Directory.GetDirectories(parent))
                if (!string.Equals(Path.GetFullPath(d), Path.GetFullPath(folder), StringComparison.Ordinal))
                    try { Directory.Delete(d, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    string PathOf(string key) => Path.Combine(folder, Hash(key) + ".px");

    /// <summary>A file name for a text: the 128-bit XXH3 hash of its bytes, in hex. A clash costs nothing
    /// but a repaint, since every file names its key inside. (Not SHA-256: the first use of that loads the
    /// system's crypto library, 3 ms and 5 MB more resident memory at every start, for no need of ours.)</summary>
    static string Hash(string text) => Convert.ToHexStringLower(XxHash128.Hash(Encoding.UTF8.GetBytes(text)));

    /// <summary>The picture kept under <paramref name="key"/>, or null when there is none that reads whole and
    /// is what was asked: <paramref name="width"/> × <paramref name="height"/> when given (0: any size), its
    /// pixels those the checksum was made of.</summary>
    public Texture2D Read(string key, int width = 0, int height = 0)
    {
        var path = PathOf(key);
        string problem = null;
        try
        {
            using var fs = RegularFile.OpenRead(path, MaxFileBytes, out problem);
            if (fs == null) { if (problem == "missing") problem = null; return null; }
            using var br = new BinaryReader(fs);
            if (br.ReadUInt32() != Magic) { problem = "not a picture of this cache"; return null; }
            int w = br.ReadInt32(), h = br.ReadInt32();
            byte filter = br.ReadByte();
            int keyLen = br.ReadInt32();
            if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide || keyLen < 0 || keyLen > MaxKey || filter > 1) { problem = "damaged header"; return null; }
            var keyBytes = br.ReadBytes(keyLen);
            if (Encoding.UTF8.GetString(keyBytes) != key) return null; // another picture's file: a clash of names, quietly painted again
            if ((width > 0 && w != width) || (height > 0 && h != height)) { problem = $"{w} x {h} where {width} x {height} was asked"; return null; }
            ulong sum = br.ReadUInt64();
            // The packed pixels fill the rest of the file exactly: a file cut short or with more after it is not whole.
            if (br.ReadInt64() != fs.Length - fs.Position) { problem = "cut short or run on"; return null; }
            var px = new Color32[w * h];
            var bytes = MemoryMarshal.AsBytes(px.AsSpan());
            using (var z = new ZLibStream(fs, CompressionMode.Decompress, leaveOpen: true))
            {
                int got = 0;
                while (got < bytes.Length)
                {
                    int n = z.Read(bytes[got..]);
                    if (n == 0) { problem = "fewer pixels than its size"; return null; }
                    got += n;
                }
                Span<byte> more = stackalloc byte[1];
                if (z.Read(more) != 0) { problem = "more pixels than its size"; return null; }
            }
            if (Checksum(w, h, filter, keyBytes, bytes) != sum) { problem = "pixels do not match their checksum"; return null; }
            var t = Texture2D.FromPixels(w, h, px);
            t.filterMode = (FilterMode)filter;
            return t;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
        finally
        {
            if (problem != null) Debug.LogWarning($"Picture cache: '{key}' not read ({problem}); painted again.");
        }
    }

    const long MaxFileBytes = (long)MaxSide * MaxSide * 4 + 2 * MaxKey;

    /// <summary>A 64-bit checksum of a picture's size, filter, key and pixels, eight bytes at a step (a few
    /// tenths of a millisecond for a megabyte of pixels).</summary>
    static ulong Checksum(int w, int h, byte filter, ReadOnlySpan<byte> key, ReadOnlySpan<byte> pixels)
    {
        ulong c = 1469598103934665603UL ^ (uint)w ^ ((ulong)(uint)h << 32);
        c = (c ^ filter) * 1099511628211UL;
        foreach (var b in key) c = (c ^ b) * 1099511628211UL;
        var words = MemoryMarshal.Cast<byte, ulong>(pixels);
        foreach (var word in words) c = (c ^ word) * 0x100000001B3UL + 0x9E3779B97F4A7C15UL;
        for (int i = words.Length * 8; i < pixels.Length; i++) c = (c ^ pixels[i]) * 1099511628211UL;
        return c;
    }

    /// <summary>Keeps a copy of the picture, written in the background (one at a time, at low cost to the
    /// frames); gives up after a few failed writes (a full or read-only disk).</summary>
    public void Write(string key, Texture2D t)
    {
        if (t == null || t.width <= 0 || t.height <= 0 || t.width > MaxSide || t.height > MaxSide || GaveUp) return;
        var px = t.GetPixels32();
        if (px == null || px.Length != t.width * t.height) return;
        var copy = (Color32[])px.Clone();
        int w = t.width, h = t.height;
        byte filter = (byte)t.filterMode;
        Queue(() => WriteNow(key, w, h, filter, copy));
    }

    bool GaveUp => Volatile.Read(ref failures) >= 3;

    /// <summary>Runs a write after those queued before it, on a worker; a failed one counts towards giving up.</summary>
    void Queue(Action write)
    {
        lock (queueLock) queue = queue.ContinueWith(_ =>
        {
            try { write(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Interlocked.Increment(ref failures);
            }
        }, TaskScheduler.Default);
    }

    const uint SoundMagic = 0x314E5343; // "CSN1"
    const int MaxSoundBytes = 64 << 20;

    string SoundPathOf(string key) => Path.Combine(folder, Hash(key) + ".snd");

    /// <summary>The sound kept under <paramref name="key"/> as a compact clip (its WAV pinned, so that the
    /// sound device streams it in place), or null when there is none that reads whole.</summary>
    public AudioClip ReadSound(string key)
    {
        try
        {
            var path = SoundPathOf(key);
            using var fs = RegularFile.OpenRead(path, MaxSoundBytes + 8 + MaxKey, out _);
            if (fs == null) return null;
            using var br = new BinaryReader(fs);
            if (br.ReadUInt32() != SoundMagic) return null;
            int keyLen = br.ReadInt32();
            if (keyLen < 0 || keyLen > MaxKey || Encoding.UTF8.GetString(br.ReadBytes(keyLen)) != key) return null;
            long left = fs.Length - fs.Position;
            if (left < WavFile.HeaderBytes || left > MaxSoundBytes) return null;
            var wav = GC.AllocateUninitializedArray<byte>((int)left, pinned: true);
            fs.ReadExactly(wav);
            return AudioClip.FromWav16(key, wav);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Keeps a copy of a compact clip's WAV, written in the background like the pictures.</summary>
    public void WriteSound(string key, AudioClip clip)
    {
        var wav = clip?.Wav16;
        if (wav == null || wav.Length > MaxSoundBytes || GaveUp) return;
        Queue(() =>
        {
            var k = Encoding.UTF8.GetBytes(key);
            var file = new byte[8 + k.Length + wav.Length];
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(file, SoundMagic);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), k.Length);
            k.CopyTo(file, 8);
            wav.CopyTo(file, 8 + k.Length);
            AtomicFile.Write(SoundPathOf(key), file);
        });
    }

    /// <summary>Waits for the writes queued so far (tests, and a tidy exit).</summary>
    public void Flush()
    {
        Task q;
        lock (queueLock) q = queue;
        q.Wait();
    }

    void WriteNow(string key, int w, int h, byte filter, Color32[] px)
    {
        using var ms = new MemoryStream();
        var k = Encoding.UTF8.GetBytes(key);
        using (var bw = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            bw.Write(Magic); bw.Write(w); bw.Write(h); bw.Write(filter); bw.Write(k.Length); bw.Write(k);
            bw.Write(Checksum(w, h, filter, k, MemoryMarshal.AsBytes(px.AsSpan())));
            bw.Write(0L);
        }
        long start = ms.Length;
        using (var z = new ZLibStream(ms, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(MemoryMarshal.AsBytes(px.AsSpan()));
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(ms.GetBuffer().AsSpan((int)start - 8, 8), ms.Length - start);
        AtomicFile.Write(PathOf(key), ms.GetBuffer().AsSpan(0, (int)ms.Length));
    }
}
