using BenchmarkDotNet.Attributes;
using Engine;

namespace Choovo.Bench;

/// <summary>Decoding every shipped picture and colouring page, and encoding a full-HD drawing: what the
/// PNG library costs the app's start-up, its first visits and its sharing.</summary>
[MemoryDiagnoser]
public class PngBench
{
    byte[][] pictures, pages;
    byte[] drawing;

    [GlobalSetup]
    public void Setup()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        pictures = Directory.GetFiles(Path.Combine(assets, "pictures"), "*.png").Select(File.ReadAllBytes).ToArray();
        pages = Directory.GetFiles(Path.Combine(assets, "pages"), "*.png").Select(File.ReadAllBytes).ToArray();
        var rgba = new byte[1920 * 1080 * 4];
        var rng = new System.Random(1);
        // A drawing: white paper with a few broad strokes, as the share button sends it.
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = rgba[i + 1] = rgba[i + 2] = 255; rgba[i + 3] = 255; }
        for (int s = 0; s < 40; s++)
        {
            int cx = rng.Next(1920), cy = rng.Next(1080); byte r = (byte)rng.Next(256), g = (byte)rng.Next(256), b = (byte)rng.Next(256);
            for (int y = Math.Max(0, cy - 30); y < Math.Min(1080, cy + 30); y++)
                for (int x = Math.Max(0, cx - 200); x < Math.Min(1920, cx + 200); x++) { int o = (y * 1920 + x) * 4; rgba[o] = r; rgba[o + 1] = g; rgba[o + 2] = b; }
        }
        drawing = rgba;
    }

    [Benchmark(Description = "decode all shipped pictures")]
    public long DecodePictures()
    {
        long n = 0;
        foreach (var p in pictures) n += PngCodec.DecodeRgba(p, out _, out _).Length;
        return n;
    }

    [Benchmark(Description = "decode all colouring pages")]
    public long DecodePages()
    {
        long n = 0;
        foreach (var p in pages) n += PngCodec.DecodeRgba(p, out _, out _).Length;
        return n;
    }

    [Benchmark(Description = "encode a 1920x1080 drawing")]
    public int EncodeDrawing() => PngCodec.EncodeRgba(drawing, 1920, 1080, System.IO.Compression.CompressionLevel.Fastest).Length;
}
