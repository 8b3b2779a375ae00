using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
            // A caller that asked not to be thrown at wants a bool even when the file exhausts memory.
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
        byte[] rowA = null, rowB = null;
        try
        {
            CopyIdat(png, packed);
            var output = GC.AllocateUninitializedArray<byte>(checked(h.Width * h.Height * 4));
            int bpp = Math.Max(1, h.BitsPerPixel / 8);
            int maxStride = RowBytes(h.Width, h.BitsPerPixel);
            rowA = ArrayPool<byte>.Shared.Rent(maxStride + 1);
            rowB = ArrayPool<byte>.Shared.Rent(maxStride + 1);
            var palette = h.ColourType == 3 ? BuildPalette(png, h) : null;

            using var zlib = new ZLibStream(new MemoryStream(packed, 0, idatBytes, false), CompressionMode.Decompress);
            {
                if (!h.Interlaced)
                {
                    DecodePass(zlib, h, palette, output, rowA, rowB, bpp, 0, 0, 1, 1, h.Width, h.Height, 0);
                }
                else
                {
                    for (int pass = 0; pass < 7; pass++)
                    {
                        int x0 = Adam7[pass, 0], y0 = Adam7[pass, 1], dx = Adam7[pass, 2], dy = Adam7[pass, 3];
                        int pw = (h.Width - x0 + dx - 1) / dx, ph = (h.Height - y0 + dy - 1) / dy;
                        // A pass with no pixels has no rows, not even filter bytes.
                        if (pw <= 0 || ph <= 0) continue;
                        DecodePass(zlib, h, palette, output, rowA, rowB, bpp, x0, y0, dx, dy, pw, ph, pass + 1);
                    }
                }
            }
            // Reading past the last row makes zlib check its Adler-32 trailer, the only guard on
            // IDAT contents since their chunk CRCs are skipped for speed.
            Inflate(zlib, rowA.AsSpan(0, 1), -1, h, 0);
            return output;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(packed);
            if (rowA != null) ArrayPool<byte>.Shared.Return(rowA);
            if (rowB != null) ArrayPool<byte>.Shared.Return(rowB);
        }
    }

    /// <summary>Encodes RGBA8 pixels (rows top to bottom) as a PNG with the smallest output zlib's
    /// default effort finds.</summary>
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
        int stride = width * 4;
        byte[] filtered = ArrayPool<byte>.Shared.Rent(stride + 1);
        try
        {
            using (var zlib = new ZLibStream(ms, level, leaveOpen: true))
            {
                ReadOnlySpan<byte> prev = default;
                for (int y = 0; y < height; y++)
                {
                    var cur = rgba.Slice(y * stride, stride);
                    FilterRow(cur, prev, filtered.AsSpan(0, stride + 1));
                    zlib.Write(filtered, 0, stride + 1);
                    prev = cur;
                }
            }
        }
        finally { ArrayPool<byte>.Shared.Return(filtered); }

        long dataLen = ms.Position - start - 8;
        if (dataLen > int.MaxValue) throw new InvalidOperationException("compressed picture exceeds one PNG chunk");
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
            string name = ChunkName(type);
            if (!IsChunkType(type))
                throw new InvalidDataException($"PNG is damaged: bytes at offset {pos} are not a chunk header");
            if (len > int.MaxValue || len > png.Length - pos - 12)
                throw new InvalidDataException($"PNG is truncated: chunk {name} at offset {pos} needs {len} bytes, only {Math.Max(0, png.Length - pos - 12)} remain");
            int data = pos + 8, n = (int)len;
            if (!seenHeader && type != IHDR)
                throw new InvalidDataException($"PNG is damaged: the first chunk is {name}, not IHDR");

            switch (type)
            {
                case IHDR:
                    if (seenHeader) throw new InvalidDataException("PNG is damaged: a second IHDR chunk");
                    CheckCrc(png, pos, n, name);
                    h = ParseHeader(png.Slice(data, n), h);
                    seenHeader = true;
                    break;
                case PLTE:
                    CheckCrc(png, pos, n, name);
                    if (seenIdat) throw new InvalidDataException("PNG is damaged: PLTE comes after the image data");
                    if (n == 0 || n % 3 != 0 || n > 256 * 3)
                        throw new InvalidDataException($"PNG is damaged: PLTE holds {n} bytes, not 1 to 256 RGB triples");
                    h.PlteOffset = data; h.PlteLength = n;
                    break;
                case tRNS:
                    CheckCrc(png, pos, n, name);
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
                        throw new InvalidDataException($"PNG uses an unsupported critical chunk {name}");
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

    static void CheckCrc(ReadOnlySpan<byte> png, int pos, int len, string name)
    {
        uint stored = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + len)..]);
        if (Crc32(png.Slice(pos + 4, len + 4)) != stored)
            throw new InvalidDataException($"PNG is damaged: chunk {name} fails its CRC check");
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

    /// <summary>Palette as packed RGBA words; entries past PLTE are marked by a count so that an
    /// out-of-range index is caught rather than read as black.</summary>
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

    static void DecodePass(ZLibStream zlib, in Header h, uint[] palette, byte[] output, byte[] rowA, byte[] rowB,
        int bpp, int x0, int y0, int dx, int dy, int pw, int ph, int pass)
    {
        int stride = RowBytes(pw, h.BitsPerPixel);
        var prev = rowB.AsSpan(0, stride + 1);
        var cur = rowA.AsSpan(0, stride + 1);
        prev.Clear(); // the row above the first is defined as zeros
        int outStride = h.Width * 4;
        for (int y = 0; y < ph; y++)
        {
            if (Inflate(zlib, cur, y, h, pass) < cur.Length)
                throw new InvalidDataException(pass == 0
                    ? $"PNG image data is truncated: it ends in row {y} of {h.Height}"
                    : $"PNG image data is truncated: it ends in row {y} of {ph} of interlace pass {pass}");
            var line = cur[1..];
            Unfilter(cur[0], line, prev[1..], bpp, y);
            int at = (y0 + y * dy) * outStride + x0 * 4;
            ConvertRow(h, palette, line, pw, output.AsSpan(at), dx * 4);
            var t = prev; prev = cur; cur = t;
        }
    }

    static int Inflate(ZLibStream zlib, Span<byte> into, int row, in Header h, int pass)
    {
        try { return zlib.ReadAtLeast(into, into.Length, throwOnEndOfStream: false); }
        catch (InvalidDataException e)
        {
            string where = row < 0 ? "after the last row" : pass == 0 ? $"in row {row}" : $"in row {row} of interlace pass {pass}";
            throw new InvalidDataException($"PNG image data is damaged {where}: {e.Message}", e);
        }
    }

    static void Unfilter(byte filter, Span<byte> cur, ReadOnlySpan<byte> prev, int bpp, int row)
    {
        int n = cur.Length;
        switch (filter)
        {
            case 0:
                return;
            case 1:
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
                for (int i = 0; i < bpp && i < n; i++) cur[i] += (byte)(prev[i] >> 1);
                for (int i = bpp; i < n; i++) cur[i] += (byte)((cur[i - bpp] + prev[i]) >> 1);
                return;
            case 4:
                UnfilterPaeth(cur, prev, bpp);
                return;
            default:
                throw new InvalidDataException($"PNG is damaged: row {row} uses unknown filter type {filter}");
        }
    }

    static void UnfilterPaeth(Span<byte> cur, ReadOnlySpan<byte> prev, int bpp)
    {
        int n = cur.Length;
        if (n < bpp) bpp = n;
        ref byte c0 = ref MemoryMarshal.GetReference(cur);
        ref byte p0 = ref MemoryMarshal.GetReference(prev);
        // With nothing to the left, the predictor reduces to the byte above.
        for (int i = 0; i < bpp; i++) Unsafe.Add(ref c0, i) += Unsafe.Add(ref p0, i);
        for (int i = bpp; i < n; i++)
        {
            int a = Unsafe.Add(ref c0, i - bpp), b = Unsafe.Add(ref p0, i), c = Unsafe.Add(ref p0, i - bpp);
            int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - 2 * c);
            int pred = pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
            Unsafe.Add(ref c0, i) += (byte)pred;
        }
    }

    /// <summary>Turns one unfiltered row of <paramref name="n"/> pixels into RGBA8, writing a pixel
    /// every <paramref name="step"/> bytes of <paramref name="dst"/> (4, or wider for interlace passes).</summary>
    static void ConvertRow(in Header h, uint[] palette, ReadOnlySpan<byte> src, int n, Span<byte> dst, int step)
    {
        int depth = h.BitDepth;
        switch (h.ColourType)
        {
            case 6 when depth == 8:
                if (step == 4) { src[..(n * 4)].CopyTo(dst); return; }
                for (int x = 0, o = 0; x < n; x++, o += step)
                    Put(dst[o..], MemoryMarshal.Read<uint>(src[(x * 4)..]));
                return;
            case 6:
                for (int x = 0, o = 0; x < n; x++, o += step)
                {
                    int s = x * 8;
                    dst[o] = src[s]; dst[o + 1] = src[s + 2]; dst[o + 2] = src[s + 4]; dst[o + 3] = src[s + 6];
                }
                return;
            case 2 when depth == 8:
                for (int x = 0, o = 0; x < n; x++, o += step)
                {
                    int s = x * 3;
                    byte r = src[s], g = src[s + 1], b = src[s + 2];
                    dst[o] = r; dst[o + 1] = g; dst[o + 2] = b;
                    dst[o + 3] = r == h.KeyR && g == h.KeyG && b == h.KeyB ? (byte)0 : (byte)255;
                }
                return;
            case 2:
                for (int x = 0, o = 0; x < n; x++, o += step)
                {
                    var s = src.Slice(x * 6, 6);
                    dst[o] = s[0]; dst[o + 1] = s[2]; dst[o + 2] = s[4];
                    bool clear = BinaryPrimitives.ReadUInt16BigEndian(s) == h.KeyR
                        && BinaryPrimitives.ReadUInt16BigEndian(s[2..]) == h.KeyG
                        && BinaryPrimitives.ReadUInt16BigEndian(s[4..]) == h.KeyB;
                    dst[o + 3] = clear ? (byte)0 : (byte)255;
                }
                return;
            case 4:
            {
                int bps = depth / 8;
                for (int x = 0, o = 0; x < n; x++, o += step)
                {
                    int s = x * 2 * bps;
                    byte g = src[s];
                    dst[o] = g; dst[o + 1] = g; dst[o + 2] = g; dst[o + 3] = src[s + bps];
                }
                return;
            }
            case 0:
            {
                int keyValue = h.KeyR;
                if (depth == 16)
                {
                    for (int x = 0, o = 0; x < n; x++, o += step)
                    {
                        int v = BinaryPrimitives.ReadUInt16BigEndian(src[(2 * x)..]);
                        byte g = (byte)(v >> 8);
                        dst[o] = g; dst[o + 1] = g; dst[o + 2] = g; dst[o + 3] = v == keyValue ? (byte)0 : (byte)255;
                    }
                    return;
                }
                int scale = 255 / ((1 << depth) - 1);
                for (int x = 0, o = 0; x < n; x++, o += step)
                {
                    int v = Sample(src, x, depth);
                    byte g = (byte)(v * scale);
                    dst[o] = g; dst[o + 1] = g; dst[o + 2] = g; dst[o + 3] = v == keyValue ? (byte)0 : (byte)255;
                }
                return;
            }
            default: // 3, palette
            {
                uint count = palette[256];
                for (int x = 0, o = 0; x < n; x++, o += step)
                {
                    int v = depth == 8 ? src[x] : Sample(src, x, depth);
                    if ((uint)v >= count)
                        throw new InvalidDataException($"PNG is damaged: palette index {v} but PLTE has only {count} colours");
                    Put(dst[o..], palette[v]);
                }
                return;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Sample(ReadOnlySpan<byte> src, int x, int depth)
    {
        int bit = x * depth;
        return (src[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Put(Span<byte> dst, uint v) => MemoryMarshal.Write(dst, in v);

    // ---------------------------------------------------------------- encoding filters

    /// <summary>Writes the filter type byte and filtered row, picking the filter whose output has
    /// the smallest sum of absolute signed bytes: a cheap stand-in for "compresses best" that
    /// favours runs of small residuals.</summary>
    static void FilterRow(ReadOnlySpan<byte> cur, ReadOnlySpan<byte> prev, Span<byte> dst)
    {
        const int bpp = 4;
        int n = cur.Length;
        bool first = prev.IsEmpty;
        long sNone = 0, sSub = 0, sUp = 0, sAvg = 0, sPaeth = 0;
        for (int i = 0; i < n; i++)
        {
            int x = cur[i];
            int a = i >= bpp ? cur[i - bpp] : 0;
            int b = first ? 0 : prev[i];
            int c = i >= bpp && !first ? prev[i - bpp] : 0;
            sNone += Cost(x);
            sSub += Cost(x - a);
            sUp += Cost(x - b);
            sAvg += Cost(x - ((a + b) >> 1));
            sPaeth += Cost(x - Paeth(a, b, c));
        }
        int filter = 0; long best = sNone;
        if (sSub < best) { best = sSub; filter = 1; }
        if (sUp < best) { best = sUp; filter = 2; }
        if (sAvg < best) { best = sAvg; filter = 3; }
        if (sPaeth < best) { filter = 4; }

        dst[0] = (byte)filter;
        var o = dst[1..];
        for (int i = 0; i < n; i++)
        {
            int x = cur[i];
            int a = i >= bpp ? cur[i - bpp] : 0;
            int b = first ? 0 : prev[i];
            int c = i >= bpp && !first ? prev[i - bpp] : 0;
            o[i] = (byte)(filter switch { 0 => x, 1 => x - a, 2 => x - b, 3 => x - ((a + b) >> 1), _ => x - Paeth(a, b, c) });
        }
    }

    /// <summary>A residual read as a signed byte, by magnitude: 255 and 1 are both near zero.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Cost(int residual) => Math.Abs((int)(sbyte)residual);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Paeth(int a, int b, int c)
    {
        int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - 2 * c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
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
