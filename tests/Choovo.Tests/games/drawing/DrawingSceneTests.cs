/*
 * Plays the whole drawing scene headlessly, as a child would, by tapping fixed screen positions
 * and stepping frames, then checks canvas pixels, scene objects, saved files and the log. Most
 * tests start from Open, which boots the scene with a pictures folder of its own and waits for the
 * page chooser; a page must be chosen before the canvas takes paint. Pointer places count y from
 * the top while canvas rows and raw input count it from the bottom, so the helpers convert between
 * them. Other test classes share the public positions and WaitForCards.
 */
using Choovo.Content;
using Choovo.Games.Drawing;
using Choovo.Shell;

namespace Choovo.Tests.Games.Drawing;

/// <summary>The real scene at 1280 × 720, driven through the pointer in top-left screen pixels.</summary>
public class DrawingSceneTests
{
    // Where the scene's controls are on a 1280 × 720 screen.
    public static readonly Vector2 BucketTool = new(1115, 478), BrushTool = new(1005, 478), EraserTool = new(1225, 478),
        StampTool = new(1005, 574), PagesTool = new(1115, 574), ClearTool = new(1225, 574), Done = new(70, 650), Star = new(1018, 76);
    /// <summary>
    /// Crayons 0 to 4 run down the right column and 5 to 9 run back up the left one: 4 is at (1196,
    /// 384), 5 beside it at (1048, 384), and 9 at the top at (1048, 48).
    /// </summary>
    public static Vector2 Crayon(int i) => i < 5 ? new Vector2(1196, 48 + 84 * i) : new Vector2(1048, 48 + 84 * (9 - i));
    /// <summary>Card k of the page chooser (0 the blank page) with no drawings in the gallery yet.</summary>
    public static Vector2 PageCard(int k) => new(255 + 145 * (k % 5), 215 + 145 * (k / 5));
    /// <summary>The centre of a named control, top-left screen pixels (a card of the row of drawings once the
    /// row's cards have been made).</summary>
    public static Vector2 Control(App app, string name)
    {
        if (name.StartsWith("Drawing ")) WaitForCards(app);
        // Takes the first active object of that name and throws when there is none. ScreenRect
        // counts y from the bottom, so the centre is flipped to suit the host's pointer.
        var r = app.Runtime.Objects.First(o => o.name == name && o.activeInHierarchy).GetComponent<RectTransform>().ScreenRect;
        return new Vector2(r.x + r.width / 2f, app.Runtime.ScreenHeight - (r.y + r.height / 2f));
    }
    /// <summary>Steps frames until the chooser's row has all its cards (they are made on a worker); fails after
    /// a generous bound of real time.</summary>
    public static void WaitForCards(App app)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // A scene without a toolbox ends the wait at once. The short sleep gives the worker real
        // time, since stepping frames alone may run far faster than it.
        while (app.Find<Toolbox>() is { CardsLoaded: false })
        {
            Assert.True(clock.Elapsed.TotalSeconds < 30, "the row's cards were not made within 30 s");
            app.Frame();
            Thread.Sleep(1);
        }
    }

    public static readonly Vector2 UndoTool = new(1005, 670), PaperTool = new(1225, 670), ShareTool = new(70, 196), BackTool = new(70, 70);

    static App Open(Action<HeadlessHost> beforeBoot = null)
    {
        var app = new App("Drawing", beforeBoot: h =>
        {
            // A fresh folder for each app keeps pictures from other tests and earlier runs out of
            // the checks. The caller's action runs afterwards and can replace it.
            h.Platform.PicturesPath = Path.Combine(Path.GetTempPath(), "choovo-drawing-tests", Guid.NewGuid().ToString("N"));
            beforeBoot?.Invoke(h);
        });
        app.Run(1.2f); // the page chooser is in
        return app;
    }

    /// <summary>
    /// The extra frame lets the scene act on the tap before the test looks at it.
    /// </summary>
    static void Tap(App app, Vector2 p) { app.Host.Tap(p.X, p.Y); app.Frame(); }
    static global::Drawing.Canvas Canvas(App app) => app.Runtime.AllComponents<global::Drawing.Canvas>().First();
    /// <summary>The canvas pixel under a top-left screen point (the canvas starts at the left edge, one texel a pixel).</summary>
    static Color32 At(App app, Vector2 p) => Canvas(app).PixelAt((int)p.X, 719 - (int)p.Y);

    [Fact]
    public void OpensWithTheChooserAndTheWaveAndNothingLogged()
    {
        var app = Open();
        var canvas = Canvas(app);
        Assert.Equal((950, 720), (canvas.texWidth, canvas.texHeight));
        Assert.True(app.Runtime.Objects.First(o => o.name == "PagePanel").GetComponent<global::Drawing.SlidePanel>().selected);
        Assert.False(canvas.enabled); // no painting while the chooser is open
        // Lets the opening wave of the crayons run out, after which only the first, chosen one may
        // still stand out.
        app.Run(2.5f);
        var crayons = app.FindAll<global::Drawing.BrushButton>();
        Assert.Equal(10, crayons.Count);
        Assert.Equal(new[] { true }.Concat(Enumerable.Repeat(false, 9)), crayons.Select(c => c.IsOut));
        Assert.DoesNotContain(app.Platform.Log, l => l.level is "error" or "warning");
    }

    [Fact]
    public void ChoosingAPageThenTheBucketColoursOneRegionOfIt()
    {
        var app = Open();
        Tap(app, PageCard(1)); // the cat
        app.Run(0.5f);
        Assert.True(Canvas(app).enabled);
        var face = new Vector2(370, 300);
        var outside = new Vector2(100, 400);
        // White with zero alpha: comparisons here take in all four channels, so opaque white would
        // not pass as bare page.
        var paper = new Color32(255, 255, 255, 0); // the page's white lets the paper show
        Assert.Equal(paper, At(app, face));
        Tap(app, BucketTool);
        Tap(app, Crayon(2)); // yellow, the bucket stays
        Assert.Equal(2, Canvas(app).drawMode);
        Tap(app, face);
        Assert.Equal(DrawingContent.Crayons[2], At(app, face));
        // Still bare, so the fill stopped at the face's outline.
        Assert.Equal(paper, At(app, outside));
        Assert.Contains(app.Audio.Played, p => p.Clip == Sounds.Sparkle);

        // The brush paints a stroke, a stamp lands, clear gives the page back.
        Tap(app, BrushTool);
        app.Host.Press(150, 500);
        app.Host.MoveTo(250, 520, 5);
        app.Host.Release();
        // The midpoint of the stroke, which lies between the pointer's steps or on one, so it
        // checks the joined line as well as its ends.
        Assert.Equal(DrawingContent.Crayons[2], At(app, new Vector2(200, 510)));
        Tap(app, StampTool);
        app.Run(0.4f);
        Tap(app, Star);
        app.Run(0.4f);
        // Choosing a stamp switches the canvas to mode 1; the bucket above was mode 2.
        Assert.Equal(1, Canvas(app).drawMode);
        Tap(app, new Vector2(600, 600));
        Assert.NotEqual(new Color32(255, 255, 255, 255), At(app, new Vector2(600, 600)));
        Tap(app, ClearTool);
        Assert.Equal(paper, At(app, face));
        Assert.Equal(paper, At(app, new Vector2(200, 510)));
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void One_tap_on_the_back_arrow_leaves_the_game_while_the_chooser_is_open()
    {
        // Starts without naming the scene and then goes to it, so the game is entered from
        // elsewhere, and no time is allowed for the chooser before the tap.
        var app = new App(beforeBoot: h => h.Platform.PicturesPath = Path.Combine(Path.GetTempPath(), "choovo-drawing-tests", Guid.NewGuid().ToString("N")));
        app.GoTo("Drawing");
        Assert.True(app.Runtime.Objects.First(o => o.name == "PagePanel").GetComponent<global::Drawing.SlidePanel>().selected);
        app.Host.Tap(BackTool.X, BackTool.Y);
        app.Run(3f);
        Assert.Equal("TrainMenu", app.Scene);
    }

    /// <summary>What the child sees at a canvas pixel: the canvas over the paper behind it.</summary>
    static Color32 Seen(App app, Vector2 p)
    {
        var c = At(app, p);
        // The blend is exact at both ends, which the equality checks rely on: alpha 0 gives the
        // paper and alpha 255 the canvas colour. Between them it rounds down: black at alpha 128
        // over white gives 255 * 127 / 255 = 127.
        Color32 paper = Camera.main.backgroundColor;
        int a = c.a;
        return new Color32((byte)((c.r * a + paper.r * (255 - a)) / 255), (byte)((c.g * a + paper.g * (255 - a)) / 255), (byte)((c.b * a + paper.b * (255 - a)) / 255), 255);
    }

    /// <summary>Taps the paper button until the paper is not white.</summary>
    static void ColouredPaper(App app)
    {
        // On white paper, erased pixels could not be told from white paint, so a coloured one is
        // needed. Does nothing if the paper is coloured already, and eight taps bound the search.
        for (int i = 0; i < 8 && (Color32)Camera.main.backgroundColor == new Color32(255, 255, 255, 255); i++) Tap(app, PaperTool);
        Assert.NotEqual(new Color32(255, 255, 255, 255), (Color32)Camera.main.backgroundColor);
    }

    [Fact]
    public void The_paper_button_colours_a_colouring_pages_white_and_its_lines_stay_dark()
    {
        var app = Open();
        Tap(app, PageCard(1)); // the cat
        app.Run(0.5f);
        var face = new Vector2(370, 300);
        var before = Seen(app, face);
        // The page's lines show as they are whatever the paper.
        var lines = Enumerable.Range(0, 950).Select(x => new Vector2(x, 360)).Where(p => At(app, p).r < 60).ToList();
        // Without this the comparison of the lines below would pass on two empty lists.
        Assert.NotEmpty(lines);
        // The list must be made now: a lazy query would be evaluated after the paper changed and
        // would only compare the new look with itself.
        var linesBefore = lines.Select(p => Seen(app, p)).ToList();
        Tap(app, PaperTool);
        Assert.NotEqual(before, Seen(app, face));
        Assert.Equal((Color32)Camera.main.backgroundColor, Seen(app, face));
        Assert.Equal(linesBefore, lines.Select(p => Seen(app, p)));
    }

    [Fact]
    public void The_eraser_gives_back_the_paper_on_screen_and_in_the_shared_picture_and_the_page_lines_on_a_page()
    {
        // Neither this folder nor its parent exists yet, so saving has to create the whole path.
        var pictures = Path.Combine(Path.GetTempPath(), "choovo-drawing-tests", Guid.NewGuid().ToString("N"), "not yet made");
        var app = Open(h => h.Platform.PicturesPath = pictures);
        Tap(app, PageCard(0)); // the blank page
        app.Run(0.5f); // the chooser has slid away
        ColouredPaper(app);
        var paper = (Color32)Camera.main.backgroundColor;
        app.Host.Press(200, 400); app.Host.MoveTo(600, 400, 10); app.Host.Release(); app.Frame();
        Assert.Equal(DrawingContent.Crayons[0], Seen(app, new Vector2(400, 400)));
        Tap(app, EraserTool);
        // Begins 50 pixels before the painted stroke and ends 50 after it, so the whole length is
        // covered.
        app.Host.Press(150, 400); app.Host.MoveTo(650, 400, 10); app.Host.Release(); app.Frame();
        Assert.Equal(paper, Seen(app, new Vector2(400, 400)));
        // The eraser clears the pixel rather than painting it in the paper's colour, which would
        // look the same until the paper was changed.
        Assert.Equal(0, At(app, new Vector2(400, 400)).a);

        // Held through the pointer for three seconds, the gift button writes the picture as it is seen.
        app.Host.Press(ShareTool.X, ShareTool.Y);
        app.Run(3.2f);
        app.Host.Release();
        app.Frame();
        // Exactly one file: the long press must save once, not once for every frame it is held.
        var file = Assert.Single(Directory.GetFiles(Path.Combine(pictures, "Choovo")));
        var png = PngCodec.DecodeRgba(File.ReadAllBytes(file), out int w, out _);
        // Rows of the decoded picture run from the top, so the screen point (400, 400) serves
        // directly as row and column, four bytes to a pixel.
        int o = (400 * w + 400) * 4;
        Assert.Equal(paper, new Color32(png[o], png[o + 1], png[o + 2], png[o + 3]));

        // On a colouring page the eraser gives back the page: its lines, and the paper between them.
        Tap(app, PagesTool);
        // Found by name because PageCard's places hold only while the gallery is empty, and a
        // drawing has been made by now.
        Tap(app, Control(app, "Page cat-face"));
        var page = (byte[])Canvas(app).pixels.Clone();
        Tap(app, BrushTool);
        Tap(app, Crayon(9));
        app.Host.Press(100, 360); app.Host.MoveTo(850, 360, 20); app.Host.Release(); app.Frame();
        Tap(app, EraserTool);
        // The eraser must cover the crayon's full width, and its 60 steps over 750 pixels are 12.5
        // apart. The check below compares the whole buffer, so a single leftover edge pixel fails
        // it.
        Canvas(app).brushSize = 40;
        app.Host.Press(100, 360); app.Host.MoveTo(850, 360, 60); app.Host.Release(); app.Frame();
        Assert.Equal(page, Canvas(app).pixels);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void DoneCelebratesAndKeepDrawingComesBackToThePicture()
    {
        var app = Open();
        Tap(app, PageCard(0)); // the blank page
        app.Host.Press(300, 300);
        app.Host.Release();
        // Remembered before the celebration, to show that going on keeps the picture.
        var painted = At(app, new Vector2(300, 300));
        Tap(app, Done);
        Assert.NotNull(app.Runtime.FindByName("Celebration"));
        Assert.False(Canvas(app).enabled);
        app.Run(2f);
        var keep = app.Runtime.FindByName("KeepDrawing");
        // The button is found by its world position, which the host turns into a screen point for
        // the tap.
        var s = app.Host.ScreenOf(keep.transform.position);
        app.Host.Tap(s.X, s.Y);
        app.Frame(2);
        Assert.Null(app.Runtime.FindByName("Celebration"));
        Assert.Empty(app.FindAll<Balloon>());
        Assert.True(Canvas(app).enabled);
        Assert.Equal(painted, At(app, new Vector2(300, 300)));
        Assert.Equal("Drawing", app.Scene);
    }

    [Fact]
    public void MissingOrBrokenPagesAndStampsAreLeftOutAndNamedInTheLog()
    {
        var dir = Path.Combine(Path.GetTempPath(), "choovo-drawing-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var notPicture = Path.Combine(dir, "notes.png");
        File.WriteAllText(notPicture, "not a picture");
        var broken = Path.Combine(dir, "broken.png");
        // The first 200 bytes hold a whole header but not the picture's data, so the size can be
        // read while decoding fails.
        File.WriteAllBytes(broken, File.ReadAllBytes(DrawingContent.PagePath("cat-face")).Take(200).ToArray());
        var missing = Path.Combine(dir, "missing.png");
        // Boots no scene, so that one built from these damaged lists can be registered and loaded
        // directly.
        var app = new App(null);
        app.Runtime.Scenes.Add(new SceneDefinition("BadDrawing", () => DrawingScene.Build(
            new[] { missing, broken, DrawingContent.PagePath("house") },
            new[] { Art.PicturePath("star"), notPicture, missing, broken, Art.PicturePath("red-heart") })));
        app.Runtime.Scenes.LoadNow(app.Runtime, "BadDrawing");
        app.Run(1.2f);

        // The star and the red heart. A readable header is not enough for a stamp, though it is
        // enough for a page's card, as the list of cards below shows.
        Assert.Equal(2, Canvas(app).customBrushes.Length);
        var log = string.Join("\n", app.Platform.Log.Select(l => l.message));
        Assert.Contains(notPicture, log);
        Assert.Contains(missing, log);
        Assert.Contains(broken, log);

        // The broken page has a card (its header reads) but gives a blank page; the house works.
        var cards = app.Runtime.Objects.Where(o => o.name.StartsWith("Page ")).Select(o => o.name).ToList();
        Assert.Equal(new[] { "Page blank", "Page broken", "Page house" }, cards);
        Tap(app, Control(app, "Page broken"));
        app.Run(0.5f);
        Assert.Equal(new Color32(255, 255, 255, 0), At(app, new Vector2(475, 360)));
        Tap(app, PagesTool);
        app.Run(0.6f);
        Tap(app, Control(app, "Page house"));
        // The house's lines are opaque and the blank page has zero alpha throughout, so one opaque
        // pixel on this row proves that the page was loaded.
        Assert.Contains(Enumerable.Range(0, 950), x => At(app, new Vector2(x, 360)).a == 255); // the house's lines
        Assert.Equal("BadDrawing", app.Scene);
    }

    [Fact]
    public void RandomPressesDragsAndFingersBreakNothingAndTheGameCanStillBeFinished()
    {
        var app = Open();
        // A fixed seed makes each run press the same places, so a failure can be repeated.
        var rng = new System.Random(5);
        var input = app.Host.Input;
        int baseline = app.Runtime.Objects.Count, most = 0;
        // Off the back button (top left) and the celebration's home button, which leave the scene on purpose.
        Vector2 Somewhere()
        {
            while (true)
            {
                var p = new Vector2(rng.Next(-200, 1480), rng.Next(-150, 870));
                if (p.X < 140 && p.Y < 140) continue;
                if (Vector2.Distance(p, new Vector2(682, 623)) < 110) continue;
                // Chosen and filtered from the top left, then flipped, because the input's own
                // position counts y from the bottom.
                return new Vector2(p.X, 720 - p.Y);
            }
        }
        // 10,800 frames, three minutes at 60 a second.
        for (int frame = 0; frame < 60 * 180; frame++)
        {
            int roll = rng.Next(100);
            // Both a press and a release land on a filtered place. The order of the cases matters:
            // while held, rolls 6 to 39 drag and only 40 and 41 click, but with the pointer up the
            // drag is skipped and 6 to 41 all click. Rolls from 47 change nothing.
            if (roll < 6) { input.Held = !input.Held; input.Position = Somewhere(); }
            else if (roll < 40 && input.Held) input.Position += new Vector2(rng.Next(-60, 61), rng.Next(-60, 61));
            else if (roll < 42) input.QuickClick(Somewhere());
            else if (roll < 45)
            {
                // Replaces the fingers with none to three new ones. Ids from -2 to 23 go past both
                // ends of the accepted 0 to 19, and phases come in no sensible order, such as a
                // move that never began.
                input.ExtraTouches.Clear();
                for (int k = rng.Next(0, 4); k > 0; k--)
                    input.ExtraTouches.Add(new Touch { fingerId = rng.Next(-2, 24), phase = (TouchPhase)rng.Next(0, 5), position = Somewhere() });
            }
            else if (roll < 47) input.ExtraTouches.Clear();
            app.Frame();
            most = Math.Max(most, app.Runtime.Objects.Count);
        }
        input.Held = false;
        input.ExtraTouches.Clear();
        app.Run(1f);
        Assert.Equal("Drawing", app.Scene);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
        // The peak over the run, not the final count, so objects piling up are caught even if they
        // are removed later.
        Assert.InRange(most, baseline, baseline + 150);

        // The random presses may have ended in a celebration or with the chooser open. Both are
        // closed first, since Done has to work from the open canvas; the null checks make this do
        // nothing otherwise.
        app.Runtime.FindByName("KeepDrawing")?.GetComponent<KeepDrawingButton>()?.toolbox.KeepDrawing();
        var panel = app.Runtime.Objects.First(o => o.name == "PagePanel").GetComponent<global::Drawing.SlidePanel>();
        if (panel.selected) { Tap(app, PagesTool); app.Run(0.5f); }
        Tap(app, Done);
        Assert.NotNull(app.Runtime.FindByName("Celebration"));
    }

    [Fact]
    public void EveryShippedPageKeepsTheBucketInsideItsRegions()
    {
        var app = Open();
        var canvas = Canvas(app);
        var controller = app.Find<global::Drawing.Controller>();
        foreach (var name in DrawingContent.Pages)
        {
            Assert.True(File.Exists(DrawingContent.PagePath(name)), name);
            controller.UsePage(Texture2D.Load(DrawingContent.PagePath(name)));
            // Colour every white region with a colour of its own and count the big ones.
            int regions = 0, w = canvas.texWidth, h = canvas.texHeight;
            var outside = canvas.PixelAt(2, 2);
            Assert.Equal(new Color32(255, 255, 255, 0), outside);
            // Red 1 is kept for the outside, as the regions' reds begin at 2.
            canvas.paintColor = new Color32(1, 0, 0, 255);
            canvas.FloodFill(2, 2);
            int outsideCount = Count(canvas, new Color32(1, 0, 0, 255));
            for (int y = 0; y < h; y += 3)
                for (int x = 0; x < w; x += 3)
                {
                    var c = canvas.PixelAt(x, y);
                    // Skips the dark lines and whatever is already filled, since the fill colours
                    // have no green.
                    if (c.r < 200 || c.g < 200 || c.b < 200) continue;
                    // Red runs from 2 to 201 and blue counts the rounds: region 0 is (2, 0, 0),
                    // region 199 is (201, 0, 0) and region 200 is (2, 0, 1).
                    canvas.paintColor = new Color32((byte)(regions % 200 + 2), 0, (byte)(regions / 200), 255);
                    canvas.FloodFill(x, y);
                    if (Count(canvas, canvas.paintColor) >= 150) regions++;
                }
            Assert.True(regions >= 6, $"{name}: {regions} regions inside");
            // A gap in the outline would let the fill from the corner run through the picture. On
            // 950 × 720 the limit is 547,200 pixels.
            Assert.True(outsideCount < w * h * 0.8, $"{name}: the outside leaked in");
        }
    }

    static int Count(global::Drawing.Canvas c, Color32 colour)
    {
        int n = 0;
        // Alpha is left out of the comparison; the three colour channels identify a fill.
        for (int i = 0; i < c.pixels.Length; i += 4)
            if (c.pixels[i] == colour.r && c.pixels[i + 1] == colour.g && c.pixels[i + 2] == colour.b) n++;
        return n;
    }

    [Fact]
    public void TheShippedAutoplayScriptFinishesAPictureAndCelebrates()
    {
        var app = new App("Drawing", beforeBoot: h => h.Platform.PicturesPath = Path.Combine(Path.GetTempPath(), "choovo-drawing-tests", Guid.NewGuid().ToString("N")));
        var runner = new AutoplayRunner(AutoplayScript.Parse(File.ReadAllText(ShippedScriptTests.ScriptPath("drawing.auto"))), app.Host.Input, () => app.Runtime.ScreenHeight);
        bool celebrated = false;
        int frames = 0;
        // The runner sets the input before each frame and returns false when it has no more to do.
        // The bound stops a script that never ends, which the check of Finished then reports.
        while (runner.BeforeFrame() && frames++ < 20_000)
        {
            app.Frame();
            // Gathered over all frames, because the script may leave the celebration before it
            // ends.
            celebrated |= app.Runtime.FindByName("Celebration") != null;
        }
        Assert.True(runner.Finished);
        Assert.Null(runner.Failure);
        Assert.True(celebrated);
        Assert.Equal("Drawing", app.Scene);
        Assert.NotEqual(new Color32(255, 255, 255, 255), At(app, new Vector2(300, 300))); // the cat's face is coloured
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }
}
