using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Drawing
{
    /// <summary>Rows of a picture, counted from the bottom; empty when <see cref="To"/> is below <see cref="From"/>.</summary>
    public readonly record struct RowRange(int From, int To)
    {
        public static readonly RowRange None = new(int.MaxValue, -1);
        public bool IsEmpty => To < From;
    }

    /// <summary>The drawing's pixel work on one picture of RGBA bytes (row 0 at the bottom): a disc, a stamp, a
    /// flood fill. The canvas decides what a touch paints with and where; this decides which pixels change, and
    /// says which rows it changed so that only those are uploaded and kept for undo. It holds no scene and no
    /// texture, so its rules can be tested and measured on a bare buffer.</summary>
    public sealed class Raster
    {
        readonly byte[] pixels;
        readonly int width, height;
        // The flood fill's seeds, kept between fills: a fill of a large page pushes thousands.
        int[] fillQueue = Array.Empty<int>();

        /// <summary>Works on <paramref name="pixels"/> in place: <paramref name="width"/> × <paramref name="height"/> × 4 bytes.</summary>
        public Raster(byte[] pixels, int width, int height)
        {
            if (pixels.Length != width * height * 4) throw new ArgumentException($"{pixels.Length} bytes are no {width}x{height} RGBA picture");
            this.pixels = pixels;
            this.width = width;
            this.height = height;
        }

        /// <summary>A filled disc of radius <paramref name="r"/> around (cx, cy), clipped to the picture: in
        /// <paramref name="ink"/>, or, where <paramref name="page"/> is given (a picture of this size, top row first),
        /// in the page's own pixels.</summary>
        public RowRange Disc(int cx, int cy, int r, Color32 ink, ReadOnlySpan<Color32> page = default)
        {
            if (r <= 0) return RowRange.None;
            var row = MemoryMarshal.Cast<byte, Color32>(pixels.AsSpan());
            long rr = (long)r * r;
            int yFrom = Math.Max(-r, -cy), yTo = Math.Min(r - 1, height - 1 - cy);
            for (int dy = yFrom; dy <= yTo; dy++)
            {
                long rem = rr - (long)dy * dy; // dx² must stay below this
                if (rem <= 0) continue;
                int s = ISqrt(rem - 1);
                int x0 = Math.Max(Math.Max(-r, -s) + cx, 0), x1 = Math.Min(Math.Min(r - 1, s) + cx, width - 1);
                if (x1 < x0) continue;
                var span = row.Slice((cy + dy) * width + x0, x1 - x0 + 1);
                if (page.IsEmpty) span.Fill(ink);
                else page.Slice((height - 1 - (cy + dy)) * width + x0, x1 - x0 + 1).CopyTo(span);
            }
            return yTo >= yFrom ? new RowRange(cy + yFrom, cy + yTo) : RowRange.None;
        }

        static int ISqrt(long n)
        {
            long s = (long)Math.Sqrt(n);
            while (s * s > n) s--;
            while ((s + 1) * (s + 1) <= n) s++;
            return (int)s;
        }

        /// <summary>Copies a stamp of <paramref name="w"/> × <paramref name="h"/> RGBA bytes (rows from the bottom) with
        /// its bottom left corner at (x0, y0): its see-through pixels keep the picture, the part outside it is clipped.</summary>
        public RowRange Stamp(byte[] stamp, int w, int h, int x0, int y0)
        {
            int iFrom = Math.Max(0, -y0), iTo = Math.Min(h - 1, height - 1 - y0);
            int jFrom = Math.Max(0, -x0), jTo = Math.Min(w - 1, width - 1 - x0);
            if (iTo < iFrom || jTo < jFrom) return RowRange.None;
            for (int i = iFrom; i <= iTo; i++)
            {
                int src = (i * w + jFrom) * 4, dst = ((y0 + i) * width + x0 + jFrom) * 4;
                for (int j = jFrom; j <= jTo; j++, src += 4, dst += 4)
                {
                    if (stamp[src + 3] == 0) continue;
                    pixels[dst] = stamp[src];
                    pixels[dst + 1] = stamp[src + 1];
                    pixels[dst + 2] = stamp[src + 2];
                    pixels[dst + 3] = stamp[src + 3];
                }
            }
            return new RowRange(y0 + iFrom, y0 + iTo);
        }

        /// <summary>Breadth-first fill from (x, y) with <paramref name="paint"/> (opaque) over the neighbours whose red,
        /// green and blue each lie within <paramref name="margin"/> of the start pixel's; black outlines stop it.</summary>
        public RowRange FloodFill(int x, int y, Color32 paint, int margin)
        {
            if ((uint)x >= (uint)width || (uint)y >= (uint)height) return RowRange.None;
            // Pixels as little-endian words: red in the low byte, alpha in the high one.
            var px = MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
            int w = width, h = height;
            uint s = px[x + y * w];
            uint paintAll = (uint)(paint.r | paint.g << 8 | paint.b << 16 | paint.a << 24);
            if (s == paintAll) return RowRange.None;
            uint paintRgb = paintAll & 0x00FFFFFF, paintWord = paintRgb | 0xFF000000;

            // Each channel must lie in [lo, hi]: one unsigned compare per channel, (v − lo) ≤ (hi − lo).
            if (margin < 0) return RowRange.None; // no neighbour can lie within a negative margin
            int m = margin, sr = (int)(s & 255), sg = (int)(s >> 8 & 255), sb = (int)(s >> 16 & 255);
            var range = new Range3(sr - m, sr + m, sg - m, sg + m, sb - m, sb + m);
            ref uint p0 = ref MemoryMarshal.GetReference(px);
            int start = x + y * w;
            bool startOk = Accept(s, paintRgb, range);
            // A start pixel with no acceptable neighbour stays as it is; one that is not acceptable itself (the
            // paint's colour with another alpha) lets its acceptable neighbours' regions fill around it.
            bool anyNeighbour = (y > 0 && Accept(Unsafe.Add(ref p0, start - w), paintRgb, range))
                || (x + 1 < w && Accept(Unsafe.Add(ref p0, start + 1), paintRgb, range))
                || (x > 0 && Accept(Unsafe.Add(ref p0, start - 1), paintRgb, range))
                || (y + 1 < h && Accept(Unsafe.Add(ref p0, start + w), paintRgb, range));
            if (!anyNeighbour) return RowRange.None;
            if (fillQueue.Length < 64) fillQueue = new int[1024];
            int top = 0;
            // A seed is three numbers: the pixel, and the run it was seeded from on the row above or below
            // (none for the first seeds), which is painted already and need not be looked at again.
            if (startOk) Push(ref top, start, -1, -1);
            else
            {
                if (y > 0) Push(ref top, start - w, -1, -1);
                if (x + 1 < w) Push(ref top, start + 1, -1, -1);
                if (x > 0) Push(ref top, start - 1, -1, -1);
                if (y + 1 < h) Push(ref top, start + w, -1, -1);
            }
            int minY = y, maxY = y;
            // Row by row: each seed grows into the whole run of acceptable pixels on its row, and the runs above and
            // below it are seeded. The pixels painted are those the breadth-first walk from the start reaches.
            while (top > 0)
            {
                top -= 3;
                int c = fillQueue[top], pf = fillQueue[top + 1], pt = fillQueue[top + 2];
                if (!Accept(Unsafe.Add(ref p0, c), paintRgb, range)) continue;
                int cy = c / w, rowStart = cy * w, rowEnd = rowStart + w - 1;
                int l = RunStart(ref p0, c, rowStart, paintRgb, range);
                int r = RunEnd(ref p0, c, rowEnd, paintRgb, range);
                px.Slice(l, r - l + 1).Fill(paintWord);
                if (cy < minY) minY = cy;
                if (cy > maxY) maxY = cy;
                int parentRow = pf < 0 ? -1 : pf / w;
                if (cy > 0) SeedRow(ref p0, l - w, r - w, cy - 1 == parentRow ? pf : -1, pt, l, r, paintRgb, range, ref top);
                if (cy + 1 < h) SeedRow(ref p0, l + w, r + w, cy + 1 == parentRow ? pf : -1, pt, l, r, paintRgb, range, ref top);
            }
            return new RowRange(minY, maxY);
        }

        /// <summary>Seeds the runs of [from, to] on a neighbouring row, leaving out the part that is the run
        /// this one was seeded from ([skipFrom, skipTo]; none when skipFrom is negative).</summary>
        void SeedRow(ref uint p0, int from, int to, int skipFrom, int skipTo, int l, int r, uint paintRgb, in Range3 range, ref int top)
        {
            if (skipFrom < 0 || skipTo < from || skipFrom > to) { SeedRuns(ref p0, from, to, l, r, paintRgb, range, ref top); return; }
            if (from < skipFrom) SeedRuns(ref p0, from, skipFrom - 1, l, r, paintRgb, range, ref top);
            if (skipTo < to) SeedRuns(ref p0, skipTo + 1, to, l, r, paintRgb, range, ref top);
        }

        /// <summary>Seeds the first pixel of every acceptable run in [from, to], sixteen pixels at a time: a
        /// run starts where a pixel is acceptable and the one before it is not. [l, r] is the run doing the
        /// seeding.</summary>
        void SeedRuns(ref uint p0, int from, int to, int l, int r, uint paintRgb, in Range3 range, ref int top)
        {
            int i = from;
            uint prev = 0; // the acceptance of the pixel before i (none before the first)
            if (Vector256.IsHardwareAccelerated)
            {
                var k = new Wide(paintRgb, range);
                for (; i + 16 <= to + 1; i += 16)
                {
                    uint m = k.Mask16(ref Unsafe.Add(ref p0, i));
                    uint starts = m & ~((m << 1) | prev);
                    while (starts != 0)
                    {
                        int b = System.Numerics.BitOperations.TrailingZeroCount(starts);
                        Push(ref top, i + b, l, r);
                        starts &= starts - 1;
                    }
                    prev = m >> 15 & 1;
                }
            }
            for (; i <= to; i++)
            {
                uint ok = Accept(Unsafe.Add(ref p0, i), paintRgb, range) ? 1u : 0u;
                if (ok != 0 && prev == 0) Push(ref top, i, l, r);
                prev = ok;
            }
        }

        /// <summary>The leftmost pixel of the acceptable run through <paramref name="c"/> on its row.</summary>
        static int RunStart(ref uint p0, int c, int rowStart, uint paintRgb, in Range3 range)
        {
            int l = c;
            if (Vector256.IsHardwareAccelerated)
            {
                var k = new Wide(paintRgb, range);
                while (l - 8 >= rowStart)
                {
                    uint m = k.Mask(Vector256.LoadUnsafe(ref Unsafe.Add(ref p0, l - 8)));
                    if (m == 0xFF) { l -= 8; continue; }
                    // The highest refused pixel of the eight bounds the run.
                    return l - 8 + (31 - System.Numerics.BitOperations.LeadingZeroCount(~m & 0xFF)) + 1;
                }
            }
            while (l > rowStart && Accept(Unsafe.Add(ref p0, l - 1), paintRgb, range)) l--;
            return l;
        }

        /// <summary>The rightmost pixel of the acceptable run through <paramref name="c"/> on its row.</summary>
        static int RunEnd(ref uint p0, int c, int rowEnd, uint paintRgb, in Range3 range)
        {
            int r = c;
            if (Vector256.IsHardwareAccelerated)
            {
                var k = new Wide(paintRgb, range);
                while (r + 16 <= rowEnd)
                {
                    uint m = k.Mask16(ref Unsafe.Add(ref p0, r + 1));
                    if (m == 0xFFFF) { r += 16; continue; }
                    return r + System.Numerics.BitOperations.TrailingZeroCount(~m & 0xFFFF);
                }
                while (r + 8 <= rowEnd)
                {
                    uint m = k.Mask(Vector256.LoadUnsafe(ref Unsafe.Add(ref p0, r + 1)));
                    if (m == 0xFF) { r += 8; continue; }
                    return r + System.Numerics.BitOperations.TrailingZeroCount(~m & 0xFF);
                }
            }
            while (r < rowEnd && Accept(Unsafe.Add(ref p0, r + 1), paintRgb, range)) r++;
            return r;
        }

        /// <summary><see cref="Accept"/> for eight pixels at once, as a bit mask (bit i for pixel i).</summary>
        readonly struct Wide
        {
            readonly Vector256<uint> rgbMask, paint, low, r, g, b, rw, gw, bw;

            public Wide(uint paintRgb, in Range3 k)
            {
                rgbMask = Vector256.Create(0x00FFFFFFu);
                paint = Vector256.Create(paintRgb);
                low = Vector256.Create(255u);
                r = Vector256.Create((uint)k.r); g = Vector256.Create((uint)k.g); b = Vector256.Create((uint)k.b);
                rw = Vector256.Create(k.rw); gw = Vector256.Create(k.gw); bw = Vector256.Create(k.bw);
            }

            /// <summary>Sixteen pixels from <paramref name="at"/>: bit i for pixel i.</summary>
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            public uint Mask16(ref uint at) =>
                Mask(Vector256.LoadUnsafe(ref at)) | Mask(Vector256.LoadUnsafe(ref Unsafe.Add(ref at, 8))) << 8;

            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            public uint Mask(Vector256<uint> p)
            {
                var notPainted = ~Vector256.Equals(p & rgbMask, paint);
                // Unsigned (v − lo) ≤ width, as in the scalar test (lo may be negative: it wraps the same way).
                var okR = Vector256.LessThanOrEqual((p & low) - r, rw);
                var okG = Vector256.LessThanOrEqual((Vector256.ShiftRightLogical(p, 8) & low) - g, gw);
                var okB = Vector256.LessThanOrEqual((Vector256.ShiftRightLogical(p, 16) & low) - b, bw);
                return (notPainted & okR & okG & okB).ExtractMostSignificantBits();
            }
        }

        void Push(ref int top, int index, int parentFrom, int parentTo)
        {
            if (top + 3 > fillQueue.Length) Array.Resize(ref fillQueue, fillQueue.Length * 2);
            fillQueue[top++] = index;
            fillQueue[top++] = parentFrom;
            fillQueue[top++] = parentTo;
        }

        readonly struct Range3
        {
            public readonly int r, g, b;
            public readonly uint rw, gw, bw;
            public Range3(int r0, int r1, int g0, int g1, int b0, int b1)
            {
                r = r0; g = g0; b = b0;
                rw = (uint)(r1 - r0); gw = (uint)(g1 - g0); bw = (uint)(b1 - b0);
            }
        }

        /// <summary>Not painted already (its red, green and blue differ from the paint's) and every channel within the margin.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static bool Accept(uint p, uint paintRgb, in Range3 k) =>
            (p & 0x00FFFFFF) != paintRgb
            && (uint)((int)(p & 255) - k.r) <= k.rw
            && (uint)((int)(p >> 8 & 255) - k.g) <= k.gw
            && (uint)((int)(p >> 16 & 255) - k.b) <= k.bw;

    }
}
