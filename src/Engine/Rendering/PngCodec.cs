using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>Reads and writes PNG pictures as RGBA8 pixel buffers (rows top to bottom), using only
/// the standard library so the engine keeps no native image dependency.</summary>
/// <remarks>Reads every colour type and bit depth PNG allows, palettes, tRNS transparency, all five
/// row filters, image data split over many IDAT chunks, and Adam7 interlacing. Sixteen-bit samples
/// keep their high byte. Writes 8-bit RGBA with a filter picked per row.</remarks>
public static class PngCodec
{
    /// <summary>Largest picture, in pixels, that the codec accepts. Beyond this a file is far more
    /// likely hostile or broken than a real asset, and decoding it would exhaust memory.</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    const uint IHDR = 0x49484452, PLTE = 0x504C5445, IDAT = 0x49444154, IEND = 0x49454E44, tRNS = 0x74524E53;

    /// <summary>Width and height from the header alone: the signature and the IHDR chunk, which
    /// lie in the first 24 bytes. False when the bytes are not a PNG header or name a size the
    /// decoder would refuse (zero, or more than <see cref="MaxPixels"/>).</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        if (png.Length < 24 || !png[..8].SequenceEqual(Signature)) return false;
        if (BinaryPrimitives.ReadUInt32BigEndian(png[8..]) != 13 || BinaryPrimitives.ReadUInt32BigEndian(png[12..]) != IHDR) return false;
        uint w = BinaryPrimitives.ReadUInt32BigEndian(png[16..]), h = BinaryPrimitives.ReadUInt32BigEndian(png[20..]);
        if (w == 0 || h == 0 || (long)w * h > MaxPixels) return false;
        width = (int)w; height = (int)h;
        return true;
    }

    /// <summary>Like <see cref="DecodeRgba"/>, but reports failure as false instead of throwing.</summary>
    public static bool TryDecodeRgba(ReadOnlySpan<byte> png, out byte[] rgba, out int width, out int height)
    {
        try
        {
            rgba = DecodeRgba(png, out width, out height);
            return true;
        }
        catch (Exception)
        {
            // Whatever went wrong, running out of memory on a huge picture included, the caller asked for a bool.
            rgba = null; width = height = 0;
            return false;
        }
    }

    /// <summary>Decodes a whole PNG file to RGBA8, rows top to bottom.</summary>
    /// <exception cref="InvalidDataException">The data is not a PNG, is damaged or cut short, or
    /// uses a feature PNG does not define.</exception>
    public static byte[] DecodeRgba(ReadOnlySpan<byte> png, out int width, out int height)
    {
        var h = ReadChunks(png, out int idatBytes);
        width = h.Width; height = h.Height;

        // ZLibStream needs a Stream, and a span cannot back one, so the image data is copied out once.
        byte[] packed = ArrayPool<byte>.Shared.Rent(Math.Max(idatBytes, 1));
        byte[] rows = null;
        try
        {
            CopyIdat(png, packed);
            var output = GC.AllocateUninitializedArray<byte>(checked(h.Width * h.Height * 4));
            var palette = h.ColourType == 3 ? BuildPalette(png, h) : null;
            // Rows are inflated many at a time (one zlib call per row costs more than the inflating),
            // behind a slot for the row above; the slack lets the filters load 8 bytes at a time.
            int rowLen = RowBytes(h.Width, h.BitsPerPixel) + 1;
            int batch = (int)Math.Clamp(BatchBytes / rowLen, 1, h.Height);
            rows = ArrayPool<byte>.Shared.Rent(checked((batch + 1) * rowLen + Slack));

            using var zlib = new ZLibStream(new MemoryStream(packed, 0, idatBytes, false), CompressionMode.Decompress);
            if (!h.Interlaced)
            {
                DecodePass(zlib, h, palette, output, rows, 0, 0, 1, 1, h.Width, h.Height, 0);
            }
            else
            {
                for (int pass = 0; pass < 7; pass++)
                {
                    int x0 = Adam7[pass, 0], y0 = Adam7[pass, 1], dx = Adam7[pass, 2], dy = Adam7[pass, 3];
                    int pw = (h.Width - x0 + dx - 1) / dx, ph = (h.Height - y0 + dy - 1) / dy;
                    // A pass with no pixels has no rows, not even filter bytes.
                    if (pw <= 0 || ph <= 0) continue;
                    DecodePass(zlib, h, palette, output, rows, x0, y0, dx, dy, pw, ph, pass + 1);
                }
            }
            // Asking for more after the last row makes sure zlib has checked its Adler-32 trailer,
            // the only guard on IDAT contents since their chunk CRCs are skipped for speed.
            Inflate(zlib, rows.AsSpan(0, 1), -1, 0);
            return output;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(packed);
            if (rows != null) ArrayPool<byte>.Shared.Return(rows);
        }
    }

    /// <summary>Encodes RGBA8 pixels (rows top to bottom) as an 8-bit RGBA PNG at
    /// <see cref="CompressionLevel.Optimal"/>: small files at zlib's usual effort.</summary>
    public static byte[] EncodeRgba(ReadOnlySpan<byte> rgba, int width, int height) =>
        EncodeRgba(rgba, width, height, CompressionLevel.Optimal);

    /// <summary>Encodes RGBA8 pixels (rows top to bottom) as an 8-bit RGBA PNG;
    /// <see cref="CompressionLevel.Fastest"/> trades size for speed, e.g. for screenshots.</summary>
    public static byte[] EncodeRgba(ReadOnlySpan<byte> rgba, int width, int height, CompressionLevel level)
    {
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
            throw new ArgumentOutOfRangeException(nameof(width), $"a PNG must be 1 to {MaxPixels} pixels, not {width}x{height}");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));

        var ms = new MemoryStream(64 + rgba.Length / 2);
        ms.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = ihdr[11] = ihdr[12] = 0;
        WriteChunk(ms, IHDR, ihdr);

        // The IDAT chunk is written in place: its length and CRC are filled in once zlib is done,
        // so the compressed bytes are never copied.
        long start = ms.Position;
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(head[4..], IDAT);
        ms.Write(head);
        int stride = width * 4, rowLen = stride + 1;
        int batch = Math.Clamp(BatchBytes / rowLen, 1, height);
        byte[] filtered = ArrayPool<byte>.Shared.Rent(batch * rowLen);
        byte[] zeros = ArrayPool<byte>.Shared.Rent(stride);
        try
        {
            zeros.AsSpan(0, stride).Clear(); // the row above the first
            using (var zlib = new ZLibStream(ms, level, leaveOpen: true))
            {
                ReadOnlySpan<byte> prev = zeros.AsSpan(0, stride);
                for (int y = 0; y < height; y += batch)
                {
                    int k = Math.Min(batch, height - y);
                    for (int j = 0; j < k; j++)
                    {
                        var cur = rgba.Slice((y + j) * stride, stride);
                        FilterRow(cur, prev, filtered.AsSpan(j * rowLen, rowLen));
                        prev = cur;
                    }
                    zlib.Write(filtered, 0, k * rowLen);
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(filtered);
            ArrayPool<byte>.Shared.Return(zeros);
        }

        long dataLen = ms.Position - start - 8;
        var buf = ms.GetBuffer();
        BinaryPrimitives.WriteUInt32BigEndian(buf.AsSpan((int)start), (uint)dataLen);
        uint crc = Crc32(buf.AsSpan((int)start + 4, (int)dataLen + 4));
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        ms.Write(tail);
        WriteChunk(ms, IEND, default);
        return ms.ToArray();
    }

    // ---------------------------------------------------------------- header and chunks

    struct Header
    {
        public int Width, Height, BitDepth, ColourType, Channels, BitsPerPixel;
        public bool Interlaced;
        public int PlteOffset, PlteLength, TrnsOffset, TrnsLength;
        /// <summary>The transparent grey or RGB sample values from tRNS, at the image's bit depth; -1 when absent.</summary>
        public int KeyR, KeyG, KeyB;
    }

    static readonly int[,] Adam7 = { { 0, 0, 8, 8 }, { 4, 0, 8, 8 }, { 0, 4, 4, 8 }, { 2, 0, 4, 4 }, { 0, 2, 2, 4 }, { 1, 0, 2, 2 }, { 0, 1, 1, 2 } };

    /// <summary>Walks every chunk once: validates the layout, checks the CRCs of the small chunks
    /// the decoder relies on (image data is guarded by zlib's own Adler-32), and notes where
    /// PLTE and tRNS lie.</summary>
    static Header ReadChunks(ReadOnlySpan<byte> png, out int idatBytes)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file: the 8-byte PNG signature is missing");
        var h = new Header { PlteOffset = -1, TrnsOffset = -1, KeyR = -1, KeyG = -1, KeyB = -1 };
        long idat = 0;
        bool seenHeader = false, seenIdat = false, seenEnd = false;
        int pos = 8;
        while (pos < png.Length)
        {
            if (png.Length - pos < 12)
                throw new InvalidDataException($"PNG is truncated: {png.Length - pos} stray bytes where a chunk should start at offset {pos}");
            uint len = BinaryPrimitives.ReadUInt32BigEndian(png[pos..]);
            uint type = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 4)..]);
            if (!IsChunkType(type))
                throw new InvalidDataException($"PNG is damaged: bytes at offset {pos} are not a chunk header");
            if (len > int.MaxValue || len > png.Length - pos - 12)
                throw new InvalidDataException($"PNG is truncated: chunk {ChunkName(type)} at offset {pos} needs {len} bytes, only {Math.Max(0, png.Length - pos - 12)} remain");
            int data = pos + 8, n = (int)len;
            if (!seenHeader && type != IHDR)
                throw new InvalidDataException($"PNG is damaged: the first chunk is {ChunkName(type)}, not IHDR");

            switch (type)
            {
                case IHDR:
                    if (seenHeader) throw new InvalidDataException("PNG is damaged: a second IHDR chunk");
                    CheckCrc(png, pos, n, type);
                    h = ParseHeader(png.Slice(data, n), h);
                    seenHeader = true;
                    break;
                case PLTE:
                    CheckCrc(png, pos, n, type);
                    if (seenIdat) throw new InvalidDataException("PNG is damaged: PLTE comes after the image data");
                    if (n == 0 || n % 3 != 0 || n > 256 * 3)
                        throw new InvalidDataException($"PNG is damaged: PLTE holds {n} bytes, not 1 to 256 RGB triples");
                    h.PlteOffset = data; h.PlteLength = n;
                    break;
                case tRNS:
                    CheckCrc(png, pos, n, type);
                    if (seenIdat) throw new InvalidDataException("PNG is damaged: tRNS comes after the image data");
                    int want = h.ColourType switch { 0 => 2, 2 => 6, _ => -1 };
                    if (h.ColourType == 3)
                    {
                        if (h.PlteOffset < 0) throw new InvalidDataException("PNG is damaged: tRNS comes before PLTE");
                        if (n > h.PlteLength / 3) throw new InvalidDataException($"PNG is damaged: tRNS has {n} entries for {h.PlteLength / 3} palette colours");
                    }
                    else if (want < 0) break; // images with an alpha channel ignore tRNS
                    else if (n != want) throw new InvalidDataException($"PNG is damaged: tRNS holds {n} bytes, colour type {h.ColourType} needs {want}");
                    h.TrnsOffset = data; h.TrnsLength = n;
                    if (h.ColourType == 0) h.KeyR = h.KeyG = h.KeyB = BinaryPrimitives.ReadUInt16BigEndian(png[data..]);
                    else if (h.ColourType == 2)
                    {
                        h.KeyR = BinaryPrimitives.ReadUInt16BigEndian(png[data..]);
                        h.KeyG = BinaryPrimitives.ReadUInt16BigEndian(png[(data + 2)..]);
                        h.KeyB = BinaryPrimitives.ReadUInt16BigEndian(png[(data + 4)..]);
                    }
                    break;
                case IDAT:
                    seenIdat = true;
                    idat += n;
                    break;
                case IEND:
                    seenEnd = true;
                    break;
                default:
                    // Bit 5 of the first letter marks a chunk a reader may skip; any other unknown chunk
                    // changes how the image must be read.
                    if ((type & 0x20000000) == 0)
                        throw new InvalidDataException($"PNG uses an unsupported critical chunk {ChunkName(type)}");
                    break;
            }
            pos = data + n + 4;
            if (seenEnd) break;
        }
        if (!seenHeader) throw new InvalidDataException("PNG is truncated: no IHDR chunk");
        if (!seenIdat) throw new InvalidDataException("PNG has no image data (IDAT chunk)");
        if (!seenEnd) throw new InvalidDataException("PNG is truncated: the file ends before the IEND chunk");
        if (h.ColourType == 3 && h.PlteOffset < 0) throw new InvalidDataException("PNG is damaged: a palette image without a PLTE chunk");
        if (idat > Array.MaxLength) throw new InvalidDataException("PNG image data is too large");
        idatBytes = (int)idat;
        return h;
    }

    static Header ParseHeader(ReadOnlySpan<byte> d, Header h)
    {
        if (d.Length != 13) throw new InvalidDataException($"PNG is damaged: IHDR holds {d.Length} bytes, not 13");
        uint w = BinaryPrimitives.ReadUInt32BigEndian(d), ht = BinaryPrimitives.ReadUInt32BigEndian(d[4..]);
        if (w == 0 || ht == 0 || w > int.MaxValue || ht > int.MaxValue)
            throw new InvalidDataException($"PNG is damaged: picture size {w}x{ht}");
        if ((long)w * ht > MaxPixels)
            throw new InvalidDataException($"PNG picture of {w}x{ht} exceeds the {MaxPixels / (1024 * 1024)} Mpx limit");
        int depth = d[8], ct = d[9];
        int channels = ct switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        bool depthOk = ct switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            _ => depth is 8 or 16,
        };
        if (channels == 0) throw new InvalidDataException($"PNG uses unknown colour type {ct}");
        if (!depthOk) throw new InvalidDataException($"PNG colour type {ct} cannot have bit depth {depth}");
        if (d[10] != 0) throw new InvalidDataException($"PNG uses unknown compression method {d[10]}");
        if (d[11] != 0) throw new InvalidDataException($"PNG uses unknown filter method {d[11]}");
        if (d[12] > 1) throw new InvalidDataException($"PNG uses unknown interlace method {d[12]}");
        h.Width = (int)w; h.Height = (int)ht; h.BitDepth = depth; h.ColourType = ct;
        h.Channels = channels; h.BitsPerPixel = channels * depth; h.Interlaced = d[12] == 1;
        return h;
    }

    static void CopyIdat(ReadOnlySpan<byte> png, byte[] dest)
    {
        int pos = 8, at = 0;
        while (true)
        {
            int n = (int)BinaryPrimitives.ReadUInt32BigEndian(png[pos..]);
            uint type = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 4)..]);
            if (type == IDAT) { png.Slice(pos + 8, n).CopyTo(dest.AsSpan(at)); at += n; }
            else if (type == IEND) return;
            pos += n + 12;
        }
    }

    static void CheckCrc(ReadOnlySpan<byte> png, int pos, int len, uint type)
    {
        uint stored = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + len)..]);
        if (Crc32(png.Slice(pos + 4, len + 4)) != stored)
            throw new InvalidDataException($"PNG is damaged: chunk {ChunkName(type)} fails its CRC check");
    }

    static bool IsChunkType(uint t)
    {
        for (int i = 0; i < 4; i++)
        {
            uint c = (t >> (8 * i)) & 0xFF;
            if (!((c >= 'A' && c <= 'Z') || (c >= 'a' && c <= 'z'))) return false;
        }
        return true;
    }

    static string ChunkName(uint t)
    {
        Span<char> s = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            char c = (char)((t >> (24 - 8 * i)) & 0xFF);
            s[i] = c is >= ' ' and <= '~' ? c : '?';
        }
        return new string(s);
    }

    static void WriteChunk(Stream s, uint type, ReadOnlySpan<byte> data)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(b, data.Length);
        BinaryPrimitives.WriteUInt32BigEndian(b[4..], type);
        s.Write(b);
        s.Write(data);
        uint crc = Crc32Update(Crc32Update(0xFFFFFFFFu, b[4..]), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(b, crc);
        s.Write(b[..4]);
    }

    static int RowBytes(int pixels, int bitsPerPixel) => checked((int)(((long)pixels * bitsPerPixel + 7) >> 3));

    /// <summary>Palette as packed RGBA words. Word 256 holds the number of colours in PLTE, so that
    /// an index past them is caught rather than read as black.</summary>
    static uint[] BuildPalette(ReadOnlySpan<byte> png, in Header h)
    {
        var pal = new uint[257];
        int n = h.PlteLength / 3;
        var p = png.Slice(h.PlteOffset, h.PlteLength);
        var t = h.TrnsOffset >= 0 ? png.Slice(h.TrnsOffset, h.TrnsLength) : default;
        for (int i = 0; i < n; i++)
        {
            uint a = i < t.Length ? t[i] : 255u;
            pal[i] = Rgba(p[3 * i], p[3 * i + 1], p[3 * i + 2], a);
        }
        pal[256] = (uint)n;
        return pal;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static uint Rgba(uint r, uint g, uint b, uint a) =>
        BitConverter.IsLittleEndian ? r | g << 8 | b << 16 | a << 24 : r << 24 | g << 16 | b << 8 | a;

    // ---------------------------------------------------------------- rows

    const int BatchBytes = 64 * 1024, Slack = 8;

    static void DecodePass(ZLibStream zlib, in Header h, uint[] palette, byte[] output, byte[] rows,
        int x0, int y0, int dx, int dy, int pw, int ph, int pass)
    {
        int bpp = Math.Max(1, h.BitsPerPixel / 8);
        int stride = RowBytes(pw, h.BitsPerPixel), rowLen = stride + 1;
        int batch = Math.Clamp((rows.Length - Slack) / rowLen - 1, 1, ph);
        rows.AsSpan(0, rowLen).Clear(); // the row above the first is defined as zeros
        int outStride = h.Width * 4;
        for (int y = 0; y < ph; y += batch)
        {
            int k = Math.Min(batch, ph - y);
            if (Inflate(zlib, rows.AsSpan(rowLen, k * rowLen), y, pass) < k * rowLen)
                throw new InvalidDataException(pass == 0
                    ? $"PNG image data is truncated: it ends before row {y + k} of {h.Height}"
                    : $"PNG image data is truncated: it ends before row {y + k} of {ph} in interlace pass {pass}");
            for (int j = 1; j <= k; j++)
            {
                int at = j * rowLen;
                Unfilter(rows, at, rowLen, bpp, y + j - 1);
                int to = (y0 + (y + j - 1) * dy) * outStride + x0 * 4;
                ConvertRow(h, palette, rows.AsSpan(at + 1, stride), pw, output.AsSpan(to), dx * 4);
            }
            if (y + k < ph) rows.AsSpan(k * rowLen, rowLen).CopyTo(rows);
        }
    }

    static int Inflate(ZLibStream zlib, Span<byte> into, int row, int pass)
    {
        try { return zlib.ReadAtLeast(into, into.Length, throwOnEndOfStream: false); }
        catch (InvalidDataException e)
        {
            string where = row < 0 ? "after the last row" : pass == 0 ? $"from row {row}" : $"from row {row} of interlace pass {pass}";
            throw new InvalidDataException($"PNG image data is damaged {where}: {e.Message}", e);
        }
    }

    /// <summary>Undoes the row filter in place for the row whose filter byte is at
    /// <paramref name="at"/>; the row above sits just before it. Filters that look one pixel back
    /// run a pixel at a time in vector lanes when a pixel is 3 to 8 bytes.</summary>
    static void Unfilter(byte[] rows, int at, int rowLen, int bpp, int row)
    {
        byte filter = rows[at];
        var cur = rows.AsSpan(at + 1, rowLen - 1);
        var prev = rows.AsSpan(at + 1 - rowLen, rowLen - 1);
        int n = cur.Length;
        switch (filter)
        {
            case 0:
                return;
            case 1:
                if (bpp >= 3) { UnfilterWide(rows, at + 1, rowLen, n, bpp, filter); return; }
                for (int i = bpp; i < n; i++) cur[i] += cur[i - bpp];
                return;
            case 2:
            {
                int i = 0;
                if (Vector.IsHardwareAccelerated)
                {
                    for (; i + Vector<byte>.Count <= n; i += Vector<byte>.Count)
                        (new Vector<byte>(cur[i..]) + new Vector<byte>(prev[i..])).CopyTo(cur[i..]);
                }
                for (; i < n; i++) cur[i] += prev[i];
                return;
            }
            case 3:
                if (bpp >= 3) { UnfilterWide(rows, at + 1, rowLen, n, bpp, filter); return; }
                for (int i = 0; i < bpp && i < n; i++) cur[i] += (byte)(prev[i] >> 1);
                for (int i = bpp; i < n; i++) cur[i] += (byte)((cur[i - bpp] + prev[i]) >> 1);
                return;
            case 4:
                if (bpp >= 3) { UnfilterWide(rows, at + 1, rowLen, n, bpp, filter); return; }
                UnfilterPaethNarrow(cur, prev, bpp);
                return;
            default:
                throw new InvalidDataException($"PNG is damaged: row {row} uses unknown filter type {filter}");
        }
    }

    /// <summary>Sub, Average or Paeth for 3- to 8-byte pixels: each pixel's bytes are one vector of
    /// 16-bit lanes, so the chain from one pixel to the next is a handful of vector steps rather
    /// than a branchy loop per byte.</summary>
    static void UnfilterWide(byte[] rows, int start, int rowLen, int n, int bpp, byte filter)
    {
        // One loop per filter and pixel size, so the loop body holds no decisions.
        switch ((filter, bpp))
        {
            case (1, 4): UnfilterWide<Sub, Four>(rows, start, rowLen, n, 4); break;
            case (3, 4): UnfilterWide<Average, Four>(rows, start, rowLen, n, 4); break;
            case (4, 4): UnfilterWide<PaethFilter, Four>(rows, start, rowLen, n, 4); break;
            case (1, 8): UnfilterWide<Sub, Eight>(rows, start, rowLen, n, 8); break;
            case (3, 8): UnfilterWide<Average, Eight>(rows, start, rowLen, n, 8); break;
            case (4, 8): UnfilterWide<PaethFilter, Eight>(rows, start, rowLen, n, 8); break;
            case (1, 3): UnfilterWide<Sub, Three>(rows, start, rowLen, n, 3); break;
            case (3, 3): UnfilterWide<Average, Three>(rows, start, rowLen, n, 3); break;
            case (4, 3): UnfilterWide<PaethFilter, Three>(rows, start, rowLen, n, 3); break;
            case (1, _): UnfilterWide<Sub, Other>(rows, start, rowLen, n, bpp); break;
            case (3, _): UnfilterWide<Average, Other>(rows, start, rowLen, n, bpp); break;
            default: UnfilterWide<PaethFilter, Other>(rows, start, rowLen, n, bpp); break;
        }
    }

    interface IPredictor { static abstract Vector128<short> Predict(Vector128<short> a, Vector128<short> b, Vector128<short> c); }
    struct Sub : IPredictor { public static Vector128<short> Predict(Vector128<short> a, Vector128<short> b, Vector128<short> c) => a; }
    struct Average : IPredictor { public static Vector128<short> Predict(Vector128<short> a, Vector128<short> b, Vector128<short> c) => Vector128.ShiftRightLogical(a + b, 1); }
    struct PaethFilter : IPredictor { public static Vector128<short> Predict(Vector128<short> a, Vector128<short> b, Vector128<short> c) => PaethPredict(a, b, c); }

    interface IPixelStore { static abstract void Store(ref byte dst, ulong bytes, int bpp); }
    struct Four : IPixelStore { public static void Store(ref byte dst, ulong bytes, int bpp) => Unsafe.WriteUnaligned(ref dst, (uint)bytes); }
    struct Eight : IPixelStore { public static void Store(ref byte dst, ulong bytes, int bpp) => Unsafe.WriteUnaligned(ref dst, bytes); }
    struct Three : IPixelStore
    {
        public static void Store(ref byte dst, ulong bytes, int bpp)
        {
            if (!BitConverter.IsLittleEndian) { Other.Store(ref dst, bytes, 3); return; }
            Unsafe.WriteUnaligned(ref dst, (ushort)bytes);
            Unsafe.Add(ref dst, 2) = (byte)(bytes >> 16);
        }
    }
    struct Other : IPixelStore
    {
        public static void Store(ref byte dst, ulong bytes, int bpp) =>
            Unsafe.CopyBlockUnaligned(ref dst, ref Unsafe.As<ulong, byte>(ref bytes), (uint)bpp);
    }

    static void UnfilterWide<TPredictor, TStore>(byte[] rows, int start, int rowLen, int n, int bpp)
        where TPredictor : struct, IPredictor where TStore : struct, IPixelStore
    {
        ref byte cur = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(rows), start);
        ref byte prev = ref Unsafe.Add(ref cur, -rowLen);
        var a = Vector128<short>.Zero; // the pixel to the left; c is the one above that
        var c = Vector128<short>.Zero;
        var low = Vector128.Create((short)0xFF);
        for (int i = 0; i < n; i += bpp)
        {
            // Loads read 8 bytes; past the pixel lie the next pixels, the next row or the slack,
            // whose lanes are never stored.
            var raw = Widen(Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref cur, i)));
            var b = Widen(Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref prev, i)));
            var x = (raw + TPredictor.Predict(a, b, c)) & low;
            TStore.Store(ref Unsafe.Add(ref cur, i), Vector128.Narrow(x.AsUInt16(), x.AsUInt16()).AsUInt64().ToScalar(), bpp);
            a = x; c = b;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<short> Widen(ulong eightBytes) =>
        Vector128.WidenLower(Vector128.CreateScalar(eightBytes).AsByte()).AsInt16();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<short> Widen(uint fourBytes) =>
        Vector128.WidenLower(Vector128.CreateScalar(fourBytes).AsByte()).AsInt16();

    static void UnfilterPaethNarrow(Span<byte> cur, ReadOnlySpan<byte> prev, int bpp)
    {
        int n = cur.Length;
        if (n < bpp) bpp = n;
        ref byte c0 = ref MemoryMarshal.GetReference(cur);
        ref byte p0 = ref MemoryMarshal.GetReference(prev);
        // With nothing to the left, the predictor reduces to the byte above.
        for (int i = 0; i < bpp; i++) Unsafe.Add(ref c0, i) += Unsafe.Add(ref p0, i);
        for (int i = bpp; i < n; i++)
            Unsafe.Add(ref c0, i) += (byte)Paeth(Unsafe.Add(ref c0, i - bpp), Unsafe.Add(ref p0, i), Unsafe.Add(ref p0, i - bpp));
    }

    /// <summary>Turns one unfiltered row of <paramref name="n"/> pixels into RGBA8, writing a pixel
    /// every <paramref name="step"/> bytes of <paramref name="dst"/> (4, or wider for interlace passes).</summary>
    /// <remarks>Indexes without bounds checks, which cost more than the conversion itself: the
    /// caller sizes <paramref name="src"/> to hold n pixels and <paramref name="dst"/> to reach
    /// the last one.</remarks>
    static void ConvertRow(in Header h, uint[] palette, ReadOnlySpan<byte> src, int n, Span<byte> dst, int step)
    {
        ref byte s = ref MemoryMarshal.GetReference(src);
        ref byte d = ref MemoryMarshal.GetReference(dst);
        int depth = h.BitDepth;
        switch (h.ColourType)
        {
            case 6 when depth == 8:
                if (step == 4) { src[..(n * 4)].CopyTo(dst); return; }
                for (int x = 0, o = 0; x < n; x++, o += step)
                    Put(ref d, o, Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref s, 4 * x)));
                return;
            case 6:
            {
                int x = 0;
                if (step == 4 && BitConverter.IsLittleEndian)
                {
                    // Narrowing keeps each 16-bit lane's first byte in memory: the high byte of a
                    // big-endian sample. Four pixels at a time.
                    for (; x + 4 <= n; x += 4)
                    {
                        var lo = Vector128.LoadUnsafe(ref s, (nuint)(8 * x)).AsUInt16();
                        var hi = Vector128.LoadUnsafe(ref s, (nuint)(8 * x + 16)).AsUInt16();
                        Vector128.Narrow(lo, hi).StoreUnsafe(ref d, (nuint)(4 * x));
                    }
                }
                for (int o = x * step; x < n; x++, o += step)
                    Put(ref d, o, Rgba(At(ref s, 8 * x), At(ref s, 8 * x + 2), At(ref s, 8 * x + 4), At(ref s, 8 * x + 6)));
                return;
            }
            case 2 when depth == 8:
                for (int x = 0, o = 0; x < n; x++, o += step)
                {
                    uint r = At(ref s, 3 * x), g = At(ref s, 3 * x + 1), b = At(ref s, 3 * x + 2);
                    uint alpha = r == h.KeyR && g == h.KeyG && b == h.KeyB ? 0u : 255u;
                    Put(ref d, o, Rgba(r, g, b, alpha));
                }
                return;
            case 2:
                for (int x = 0, o = 0; x < n; x++, o += step)
                {
                    int r = Sample16(ref s, 6 * x), g = Sample16(ref s, 6 * x + 2), b = Sample16(ref s, 6 * x + 4);
                    uint alpha = r == h.KeyR && g == h.KeyG && b == h.KeyB ? 0u : 255u;
                    Put(ref d, o, Rgba((uint)r >> 8, (uint)g >> 8, (uint)b >> 8, alpha));
                }
                return;
            case 4:
            {
                int bps = depth / 8;
                for (int x = 0, o = 0; x < n; x++, o += step)
                {
                    uint g = At(ref s, 2 * bps * x);
                    Put(ref d, o, Rgba(g, g, g, At(ref s, 2 * bps * x + bps)));
                }
                return;
            }
            case 0:
            {
                int key = h.KeyR;
                if (depth == 16)
                {
                    for (int x = 0, o = 0; x < n; x++, o += step)
                    {
                        int v = Sample16(ref s, 2 * x);
                        uint g = (uint)v >> 8;
                        Put(ref d, o, Rgba(g, g, g, v == key ? 0u : 255u));
                    }
                    return;
                }
                int scale = 255 / ((1 << depth) - 1);
                for (int x = 0, o = 0; x < n; x++, o += step)
                {
                    int v = depth == 8 ? At(ref s, x) : Sample(ref s, x, depth);
                    uint g = (uint)(v * scale);
                    Put(ref d, o, Rgba(g, g, g, v == key ? 0u : 255u));
                }
                return;
            }
            default: // 3, palette
            {
                uint count = palette[256];
                ref uint pal = ref MemoryMarshal.GetArrayDataReference(palette);
                for (int x = 0, o = 0; x < n; x++, o += step)
                {
                    int v = depth == 8 ? At(ref s, x) : Sample(ref s, x, depth);
                    if ((uint)v >= count)
                        throw new InvalidDataException($"PNG is damaged: palette index {v} but PLTE has only {count} colours");
                    Put(ref d, o, Unsafe.Add(ref pal, v));
                }
                return;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static byte At(ref byte s, int i) => Unsafe.Add(ref s, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Sample16(ref byte s, int i) => Unsafe.Add(ref s, i) << 8 | Unsafe.Add(ref s, i + 1);

    /// <summary>Pixel <paramref name="x"/> of a row packed at 1, 2 or 4 bits, first pixel in the high bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Sample(ref byte s, int x, int depth)
    {
        int bit = x * depth;
        return (Unsafe.Add(ref s, bit >> 3) >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Put(ref byte d, int o, uint rgba) => Unsafe.WriteUnaligned(ref Unsafe.Add(ref d, o), rgba);

    // ---------------------------------------------------------------- encoding filters

    /// <summary>Writes the filter type byte and filtered row, picking the filter whose output has
    /// the smallest sum of absolute signed bytes: a cheap stand-in for "compresses best" that
    /// favours runs of small residuals. All four neighbours are known when encoding, so eight
    /// bytes go through every filter at once.</summary>
    static void FilterRow(ReadOnlySpan<byte> cur, ReadOnlySpan<byte> prev, Span<byte> dst)
    {
        const int bpp = 4;
        int n = cur.Length;
        ref byte x0 = ref MemoryMarshal.GetReference(cur);
        ref byte b0 = ref MemoryMarshal.GetReference(prev);

        // The first pixel has nothing to its left: a = c = 0, so Paeth predicts b.
        long sNone = 0, sSub = 0, sUp = 0, sAvg = 0, sPaeth = 0;
        for (int i = 0; i < bpp; i++)
        {
            int x = cur[i], b = prev[i];
            sNone += Cost(x); sSub += Cost(x); sUp += Cost(x - b); sAvg += Cost(x - (b >> 1)); sPaeth += Cost(x - b);
        }
        Vector128<uint> vNone = default, vSub = default, vUp = default, vAvg = default, vPaeth = default;
        for (int i = bpp; i < n; i += 8)
        {
            Load(ref x0, ref b0, i, n, out var x, out var a, out var b, out var c);
            vNone += CostSum(x);
            vSub += CostSum(x - a);
            vUp += CostSum(x - b);
            vAvg += CostSum(x - Vector128.ShiftRightLogical(a + b, 1));
            vPaeth += CostSum(x - PaethPredict(a, b, c));
        }
        sNone += Vector128.Sum(vNone); sSub += Vector128.Sum(vSub); sUp += Vector128.Sum(vUp);
        sAvg += Vector128.Sum(vAvg); sPaeth += Vector128.Sum(vPaeth);

        int filter = 0; long best = sNone;
        if (sSub < best) { best = sSub; filter = 1; }
        if (sUp < best) { best = sUp; filter = 2; }
        if (sAvg < best) { best = sAvg; filter = 3; }
        if (sPaeth < best) filter = 4;

        dst[0] = (byte)filter;
        var o = dst.Slice(1, n);
        for (int i = 0; i < bpp; i++)
        {
            int x = cur[i], b = prev[i];
            o[i] = (byte)(filter switch { 0 or 1 => x, 3 => x - (b >> 1), _ => x - b });
        }
        ref byte o0 = ref MemoryMarshal.GetReference(o);
        for (int i = bpp; i < n; i += 8)
        {
            Load(ref x0, ref b0, i, n, out var x, out var a, out var b, out var c);
            var r = filter switch
            {
                0 => x,
                1 => x - a,
                2 => x - b,
                3 => x - Vector128.ShiftRightLogical(a + b, 1),
                _ => x - PaethPredict(a, b, c),
            };
            ulong bytes = Vector128.Narrow(r.AsUInt16() & Vector128.Create((ushort)0xFF), default).AsUInt64().ToScalar();
            if (i + 8 <= n) Unsafe.WriteUnaligned(ref Unsafe.Add(ref o0, i), bytes);
            else Unsafe.WriteUnaligned(ref Unsafe.Add(ref o0, i), (uint)bytes);
        }
    }

    /// <summary>Eight bytes from <paramref name="i"/> of the row and the row above, and the same a
    /// pixel to the left, as 16-bit lanes. Rows are whole pixels, so a short tail is one pixel;
    /// its empty lanes read as zero everywhere and so add nothing to any cost.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Load(ref byte cur, ref byte prev, int i, int n,
        out Vector128<short> x, out Vector128<short> a, out Vector128<short> b, out Vector128<short> c)
    {
        if (i + 8 <= n)
        {
            x = Widen(Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref cur, i)));
            a = Widen(Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref cur, i - 4)));
            b = Widen(Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref prev, i)));
            c = Widen(Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref prev, i - 4)));
        }
        else
        {
            x = Widen(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref cur, i)));
            a = Widen(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref cur, i - 4)));
            b = Widen(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref prev, i)));
            c = Widen(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref prev, i - 4)));
        }
    }

    /// <summary>Vector form of <see cref="Cost"/>, widened so that a long row cannot overflow the sum.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<uint> CostSum(Vector128<short> residual)
    {
        var m = residual.AsUInt16() & Vector128.Create((ushort)0xFF);
        var cost = Vector128.Min(m, Vector128.Create((ushort)256) - m);
        return Vector128.WidenLower(cost) + Vector128.WidenUpper(cost);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<short> PaethPredict(Vector128<short> a, Vector128<short> b, Vector128<short> c)
    {
        var pa = Vector128.Abs(b - c);
        var pb = Vector128.Abs(a - c);
        var pc = Vector128.Abs(b - c + a - c);
        var takeA = Vector128.LessThanOrEqual(pa, pb) & Vector128.LessThanOrEqual(pa, pc);
        return Vector128.ConditionalSelect(takeA, a, Vector128.ConditionalSelect(Vector128.LessThanOrEqual(pb, pc), b, c));
    }

    /// <summary>A residual read as a signed byte, by magnitude: 255 and 1 are both near zero.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Cost(int residual) => Math.Abs((int)(sbyte)residual);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Paeth(int a, int b, int c)
    {
        int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - 2 * c);
        // Written without && so that the JIT can pick with conditional moves: on real images the
        // choice is too irregular for branch prediction.
        int bc = pb <= pc ? b : c;
        return (pa <= pb) & (pa <= pc) ? a : bc;
    }

    // ---------------------------------------------------------------- CRC-32 (slice-by-8)

    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var t = new uint[8 * 256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        for (int i = 0; i < 256; i++)
            for (int s = 1; s < 8; s++)
                t[s * 256 + i] = (t[(s - 1) * 256 + i] >> 8) ^ t[t[(s - 1) * 256 + i] & 0xFF];
        return t;
    }

    static uint Crc32(ReadOnlySpan<byte> data) => Crc32Update(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;

    static uint Crc32Update(uint crc, ReadOnlySpan<byte> data)
    {
        var t = CrcTable;
        int i = 0;
        for (; i + 8 <= data.Length; i += 8)
        {
            uint lo = crc ^ BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint hi = BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            crc = t[7 * 256 + (lo & 0xFF)] ^ t[6 * 256 + ((lo >> 8) & 0xFF)] ^ t[5 * 256 + ((lo >> 16) & 0xFF)] ^ t[4 * 256 + (lo >> 24)]
                ^ t[3 * 256 + (hi & 0xFF)] ^ t[2 * 256 + ((hi >> 8) & 0xFF)] ^ t[256 + ((hi >> 16) & 0xFF)] ^ t[hi >> 24];
        }
        for (; i < data.Length; i++) crc = t[(crc ^ data[i]) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
