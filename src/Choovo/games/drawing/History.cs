using System.Runtime.InteropServices;

namespace Choovo.Games.Drawing;

/// <summary>Undo for the drawing: each step (a stroke, a fill, a row of stamps, a page change, a clear) is kept
/// as the band of rows it changed, stored as the difference from the picture before it (XOR), run-length
/// coded, so a small stroke costs a few hundred bytes and even a clear of a busy page far less than a copy of
/// the canvas. One copy of the picture as it stood after the last step is kept to make the next difference.
/// At least <see cref="Steps"/> steps are kept; older ones are let go, and so are steps beyond
/// <see cref="BudgetBytes"/>, all counted (the copy included).</summary>
public class History : Component
{
    public const int Steps = 20;
    /// <summary>The most the history may hold, the picture copy included: 30 MB.</summary>
    public const long BudgetBytes = 30L * 1024 * 1024;

    public global::Drawing.Canvas canvas;
    /// <summary>What besides the pixels belongs to a step (the page under the drawing, which file it is), taken
    /// before a page change or a reopened drawing and given back by undo.</summary>
    public Func<object> captureState;
    public Action<object> restoreState;
    /// <summary>Called after an undo.</summary>
    public Action onChanged;

    sealed class Step
    {
        public int y0, rows;
        public byte[] runs;
        public object before, after;
        public long Bytes => runs.Length + 64;
    }

    readonly List<Step> done = new();
    byte[] shadow;

    public int Count => done.Count;
    public bool CanUndo => done.Count > 0;

    /// <summary>Bytes held: the steps' runs and the picture copy.</summary>
    public long Bytes => (shadow?.Length ?? 0) + done.Sum(s => s.Bytes);

    protected override void Start() => Reset();

    /// <summary>Forgets every step: the picture as it is now is where undo stops.</summary>
    public void Reset()
    {
        done.Clear();
        if (canvas == null) return;
        canvas.TakeChangedRows(out _, out _);
        shadow = (byte[])canvas.pixels.Clone();
    }

    // A stroke is one step from the first touch until every finger has left the canvas.
    protected override void LateUpdate()
    {
        if (canvas == null || canvas.Touching) return;
        Commit(null, null);
    }

    /// <summary>Ends a step now: what changed since the last one, with the states around it (a page change).</summary>
    public void Commit(object before, object after)
    {
        if (canvas == null || shadow == null) return;
        if (shadow.Length != canvas.pixels.Length) { Reset(); return; }
        if (!canvas.TakeChangedRows(out int from, out int to))
        {
            if (before == null && after == null) return;
            from = 0; to = -1; // a change of page that left the pixels as they were
        }
        int row = canvas.texWidth * 4, y0 = Math.Max(0, from), rows = Math.Max(0, to - y0 + 1);
        var runs = rows == 0 ? Array.Empty<byte>() : Encode(shadow.AsSpan(y0 * row, rows * row), canvas.pixels.AsSpan(y0 * row, rows * row));
        if (runs == null && before == null && after == null) return; // the rows were touched but are the same
        if (rows > 0) canvas.pixels.AsSpan(y0 * row, rows * row).CopyTo(shadow.AsSpan(y0 * row));
        done.Add(new Step { y0 = y0, rows = rows, runs = runs ?? Array.Empty<byte>(), before = before, after = after });
        Trim();
    }

    void Trim()
    {
        while (done.Count > Steps) done.RemoveAt(0);
        long bytes = Bytes;
        while (done.Count > 1 && bytes > BudgetBytes)
        {
            bytes -= done[0].Bytes;
            done.RemoveAt(0);
        }
    }

    /// <summary>Takes back the last step (a stroke still under a finger is ended first).</summary>
    public bool Undo()
    {
        Commit(null, null);
        if (done.Count == 0) return false;
        var s = done[^1];
        done.RemoveAt(done.Count - 1);
        // The state first: the drawing being left is kept as it is before its pixels go back.
        if (s.before != null) restoreState?.Invoke(s.before);
        Apply(s);
        onChanged?.Invoke();
        return true;
    }

    /// <summary>XORs the step's difference into the picture and its copy: after becomes before.</summary>
    void Apply(Step s)
    {
        if (s.rows == 0) return;
        int row = canvas.texWidth * 4;
        Decode(s.runs, canvas.pixels.AsSpan(s.y0 * row, s.rows * row));
        canvas.pixels.AsSpan(s.y0 * row, s.rows * row).CopyTo(shadow.AsSpan(s.y0 * row));
        canvas.TakeChangedRows(out _, out _);
        canvas.RowsRestored(s.y0, s.y0 + s.rows - 1);
        canvas.TakeChangedRows(out _, out _);
    }

    // Over 32-bit words of before XOR after: a count of unchanged words, a count of changed ones, and those as
    // pairs of (repeats, value), so that a fill or a clear (one difference over long runs) costs a few bytes a
    // row; counts are 7-bit varints. Null when nothing differs.
    internal static byte[] Encode(ReadOnlySpan<byte> before, ReadOnlySpan<byte> after)
    {
        var a = MemoryMarshal.Cast<byte, uint>(before);
        var b = MemoryMarshal.Cast<byte, uint>(after);
        var ms = new MemoryStream();
        int i = 0, n = a.Length;
        bool any = false;
        Span<byte> word = stackalloc byte[4];
        while (i < n)
        {
            int same = 0;
            while (i + same < n && a[i + same] == b[i + same]) same++;
            i += same;
            int diff = 0;
            while (i + diff < n && a[i + diff] != b[i + diff]) diff++;
            if (diff == 0) break;
            any = true;
            Varint(ms, same);
            Varint(ms, diff);
            for (int k = 0; k < diff;)
            {
                uint x = a[i + k] ^ b[i + k];
                int reps = 1;
                while (k + reps < diff && (a[i + k + reps] ^ b[i + k + reps]) == x) reps++;
                Varint(ms, reps);
                MemoryMarshal.Write(word, x);
                ms.Write(word);
                k += reps;
            }
            i += diff;
        }
        return any ? ms.ToArray() : null;
    }

    internal static void Decode(byte[] data, Span<byte> target)
    {
        var t = MemoryMarshal.Cast<byte, uint>(target);
        int p = 0, i = 0;
        while (p < data.Length)
        {
            i += ReadVarint(data, ref p);
            int diff = ReadVarint(data, ref p);
            for (int k = 0; k < diff;)
            {
                int reps = ReadVarint(data, ref p);
                uint x = MemoryMarshal.Read<uint>(data.AsSpan(p, 4));
                p += 4;
                for (int r = 0; r < reps; r++) t[i + k + r] ^= x;
                k += reps;
            }
            i += diff;
        }
    }

    static void Varint(Stream s, int v)
    {
        uint u = (uint)v;
        while (u >= 0x80) { s.WriteByte((byte)(u | 0x80)); u >>= 7; }
        s.WriteByte((byte)u);
    }

    static int ReadVarint(byte[] d, ref int p)
    {
        int v = 0, shift = 0;
        while (true)
        {
            byte b = d[p++];
            v |= (b & 0x7F) << shift;
            if (b < 0x80) return v;
            shift += 7;
        }
    }
}
