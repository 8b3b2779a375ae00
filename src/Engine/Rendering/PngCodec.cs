using System.Buffers.Binary;
using System.IO.Compression;
using StbImageSharp;
using StbImageWriteSharp;

namespace Engine;

/// <summary>PNG pictures as RGBA8 pixel buffers (rows top to bottom), through the stb image libraries.
/// What the engine adds is the size check: a picture's size is read from its header and a picture too
/// large to be a real asset is refused before a byte of it is decoded.</summary>
public static class PngCodec
{
    /// <summary>Largest picture, in pixels, that is accepted. Beyond this a file is far more likely
    /// hostile or broken than a real asset, and decoding it would exhaust memory.</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];
    const uint IHDR = 0x49484452;

    /// <summary>Width and height from the header alone: the signature and the IHDR chunk, which lie in
    /// the first 24 bytes. False when the bytes are not a PNG header or name a size that would be
    /// refused (zero, or more than <see cref="MaxPixels"/>).</summary>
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
    /// <exception cref="InvalidDataException">The data is not a PNG of an accepted size, or is damaged.</exception>
    public static unsafe byte[] DecodeRgba(ReadOnlySpan<byte> png, out int width, out int height)
    {
        if (!TryReadSize(png, out width, out height))
            throw new InvalidDataException(png.Length >= 8 && png[..8].SequenceEqual(Signature)
                ? "PNG of a size that is refused (zero, or too many pixels)" : "not a PNG file");
        ImageResult image;
        try
        {
            fixed (byte* p = png)
            {
                using var stream = new UnmanagedMemoryStream(p, png.Length);
                image = ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("damaged PNG: " + e.Message, e);
        }
        if (image?.Data == null || image.Width != width || image.Height != height || image.Data.Length != width * height * 4)
            throw new InvalidDataException("damaged PNG");
        return image.Data;
    }

    /// <summary>Encodes RGBA8 pixels, rows top to bottom, as a PNG file.</summary>
    public static byte[] EncodeRgba(ReadOnlySpan<byte> rgba, int width, int height) =>
        EncodeRgba(rgba, width, height, CompressionLevel.Optimal);

    static readonly object writerLock = new();

    /// <summary>Encodes with a choice between size (<see cref="CompressionLevel.Optimal"/>) and speed; with
    /// <paramref name="bottomRowFirst"/>, from pixels whose rows run from the bottom (no turned copy is made).</summary>
    public static unsafe byte[] EncodeRgba(ReadOnlySpan<byte> rgba, int width, int height, CompressionLevel level, bool bottomRowFirst = false)
    {
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels) throw new ArgumentOutOfRangeException(nameof(width), "picture size out of range");
        if (rgba.Length < width * height * 4) throw new ArgumentException("fewer pixels than the size says", nameof(rgba));
        using var ms = new MemoryStream();
        // The writer keeps its settings in static fields: one encode at a time sets them.
        lock (writerLock)
        {
            StbImageWrite.stbi_write_png_compression_level = level switch
            {
                CompressionLevel.NoCompression => 0,
                CompressionLevel.Fastest => 1,
                CompressionLevel.SmallestSize => 9,
                _ => 6,
            };
            // The turn-over is another static setting of the writer.
            StbImageWrite.stbi_flip_vertically_on_write(bottomRowFirst ? 1 : 0);
            try
            {
                fixed (byte* p = rgba)
                    new ImageWriter().WritePng(p, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
            }
            finally { StbImageWrite.stbi_flip_vertically_on_write(0); }
        }
        return ms.ToArray();
    }
}
