using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Shrinks a picture of RGBA8 rows to a smaller size: each output pixel is the average of the source
/// pixels that fall on it, weighted by their opacity (so that see-through pixels do not darken the edges), its
/// opacity their plain average. The rows are fed one at a time, in order, and only one output row of sums is
/// held, so that a picture being decoded is never held whole. Rows may run from the top or from the bottom:
/// the output keeps the order they came in.</summary>
public sealed class BoxShrink
{
    readonly byte[] output;
    readonly int w, h, ow, oh;
    readonly int[] column;      // output column of each source column
    readonly int[] perColumn;   // source columns falling on each output column
    readonly long[] sums;       // r·a, g·a, b·a, a for each output column of the row being summed
    int row = -1, rows;

    /// <summary>Shrinks a <paramref name="w"/> × <paramref name="h"/> picture into <paramref name="output"/>,
    /// <paramref name="ow"/> × <paramref name="oh"/> (at most as large) × 4 bytes.</summary>
    public BoxShrink(byte[] output, int w, int h, int ow, int oh)
    {
        if (ow < 1 || oh < 1 || ow > w || oh > h || output.Length < ow * oh * 4) throw new ArgumentException($"cannot shrink {w}x{h} to {ow}x{oh}");
        this.output = output; this.w = w; this.h = h; this.ow = ow; this.oh = oh;
        column = new int[w];
        perColumn = new int[ow];
        for (int x = 0; x < w; x++) { column[x] = (int)((long)x * ow / w); perColumn[column[x]]++; }
        sums = new long[ow * 4];
    }

    /// <summary>A whole picture shrunk at once.</summary>
    public static byte[] Of(ReadOnlySpan<byte> rgba, int w, int h, int ow, int oh)
    {
        var output = new byte[ow * oh * 4];
        var s = new BoxShrink(output, w, h, ow, oh);
        for (int y = 0; y < h; y++) s.Row(y, rgba.Slice(y * w * 4, w * 4));
        s.Finish();
        return output;
    }

    /// <summary>Source row <paramref name="y"/> (rows come in order, each once).</summary>
    public void Row(int y, ReadOnlySpan<byte> rgba)
    {
        int oy = (int)((long)y * oh / h);
        if (oy != row) { Flush(); row = oy; }
        rows++;
        // Indexed through references: x < w and column[x] < ow by construction, and the bounds checks
        // cost a third of the time of the 8192-pixel rows of a drawing read as a card.
        if (rgba.Length < w * 4) throw new ArgumentException("row too short");
        ref byte p0 = ref MemoryMarshal.GetReference(rgba);
        ref long s0 = ref MemoryMarshal.GetArrayDataReference(sums);
        ref int c0 = ref MemoryMarshal.GetArrayDataReference(column);
        for (int x = 0; x < w; x++)
        {
            ref byte p = ref Unsafe.Add(ref p0, x * 4);
            int a = Unsafe.Add(ref p, 3);
            if (a == 0) continue;
            ref long s = ref Unsafe.Add(ref s0, Unsafe.Add(ref c0, x) * 4);
            s += p * a;
            Unsafe.Add(ref s, 1) += Unsafe.Add(ref p, 1) * a;
            Unsafe.Add(ref s, 2) += Unsafe.Add(ref p, 2) * a;
            Unsafe.Add(ref s, 3) += a;
        }
    }

    /// <summary>Writes the last output row; call once after the last source row.</summary>
    public void Finish() => Flush();

    void Flush()
    {
        if (row < 0 || rows == 0) return;
        var dst = output.AsSpan(row * ow * 4, ow * 4);
        for (int x = 0; x < ow; x++)
        {
            int o = x * 4;
            long a = sums[o + 3];
            if (a == 0) { dst.Slice(o, 4).Clear(); continue; }
            dst[o] = (byte)(sums[o] / a); dst[o + 1] = (byte)(sums[o + 1] / a); dst[o + 2] = (byte)(sums[o + 2] / a);
            dst[o + 3] = (byte)(a / ((long)perColumn[x] * rows));
        }
        Array.Clear(sums);
        rows = 0;
    }
}
