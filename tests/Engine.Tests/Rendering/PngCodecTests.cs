namespace Engine.Tests.Rendering;

/// <summary>What the engine adds around the PNG library: pixels that come back as they went, and the
/// size check that refuses a picture before decoding it.</summary>
public class PngCodecTests
{
    [Fact]
    public void Pixels_come_back_as_they_went_with_transparency_and_rows_top_first()
    {
        var rng = new System.Random(5);
        var rgba = new byte[37 * 23 * 4];
        rng.NextBytes(rgba);
        rgba[3] = 0; rgba[7] = 128;
        foreach (var level in new[] { System.IO.Compression.CompressionLevel.Fastest, System.IO.Compression.CompressionLevel.Optimal })
        {
            var png = PngCodec.EncodeRgba(rgba, 37, 23, level);
            Assert.True(PngCodec.TryReadSize(png, out int w, out int h));
            Assert.Equal((37, 23), (w, h));
            Assert.Equal(rgba, PngCodec.DecodeRgba(png, out _, out _));
        }

        // Pixels kept bottom row first are written the right way up, and the next encode is not turned.
        var turned = PngCodec.DecodeRgba(PngCodec.EncodeRgba(rgba, 37, 23, System.IO.Compression.CompressionLevel.Fastest, bottomRowFirst: true), out _, out _);
        for (int y = 0; y < 23; y++)
            Assert.Equal(rgba.AsSpan((22 - y) * 37 * 4, 37 * 4).ToArray(), turned.AsSpan(y * 37 * 4, 37 * 4).ToArray());
        Assert.Equal(rgba, PngCodec.DecodeRgba(PngCodec.EncodeRgba(rgba, 37, 23), out _, out _));
    }

    [Fact]
    public void A_header_naming_a_huge_picture_is_refused_before_decoding()
    {
        var png = PngCodec.EncodeRgba(new byte[4 * 4 * 4], 4, 4);
        // Rewrite the header's size to 100000 x 100000 (the rest of the file no longer matters).
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), 100000);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), 100000);
        Assert.False(PngCodec.TryReadSize(png, out _, out _));
        Assert.Throws<InvalidDataException>(() => PngCodec.DecodeRgba(png, out _, out _));
        Assert.False(PngCodec.TryDecodeRgba(png, out var none, out _, out _));
        Assert.Null(none);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(30)]
    [InlineData(-1)]
    public void A_damaged_or_cut_file_is_invalid_data_never_a_crash(int keep)
    {
        var png = PngCodec.EncodeRgba(Enumerable.Range(0, 16 * 16 * 4).Select(i => (byte)i).ToArray(), 16, 16);
        var bad = keep < 0 ? png.Select((b, i) => i > 40 ? (byte)(b ^ 0x5A) : b).ToArray() : png[..keep];
        Assert.False(PngCodec.TryDecodeRgba(bad, out _, out _, out _));
    }
}
