using System.Runtime.CompilerServices;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibBackend;

/// <summary>GPU copies of engine pictures and render targets, uploaded once and again only when the
/// picture's version changes. A picture's CPU pixels are dropped once uploaded when they can be had
/// again (<see cref="Texture2D.CanReleasePixels"/>), and the copies held stay within a byte budget:
/// beyond it, those not drawn for a while are freed (least recently drawn first) and uploaded again
/// if they are drawn again, so the games a child has left do not stay in memory.</summary>
internal sealed class TextureCache : IDisposable
{
    sealed class Entry
    {
        public RlTexture Tex;
        public int Version;
        public TextureFilter Filter;
        public long LastUsed, LastUsedTick;
        public bool Evicted;
        public long Bytes => (long)Tex.Width * Tex.Height * 4;
    }

    /// <summary>Bytes of uploaded pictures held in all, beyond which those not drawn for
    /// <see cref="KeepFrames"/> frames are freed (software GL keeps them in the process's own memory). The
    /// menu alone draws about 8 MB, a game 5 to 15 MB: so a scene left keeps nothing on the device a few
    /// seconds later, and coming back reads its pictures again behind the transition's cover (from their
    /// files, or the picture cache), which costs a few milliseconds nobody sees and saves 8 to 16 MB for
    /// as long as the child stays.</summary>
    public long BudgetBytes = 4L * 1024 * 1024;

    /// <summary>Frames a picture stays uploaded after it was last drawn, whatever the budget: scenes that
    /// show a picture now and then (a blinking star) do not upload it again each time.</summary>
    public long KeepFrames = 180;

    /// <summary>The frame being drawn, stamped on every picture used in it.</summary>
    public long Frame;

    /// <summary>The host's steps so far (drawn or not): an untouched screen is drawn seldom, and a picture
    /// it no longer shows goes as many steps after its last draw as it would frames on a lively one.</summary>
    public long Tick;

    sealed class Target
    {
        public RenderTexture2D Rt;
        public long LastUsed;
    }

    // Weakly keyed: a picture the game no longer holds is freed on the GPU at the next sweep.
    readonly ConditionalWeakTable<Texture2D, Entry> textures = new();
    readonly List<(WeakReference<Texture2D> owner, Entry entry)> uploaded = new();
    readonly Dictionary<RenderTexture, Target> targets = new(ReferenceEqualityComparer.Instance);
    readonly List<RenderTexture> stale = new();
    RlTexture white;

    public int Count => uploaded.Count;
    public int TargetCount => targets.Count;

    /// <summary>Bytes of the pictures and render targets uploaded now (four bytes a pixel).</summary>
    public long Bytes
    {
        get
        {
            long sum = 0;
            foreach (var (_, e) in uploaded) if (e.Tex.Id != 0) sum += e.Bytes;
            foreach (var t in targets.Values) sum += (long)t.Rt.Texture.Width * t.Rt.Texture.Height * 4;
            return sum;
        }
    }

    /// <summary>Raylib's 1×1 white texture, for solid fills drawn through textured paths.</summary>
    public RlTexture White
    {
        get
        {
            if (white.Id == 0) white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return white;
        }
    }

    /// <summary>The uploaded texture (Id 0 when the picture is empty or could not be read).</summary>
    public RlTexture Get(Texture2D t, bool filter)
    {
        if (!textures.TryGetValue(t, out var e))
        {
            e = new Entry();
            textures.Add(t, e);
            uploaded.Add((new WeakReference<Texture2D>(t), e));
            Upload(t, e, true);
        }
        else if (e.Version != t.Version || (e.Tex.Id == 0 && e.Evicted)) Upload(t, e, e.Tex.Id == 0);
        e.LastUsed = Frame;
        e.LastUsedTick = Tick;
        if (e.Tex.Id == 0) return e.Tex;
        var want = filter && t.filterMode == FilterMode.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point;
        if (want != e.Filter)
        {
            Raylib.SetTextureFilter(e.Tex, want);
            e.Filter = want;
        }
        return e.Tex;
    }

    /// <summary>Whether a picture drawn in the last frame has new pixels since it was uploaded (changed on
    /// a worker thread, say, which the engine does not count as a change on screen).</summary>
    public bool OnScreenChanged()
    {
        foreach (var (owner, e) in uploaded)
            if (e.LastUsed == Frame && e.Tex.Id != 0 && owner.TryGetTarget(out var t) && t.Version != e.Version) return true;
        return false;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Raylib_cs.Image> decodedAhead = new();

    /// <summary>Decodes a picture file into native memory now, on the calling thread (any thread), so that
    /// its first upload does not wait for the decoder; the decoded copy is freed by that upload.</summary>
    public static unsafe void DecodeAhead(string path)
    {
        var full = Path.GetFullPath(path);
        if (decodedAhead.ContainsKey(full) || !File.Exists(full)) return;
        var img = Raylib.LoadImage(full);
        if (img.Data == null) return;
        if (!decodedAhead.TryAdd(full, img)) Raylib.UnloadImage(img);
    }

    /// <summary>Frees the pictures decoded ahead that no frame has drawn yet (a carriage never scrolled
    /// into view): they are read from their file like any other when they are drawn after all.</summary>
    public static void DropDecodedAhead()
    {
        foreach (var path in decodedAhead.Keys)
            if (decodedAhead.TryRemove(path, out var img)) Raylib.UnloadImage(img);
    }

    unsafe void Upload(Texture2D t, Entry e, bool first)
    {
        e.Version = t.Version;
        e.Evicted = false;
        if (first && t.PixelsPending && decodedAhead.TryRemove(t.SourcePath, out var ahead))
        {
            var tex = Raylib.LoadTextureFromImage(ahead);
            Raylib.UnloadImage(ahead);
            if (tex.Id != 0)
            {
                Adopt(e, tex);
                return;
            }
        }
        if (first && t.PixelsPending)
        {
            // Raylib's native decoder is much faster than decoding in managed code.
            var fromFile = Raylib.LoadTexture(t.SourcePath);
            if (fromFile.Id != 0)
            {
                Adopt(e, fromFile);
                return;
            }
        }
        UploadPixels(t, e);
        // Nothing draws from the CPU copy again: the GPU has it, and it can be had again if needed.
        t.ReleasePixels();
    }

    unsafe void UploadPixels(Texture2D t, Entry e)
    {
        var px = t.PixelsForUpload();
        int w = t.width, h = t.height;
        if (w <= 0 || h <= 0 || px.Length < w * h)
        {
            Free(e);
            return;
        }
        fixed (Color32* p = px)
        {
            if (e.Tex.Id != 0 && e.Tex.Width == w && e.Tex.Height == h && e.Tex.Format == PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.UpdateTexture(e.Tex, p);
                return;
            }
            Free(e);
            uint id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            if (id == 0) return;
            Adopt(e, new RlTexture { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    static void Adopt(Entry e, RlTexture tex)
    {
        e.Tex = tex;
        // Repeat wrapping would bleed the opposite edge into a filtered sprite's border.
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        Raylib.SetTextureFilter(tex, TextureFilter.Point);
        e.Filter = TextureFilter.Point;
    }

    static void Free(Entry e)
    {
        if (e.Tex.Id != 0) Raylib.UnloadTexture(e.Tex);
        e.Tex = default;
    }

    readonly List<Entry> byAge = new();

    /// <summary>Frees the least recently drawn pictures not drawn in the last <see cref="KeepFrames"/>
    /// frames (or steps, for those not in the last frame) while the uploaded bytes exceed
    /// <see cref="BudgetBytes"/>; returns the bytes freed.</summary>
    public long Trim()
    {
        long total = 0;
        foreach (var (_, e) in uploaded) if (e.Tex.Id != 0) total += e.Bytes;
        if (total <= BudgetBytes) return 0;
        byAge.Clear();
        foreach (var (owner, e) in uploaded)
            if (e.Tex.Id != 0 && (Frame - e.LastUsed > KeepFrames || (e.LastUsed != Frame && Tick - e.LastUsedTick > KeepFrames)) && owner.TryGetTarget(out _)) byAge.Add(e);
        byAge.Sort((a, b) => a.LastUsed.CompareTo(b.LastUsed));
        long freed = 0;
        foreach (var e in byAge)
        {
            if (total - freed <= BudgetBytes) break;
            freed += e.Bytes;
            Free(e);
            e.Evicted = true;
        }
        return freed;
    }

    /// <summary>Frees GPU copies of pictures that have been garbage collected; returns how many.</summary>
    public int SweepCollected()
    {
        int freed = 0;
        for (int i = uploaded.Count - 1; i >= 0; i--)
        {
            if (uploaded[i].owner.TryGetTarget(out _)) continue;
            Free(uploaded[i].entry);
            uploaded.RemoveAt(i);
            freed++;
        }
        return freed;
    }

    /// <summary>The render target for an engine render texture, created at its size on first use.</summary>
    public RenderTexture2D GetTarget(RenderTexture rt, long frame)
    {
        if (!targets.TryGetValue(rt, out var t))
        {
            t = new Target { Rt = Raylib.LoadRenderTexture(Math.Max(1, rt.width), Math.Max(1, rt.height)) };
            Raylib.SetTextureFilter(t.Rt.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t.Rt.Texture, TextureWrap.Clamp);
            targets[rt] = t;
        }
        t.LastUsed = frame;
        return t.Rt;
    }

    public bool TryGetTarget(RenderTexture rt, long frame, out RenderTexture2D target)
    {
        if (targets.TryGetValue(rt, out var t)) { t.LastUsed = frame; target = t.Rt; return true; }
        target = default;
        return false;
    }

    /// <summary>Marks a target as still wanted (its camera lives, even if inactive this frame).</summary>
    public void Touch(RenderTexture rt, long frame)
    {
        if (targets.TryGetValue(rt, out var t)) t.LastUsed = frame;
    }

    /// <summary>Frees targets that no live camera or image asked for this frame.</summary>
    public void ReleaseUnused(long frame)
    {
        if (targets.Count == 0) return;
        stale.Clear();
        foreach (var (k, t) in targets) if (t.LastUsed != frame) stale.Add(k);
        foreach (var k in stale)
        {
            Raylib.UnloadRenderTexture(targets[k].Rt);
            targets.Remove(k);
        }
    }

    public void Dispose()
    {
        foreach (var (_, e) in uploaded) Free(e);
        uploaded.Clear();
        textures.Clear();
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t.Rt);
        targets.Clear();
    }
}
