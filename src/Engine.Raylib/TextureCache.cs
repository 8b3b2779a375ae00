using System.Runtime.CompilerServices;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibBackend;

/// <summary>GPU copies of engine pictures and render targets, uploaded once and again only when the
/// picture's version changes.</summary>
internal sealed class TextureCache : IDisposable
{
    sealed class Entry
    {
        public RlTexture Tex;
        public int Version;
        public TextureFilter Filter;
    }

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
        else if (e.Version != t.Version) Upload(t, e, false);
        if (e.Tex.Id == 0) return e.Tex;
        var want = filter && t.filterMode == FilterMode.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point;
        if (want != e.Filter)
        {
            Raylib.SetTextureFilter(e.Tex, want);
            e.Filter = want;
        }
        return e.Tex;
    }

    unsafe void Upload(Texture2D t, Entry e, bool first)
    {
        e.Version = t.Version;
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
        var px = t.GetPixels32();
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
