/*
 * Runs PngReader over PNG bytes that PngMaker builds in memory, or over files in a temporary
 * folder, and compares the result with StbImageSharp or with known colours. A PictureLimits value
 * sets what a read may cost: the longest side, the file's bytes, the size wanted and the decoded
 * bytes held. A refused read returns null and gives its reason in an out string, which the tests
 * match by a fragment. Two tests also measure the bytes allocated, and the last one checks
 * RegularFile, which tells regular files from folders, pipes and devices.
 */
using System.Diagnostics;
using Choovo.FeedServer;
using StbImageSharp;

namespace Engine.Tests.Rendering;

/// <summary>The bounded reader of pictures from outside: every kind of PNG reads as the full decoder reads
/// it, a picture larger than it is wanted costs only what it is wanted at, data beyond what the header
/// promises is never inflated, and only regular files are opened.</summary>
public class PngReaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's files; a failed
    /// clean-up is swallowed and does not fail the test.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("choovo-png-reader").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    /// <summary>
    /// Sides up to 8192 and files up to 64 MiB, with no wanted size, so pictures come back at their
    /// own size.
    /// </summary>
    static readonly PictureLimits Any = new(8192, 64 << 20);

    /// <summary>
    /// Each row is colour type, bit depth and interlacing, with the numbers as the PNG header
    /// stores them.
    /// </summary>
    public static TheoryData<int, int, bool> Kinds => new()
    {
        { 6, 8, false }, { 6, 16, false }, { 2, 8, false }, { 2, 16, false }, { 4, 8, false }, { 4, 16, false },
        { 0, 1, false }, { 0, 2, false }, { 0, 4, false }, { 0, 8, false }, { 0, 16, false },
        { 3, 1, false }, { 3, 4, false }, { 3, 8, false },
        { 6, 8, true }, { 3, 2, true }, { 0, 16, true },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_colour_type_depth_filter_and_interlacing_reads_as_the_full_decoder_reads_it(int colourType, int depth, bool interlaced)
    {
        const int w = 37, h = 23;
        // The seed comes from the row, so a failing case repeats with the same bytes: type 6 at
        // depth 16 uses 616. The width of 37 leaves a part-filled last byte at low depths, since
        // 37 one-bit pixels need 5 bytes.
        var rng = new System.Random(colourType * 100 + depth);
        var raw = new byte[PngMaker.RowBytes(w, colourType, depth) * h];
        rng.NextBytes(raw);
        byte[] palette = null, trns = null;
        // For grey and 8-bit RGB the transparent colour is copied from the first pixel, so at
        // least one pixel matches it; a colour picked at random might match none. At depth 4,
        // raw[0] >> 4 takes the high half of the byte, which is the leftmost pixel, and it is
        // stored as a two-byte value.
        if (colourType == 3)
        {
            // One entry for every value an index can take, so random pixel data cannot point
            // outside the palette: depth 4 gives 16 entries, 48 bytes.
            int entries = 1 << depth;
            palette = new byte[entries * 3];
            rng.NextBytes(palette);
            trns = Enumerable.Range(0, entries / 2).Select(i => (byte)(i * 37)).ToArray(); // the later entries stay opaque
        }
        else if (colourType == 0) trns = depth == 16 ? new byte[] { raw[0], raw[1] } : new byte[] { 0, (byte)(raw[0] >> (8 - depth)) };
        else if (colourType == 2 && depth == 8) trns = new byte[] { 0, raw[0], 0, raw[1], 0, raw[2] };
        var png = PngMaker.Make(w, h, colourType, depth, raw, interlaced, palette, trns);

        var got = PngReader.Read(png, Any, out var problem);
        Assert.True(got != null, problem);
        var expected = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((w, h, w, h), (got.Width, got.Height, got.SourceWidth, got.SourceHeight));
        Assert.Equal(expected.Data, got.Rgba);
    }

    [Fact]
    public void A_picture_larger_than_wanted_is_shrunk_as_it_is_read_without_ever_being_held_whole()
    {
        // 8192 × 8192 (256 MB decoded) in four coloured quarters, wanted as a 256-pixel card.
        var png = PngMaker.Quarters(8192, 8192);
        var limits = new PictureLimits(8192, 16 << 20, 256, 256);
        // This counter covers the current thread only and does not fall when the collector runs,
        // so parallel tests do not disturb the difference. Work moved to another thread would
        // escape it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var card = PngReader.Read(png, limits, out var problem);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(card != null, problem);
        Assert.Equal((256, 256, 8192, 8192), (card.Width, card.Height, card.SourceWidth, card.SourceHeight));
        Console.WriteLine($"8192 x 8192 PNG ({png.Length / 1024} KB) read as a 256 card: {allocated / 1024} KB allocated");
        // The bound is 2 MiB. The card itself takes 256 * 256 * 4 = 262,144 bytes, while the whole
        // decoded picture would take 256 MiB.
        Assert.True(allocated < 2 << 20, $"{allocated} bytes allocated");
        // The sampled points lie near the corners, well away from the seams at 128 where quarters
        // could blend.
        Color32 At(int x, int y) { int o = (y * 256 + x) * 4; return new Color32(card.Rgba[o], card.Rgba[o + 1], card.Rgba[o + 2], card.Rgba[o + 3]); }
        Assert.Equal(new Color32(220, 30, 30, 255), At(10, 10));
        Assert.Equal(new Color32(30, 200, 30, 255), At(245, 10));
        Assert.Equal(new Color32(30, 30, 220, 255), At(10, 245));
        Assert.Equal(new Color32(240, 220, 0, 255), At(245, 245));

        // A wide one keeps its shape; a see-through edge does not darken what it is averaged with.
        var raw = new byte[100 * 10 * 4];
        // Even columns are opaque and odd ones fully transparent, in the same colour. Halving the
        // picture averages two of each per result pixel, so alpha is 510 / 4 = 127 after rounding
        // down, while the colour must stay 255, 128, 0.
        for (int i = 0; i < raw.Length; i += 4) { raw[i] = 255; raw[i + 1] = 128; raw[i + 3] = (byte)(i / 4 % 2 == 0 ? 255 : 0); }
        var wide = PngReader.Read(PngMaker.Make(100, 10, 6, 8, raw), new PictureLimits(8192, 1 << 20, 50, 50), out problem);
        Assert.Equal((50, 5), (wide.Width, wide.Height));
        Assert.Equal(new byte[] { 255, 128, 0, 127 }, wide.Rgba[..4]);
    }

    [Fact]
    public void Data_beyond_what_the_header_promises_is_never_inflated()
    {
        // A 64 × 64 header over data that inflates to 1.5 GB.
        var bomb = PngMaker.Bomb(64, 64, 1500L << 20);
        var path = Path.Combine(dir, "bomb.png");
        File.WriteAllBytes(path, bomb);
        // The time is only printed; the verdict rests on the bytes allocated, which do not depend
        // on the machine's speed.
        var clock = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var got = PngReader.ReadFile(path, Any, out var problem);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"64 x 64 header over 1.5 GB of data ({bomb.Length / 1024} KB file): read in {clock.ElapsedMilliseconds} ms, {allocated / 1024} KB allocated");
        Assert.True(got != null, problem);
        Assert.Equal((64, 64), (got.Width, got.Height));
        // Surplus data is no reason to refuse: the 64 × 64 picture must still come back complete.
        Assert.All(got.Rgba, b => Assert.Equal(255, b));
        Assert.True(allocated < 2 << 20, $"{allocated} bytes allocated");
    }

    /// <summary>
    /// Each row holds a label for the failure message, a function that turns a good PNG into a bad
    /// one, and a fragment the reason must contain. Cutting at 40 bytes keeps the 33 of signature
    /// and header plus 7 of the next chunk's 8-byte start. In the last row "is var q" matches
    /// whatever it is given, so Damage runs on a fresh 4 × 4 picture and the good one is ignored.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Refused => new()
    {
        { "not a picture", _ => "<html>hello</html>"u8.ToArray(), "not a PNG" },
        { "cut after the header", p => p[..40], "cut short" },
        { "cut in its data", p => p[..(p.Length / 2)], "cut short" },
        { "a side larger than allowed", p => WithSize(p, 9000, 10), "too large (9000 x 10)" },
        { "billions of pixels", p => WithSize(p, 100_000, 100_000), "too large" },
        { "no size", p => WithSize(p, 0, 10), "no size" },
        { "an unknown row filter", p => PngMaker.Make(4, 4, 6, 8, new byte[64]) is var q ? Damage(q) : q, "damaged" },
    };

    /// <summary>
    /// Width and height sit at offsets 16 and 20, after the 8-byte signature and the chunk's length
    /// and type. The header's checksum is left as it was, so the rows that expect a size message
    /// need the size to be what the reader complains about.
    /// </summary>
    static byte[] WithSize(byte[] png, uint w, uint h)
    {
        var c = (byte[])png.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(20), h);
        return c;
    }

    // The first row's filter byte set to 7 (there are five): the data stay a valid zlib stream.
    static byte[] Damage(byte[] png)
    {
        // Four rows of 17 bytes, one filter byte and 4 pixels of 4 bytes, to agree with the 4 × 4
        // header kept from the input.
        var raw = new byte[4 * 17];
        raw[0] = 7;
        using var ms = new MemoryStream();
        ms.Write(png.AsSpan(0, 33));
        using var data = new MemoryStream();
        // Disposing the ZLibStream writes the end of the compressed data, so it must happen before
        // data.ToArray(); the true argument keeps the stream beneath it open.
        using (var z = new System.IO.Compression.ZLibStream(data, System.IO.Compression.CompressionLevel.Fastest, true)) z.Write(raw);
        PngMaker.Chunk(ms, "IDAT", data.ToArray());
        PngMaker.Chunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_is_not_a_picture_of_an_accepted_size_is_refused_saying_why(string what, Func<byte[], byte[]> make, string reason)
    {
        var good = PngMaker.Make(300, 200, 6, 8, Enumerable.Range(0, 300 * 200 * 4).Select(i => (byte)(i * 7 % 251)).ToArray());
        Assert.Null(PngReader.Read(make(good), Any, out var problem));
        Assert.True(problem.Contains(reason), $"{what}: {problem}");
    }

    [Fact]
    public void Limits_on_the_file_and_on_what_may_be_held_are_judged_before_the_work()
    {
        var png = PngMaker.Make(300, 200, 6, 8, new byte[300 * 200 * 4]);
        // One byte less than the file's own length.
        Assert.Null(PngReader.Read(png, new PictureLimits(8192, png.Length - 1), out var problem));
        Assert.Contains("larger than", problem);
        // The picture decodes to 300 * 200 * 4 = 240,000 bytes, one more than allowed here.
        Assert.Null(PngReader.Read(png, new PictureLimits(8192, 1 << 20, MaxDecodedBytes: 300 * 200 * 4 - 1), out problem));
        Assert.Contains("too large to hold", problem);
        // Wanted smaller, the same picture may be held.
        Assert.NotNull(PngReader.Read(png, new PictureLimits(8192, 1 << 20, 30, 20, MaxDecodedBytes: 30 * 20 * 4), out _));
        var interlaced = PngMaker.Make(300, 200, 6, 8, new byte[300 * 200 * 4], interlaced: true);
        // The same limits refuse the interlaced copy: its rows are completed over several passes,
        // so it cannot be shrunk row by row as it arrives.
        Assert.Null(PngReader.Read(interlaced, new PictureLimits(8192, 1 << 20, 30, 20, MaxDecodedBytes: 30 * 20 * 4), out problem));
        Assert.Contains("interlaced", problem);
    }

    [LinuxFact]
    public void Only_regular_files_are_opened_and_a_named_pipe_never_blocks()
    {
        var pipe = Path.Combine(dir, "drawing 2026-01-01 10.00.00.png");
        // Nothing ever opens the pipe for writing, so an ordinary blocking open for reading would
        // wait on it forever.
        using (var mk = Process.Start("mkfifo", new[] { pipe })) mk.WaitForExit();
        var sub = Directory.CreateDirectory(Path.Combine(dir, "folder.png")).FullName;
        var file = Path.Combine(dir, "file.png");
        File.WriteAllBytes(file, PngMaker.Make(2, 2, 6, 8, new byte[16]));

        // Each path would trip a reader that trusts names: the pipe and the folder end in .png,
        // and /dev/zero has no end. The kind and the reader's reason are both checked.
        foreach (var (path, kind, why) in new[]
        {
            (pipe, RegularFile.Kind.Other, "not a regular file"), (sub, RegularFile.Kind.Directory, "directory"), ("/dev/zero", RegularFile.Kind.Other, "not a regular file"),
            (Path.Combine(dir, "missing.png"), RegularFile.Kind.Missing, "missing"),
        })
        {
            Assert.Equal(kind, RegularFile.KindOf(path));
            // On a worker with a bound: a reader that blocks on the pipe fails here instead of hanging the run.
            var read = Task.Run(() => (PngReader.ReadFile(path, Any, out var problem), problem));
            // Wait returns false on a timeout, so Result below is touched only once the task has
            // finished and cannot block.
            Assert.True(read.Wait(TimeSpan.FromSeconds(20)), $"reading {path} blocked");
            Assert.Null(read.Result.Item1);
            Assert.Contains(why, read.Result.problem);
        }
        Assert.Equal(RegularFile.Kind.Regular, RegularFile.KindOf(file));
        Assert.NotNull(PngReader.ReadFile(file, Any, out _));
        // The cap is below the 33 bytes that a PNG's signature and header take, so this valid file
        // must be refused for its length.
        Assert.Null(RegularFile.ReadAll(file, 10, out var tooBig));
        Assert.Contains("larger than 10 bytes", tooBig);
    }
}

/// <summary>A test of what Linux folders can hold (named pipes, devices); skipped elsewhere, saying so.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit runs the test when Skip is left null; otherwise it reports the test as skipped with
    /// this text.
    /// </summary>
    public LinuxFactAttribute() { if (!OperatingSystem.IsLinux()) Skip = "Named pipes and devices in a folder: Linux only."; }
}
