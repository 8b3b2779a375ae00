using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>What a picture from outside may be: the largest side and file, what may be held decoded at
/// once, and the box it is wanted in (0: its own size). A picture larger than that box is shrunk while
/// it is read, a band of rows at a time, so that it is never held whole.</summary>
public readonly record struct PictureLimits(int MaxSide, long MaxFileBytes, int FitWidth = 0, int FitHeight = 0, long MaxDecodedBytes = 64L << 20);

/// <summary>A picture read by <see cref="PngReader"/>: RGBA8, rows from the top, at the size it was wanted
/// in, with the size its file gave.</summary>
public sealed record PngPicture(int Width, int Height, byte[] Rgba, int SourceWidth, int SourceHeight);

/// <summary>The PNG header: the signature and the IHDR chunk, the first 33 bytes of a file.</summary>
public readonly record struct PngHeader(int Width, int Height, int BitDepth, int ColourType, bool Interlaced);

/// <summary>The one reader of pictures from outside the app (drawing files, the feeds' pictures, the
/// installation's logo). Everything is judged from the header before the work: the type, the size and
/// what the decoded picture would hold. The compressed data is inflated row by row and only as far as
/// the header promises, whatever it would inflate to; a picture larger than it is wanted is shrunk as
/// its rows come (an average over each output pixel's share), so that an 8192 × 8192 file costs a
/// card's memory. Rows are filtered against the row above, so they are all read; nothing else is kept.
/// An interlaced picture (rare: the app never writes one) is read whole, when small enough.</summary>
public static class PngReader
{
    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];
    const uint IHDR = 0x49484452, PLTE = 0x504C5445, TRNS = 0x74524E53, IDAT = 0x49444154, IEND = 0x49454E44;
    const int HeaderBytes = 33;
    /// <summary>Longest chunk read before the picture's data: no text, profile or palette needs more.</summary>
    const int MaxAncillary = 1 << 20;

    /// <summary>The header of <paramref name="png"/>, or false with why not.</summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> png, out PngHeader header, out string problem)
    {
        header = default;
        if (png.Length < HeaderBytes || !png[..8].SequenceEqual(Signature)) { problem = "not a PNG picture"; return false; }
        if (BinaryPrimitives.ReadUInt32BigEndian(png[8..]) != 13 || BinaryPrimitives.ReadUInt32BigEndian(png[12..]) != IHDR) { problem = "not a PNG picture (no header chunk)"; return false; }
        uint w = BinaryPrimitives.ReadUInt32BigEndian(png[16..]), h = BinaryPrimitives.ReadUInt32BigEndian(png[20..]);
        int depth = png[24], type = png[25];
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue) { problem = $"a PNG of no size ({w} x {h})"; return false; }
        bool known = type switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            2 or 4 or 6 => depth is 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            _ => false,
        };
        if (!known || png[26] != 0 || png[27] != 0 || png[28] > 1) { problem = $"a PNG of a kind not read (colour type {type}, depth {depth})"; return false; }
        header = new PngHeader((int)w, (int)h, depth, type, png[28] == 1);
        problem = null;
        return true;
    }

    /// <summary>The size a picture of <paramref name="w"/> × <paramref name="h"/> is read at for the box of
    /// <paramref name="limits"/>: its own when it fits, otherwise shrunk to fit, keeping its shape.</summary>
    public static (int w, int h) FittedSize(int w, int h, in PictureLimits limits)
    {
        int fw = limits.FitWidth > 0 ? limits.FitWidth : w, fh = limits.FitHeight > 0 ? limits.FitHeight : h;
        if (w <= fw && h <= fh) return (w, h);
        double k = Math.Min((double)fw / w, (double)fh / h);
        return (Math.Clamp((int)(w * k), 1, w), Math.Clamp((int)(h * k), 1, h));
    }

    /// <summary>Reads a regular file (never a pipe, a device or a folder) within <paramref name="limits"/>.</summary>
    public static PngPicture ReadFile(string path, in PictureLimits limits, out string problem)
    {
        using var fs = RegularFile.OpenRead(path, limits.MaxFileBytes, out problem);
        if (fs == null) return null;
        using var buffered = new BufferedStream(fs, 64 * 1024);
        return Read(buffered, limits, out problem);
    }

    public static PngPicture Read(byte[] png, in PictureLimits limits, out string problem)
    {
        if (png == null) { problem = "no data"; return null; }
        if (png.Length > limits.MaxFileBytes) { problem = $"larger than {limits.MaxFileBytes} bytes ({png.Length})"; return null; }
        using var ms = new MemoryStream(png, writable: false);
        return Read(ms, limits, out problem);
    }

    /// <summary>Reads a PNG from <paramref name="source"/> within <paramref name="limits"/>; null, with why
    /// not, when it is not a PNG of an accepted size or is damaged or cut short.</summary>
    public static PngPicture Read(Stream source, in PictureLimits limits, out string problem)
    {
        try
        {
            var capped = new CappedStream(source, limits.MaxFileBytes);
            Span<byte> head = stackalloc byte[HeaderBytes];
            if (capped.ReadAtLeast(head, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes) { problem = "not a PNG picture (too short)"; return null; }
            if (!TryReadHeader(head, out var hd, out problem)) return null;
            int w = hd.Width, h = hd.Height;
            if (w > limits.MaxSide || h > limits.MaxSide || (long)w * h > PngCodec.MaxPixels) { problem = $"picture too large ({w} x {h})"; return null; }
            var (ow, oh) = FittedSize(w, h, limits);
            if ((long)ow * oh * 4 > limits.MaxDecodedBytes) { problem = $"picture too large to hold ({ow} x {oh})"; return null; }
            if (hd.Interlaced && (long)w * h * 4 > limits.MaxDecodedBytes) { problem = $"interlaced picture too large to read ({w} x {h})"; return null; }

            var decoder = new Decoder(hd);
            if (!decoder.ReadUpToData(capped, out problem)) return null;
            var output = new byte[ow * oh * 4];
            var sink = ow == w && oh == h ? (RowSink)new CopySink(output, w) : new ShrinkSink(output, w, h, ow, oh);
            var idat = new IdatStream(capped, decoder.FirstDataLength);
            using (var z = new ZLibStream(idat, CompressionMode.Decompress, leaveOpen: true))
            {
                if (!(hd.Interlaced ? decoder.ReadInterlaced(z, sink, out problem) : decoder.ReadRows(z, sink, out problem))) return null;
            }
            sink.Finish();
            problem = null;
            return new PngPicture(ow, oh, output, w, h);
        }
        catch (InvalidDataException e) { problem = "damaged PNG: " + e.Message; return null; }
        catch (EndOfStreamException) { problem = "PNG cut short"; return null; }
        catch (IOException e) { problem = e.Message; return null; }
    }

    /// <summary>A stream that ends (as an error) after <c>limit</c> bytes, so that no chunk length can make
    /// the reader go on past what the caller allowed.</summary>
    sealed class CappedStream(Stream inner, long limit) : Stream
    {
        long read;
        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
        public override int Read(Span<byte> buffer)
        {
            if (buffer.Length == 0) return 0;
            if (read >= limit) throw new IOException($"larger than {limit} bytes");
            int n = inner.Read(buffer[..(int)Math.Min(buffer.Length, limit - read)]);
            read += n;
            return n;
        }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>The data of consecutive IDAT chunks as one stream; it ends at the first other chunk.</summary>
    sealed class IdatStream(Stream inner, long first) : Stream
    {
        long left = first;
        bool ended;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
        public override int Read(Span<byte> buffer)
        {
            Span<byte> crcAndNext = stackalloc byte[12];
            while (left == 0)
            {
                if (ended) return 0;
                inner.ReadExactly(crcAndNext);
                uint length = BinaryPrimitives.ReadUInt32BigEndian(crcAndNext[4..]), type = BinaryPrimitives.ReadUInt32BigEndian(crcAndNext[8..]);
                if (type != IDAT || length > int.MaxValue) { ended = true; return 0; }
                left = length;
            }
            int n = inner.Read(buffer[..(int)Math.Min(buffer.Length, left)]);
            if (n == 0) throw new EndOfStreamException();
            left -= n;
            return n;
        }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>Where decoded rows (RGBA8, full width) go.</summary>
    abstract class RowSink
    {
        public abstract void Row(int y, ReadOnlySpan<byte> rgba);
        public virtual void Finish() { }
    }

    sealed class CopySink(byte[] output, int w) : RowSink
    {
        public override void Row(int y, ReadOnlySpan<byte> rgba) => rgba.CopyTo(output.AsSpan(y * w * 4, w * 4));
    }

    /// <summary>A picture larger than wanted, shrunk as its rows come (never held whole).</summary>
    sealed class ShrinkSink(byte[] output, int w, int h, int ow, int oh) : RowSink
    {
        readonly BoxShrink shrink = new(output, w, h, ow, oh);
        public override void Row(int y, ReadOnlySpan<byte> rgba) => shrink.Row(y, rgba);
        public override void Finish() => shrink.Finish();
    }

    /// <summary>Chunks before the data, then the rows: unfiltered against the row above and turned into RGBA8.</summary>
    sealed class Decoder(PngHeader hd)
    {
        readonly int channels = hd.ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        byte[] palette;            // RGBA per entry
        int transparentGrey = -1;  // grey value shown see-through (tRNS of a grey picture)
        int tr = -1, tg = -1, tb = -1;
        public long FirstDataLength;

        int BitsPerPixel => channels * hd.BitDepth;
        int FilterStep => Math.Max(1, BitsPerPixel / 8);
        long RowBytes(int width) => ((long)width * BitsPerPixel + 7) / 8;

        /// <summary>Reads the chunks between the header and the first IDAT (the palette, its transparency);
        /// the rest are skipped.</summary>
        public bool ReadUpToData(Stream s, out string problem)
        {
            Span<byte> chunk = stackalloc byte[8];
            Span<byte> crc = stackalloc byte[4];
            while (true)
            {
                s.ReadExactly(chunk);
                uint length = BinaryPrimitives.ReadUInt32BigEndian(chunk), type = BinaryPrimitives.ReadUInt32BigEndian(chunk[4..]);
                if (length > int.MaxValue) { problem = "damaged PNG (chunk length)"; return false; }
                if (type == IDAT)
                {
                    if (hd.ColourType == 3 && palette == null) { problem = "damaged PNG (no palette)"; return false; }
                    FirstDataLength = length;
                    problem = null;
                    return true;
                }
                if (type == IEND) { problem = "PNG without picture data"; return false; }
                if (length > MaxAncillary) { problem = $"damaged PNG (a chunk of {length} bytes before the picture)"; return false; }
                var data = new byte[length];
                s.ReadExactly(data);
                s.ReadExactly(crc);
                if (type == PLTE && hd.ColourType == 3)
                {
                    if (length % 3 != 0 || length / 3 > 256 || length == 0) { problem = "damaged PNG (palette)"; return false; }
                    palette = new byte[256 * 4];
                    for (int i = 0; i < length / 3; i++) { palette[i * 4] = data[i * 3]; palette[i * 4 + 1] = data[i * 3 + 1]; palette[i * 4 + 2] = data[i * 3 + 2]; palette[i * 4 + 3] = 255; }
                }
                else if (type == TRNS)
                {
                    if (hd.ColourType == 3 && palette != null) for (int i = 0; i < Math.Min(256, (int)length); i++) palette[i * 4 + 3] = data[i];
                    else if (hd.ColourType == 0 && length >= 2) transparentGrey = BinaryPrimitives.ReadUInt16BigEndian(data);
                    else if (hd.ColourType == 2 && length >= 6)
                    {
                        tr = BinaryPrimitives.ReadUInt16BigEndian(data); tg = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(2)); tb = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
                    }
                }
            }
        }

        /// <summary>Reads exactly the rows the header promises, and stops: whatever follows is never inflated.</summary>
        public bool ReadRows(Stream z, RowSink sink, out string problem)
        {
            int stride = (int)RowBytes(hd.Width);
            var cur = new byte[stride + 1];
            var prev = new byte[stride + 1];
            var rgba = new byte[hd.Width * 4];
            for (int y = 0; y < hd.Height; y++)
            {
                if (!ReadRow(z, cur, prev, stride, out problem)) return false;
                Expand(cur.AsSpan(1, stride), rgba, hd.Width);
                sink.Row(y, rgba);
                (cur, prev) = (prev, cur);
            }
            problem = null;
            return true;
        }

        /// <summary>The seven passes of an interlaced picture, into a whole picture (the caller checked its
        /// size), then handed on row by row.</summary>
        public bool ReadInterlaced(Stream z, RowSink sink, out string problem)
        {
            int w = hd.Width, h = hd.Height;
            var whole = new byte[w * h * 4];
            ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], y0 = [0, 0, 4, 0, 2, 0, 1], dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
            var rgba = new byte[w * 4];
            for (int p = 0; p < 7; p++)
            {
                int pw = (w - x0[p] + dx[p] - 1) / dx[p], ph = (h - y0[p] + dy[p] - 1) / dy[p];
                if (pw <= 0 || ph <= 0) continue;
                int stride = (int)RowBytes(pw);
                var cur = new byte[stride + 1];
                var prev = new byte[stride + 1];
                for (int r = 0; r < ph; r++)
                {
                    if (!ReadRow(z, cur, prev, stride, out problem)) return false;
                    Expand(cur.AsSpan(1, stride), rgba, pw);
                    int y = y0[p] + r * dy[p];
                    for (int i = 0; i < pw; i++)
                        rgba.AsSpan(i * 4, 4).CopyTo(whole.AsSpan((y * w + x0[p] + i * dx[p]) * 4, 4));
                    (cur, prev) = (prev, cur);
                }
            }
            for (int y = 0; y < h; y++) sink.Row(y, whole.AsSpan(y * w * 4, w * 4));
            problem = null;
            return true;
        }

        bool ReadRow(Stream z, byte[] cur, byte[] prev, int stride, out string problem)
        {
            if (z.ReadAtLeast(cur.AsSpan(0, stride + 1), stride + 1, throwOnEndOfStream: false) < stride + 1) { problem = "PNG cut short"; return false; }
            if (!Unfilter(cur[0], cur.AsSpan(1, stride), prev.AsSpan(1, stride), FilterStep)) { problem = "damaged PNG (row filter)"; return false; }
            problem = null;
            return true;
        }

        static bool Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> above, int bpp)
        {
            int n = row.Length;
            switch (filter)
            {
                case 0: return true;
                case 1:
                    for (int i = bpp; i < n; i++) row[i] += row[i - bpp];
                    return true;
                case 2:
                    {
                        int i = 0;
                        if (System.Numerics.Vector.IsHardwareAccelerated)
                            for (int step = System.Numerics.Vector<byte>.Count; i + step <= n; i += step)
                                (new System.Numerics.Vector<byte>(row[i..]) + new System.Numerics.Vector<byte>(above[i..])).CopyTo(row[i..]);
                        for (; i < n; i++) row[i] += above[i];
                        return true;
                    }
                case 3:
                    for (int i = 0; i < bpp && i < n; i++) row[i] += (byte)(above[i] >> 1);
                    for (int i = bpp; i < n; i++) row[i] += (byte)((row[i - bpp] + above[i]) >> 1);
                    return true;
                case 4:
                    for (int i = 0; i < bpp && i < n; i++) row[i] += above[i];
                    for (int i = bpp; i < n; i++)
                    {
                        int a = row[i - bpp], b = above[i], c = above[i - bpp];
                        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                        row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                    }
                    return true;
                default: return false;
            }
        }

        /// <summary>One unfiltered row of <paramref name="width"/> pixels as RGBA8 (16-bit samples keep their high byte).</summary>
        void Expand(ReadOnlySpan<byte> src, Span<byte> dst, int width)
        {
            int depth = hd.BitDepth;
            switch (hd.ColourType)
            {
                case 6 when depth == 8:
                    src[..(width * 4)].CopyTo(dst);
                    return;
                case 6:
                    for (int x = 0; x < width; x++) for (int c = 0; c < 4; c++) dst[x * 4 + c] = src[x * 8 + c * 2];
                    return;
                case 2:
                    for (int x = 0; x < width; x++)
                    {
                        int s = x * 3 * (depth / 8), d = x * 4;
                        int r, g, b;
                        if (depth == 8) { r = src[s]; g = src[s + 1]; b = src[s + 2]; }
                        else { r = src[s] << 8 | src[s + 1]; g = src[s + 2] << 8 | src[s + 3]; b = src[s + 4] << 8 | src[s + 5]; }
                        bool clear = r == tr && g == tg && b == tb;
                        dst[d] = (byte)(depth == 8 ? r : r >> 8); dst[d + 1] = (byte)(depth == 8 ? g : g >> 8); dst[d + 2] = (byte)(depth == 8 ? b : b >> 8);
                        dst[d + 3] = clear ? (byte)0 : (byte)255;
                    }
                    return;
                case 4:
                    for (int x = 0; x < width; x++)
                    {
                        int step = depth / 8;
                        byte grey = src[x * 2 * step], alpha = src[x * 2 * step + step];
                        dst[x * 4] = dst[x * 4 + 1] = dst[x * 4 + 2] = grey;
                        dst[x * 4 + 3] = alpha;
                    }
                    return;
                case 0:
                    {
                        int max = (1 << Math.Min(depth, 8)) - 1;
                        for (int x = 0; x < width; x++)
                        {
                            int v = Sample(src, x, depth);
                            byte grey = depth == 16 ? (byte)(v >> 8) : (byte)(v * 255 / max);
                            dst[x * 4] = dst[x * 4 + 1] = dst[x * 4 + 2] = grey;
                            dst[x * 4 + 3] = v == transparentGrey ? (byte)0 : (byte)255;
                        }
                        return;
                    }
                default: // palette
                    for (int x = 0; x < width; x++)
                        palette.AsSpan(Sample(src, x, depth) * 4, 4).CopyTo(dst.Slice(x * 4, 4));
                    return;
            }
        }

        static int Sample(ReadOnlySpan<byte> src, int x, int depth) => depth switch
        {
            8 => src[x],
            16 => src[x * 2] << 8 | src[x * 2 + 1],
            _ => (src[x * depth / 8] >> (8 - depth - (x * depth) % 8)) & ((1 << depth) - 1),
        };
    }
}
