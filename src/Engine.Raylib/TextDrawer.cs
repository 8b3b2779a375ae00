using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Engine.RaylibBackend;

/// <summary>Fonts loaded at a few size buckets and drawn scaled, plus cached line layouts, so that
/// drawing text each frame neither allocates nor re-measures.</summary>
internal sealed class TextDrawer : IDisposable
{
    /// <summary>A text split into lines of codepoints with their widths for a font of size 1.</summary>
    internal sealed class Layout
    {
        public string Text;
        public uint FontTexture;
        public float WrapUnits;
        public int[][] Lines = Array.Empty<int[]>();
        public float[] Widths = Array.Empty<float>();
    }

    static readonly int[] Codepoints = BuildCodepoints();
    static readonly int[] Ascii = Enumerable.Range(32, 95).ToArray();

    /// <summary>Above this size there is no full set: the large sizes show numbers and short words, and the
    /// whole set at 128 pixels costs some 45 MB. Text with other letters is drawn from the full set at this
    /// size, scaled. (A text of ASCII letters is drawn from an ASCII atlas at every size.)</summary>
    public const int LargestFullSet = 64;

    sealed class Loaded
    {
        public RlFont Font;
        public long LastUsed;
    }

    // A text of ASCII letters only (numbers, most short words) is drawn from an atlas of those alone, a
    // fifth of the full set's size; other texts from the full set.
    readonly Dictionary<(string path, int size, bool ascii), Loaded> fonts = new();
    readonly List<(string, int, bool)> unused = new();

    /// <summary>The frame being drawn, stamped on every font used in it.</summary>
    public long Frame;

    /// <summary>Fonts loaded now (one per font file, size bucket and letter set).</summary>
    public int LoadedCount => fonts.Count;
    readonly HashSet<string> failed = new();
    readonly ConditionalWeakTable<object, Layout> layouts = new();
    readonly Dictionary<string, Layout> labelLayouts = new();

    /// <summary>Line advance as a multiple of the pixel size.</summary>
    public const float LineSpacing = 1.0f;

    /// <summary>Latin-1, Latin Extended-A, basic Greek and basic Cyrillic.</summary>
    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        for (int c = 0x391; c < 0x3CA; c++) list.Add(c);
        for (int c = 0x400; c < 0x460; c++) list.Add(c);
        return list.ToArray();
    }

    /// <summary>The atlas size a font is rasterised at for a wanted pixel size (drawn scaled to fit).</summary>
    public static int Bucket(float pixelSize)
    {
        int s = (int)MathF.Ceiling(MathF.Max(1f, pixelSize));
        if (s <= 64) return Math.Max(8, (s + 7) / 8 * 8);
        return Math.Min(160, (s + 31) / 32 * 32);
    }

    /// <summary>The atlas size for <paramref name="text"/>: above <see cref="LargestFullSet"/> only when all
    /// its letters are in the large sets.</summary>
    public static int BucketFor(float pixelSize, string text)
    {
        int bucket = Bucket(pixelSize);
        return bucket > LargestFullSet && !IsAscii(text) ? LargestFullSet : bucket;
    }

    public RlFont FontFor(Font font, float pixelSize, string forText)
    {
        if (font == null || string.IsNullOrEmpty(font.Path) || failed.Contains(font.Path)) return Raylib.GetFontDefault();
        var key = (font.Path, BucketFor(pixelSize, forText), IsAscii(forText));
        if (fonts.TryGetValue(key, out var l) || (l = LargerLoaded(font.Path, key.Item2, key.Item3)) != null)
        {
            l.LastUsed = Frame;
            return l.Font;
        }
        var f = LoadFont(font.Path, key.Item2, key.Item3);
        if (f.Texture.Id == 0)
        {
            failed.Add(font.Path);
            Debug.LogWarning($"Font '{font.Path}' could not be loaded; using the built-in font.");
            return Raylib.GetFontDefault();
        }
        fonts[key] = new Loaded { Font = f, LastUsed = Frame };
        return f;
    }

    Loaded LargerLoaded(string path, int bucket, bool ascii)
    {
        Loaded best = null;
        int bestSize = 0;
        foreach (var (k, v) in fonts)
            if (k.path == path && Reusable(k.size, k.ascii, bucket, ascii) && (best == null || k.size < bestSize || (k.size == bestSize && k.ascii)))
            {
                best = v;
                bestSize = k.size;
            }
        return best;
    }

    /// <summary>Whether an atlas loaded at bucket <paramref name="loaded"/> draws a text wanting <paramref name="bucket"/>
    /// when that one is not loaded: a larger one, up to twice the size, holding the text's letters (an ASCII
    /// atlas draws ASCII texts only). A text whose size moves (a number that pops) would otherwise load an
    /// atlas at every bucket it passes, up to megabytes each, and the larger atlas draws it as sharply; the
    /// smallest such one is taken.</summary>
    public static bool Reusable(int loaded, bool loadedAscii, int bucket, bool textAscii) =>
        loaded > bucket && loaded <= 2 * bucket && (textAscii || !loadedAscii);

    /// <summary>Unloads the fonts not drawn since <paramref name="frame"/> (those of a scene left): each size
    /// holds an atlas of up to several megabytes, and a visit of every game would otherwise keep them all.
    /// A font needed again is loaded again. Returns how many were unloaded.</summary>
    public int UnloadNotUsedSince(long frame)
    {
        unused.Clear();
        foreach (var (k, v) in fonts) if (v.LastUsed < frame) unused.Add(k);
        foreach (var k in unused)
        {
            Raylib.UnloadFont(fonts[k].Font);
            fonts.Remove(k);
        }
        return unused.Count;
    }

    static bool IsAscii(string text)
    {
        if (text == null) return true;
        foreach (char c in text) if ((c < 32 || c > 126) && c != '\n' && c != '\r' && c != '\t') return false;
        return true;
    }

    static RlFont LoadFont(string path, int size, bool ascii)
    {
        if (!File.Exists(path)) return default;
        var set = ascii ? Ascii : Codepoints;
        var f = Raylib.LoadFontEx(path, size, set, set.Length);
        if (f.Texture.Id != 0) Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        DropGlyphImages(f);
        return f;
    }

    /// <summary>Text is drawn from the atlas alone; the window library also keeps every glyph's own
    /// picture (several megabytes at the large sizes), which nothing here reads.</summary>
    static unsafe void DropGlyphImages(RlFont f)
    {
        if (f.Glyphs == null) return;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            if (f.Glyphs[i].Image.Data == null) continue;
            Raylib.UnloadImage(f.Glyphs[i].Image);
            f.Glyphs[i].Image = default;
        }
    }

    /// <summary>The layout of <paramref name="text"/> for <paramref name="owner"/>, remade only when the
    /// text, font or wrapping width changed. <paramref name="wrapUnits"/> is the wrap width divided by the
    /// pixel size (0: no wrapping).</summary>
    public Layout LayoutFor(object owner, string text, RlFont font, float wrapUnits)
    {
        text ??= "";
        var l = layouts.GetValue(owner, static _ => new Layout());
        if (!ReferenceEquals(l.Text, text) || l.FontTexture != font.Texture.Id || MathF.Abs(l.WrapUnits - wrapUnits) > 1e-3f)
            Fill(l, text, font, wrapUnits);
        return l;
    }

    /// <summary>Layouts for immediate labels, keyed by their text.</summary>
    public Layout LabelLayout(string text, RlFont font)
    {
        text ??= "";
        if (!labelLayouts.TryGetValue(text, out var l))
        {
            if (labelLayouts.Count > 256) labelLayouts.Clear();
            l = new Layout();
            labelLayouts[text] = l;
        }
        if (l.FontTexture != font.Texture.Id || l.Text == null) Fill(l, text, font, 0f);
        return l;
    }

    internal static void Fill(Layout l, string text, RlFont font, float wrapUnits)
    {
        l.Text = text; l.FontTexture = font.Texture.Id; l.WrapUnits = wrapUnits;
        var lines = new List<int[]>();
        var widths = new List<float>();
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            var cps = ToCodepoints(raw);
            if (wrapUnits <= 0f) { lines.Add(cps); widths.Add(Measure(font, cps, 0, cps.Length)); continue; }
            Wrap(font, cps, wrapUnits, lines, widths);
        }
        l.Lines = lines.ToArray();
        l.Widths = widths.ToArray();
    }

    /// <summary>Greedy word wrap at spaces; a single word wider than the line stays whole.</summary>
    static void Wrap(RlFont font, int[] cps, float maxUnits, List<int[]> lines, List<float> widths)
    {
        int start = 0;
        while (true)
        {
            while (start < cps.Length && cps[start] == ' ' && start > 0) start++;
            int end = start, lastBreak = -1;
            float w = 0f;
            while (end < cps.Length)
            {
                float adv = Advance(font, cps[end]);
                if (cps[end] == ' ') lastBreak = end;
                if (w + adv > maxUnits && end > start && lastBreak > start) { end = lastBreak; break; }
                w += adv;
                end++;
            }
            var line = cps[start..end];
            int trim = line.Length;
            while (trim > 0 && line[trim - 1] == ' ') trim--;
            if (trim != line.Length) line = line[..trim];
            lines.Add(line);
            widths.Add(Measure(font, line, 0, line.Length));
            if (end >= cps.Length) break;
            start = end;
        }
    }

    static int[] ToCodepoints(string s)
    {
        var list = new List<int>(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { list.Add(char.ConvertToUtf32(s[i], s[i + 1])); i++; }
            else list.Add(s[i]);
        }
        return list.ToArray();
    }

    /// <summary>Width of a glyph for a font drawn at size 1.</summary>
    static unsafe float Advance(RlFont font, int cp)
    {
        if (font.BaseSize <= 0 || font.GlyphCount <= 0) return 0f;
        int i = Raylib.GetGlyphIndex(font, cp);
        float adv = font.Glyphs[i].AdvanceX;
        if (adv == 0) adv = font.Recs[i].Width;
        return adv / font.BaseSize;
    }

    static float Measure(RlFont font, int[] cps, int from, int to)
    {
        float w = 0f;
        for (int i = from; i < to; i++) w += Advance(font, cps[i]);
        return w;
    }

    /// <summary>Draws a laid-out text with its block anchored inside a box (top-left pixel coordinates).</summary>
    public unsafe void Draw(Layout l, RlFont font, float size, float boxX, float boxY, float boxW, float boxH,
        TextAnchor anchor, RlColor color, RlColor outline)
    {
        if (l.Lines.Length == 0 || size <= 0f) return;
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float lineH = size * LineSpacing;
        float blockH = lineH * (l.Lines.Length - 1) + size;
        float y = row == 0 ? boxY : row == 1 ? boxY + (boxH - blockH) * 0.5f : boxY + boxH - blockH;
        float off = MathF.Max(1f, MathF.Round(size / 18f));
        for (int i = 0; i < l.Lines.Length; i++, y += lineH)
        {
            var cps = l.Lines[i];
            if (cps.Length == 0) continue;
            float w = l.Widths[i] * size;
            float x = col == 0 ? boxX : col == 1 ? boxX + (boxW - w) * 0.5f : boxX + boxW - w;
            x = MathF.Round(x); float yy = MathF.Round(y);
            fixed (int* p = cps)
            {
                if (outline.A > 0)
                    for (int dx = -1; dx <= 1; dx++)
                        for (int dy = -1; dy <= 1; dy++)
                            if (dx != 0 || dy != 0)
                                Raylib.DrawTextCodepoints(font, p, cps.Length, new Vector2(x + dx * off, yy + dy * off), size, 0f, outline);
                Raylib.DrawTextCodepoints(font, p, cps.Length, new Vector2(x, yy), size, 0f, color);
            }
        }
    }

    public void Dispose()
    {
        foreach (var f in fonts.Values) Raylib.UnloadFont(f.Font);
        fonts.Clear();
    }
}
