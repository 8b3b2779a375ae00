using System.Diagnostics;
using Choovo.FeedServer;
using Choovo.Games.Drawing;

namespace Choovo.Tests.Games.Drawing;

/// <summary>The drawings folder holding what it should not: a named pipe, pictures far larger than a card,
/// a picture whose data inflates without end, damaged files among the newest, a drawing's file replaced by
/// a folder. Real files in a real folder; the scene must open, show what reads and keep every stroke.</summary>
public class DrawingsFolderTests : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "choovo-drawing-tests", Guid.NewGuid().ToString("N"));
    string Folder => Path.Combine(data, Gallery.FolderName);
    public void Dispose() { try { Directory.Delete(data, true); } catch { } }

    DrawingsFolderTests Put(string name, byte[] png, int minutesAgo)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name);
        File.WriteAllBytes(path, png);
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(-minutesAgo));
        return this;
    }

    static byte[] Plain(byte grey, int w = 64, int h = 48)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = grey; px[i + 1] = (byte)(255 - grey); px[i + 2] = 90; px[i + 3] = 255; }
        return PngCodec.EncodeRgba(px, w, h);
    }

    App OpenScene()
    {
        var app = new App("Drawing", beforeBoot: h =>
        {
            h.Platform.PersistentDataPath = data;
            h.Platform.PicturesPath = Path.Combine(data, "pictures");
        });
        app.Run(1.2f);
        DrawingSceneTests.WaitForCards(app);
        return app;
    }

    /// <summary>The red of the centre of each card shown, in row order (the pixel just below the middle row).</summary>
    static List<byte> CardReds(App app)
    {
        var box = app.Find<Toolbox>();
        return box.galleryCards.Where(c => c.activeInHierarchy).Select((c, i) =>
        {
            var t = (Texture2D)box.galleryPictures[i].texture;
            return t.GetPixels32()[t.height / 2 * t.width + t.width / 2].r;
        }).ToList();
    }

    [LinuxFact]
    public void A_named_pipe_with_a_drawings_name_is_passed_over_and_the_scene_opens()
    {
        Put("drawing 2026-01-01 10.00.00.png", Plain(40), 5);
        using (var mk = Process.Start("mkfifo", new[] { Path.Combine(Folder, "drawing 2026-01-01 11.00.00.png") })) mk.WaitForExit();
        // The pipe is the newest entry of the folder. Opened on a worker with a bound, so that a scene that
        // blocks on the pipe fails the test instead of hanging the run.
        var opening = Task.Run(OpenScene);
        Assert.True(opening.Wait(TimeSpan.FromSeconds(60)), "the drawing scene did not open: blocked on the pipe");
        var app = opening.Result;
        Assert.Equal(new byte[] { 40 }, CardReds(app));
        Assert.Single(app.Log, m => m.Contains("11.00.00.png") && m.Contains("not a regular file"));
        // The drawing of the regular file waits under the chooser.
        Assert.EndsWith("10.00.00.png", app.Find<KeptDrawing>().Restored.Path);
    }

    [Fact]
    public void Huge_pictures_and_a_picture_that_inflates_without_end_cost_a_card_and_open_quickly()
    {
        // Five 8192 × 8192 drawings (256 MB each decoded), the newest of which is opened on the canvas, and
        // second newest a 64 × 64 header over 1.5 GB of data.
        var huge = PngMaker.Quarters(8192, 8192);
        for (int i = 0; i < 5; i++) Put($"drawing 2026-01-0{i + 1} 10.00.00.png", huge, i == 0 ? 1 : 10 + i);
        Put("drawing 2026-01-09 10.00.00.png", PngMaker.Bomb(64, 64, 1500L << 20), 5);

        var (clean, _, _) = TimedOpening(Path.Combine(data, "clean"));
        var (hostile, app, cardsAfter) = TimedOpening(data);
        Console.WriteLine($"Five 8192 x 8192 drawings and a 1.5 GB bomb: the opening took {hostile.total:0} ms of the main thread " +
                          $"(longest frame {hostile.longest:0} ms), against {clean.total:0} ms (longest {clean.longest:0} ms) with no drawings; every card after {cardsAfter:0} ms");
        // Yellow at the centre of the quarters pictures (the first pixel of the bottom right), the bomb's white second.
        Assert.Equal(new byte[] { 240, 255, 240, 240, 240 }, CardReds(app));
        var card = (Texture2D)app.Find<Toolbox>().galleryPictures[0].texture;
        Assert.Equal((256, 256), (card.width, card.height));
        var px = card.GetPixels32(); // rows from the top, the right way up on the chooser
        Assert.Equal(new Color32(220, 30, 30, 255), px[card.width / 4]);
        Assert.Equal(new Color32(30, 30, 220, 255), px[(card.height - 1) * card.width + card.width / 4]);
    }

    /// <summary>Opens the scene on <paramref name="folder"/> and times the main thread's share of it: each frame
    /// alone, until the chooser is in and every card has come.</summary>
    static ((double total, double longest), App app, double cardsAfterMs) TimedOpening(string folder)
    {
        var clock = Stopwatch.StartNew();
        var app = new App("Drawing", beforeBoot: h => { h.Platform.PersistentDataPath = folder; h.Platform.PicturesPath = Path.Combine(folder, "pictures"); });
        double total = clock.Elapsed.TotalMilliseconds, longest = total;
        for (int frames = 0; frames < 72 || !app.Find<Toolbox>().CardsLoaded; frames++)
        {
            Assert.True(clock.Elapsed.TotalSeconds < 60, "the cards did not come within 60 s");
            var f = Stopwatch.StartNew();
            app.Frame();
            total += f.Elapsed.TotalMilliseconds;
            longest = Math.Max(longest, f.Elapsed.TotalMilliseconds);
            if (frames >= 72) Thread.Sleep(1);
        }
        return ((total, longest), app, clock.Elapsed.TotalMilliseconds);
    }

    [Fact]
    public void Damaged_files_among_the_newest_leave_their_places_to_older_drawings()
    {
        // Seven drawings, and the three newest files damaged after a whole header: the row still shows five.
        for (int i = 0; i < 7; i++) Put($"drawing 2026-01-01 10.00.0{i}.png", Plain((byte)(20 + 30 * i)), 100 - i);
        var noise = new byte[64 * 48 * 4];
        new System.Random(3).NextBytes(noise);
        var whole = PngCodec.EncodeRgba(noise, 64, 48);
        // Cut in the header's wake, cut half way through its data, and its data not a zlib stream.
        Put("drawing 2026-01-02 10.00.00.png", whole[..40], 3).Put("drawing 2026-01-02 10.00.01.png", whole[..(whole.Length / 2)], 2)
            .Put("drawing 2026-01-02 10.00.02.png", whole.Select((b, i) => i == 41 ? (byte)(b ^ 0xFF) : b).ToArray(), 1);

        var app = OpenScene();
        // Newest first: 200, 170, 140, 110, 80 (the drawings 6 to 2); the newest that reads waits under the chooser.
        Assert.Equal(new byte[] { 200, 170, 140, 110, 80 }, CardReds(app));
        Assert.Equal(3, app.Log.Count(m => m.Contains("does not read")));
        // Opened again, the row is the same, and nothing is named in the log twice.
        app.Host.Tap(DrawingSceneTests.PagesTool.X, DrawingSceneTests.PagesTool.Y);
        app.Run(0.6f);
        app.Host.Tap(DrawingSceneTests.PagesTool.X, DrawingSceneTests.PagesTool.Y);
        app.Run(0.6f);
        DrawingSceneTests.WaitForCards(app);
        Assert.Equal(new byte[] { 200, 170, 140, 110, 80 }, CardReds(app));
        Assert.Equal(3, app.Log.Count(m => m.Contains("does not read")));
        Assert.Equal(10, Directory.GetFiles(Folder).Length); // nothing deleted
    }

    [Fact]
    public void A_drawing_whose_file_became_a_folder_goes_on_under_a_new_name_with_every_later_stroke()
    {
        Put("drawing 2026-01-01 10.00.00.png", Plain(40, 950, 720), 5);
        var app = OpenScene();
        var canvas = app.Runtime.AllComponents<global::Drawing.Canvas>().First();
        var kept = app.Find<KeptDrawing>();
        var own = kept.Current.Path;
        Assert.EndsWith("10.00.00.png", own);
        app.Host.Tap(900, 700); // beside the chooser: going on with it
        app.Run(0.6f);

        // Something replaces the file with a folder of the same name.
        File.Delete(own);
        Directory.CreateDirectory(own);
        void Stroke(float y) { app.Host.Press(200, y); app.Host.MoveTo(700, y, 20); app.Host.Release(); app.Run(KeptDrawing.AutosaveDelay + 0.5f); KeptDrawing.WaitForSave(); }
        Stroke(300);
        var moved = kept.Current.Path;
        Assert.NotEqual(own, moved);
        Assert.True(File.Exists(moved));
        Assert.Single(app.Log, m => m.Contains("is no longer a file") && m.Contains(Path.GetFileName(moved)));

        // Later strokes go to the same new file; the folder is left as it is.
        Stroke(500);
        Assert.Equal(moved, kept.Current.Path);
        var pic = PngReader.ReadFile(moved, new PictureLimits(8192, 1 << 26), out _);
        Assert.Equal(canvas.pixels, Gallery.ToCanvas(pic.Rgba, pic.Width, pic.Height, pic.Width, pic.Height));
        Assert.True(Directory.Exists(own));
        Assert.Equal(2, Directory.GetFileSystemEntries(Folder).Length);

        // The next visit goes on with it.
        app.GoTo("TrainMenu");
        KeptDrawing.WaitForSave();
        app.GoTo("Drawing");
        Assert.Equal(moved, app.Find<KeptDrawing>().Current.Path);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }
}

/// <summary>A test of what Linux folders can hold (named pipes); skipped elsewhere, saying so.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute() { if (!OperatingSystem.IsLinux()) Skip = "Named pipes in a folder: Linux only."; }
}
