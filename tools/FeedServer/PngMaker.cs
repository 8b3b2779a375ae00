using System.Buffers.Binary;
using System.IO.Compression;

namespace Choovo.FeedServer;

/// <summary>PNG files of every kind the format allows, written chunk by chunk, for the hostile feeds and the
/// tests: any colour type, depth and filter, interlaced or not, pictures far larger than the app would ever
/// hold (written a row at a time), and files whose header promises one size while their data inflates to
/// far more. Nothing here depends on the app.</summary>
public static class PngMaker
{
    static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in type) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    public static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(data);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head[4..], data));
        s.Write(crc);
    }

    static void Start(Stream s, int w, int h, int depth, int colourType, bool interlaced)
    {
        s.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)h);
        ihdr[8] = (byte)depth; ihdr[9] = (byte)colourType; ihdr[12] = (byte)(interlaced ? 1 : 0);
        Chunk(s, "IHDR", ihdr);
    }

    static int Channels(int colourType) => colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
    public static int RowBytes(int w, int colourType, int depth) => (w * Channels(colourType) * depth + 7) / 8;

    /// <summary>A PNG of the raw (unfiltered) rows <paramref name="raw"/>, each <see cref="RowBytes"/> long, in
    /// the layout the header names; each row is written with filter (row mod 5), so that all five are used.
    /// Interlaced: <paramref name="raw"/> is the whole picture, cut into the seven passes here.</summary>
    public static byte[] Make(int w, int h, int colourType, int depth, byte[] raw, bool interlaced = false, byte[] palette = null, byte[] transparency = null)
    {
        using var ms = new MemoryStream();
        Start(ms, w, h, depth, colourType, interlaced);
        if (palette != null) Chunk(ms, "PLTE", palette);
        if (transparency != null) Chunk(ms, "tRNS", transparency);
        using var data = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
        {
            int bpp = Math.Max(1, Channels(colourType) * depth / 8), stride = RowBytes(w, colourType, depth);
            if (!interlaced) WriteRows(z, raw, stride, h, bpp);
            else
            {
                int bits = Channels(colourType) * depth;
                int[] x0 = { 0, 4, 0, 2, 0, 1, 0 }, y0 = { 0, 0, 4, 0, 2, 0, 1 }, dx = { 8, 8, 4, 4, 2, 2, 1 }, dy = { 8, 8, 8, 4, 4, 2, 2 };
                for (int p = 0; p < 7; p++)
                {
                    int pw = (w - x0[p] + dx[p] - 1) / dx[p], ph = (h - y0[p] + dy[p] - 1) / dy[p];
                    if (pw <= 0 || ph <= 0) continue;
                    int ps = (pw * bits + 7) / 8;
                    var pass = new byte[ps * ph];
                    for (int r = 0; r < ph; r++)
                        for (int i = 0; i < pw; i++)
                            CopyBits(raw.AsSpan((y0[p] + r * dy[p]) * stride, stride), x0[p] + i * dx[p], pass.AsSpan(r * ps, ps), i, bits);
                    WriteRows(z, pass, ps, ph, bpp);
                }
            }
        }
        Chunk(ms, "IDAT", data.ToArray());
        Chunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    static void CopyBits(ReadOnlySpan<byte> src, int sx, Span<byte> dst, int dx, int bits)
    {
        if (bits >= 8) { src.Slice(sx * bits / 8, bits / 8).CopyTo(dst.Slice(dx * bits / 8, bits / 8)); return; }
        int v = (src[sx * bits / 8] >> (8 - bits - sx * bits % 8)) & ((1 << bits) - 1);
        dst[dx * bits / 8] |= (byte)(v << (8 - bits - dx * bits % 8));
    }

    static void WriteRows(Stream z, byte[] raw, int stride, int rows, int bpp)
    {
        var prev = new byte[stride];
        var line = new byte[stride + 1];
        for (int y = 0; y < rows; y++)
        {
            var cur = raw.AsSpan(y * stride, stride);
            int f = y % 5;
            line[0] = (byte)f;
            for (int i = 0; i < stride; i++)
            {
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int pred = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                line[i + 1] = (byte)(cur[i] - pred);
            }
            z.Write(line);
            cur.CopyTo(prev);
        }
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>A w × h RGBA picture written a row at a time (never held whole): <paramref name="row"/> fills
    /// row y. An 8192 × 8192 picture of broad colour bands compresses to about a megabyte.</summary>
    public static void WriteLarge(Stream s, int w, int h, Action<int, byte[]> row)
    {
        Start(s, w, h, 8, 6, false);
        using var data = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var line = new byte[w * 4 + 1];
            var px = new byte[w * 4];
            for (int y = 0; y < h; y++)
            {
                row(y, px);
                line[0] = 0;
                px.CopyTo(line, 1);
                z.Write(line);
            }
        }
        WriteData(s, data);
        Chunk(s, "IEND", ReadOnlySpan<byte>.Empty);
    }

    /// <summary>Four quarters of four colours (red, green, blue, yellow from the top left), w × h.</summary>
    public static byte[] Quarters(int w, int h)
    {
        using var ms = new MemoryStream();
        WriteLarge(ms, w, h, (y, px) =>
        {
            for (int x = 0; x < w; x++)
            {
                bool right = x >= w / 2, bottom = y >= h / 2;
                var (r, g, b) = (right, bottom) switch { (false, false) => (220, 30, 30), (true, false) => (30, 200, 30), (false, true) => (30, 30, 220), _ => (240, 220, 0) };
                px[x * 4] = (byte)r; px[x * 4 + 1] = (byte)g; px[x * 4 + 2] = (byte)b; px[x * 4 + 3] = 255;
            }
        });
        return ms.ToArray();
    }

    /// <summary>A PNG whose header says <paramref name="w"/> × <paramref name="h"/> (opaque RGBA, all rows
    /// white) but whose data goes on inflating to <paramref name="inflatedBytes"/>: a decoder that inflates
    /// all of it before looking holds that much.</summary>
    public static byte[] Bomb(int w, int h, long inflatedBytes)
    {
        using var ms = new MemoryStream();
        Start(ms, w, h, 8, 6, false);
        using var data = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var line = new byte[w * 4 + 1];
            Array.Fill(line, (byte)255, 1, w * 4);
            for (int y = 0; y < h; y++) z.Write(line);
            var zeros = new byte[1 << 20];
            for (long left = inflatedBytes - (long)h * line.Length; left > 0; left -= zeros.Length) z.Write(zeros, 0, (int)Math.Min(zeros.Length, left));
        }
        WriteData(ms, data);
        Chunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    // The data in chunks of at most a megabyte, as encoders do.
    static void WriteData(Stream s, MemoryStream data)
    {
        var all = data.GetBuffer().AsSpan(0, (int)data.Length);
        for (int o = 0; o < all.Length; o += 1 << 20) Chunk(s, "IDAT", all.Slice(o, Math.Min(1 << 20, all.Length - o)));
    }
}
