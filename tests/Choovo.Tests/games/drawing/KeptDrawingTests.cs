using Choovo.Games.Drawing;
using Choovo.Platform;
using Choovo.Shell;

namespace Choovo.Tests.Games.Drawing;

/// <summary>The child's drawings survive leaving the scene and restarting the app, each in its own file of the
/// gallery, and come back through the page chooser's cards.</summary>
public class KeptDrawingTests
{
    static global::Drawing.Canvas Canvas(App app) => app.Runtime.AllComponents<global::Drawing.Canvas>().First();
    static string Folder(App app) => Path.Combine(app.Platform.PersistentDataPath, Gallery.FolderName);
    static string[] Files(App app) => Directory.Exists(Folder(app)) ? Directory.GetFiles(Folder(app)) : Array.Empty<string>();

    static App Open(string data = null, int w = 1280, int h = 720)
    {
        var app = new App("Drawing", beforeBoot: h2 =>
        {
            if (data != null) h2.Platform.PersistentDataPath = data;
            h2.Platform.PicturesPath = Path.Combine(Path.GetTempPath(), "choovo-drawing-tests", Guid.NewGuid().ToString("N"));
            h2.Runtime.ScreenWidth = w;
            h2.Runtime.ScreenHeight = h;
        });
        app.Run(1.2f);
        return app;
    }

    static void Tap(App app, Vector2 p) { app.Host.Tap(p.X, p.Y); app.Run(0.6f); }

    /// <summary>A stroke across the canvas at height <paramref name="y"/> (top-left pixels).</summary>
    static byte[] Stroke(App app, float y)
    {
        app.Host.Press(200, y);
        app.Host.MoveTo(700, y, 20);
        app.Host.Release();
        app.Frame();
        return (byte[])Canvas(app).pixels.Clone();
    }

    static void Leave(App app)
    {
        app.GoTo("TrainMenu");
        KeptDrawing.WaitForSave();
    }

    [Fact]
    public void A_drawing_comes_back_under_the_chooser_and_its_card_goes_on_with_it()
    {
        var app = Open();
        Assert.Null(app.Runtime.Objects.FirstOrDefault(o => o.name == "Drawing 0" && o.activeInHierarchy)); // nothing drawn yet: no card
        Tap(app, new Vector2(900, 700)); // beside the chooser: the blank page
        var painted = Stroke(app, 650);
        Leave(app);
        Assert.Single(Files(app));

        app.GoTo("Drawing");
        Assert.Equal(painted, Canvas(app).pixels); // waiting under the chooser
        Tap(app, DrawingSceneTests.Control(app, "Drawing 0"));
        Assert.True(Canvas(app).enabled);
        var more = Stroke(app, 300);
        Leave(app);
        // Going on with a drawing rewrites its own file, and adds none.
        var file = Assert.Single(Files(app));
        var rgba = PngCodec.DecodeRgba(File.ReadAllBytes(file), out int w, out int h);
        Assert.Equal(more, Gallery.ToCanvas(rgba, w, h, w, h));
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void Drawings_of_several_visits_are_all_there_after_a_restart_newest_first()
    {
        var first = Open();
        var drawn = new List<byte[]>();
        // Three visits: the blank page, the cat, the blank page again; each begins a drawing of its own.
        foreach (var card in new[] { 0, 1, 0 })
        {
            if (drawn.Count > 0) first.GoTo("Drawing");
            var at = drawn.Count == 0 ? DrawingSceneTests.PageCard(card) : DrawingSceneTests.Control(first, card == 0 ? "Page blank" : "Page cat-face");
            Tap(first, at);
            drawn.Add(Stroke(first, 200 + 150 * drawn.Count));
            Leave(first);
            System.Threading.Thread.Sleep(20); // distinct write times
        }
        first.Runtime.Quit();
        KeptDrawing.WaitForSave();
        Assert.Equal(3, Files(first).Length);
        Assert.Contains(Files(first), f => Gallery.PageOf(f) == "cat-face");

        var again = Open(first.Platform.PersistentDataPath);
        Assert.Equal(drawn[2], Canvas(again).pixels); // the newest waits under the chooser
        DrawingSceneTests.WaitForCards(again);
        Assert.Equal(3, again.Runtime.Objects.Count(o => o.name.StartsWith("Drawing ") && o.GetComponent<Button>() != null && o.activeInHierarchy));
        // The oldest card opens the first drawing; the cat's card brings its page back too (the eraser gives back its lines).
        Tap(again, DrawingSceneTests.Control(again, "Drawing 2"));
        Assert.Equal(drawn[0], Canvas(again).pixels);
        // Opened again, the chooser shows the drawing on the canvas first (its card carries on with it), then the
        // others newest first: the third visit's, then the cat.
        Tap(again, DrawingSceneTests.PagesTool);
        Tap(again, DrawingSceneTests.Control(again, "Drawing 0"));
        Assert.Equal(drawn[0], Canvas(again).pixels);
        Assert.True(Canvas(again).enabled);
        Tap(again, DrawingSceneTests.PagesTool);
        Tap(again, DrawingSceneTests.Control(again, "Drawing 2"));
        Assert.Equal(drawn[1], Canvas(again).pixels);
        Assert.NotNull(again.Find<global::Drawing.Controller>().newTex);
        Assert.DoesNotContain(again.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void Damaged_files_are_skipped_and_left_where_they_are()
    {
        var data = Path.Combine(Path.GetTempPath(), "choovo-drawing-tests", Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(data, Gallery.FolderName);
        Directory.CreateDirectory(folder);
        var good = Enumerable.Repeat((byte)200, 950 * 720 * 4).ToArray();
        var goodFile = Path.Combine(folder, "drawing 2026-01-01 10.00.00.png");
        File.WriteAllBytes(goodFile, PngCodec.EncodeRgba(good, 950, 720));
        var garbage = Path.Combine(folder, "drawing 2026-01-02 10.00.00.png");
        File.WriteAllBytes(garbage, new byte[] { 1, 2, 3, 4, 5 });
        // A whole header over a cut-off body: it lists, but does not decode.
        var cut = Path.Combine(folder, "drawing 2026-01-03 10.00.00.png");
        File.WriteAllBytes(cut, File.ReadAllBytes(goodFile).Take(120).ToArray());
        File.SetLastWriteTimeUtc(goodFile, DateTime.UtcNow.AddMinutes(-3));
        File.SetLastWriteTimeUtc(garbage, DateTime.UtcNow.AddMinutes(-2));

        var app = Open(data);
        Assert.Equal(good, Canvas(app).pixels);
        DrawingSceneTests.WaitForCards(app);
        Assert.Single(app.Runtime.Objects, o => o.name.StartsWith("Drawing ") && o.GetComponent<Button>() != null && o.activeInHierarchy);
        Leave(app);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, File.ReadAllBytes(garbage));
        Assert.Equal(120, new FileInfo(cut).Length);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void A_drawing_of_another_window_size_is_offered_scaled_and_an_untouched_visit_rewrites_nothing()
    {
        var first = Open();
        Tap(first, DrawingSceneTests.PageCard(0));
        Stroke(first, 360);
        Leave(first);
        var file = Assert.Single(Files(first));
        var bytes = File.ReadAllBytes(file);

        // At 1920 × 1080 the canvas is 1425 × 1080 (the tray scales with the shorter side): 1.5 times as big.
        var big = Open(first.Platform.PersistentDataPath, 1920, 1080);
        var canvas = Canvas(big);
        Assert.Equal((1425, 1080), (canvas.texWidth, canvas.texHeight));
        // The stroke was on row 359 from the bottom, from column 200 to 700: now about row 539, columns 300 to 1050.
        Assert.Equal(255, canvas.PixelAt(675, 539).a);
        Assert.Equal(0, canvas.PixelAt(675, 800).a);
        Assert.Equal(0, canvas.PixelAt(1300, 539).a);
        big.Run(KeptDrawing.AutosaveDelay + 1f);
        Leave(big);
        big.Runtime.Quit();
        KeptDrawing.WaitForSave();
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Files(big))));
    }

    /// <summary>A card's picture and tile, as width over height.</summary>
    static (float picture, float tile) CardShape(App app, string name)
    {
        var card = app.Runtime.Objects.First(o => o.name == name && o.activeInHierarchy);
        var tile = card.GetComponent<RectTransform>().sizeDelta;
        var picture = card.transform.Find("Picture").GetComponent<RectTransform>().sizeDelta;
        return (picture.X / picture.Y, tile.X / tile.Y);
    }

    [Fact]
    public void A_drawing_begun_in_this_visit_has_its_card_at_once_and_every_card_has_its_drawings_shape()
    {
        // The very first visit: no drawing yet, so the chooser has no row of them.
        var app = Open(w: 720, h: 1280);
        Assert.Null(app.Runtime.Objects.FirstOrDefault(o => o.name == "Drawing 0" && o.activeInHierarchy));
        var pages = app.ScreenOfUi("Page blank");
        Tap(app, pages);
        Stroke(app, 600);
        Tap(app, app.ScreenOfUi("PagesTool"));
        // The drawing of this visit is on the chooser's first card now, and the page cards make room below it.
        Assert.True(app.Runtime.Objects.First(o => o.name == "Drawing 0").activeInHierarchy);
        Assert.True(app.ScreenOfUi("Page blank").Y > app.ScreenOfUi("Drawing 0").Y + 100);
        var canvas = Canvas(app);
        float tall = (float)canvas.texWidth / canvas.texHeight;
        var (picture, tile) = CardShape(app, "Drawing 0");
        Assert.Equal(tall, picture, 2);
        Assert.Equal(tall, tile, 1);
        Tap(app, app.ScreenOfUi("Drawing 0")); // goes on with it
        Assert.True(canvas.enabled);
        Leave(app);

        // On a wide window the portrait drawing keeps its upright card beside a wide one.
        var wide = Open(app.Platform.PersistentDataPath);
        Tap(wide, wide.ScreenOfUi("Page blank"));
        Stroke(wide, 300);
        Tap(wide, wide.ScreenOfUi("PagesTool"));
        float across = (float)Canvas(wide).texWidth / Canvas(wide).texHeight;
        Assert.Equal(across, CardShape(wide, "Drawing 0").picture, 2);
        Assert.Equal(tall, CardShape(wide, "Drawing 1").picture, 2);
        Assert.True(CardShape(wide, "Drawing 0").tile > 1.2f && CardShape(wide, "Drawing 1").tile < 1f);
    }

    [Fact]
    public void The_card_of_the_drawing_on_the_canvas_stands_upright_on_white_with_its_colours_averaged()
    {
        // A 40 × 20 canvas (rows from the bottom), see-through paper with red over its top left quarter, and a
        // column of blue that a card of a quarter the size takes half of.
        const int w = 40, h = 20;
        var raw = new byte[w * h * 4];
        void Paint(int x0, int x1, int y0, int y1, Color32 c)
        {
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++) { int o = (y * w + x) * 4; raw[o] = c.r; raw[o + 1] = c.g; raw[o + 2] = c.b; raw[o + 3] = c.a; }
        }
        Paint(0, 20, 10, 20, new Color32(255, 0, 0, 255));
        Paint(38, 40, 0, 20, new Color32(0, 0, 255, 255));

        var card = Gallery.Thumbnail(raw, w, h, 10);
        Assert.Equal((10, 5), (card.width, card.height));
        var px = card.GetPixels32(); // rows from the top, as the interface draws them
        Assert.Equal(new Color32(255, 0, 0, 255), px[0]);                  // the red quarter at the top left
        Assert.Equal(new Color32(255, 255, 255, 255), px[4 * 10 + 0]);     // the paper, white, at the bottom left
        Assert.Equal(new Color32(128, 128, 255, 255), px[4 * 10 + 9]);     // half blue, half paper
    }

    [Fact]
    public void The_drawing_is_kept_a_few_seconds_after_the_last_stroke_and_when_the_star_is_tapped()
    {
        var app = Open();
        Tap(app, DrawingSceneTests.PageCard(0));
        var painted = Stroke(app, 400);
        app.Run(KeptDrawing.AutosaveDelay - 0.5f);
        KeptDrawing.WaitForSave();
        Assert.Empty(Files(app)); // not while the child may still be drawing
        app.Run(1f);
        KeptDrawing.WaitForSave();
        var file = Assert.Single(Files(app));
        var rgba = PngCodec.DecodeRgba(File.ReadAllBytes(file), out int w, out int h);
        Assert.Equal(painted, Gallery.ToCanvas(rgba, w, h, w, h));

        var more = Stroke(app, 200);
        Tap(app, DrawingSceneTests.Done);
        KeptDrawing.WaitForSave();
        rgba = PngCodec.DecodeRgba(File.ReadAllBytes(Assert.Single(Files(app))), out w, out h);
        Assert.Equal(more, Gallery.ToCanvas(rgba, w, h, w, h));
        Assert.Empty(Directory.GetFiles(Folder(app), "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_first_save_held_on_its_worker_names_the_file_for_the_saves_after_it()
    {
        var app = Open();
        Tap(app, DrawingSceneTests.PageCard(0));
        var blank = (byte[])Canvas(app).pixels.Clone();
        using var hold = new ManualResetEventSlim();
        var encode = KeptDrawing.Encoder;
        KeptDrawing.Encoder = (raw, w, h) => { hold.Wait(); return encode(raw, w, h); };
        KeptDrawing.SaveWait = TimeSpan.Zero; // nobody waits here for the held save
        Stroke(app, 400);
        app.Run(KeptDrawing.AutosaveDelay + 0.5f); // the first save is under way, held before its file has a name
        Assert.False(KeptDrawing.WaitForSave(TimeSpan.Zero));
        Assert.Contains(app.Log, m => m.Contains("still being written"));
        // Undone to the blank page and left: the file on its way must show the blank page too, not the stroke.
        Tap(app, DrawingSceneTests.UndoTool);
        Assert.Equal(blank, Canvas(app).pixels);
        app.GoTo("TrainMenu");
        Assert.Empty(Files(app));
        hold.Set();
        Assert.True(KeptDrawing.WaitForSave(TimeSpan.FromSeconds(60)));
        var rgba = PngCodec.DecodeRgba(File.ReadAllBytes(Assert.Single(Files(app))), out int fw, out int fh);
        Assert.Equal(blank, Gallery.ToCanvas(rgba, fw, fh, fw, fh));
    }

    [Fact]
    public void A_new_drawing_never_takes_the_name_of_another_even_within_the_same_second()
    {
        var dir = Path.Combine(Path.GetTempPath(), "choovo-drawing-tests", Guid.NewGuid().ToString("N"));
        var stem = Gallery.Stem("cat-face");
        var a = NewFile.Write(dir, stem, ".png", new byte[] { 1 });
        var b = NewFile.Write(dir, stem, ".png", new byte[] { 2 });
        var c = NewFile.Write(dir, stem, ".png", new byte[] { 3 });
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(a));
        Assert.Equal(new byte[] { 3 }, File.ReadAllBytes(c));
        Assert.All(new[] { a, b, c }, p => Assert.Equal("cat-face", Gallery.PageOf(p)));
        Assert.Equal(3, Directory.GetFiles(dir).Length); // no temporary file left
    }

    [Fact]
    public void The_single_kept_drawing_of_earlier_versions_joins_the_gallery()
    {
        var data = Path.Combine(Path.GetTempPath(), "choovo-drawing-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var old = Enumerable.Repeat((byte)120, 950 * 720 * 4).ToArray();
        File.WriteAllBytes(Path.Combine(data, Gallery.LegacyFile), PngCodec.EncodeRgba(old, 950, 720));
        var app = Open(data);
        Assert.Equal(old, Canvas(app).pixels);
        Assert.False(File.Exists(Path.Combine(data, Gallery.LegacyFile)));
        Assert.Single(Files(app));
    }

    [Fact]
    public void A_day_of_drawings_keeps_only_the_cards_a_row_shows_and_leaving_lets_them_all_go()
    {
        var folder = Path.Combine(Path.GetTempPath(), "choovo-drawing-tests", Guid.NewGuid().ToString("N"), Gallery.FolderName);
        Directory.CreateDirectory(folder);
        var files = Enumerable.Range(0, Gallery.KeptCards + 3).Select(i =>
        {
            var f = Path.Combine(folder, $"drawing 2026-01-01 10.00.{i:00}.png");
            File.WriteAllBytes(f, PngCodec.EncodeRgba(Enumerable.Repeat((byte)(20 * i), 64 * 48 * 4).ToArray(), 64, 48));
            return f;
        }).ToList();

        var cards = files.Select(f => Gallery.ThumbnailOf(f, 32)).ToList();
        Assert.All(cards, Assert.NotNull);
        Assert.InRange(Gallery.KeptCardCount, 1, Gallery.KeptCards);
        // Asked again while kept, a card is the same picture, not decoded again.
        Assert.Same(cards[^1], Gallery.ThumbnailOf(files[^1], 32));

        // Left, the scene keeps none; the next visit makes them again (on a worker), with the same pixels.
        var before = (Color32[])cards[^1].GetPixels32().Clone();
        Assert.True(Gallery.LetCardPixelsGo() >= 1);
        Assert.Equal(0, Gallery.KeptCardCount);
        var again = Gallery.ThumbnailOf(files[^1], 32);
        Assert.NotSame(cards[^1], again);
        Assert.Equal(before, again.GetPixels32());
    }
}
