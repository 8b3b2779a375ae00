using System.Collections.Concurrent;
using System.Numerics;

namespace Engine;

public enum FilterMode { Point, Bilinear }

/// <summary>A picture: a CPU pixel buffer (RGBA, rows top to bottom) that the backend uploads when
/// <see cref="Version"/> changes. Pictures from files load their pixels only when first asked for;
/// the size comes from the file header, so building a scene never decodes what it does not touch.</summary>
public class Texture2D
{
    public string name;
    public int width { get; private set; }
    public int height { get; private set; }
    FilterMode _filterMode = FilterMode.Bilinear;
    public FilterMode filterMode { get => _filterMode; set { if (value != _filterMode) { _filterMode = value; Runtime.Current?.Redraw.ChangedOnAnyThread(); } } }
    public string SourcePath { get; }
    Color32[] pixels;
    Func<Color32[]> repaint;
    int releasableVersion;
    bool released, keepPixels, changedInPlace;
    public int Version { get; private set; } = 1;
    public bool LoadFailed { get; private set; }

    public Texture2D(int width, int height)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width));
        this.width = width; this.height = height;
        pixels = new Color32[width * height];
        name = $"tex{width}x{height}";
    }

    Texture2D(int width, int height, Color32[] pixels)
    {
        this.width = width; this.height = height; this.pixels = pixels;
        name = $"tex{width}x{height}";
    }

    /// <summary>A picture over pixels painted elsewhere (rows from the top), taken as they are, not copied.</summary>
    public static Texture2D FromPixels(int width, int height, Color32[] pixels)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (pixels == null || pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size");
        return new Texture2D(width, height, pixels);
    }

    Texture2D(string path, int w, int h) { SourcePath = path; width = w; height = h; name = Path.GetFileNameWithoutExtension(path); }

    static readonly ConcurrentDictionary<string, Texture2D> cache = new();

    /// <summary>A picture file, shared by every scene that names it. Null (and a log line) when the
    /// file is missing or not a PNG.</summary>
    public static Texture2D Load(string path)
    {
        var full = Path.GetFullPath(path);
        if (cache.TryGetValue(full, out var t)) return t;
        try
        {
            Span<byte> head = stackalloc byte[33];
            using (var fs = File.OpenRead(full))
            {
                int n = fs.Read(head);
                if (!PngCodec.TryReadSize(head[..n], out var w, out var h)) throw new InvalidDataException("not a PNG picture");
                t = new Texture2D(full, w, h);
            }
        }
        catch (Exception e)
        {
            if (Runtime.Current != null) Debug.LogError($"Picture '{path}' failed to load: {e.Message}");
            return null;
        }
        return cache.GetOrAdd(full, t);
    }

    public static void ClearCache() => cache.Clear();

    /// <summary>Forgets the decoded pixels of every picture from a file that nobody changed (see
    /// <see cref="ForgetPixelsFromFile"/>), also those a reader made stay: the pictures decoded ahead for a
    /// scene that may not come back soon, and those a scene now left read to paint with. The next reader
    /// decodes the file again. Returns how many went.</summary>
    public static int ForgetCachedPixels()
    {
        int n = 0;
        foreach (var t in cache.Values) if (t.ForgetPixelsFromFile()) n++;
        return n;
    }

    /// <summary>True while the pixels have not been decoded yet (a backend may then read the file itself).</summary>
    public bool PixelsPending => pixels == null && SourcePath != null && !LoadFailed;

    public Color32[] GetPixels32()
    {
        EnsurePixels();
        return pixels;
    }

    /// <summary>Lets the backend drop the pixels once it has uploaded them, because they can be painted
    /// again by <paramref name="repaintPixels"/> (a picture drawn in code; pictures from files are read
    /// again from their file without this). Changing the pixels afterwards (<see cref="Apply"/>) keeps them.</summary>
    public void ReleaseAfterUpload(Func<Color32[]> repaintPixels = null)
    {
        lock (this)
        {
            repaint = repaintPixels ?? repaint;
            releasableVersion = Version;
            if (repaint != null) keepPixels = false;
        }
    }

    /// <summary>Whether the CPU copy may be dropped now: it can be had again and has not changed or been
    /// read since it was last dropped.</summary>
    public bool CanReleasePixels => pixels != null && !keepPixels && !LoadFailed
        && ((SourcePath != null && Version == 1 && !changedInPlace) || (repaint != null && Version == releasableVersion));

    /// <summary>Drops the CPU copy after an upload (see <see cref="CanReleasePixels"/>); false when it must stay.</summary>
    public bool ReleasePixels()
    {
        lock (this)
        {
            if (!CanReleasePixels) return false;
            pixels = null;
            released = true;
            return true;
        }
    }

    /// <summary>Forgets the decoded pixels of a picture from a file that nobody changed, whoever read them:
    /// the next read decodes the file again. For a scene that is done with large pictures it read (the
    /// drawing's colouring pages); false when the pixels must stay (not from a file, or changed).</summary>
    public bool ForgetPixelsFromFile()
    {
        lock (this)
        {
            if (pixels == null || SourcePath == null || LoadFailed || Version != 1 || changedInPlace) return false;
            pixels = null;
            released = false;
            keepPixels = false;
            return true;
        }
    }

    /// <summary>The pixels for an upload by the backend: like <see cref="GetPixels32"/>, but getting
    /// back dropped pixels this way does not make them stay (the backend drops them again).</summary>
    public Color32[] PixelsForUpload()
    {
        if (pixels != null) return pixels;
        lock (this)
        {
            if (pixels == null) Restore(false);
            return pixels;
        }
    }

    void EnsurePixels()
    {
        if (pixels != null) return;
        lock (this)
        {
            if (pixels != null) return;
            // Someone reads the pixels of a picture already uploaded: keep them from now on, so that
            // reading does not paint or decode again every time.
            if (released) { Restore(true); return; }
            Decode();
        }
    }

    void Restore(bool keep)
    {
        keepPixels |= keep;
        if (repaint != null)
        {
            var px = repaint();
            if (px != null && px.Length == width * height) { pixels = px; return; }
            pixels = new Color32[width * height];
            return;
        }
        Decode();
    }

    void Decode()
    {
        try
        {
            var rgba = PngCodec.DecodeRgba(File.ReadAllBytes(SourcePath), out var w, out var h);
            var px = new Color32[w * h];
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(rgba).CopyTo(px);
            width = w; height = h; pixels = px;
        }
        catch (Exception e)
        {
            LoadFailed = true;
            pixels = new Color32[width * height];
            Debug.LogError($"Picture '{SourcePath}' failed to decode: {e.Message}");
        }
    }

    /// <summary>Pixel at (x, y) with y counted from the top row.</summary>
    public Color32 GetPixel(int x, int y) { EnsurePixels(); return pixels[y * width + x]; }
    public void SetPixel(int x, int y, Color32 c) { EnsurePixels(); pixels[y * width + x] = c; changedInPlace = true; }
    public void SetPixels32(Color32[] px)
    {
        if (px.Length != width * height) throw new ArgumentException("pixel count does not match the size");
        pixels = px;
        keepPixels = true;
        changedInPlace = true;
    }

    public void Resize(int w, int h) { width = w; height = h; pixels = new Color32[w * h]; keepPixels = true; Version++; Runtime.Current?.Redraw.ChangedOnAnyThread(); }

    /// <summary>Marks the pixels changed so that the backend uploads them once (and draws them).</summary>
    public void Apply()
    {
        Version++;
        Runtime.Current?.Redraw.ChangedOnAnyThread();
    }

    public byte[] EncodeToPNG()
    {
        EnsurePixels();
        return PngCodec.EncodeRgba(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()), width, height);
    }

    /// <summary>A texture filled with one colour.</summary>
    public static Texture2D Solid(int w, int h, Color32 c)
    {
        var t = new Texture2D(w, h);
        Array.Fill(t.pixels, c);
        return t;
    }
}

/// <summary>A render target for a second camera (the connect-the-dots magnifier).</summary>
public sealed class RenderTexture
{
    public readonly int width, height;
    public RenderTexture(int w, int h) { width = w; height = h; }
}

/// <summary>A region of a texture drawn as a sprite. Rect in pixels with y from the top; pivot
/// normalised with y up (0.5, 0.5 is the centre); <see cref="pixelsPerUnit"/> gives its world size.</summary>
public sealed class Sprite
{
    public string name;
    public Texture2D texture { get; }
    public Rect rect { get; }
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        this.texture = texture; this.rect = rect; this.pivot = pivot; this.pixelsPerUnit = pixelsPerUnit <= 0 ? 100 : pixelsPerUnit;
        name = texture?.name;
    }

    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f) =>
        texture == null ? null : new Sprite(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>World size at scale 1.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);
}

/// <summary>A TTF font file, loaded by the backend at the sizes it is drawn at.</summary>
public sealed class Font
{
    public string Path { get; }
    public string name => System.IO.Path.GetFileNameWithoutExtension(Path);
    public Font(string path) { Path = path; }
}

/// <summary>A shader name and named properties ("_Cutoff", "_MainTex", "_MaskTex", "_Color").</summary>
public sealed class Material
{
    string _shader;
    /// <summary>How it is drawn; every property change is a change on screen for whatever draws with it.</summary>
    public string shader { get => _shader; set { if (value != _shader) { _shader = value; Changed(); } } }
    static void Changed() => Runtime.Current?.Redraw.Changed();
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, Color> colors = new();
    readonly Dictionary<string, Texture2D> textures = new();
    public Material(string shader = "Sprite") { _shader = shader; colors["_Color"] = Color.white; }
    public Material(Material other)
    {
        _shader = other.shader;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
    }
    // A property set to what it reads as already (an absent one reads as its default) changes nothing drawn.
    public void SetFloat(string n, float v)
    {
        bool same = GetFloat(n).Equals(v);
        floats[n] = v;
        if (!same) Changed();
    }
    public float GetFloat(string n) => floats.TryGetValue(n, out var v) ? v : 0f;
    public bool HasProperty(string n) => floats.ContainsKey(n) || colors.ContainsKey(n) || textures.ContainsKey(n);
    public void SetColor(string n, Color c)
    {
        bool same = GetColor(n).Equals(c);
        colors[n] = c;
        if (!same) Changed();
    }
    public Color GetColor(string n) => colors.TryGetValue(n, out var c) ? c : Color.white;
    public void SetTexture(string n, Texture2D t)
    {
        bool same = GetTexture(n) == t;
        textures[n] = t;
        if (!same) Changed();
    }
    public Texture2D GetTexture(string n) => textures.TryGetValue(n, out var t) ? t : null;
    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture2D mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }
}

/// <summary>Immediate-mode overlay labels (a frame-rate readout).</summary>
public interface IGui
{
    void Label(Rect screenRectTopLeft, string text, Font font, int fontSize, Color color);
}
