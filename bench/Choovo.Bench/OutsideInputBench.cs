using BenchmarkDotNet.Attributes;
using Choovo.FeedServer;
using Choovo.Promo;
using Engine;
using Engine.Headless;

namespace Choovo.Bench;

/// <summary>What hostile input from outside costs, now that it is read through the bounded reader: an 8192 × 8192
/// drawing made into a card (a worker's share, one card at a time) and read onto a full-HD canvas (the main
/// thread's share at the scene's start when it is the newest drawing) and a 64 × 64 header over 1.5 GB of
/// data. Against them: the same for a full-HD drawing. (The feeds' figures are in MoreGamesBench.)</summary>
[MemoryDiagnoser]
public class OutsideInputBench
{
    byte[] huge, bomb, drawing;

    static readonly PictureLimits Card = new(8192, 64 << 20, 256, 256), Canvas = new(8192, 64 << 20, 1425, 1080);

    [GlobalSetup]
    public void Setup()
    {
        huge = PngMaker.Quarters(8192, 8192);
        bomb = PngMaker.Bomb(64, 64, 1500L << 20);
        var rgba = new byte[1425 * 1080 * 4];
        var rng = new System.Random(1);
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = rgba[i + 1] = rgba[i + 2] = 255; rgba[i + 3] = 255; }
        for (int s = 0; s < 40; s++)
        {
            int cx = rng.Next(1425), cy = rng.Next(1080); byte r = (byte)rng.Next(256);
            for (int y = Math.Max(0, cy - 30); y < Math.Min(1080, cy + 30); y++)
                for (int x = Math.Max(0, cx - 200); x < Math.Min(1425, cx + 200); x++) rgba[(y * 1425 + x) * 4] = r;
        }
        drawing = PngCodec.EncodeRgba(rgba, 1425, 1080, System.IO.Compression.CompressionLevel.Fastest, bottomRowFirst: true);
    }

    [Benchmark] public PngPicture Card8192() => PngReader.Read(huge, Card, out _);
    [Benchmark] public PngPicture Canvas8192() => PngReader.Read(huge, Canvas, out _);
    [Benchmark] public PngPicture BombCard() => PngReader.Read(bomb, Card, out _);
    [Benchmark(Baseline = true)] public PngPicture CardFullHdDrawing() => PngReader.Read(drawing, Card, out _);
    [Benchmark] public PngPicture CanvasFullHdDrawing() => PngReader.Read(drawing, Canvas, out _);
    /// <summary>The full decoder on the same drawing (what the assets go through).</summary>
    [Benchmark] public byte[] FullDecoderFullHdDrawing() => PngCodec.DecodeRgba(drawing, out _, out _);
}

/// <summary>The main thread's share of opening the drawing scene (its build and first frame, where the newest
/// drawing is read onto the canvas and the row's cards are asked of a worker), with no drawings and with five
/// 8192 × 8192 drawings, the newest of them opened on the canvas, and a 64 × 64 header over 1.5 GB of data.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class DrawingOpeningBench
{
    [Params("no drawings", "five 8192 x 8192 and a bomb")]
    public string Folder;

    HeadlessHost host;
    string data;

    [GlobalSetup]
    public void Setup()
    {
        data = Directory.CreateTempSubdirectory("choovo-bench-drawings").FullName;
        if (Folder != "no drawings")
        {
            var folder = Directory.CreateDirectory(Path.Combine(data, Games.Drawing.Gallery.FolderName)).FullName;
            var huge = PngMaker.Quarters(8192, 8192);
            for (int i = 0; i < 5; i++)
            {
                var f = Path.Combine(folder, $"drawing 2026-01-0{i + 1} 10.00.00.png");
                File.WriteAllBytes(f, huge);
                File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddMinutes(-10 - i));
            }
            var bomb = Path.Combine(folder, "drawing 2026-01-08 10.00.00.png");
            File.WriteAllBytes(bomb, PngMaker.Bomb(64, 64, 1500L << 20));
            File.SetLastWriteTimeUtc(bomb, DateTime.UtcNow.AddMinutes(-20));
        }
        host = new HeadlessHost();
        host.Platform.PersistentDataPath = data;
        ChoovoApp.Boot(host.Runtime, new Settings(), null);
    }

    [GlobalCleanup]
    public void Cleanup() { try { Directory.Delete(data, true); } catch { } }

    [Benchmark]
    public void OpenDrawingScene()
    {
        host.Runtime.MakeCurrent();
        Games.Drawing.Gallery.LetCardPixelsGo();
        host.Runtime.Scenes.LoadNow(host.Runtime, "Drawing");
        host.Frame(1);
    }
}
