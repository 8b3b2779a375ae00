using BenchmarkDotNet.Attributes;
using Choovo;
using Engine;
using Engine.Headless;

namespace Choovo.Bench;

/// <summary>A booted app at 1920 × 1080 with no scene but a main camera, for a canvas of its own.</summary>
static class FullHdStage
{
    public static HeadlessHost Booted()
    {
        var host = new HeadlessHost(1920, 1080);
        ChoovoApp.Boot(host.Runtime, new Settings(), null);
        var go = new GameObject("Camera") { tag = "MainCamera" };
        go.transform.position = new System.Numerics.Vector3(0, 0, -10);
        go.AddComponent<Camera>();
        return host;
    }
}

/// <summary>The drawing canvas at 1920 × 1080: a bucket fill of the whole picture beside one copy of its buffer
/// (the memory-bandwidth floor), and one frame of a brush stroke (size 24, a 200-pixel move) including the
/// texture refresh.</summary>
[MemoryDiagnoser]
public class DrawingCanvasBench
{
    HeadlessHost host;
    Drawing.Canvas canvas;
    byte[] copy;
    int fills, frame;

    [GlobalSetup]
    public void Setup()
    {
        host = FullHdStage.Booted();
        canvas = new GameObject("Canvas").AddComponent<Drawing.Canvas>(c => { c.screenSizeAdjust = System.Numerics.Vector2.Zero; c.brushSize = 24; });
        host.Frame();
        canvas.ClearImage();
        copy = new byte[canvas.pixels.Length];
    }

    /// <summary>Every pixel of a uniform 1920 × 1080 picture changes colour.</summary>
    [Benchmark]
    public void BucketFillWholeCanvas()
    {
        host.Runtime.MakeCurrent();
        canvas.paintColor = (fills++ & 1) == 0 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255);
        canvas.FloodFill(960, 540);
    }

    [Benchmark(Baseline = true)]
    public void CopyOfTheBuffer() => Buffer.BlockCopy(canvas.pixels, 0, copy, 0, copy.Length);

    /// <summary>One engine frame in which the finger moved 200 pixels: a line of discs and the refresh.</summary>
    [Benchmark]
    public void StrokeFrame()
    {
        host.Runtime.MakeCurrent();
        host.Input.Held = true;
        frame++;
        float x = 400 + (frame % 2) * 200;
        host.Input.Position = new System.Numerics.Vector2(x, 300 + (frame % 600));
        host.Runtime.Step(1f / 60f);
    }
}

/// <summary>The colouring-page resize of a 2048 × 2048 picture to 1080 rows, on one thread and on all processors.</summary>
[MemoryDiagnoser]
public class DrawingResizeBench
{
    HeadlessHost host;
    Texture2D source;

    [Params(1, 0)]
    public int Processors; // 0: all of the machine's

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        ChoovoApp.Boot(host.Runtime, new Settings(), null);
        source = new Texture2D(2048, 2048);
        var px = source.GetPixels32();
        var rng = new System.Random(1);
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), 255);
    }

    Texture2D target;

    [IterationSetup]
    public void Fresh()
    {
        target = new Texture2D(2048, 2048);
        target.SetPixels32((Color32[])source.GetPixels32().Clone());
    }

    [Benchmark]
    public void Resize2048To1080Rows()
    {
        host.Runtime.MakeCurrent();
        Drawing.TextureScale.processorCountOverride = Processors;
        Drawing.TextureScale.Bilinear(target, 1080, 1080);
    }
}

/// <summary>The undo history of the drawing scene at 1920 × 1080: twenty steps of a child's colouring (strokes, bucket
/// fills, a row of stamps, the eraser, a clear and page changes), and what the history then holds, its copy of the
/// picture included. The bytes are printed once ("undo history: …") beside the time of the twenty steps.</summary>
[MemoryDiagnoser]
public class DrawingUndoBench
{
    HeadlessHost host;
    Choovo.Games.Drawing.Toolbox toolbox;
    Choovo.Games.Drawing.History history;
    Drawing.Canvas canvas;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1920, 1080);
        host.Platform.PersistentDataPath = Path.Combine(Path.GetTempPath(), "choovo-undo-bench", Guid.NewGuid().ToString("N"));
        host.Platform.PicturesPath = host.Platform.PersistentDataPath;
        ChoovoApp.Boot(host.Runtime, new Settings(), "Drawing");
        host.RunSeconds(1.2f);
        toolbox = host.Runtime.FindObjectOfType<Choovo.Games.Drawing.Toolbox>();
        history = host.Runtime.FindObjectOfType<Choovo.Games.Drawing.History>();
        canvas = host.Runtime.AllComponents<Drawing.Canvas>().First(); // switched off while the chooser is open
        TwentySteps();
        Console.WriteLine($"// undo history: {history.Count} steps, {history.Bytes / 1048576.0:F1} MB held " +
            $"({(history.Bytes - canvas.pixels.Length) / 1048576.0:F2} MB of steps beside the {canvas.pixels.Length / 1048576.0:F1} MB copy of the picture); budget {Choovo.Games.Drawing.History.BudgetBytes / 1048576} MB");
    }

    void Stroke(float x0, float y0, float x1, float y1)
    {
        host.Press(x0, y0);
        host.MoveTo(x1, y1, 20);
        host.Release();
    }

    /// <summary>Twenty steps on the cat's page and the house's: 8 strokes, 5 fills, stamps, the eraser, a clear, 2 page changes and 2 more strokes.</summary>
    [Benchmark]
    public void TwentySteps()
    {
        host.Runtime.MakeCurrent();
        toolbox.PickPage(1); // the cat
        for (int i = 0; i < 8; i++) Stroke(100 + 60 * i, 200 + 70 * i, 900 + 40 * i, 250 + 90 * i);
        toolbox.PickBucket();
        for (int i = 0; i < 5; i++) { toolbox.PickColour(i); host.Tap(300 + 150 * i, 450); }
        toolbox.PickStamp(0);
        Stroke(150, 900, 1300, 900);
        toolbox.PickEraser();
        Stroke(200, 300, 800, 700);
        toolbox.Clear();
        toolbox.PickPage(4); // the house
        toolbox.PickBrush();
        Stroke(100, 100, 1300, 1000);
        toolbox.PickPage(0);
        Stroke(500, 500, 900, 600);
        host.Frame();
    }
}

/// <summary>The undo history on a bare 1920 × 1080 canvas (no tray): twenty steps that each change much of the
/// picture (long thick strokes, fills of the whole page, rows of stamps, clears), the worst a child's session
/// gives short of noise. Prints what the history then holds ("undo history, full HD: …").</summary>
[MemoryDiagnoser]
public class DrawingUndoFullHdBench
{
    HeadlessHost host;
    Drawing.Canvas canvas;
    Choovo.Games.Drawing.History history;

    [GlobalSetup]
    public void Setup()
    {
        host = FullHdStage.Booted();
        var stamp = Choovo.Games.Drawing.DrawingArt.Stamp(Choovo.Content.Art.PicturePath("star"), 216);
        canvas = new GameObject("Canvas").AddComponent<Drawing.Canvas>(c => { c.screenSizeAdjust = System.Numerics.Vector2.Zero; c.brushSize = 40; c.customBrushes = new[] { stamp }; });
        history = canvas.gameObject.AddComponent<Choovo.Games.Drawing.History>(h => h.canvas = canvas);
        host.Frame();
        canvas.ClearImage();
        canvas.GetCurrentBrush();
        history.Reset();
        TwentySteps();
        Console.WriteLine($"// undo history, full HD: {history.Count} steps, {history.Bytes / 1048576.0:F1} MB held " +
            $"({(history.Bytes - canvas.pixels.Length) / 1048576.0:F2} MB of steps beside the {canvas.pixels.Length / 1048576.0:F1} MB copy); budget {Choovo.Games.Drawing.History.BudgetBytes / 1048576} MB");
    }

    [Benchmark]
    public void TwentySteps()
    {
        host.Runtime.MakeCurrent();
        for (int i = 0; i < 20; i++)
        {
            switch (i % 5)
            {
                case 0: canvas.drawMode = 0; canvas.paintColor = new Color32((byte)(40 * i), 80, 200, 255); canvas.DrawLine(new System.Numerics.Vector2(50, 50 + 50 * i), new System.Numerics.Vector2(1870, 1030 - 40 * i)); break;
                case 1: canvas.paintColor = new Color32(250, (byte)(10 * i), 30, 255); canvas.FloodFill(5, 5); break;
                case 2: for (int x = 120; x < 1900; x += 230) canvas.DrawCustomBrush(x, 100 + 40 * i); break;
                case 3: canvas.drawMode = 0; for (int y = 60; y < 1080; y += 120) canvas.DrawLine(new System.Numerics.Vector2(40, y), new System.Numerics.Vector2(1880, y + 30)); break;
                case 4: canvas.ClearImage(); break;
            }
            history.Commit(null, null);
        }
    }
}
