using Choovo.Games.Drawing;
using Choovo.Shell;

namespace Choovo.Tests.Games.Drawing;

/// <summary>A drawing survives leaving the scene and restarting the app.</summary>
public class KeptDrawingTests
{
    static global::Drawing.Canvas Canvas(App app) => app.Runtime.AllComponents<global::Drawing.Canvas>().First();

    static App Open(RecordingPlatform platform = null)
    {
        var app = new App("Drawing", beforeBoot: h =>
        {
            if (platform != null) h.Platform.PersistentDataPath = platform.PersistentDataPath;
            h.Platform.PicturesPath = Path.Combine(Path.GetTempPath(), "choovo-drawing-tests", Guid.NewGuid().ToString("N"));
        });
        app.Run(1.2f);
        return app;
    }

    /// <summary>Closes the chooser by tapping beside it, then paints a stroke across the canvas.</summary>
    static byte[] Paint(App app)
    {
        app.Host.Tap(900, 700);
        app.Run(0.6f);
        app.Host.Press(200, 650);
        app.Host.MoveTo(700, 650, 20);
        app.Host.Release();
        app.Frame();
        return (byte[])Canvas(app).pixels.Clone();
    }

    [Fact]
    public void LeavingAndComingBackShowsTheSameDrawingUnderTheChooser()
    {
        var app = Open();
        var painted = Paint(app);
        Assert.Contains(painted.Where((b, i) => i % 4 == 3), a => a == 255); // something opaque was painted

        var noCard = app.Runtime.Objects.First(o => o.name == "Kept drawing");
        Assert.False(noCard.activeInHierarchy); // nothing was kept on the first visit

        app.GoTo("TrainMenu");
        app.GoTo("Drawing");
        Assert.Equal(painted, Canvas(app).pixels);

        // The chooser offers it as its last card; tapping that card carries on with the drawing.
        var card = app.Runtime.Objects.First(o => o.name == "Kept drawing");
        Assert.True(card.activeInHierarchy);
        var at = DrawingSceneTests.PageCard(11);
        app.Host.Tap(at.X, at.Y);
        app.Run(0.6f);
        Assert.True(Canvas(app).enabled);
        Assert.Equal(painted, Canvas(app).pixels);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void TheDrawingIsKeptAcrossARestartAndAPageCardStillStartsAfresh()
    {
        var first = Open();
        var painted = Paint(first);
        first.Runtime.Quit();
        KeptDrawing.WaitForSave();
        Assert.True(File.Exists(Path.Combine(first.Platform.PersistentDataPath, KeptDrawing.FileName)));

        var again = Open(first.Platform);
        Assert.Equal(painted, Canvas(again).pixels);

        // The blank-page card wipes it, as before.
        again.Host.Tap(DrawingSceneTests.PageCard(0).X, DrawingSceneTests.PageCard(0).Y);
        again.Frame();
        Assert.NotEqual(painted, Canvas(again).pixels);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("other size")]
    public void AKeptFileThatDoesNotFitIsIgnoredQuietly(string what)
    {
        var platform = new RecordingPlatform();
        Directory.CreateDirectory(platform.PersistentDataPath);
        var path = Path.Combine(platform.PersistentDataPath, KeptDrawing.FileName);
        if (what == "garbage") File.WriteAllBytes(path, new byte[] { 1, 2, 3, 4, 5 });
        else File.WriteAllBytes(path, PngCodec.EncodeRgba(new byte[40 * 30 * 4], 40, 30));

        var app = Open(platform);
        Assert.All(Canvas(app).pixels.Where((b, i) => i % 4 == 3), a => Assert.Equal(0, a)); // a blank page
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void The_drawing_is_kept_a_few_seconds_after_the_last_stroke_without_leaving()
    {
        var app = Open();
        var file = Path.Combine(app.Platform.PersistentDataPath, KeptDrawing.FileName);
        var painted = Paint(app);
        app.Run(KeptDrawing.AutosaveDelay - 0.5f);
        KeptDrawing.WaitForSave();
        Assert.False(File.Exists(file)); // not while the child may still be drawing
        app.Run(1f);
        KeptDrawing.WaitForSave();
        Assert.True(File.Exists(file));
        var rgba = PngCodec.DecodeRgba(File.ReadAllBytes(file), out int w, out int h);
        int row = w * 4;
        // The file is top row first, the canvas bottom row first.
        for (int y = 0; y < h; y += 97) Assert.Equal(painted.AsSpan((h - 1 - y) * row, row).ToArray(), rgba.AsSpan(y * row, row).ToArray());
        Assert.Empty(Directory.GetFiles(app.Platform.PersistentDataPath, "*.tmp"));
    }

    [Fact]
    public void A_visit_that_draws_nothing_never_overwrites_the_kept_drawing()
    {
        var platform = new RecordingPlatform();
        Directory.CreateDirectory(platform.PersistentDataPath);
        var path = Path.Combine(platform.PersistentDataPath, KeptDrawing.FileName);
        // Kept at another window size: not offered here, and it must survive the visit.
        var other = PngCodec.EncodeRgba(Enumerable.Repeat((byte)90, 40 * 30 * 4).ToArray(), 40, 30);
        File.WriteAllBytes(path, other);
        var app = Open(platform);
        app.Run(KeptDrawing.AutosaveDelay + 1f);
        app.GoTo("TrainMenu");
        app.Runtime.Quit();
        KeptDrawing.WaitForSave();
        Assert.Equal(other, File.ReadAllBytes(path));
    }
}
