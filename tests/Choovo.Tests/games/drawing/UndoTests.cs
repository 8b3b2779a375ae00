/*
 * Checks that undo brings back the canvas byte for byte: a test copies the pixels, makes a step,
 * undoes it and compares with the copy. The scene tests boot the app with Open and work through
 * Tap and Stroke, which press, move and release the pointer and then let frames run, so the pixels
 * are read after the scene has reacted. The last test has no scene and calls Commit and Undo on a
 * History directly, to measure its memory against the budget.
 */
using Choovo.Games.Drawing;
using Choovo.Shell;
using static Choovo.Tests.Games.Drawing.DrawingSceneTests;

namespace Choovo.Tests.Games.Drawing;

/// <summary>The undo button in the real scene, driven through the pointer, and the history's memory.</summary>
public class UndoTests
{
    static App Open()
    {
        // A new GUID folder per app keeps the gallery free of pictures saved by another test,
        // which the "gallery" step needs because it picks its picture by position.
        var app = new App("Drawing", beforeBoot: h => h.Platform.PicturesPath = Path.Combine(Path.GetTempPath(), "choovo-drawing-tests", Guid.NewGuid().ToString("N")));
        app.Run(1.2f);
        return app;
    }

    static void Tap(App app, Vector2 p) { app.Host.Tap(p.X, p.Y); app.Run(0.5f); }
    static global::Drawing.Canvas Canvas(App app) => app.Runtime.AllComponents<global::Drawing.Canvas>().First();
    /// <summary>
    /// The clone matters: a reference to the live array would follow later drawing and compare
    /// equal to itself.
    /// </summary>
    static byte[] Pixels(App app) => (byte[])Canvas(app).pixels.Clone();

    static void Stroke(App app, float x0, float y0, float x1, float y1)
    {
        app.Host.Press(x0, y0);
        app.Host.MoveTo(x1, y1, 12);
        app.Host.Release();
        app.Frame(2);
    }

    /// <summary>The cat's page with a red stroke across its face: something to take back to.</summary>
    static App OnTheCatWithAStroke()
    {
        var app = Open();
        Tap(app, PageCard(1));
        Stroke(app, 150, 300, 500, 320);
        return app;
    }

    /// <summary>
    /// A name added here needs a case in the switch below; without one nothing is drawn and the
    /// NotEqual check fails.
    /// </summary>
    public static TheoryData<string> Steps => new() { "stroke", "fill", "stamps", "eraser", "clear", "page", "gallery" };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Every_kind_of_step_is_taken_back_to_the_exact_pixels(string step)
    {
        var app = OnTheCatWithAStroke();
        var page = app.Find<global::Drawing.Controller>().newTex;
        // Leaving for the menu and coming back puts the cat drawing in the gallery, so the step
        // can open it over a different, blank-page drawing.
        if (step == "gallery") { app.GoTo("TrainMenu"); app.GoTo("Drawing"); Tap(app, Control(app, "Page blank")); Stroke(app, 600, 600, 800, 650); }
        var before = Pixels(app);
        switch (step)
        {
            case "stroke": Stroke(app, 200, 500, 700, 450); break;
            case "fill": Tap(app, BucketTool); Tap(app, Crayon(3)); Tap(app, new Vector2(300, 250)); break;
            case "stamps": Tap(app, StampTool); Tap(app, Star); Stroke(app, 100, 600, 800, 600); break;
            // The eraser retraces the red stroke, since rubbing over untouched page would change
            // nothing.
            case "eraser": Tap(app, EraserTool); Stroke(app, 150, 300, 500, 320); break;
            case "clear": Tap(app, ClearTool); break;
            case "page": Tap(app, PagesTool); Tap(app, Control(app, "Page house")); break;
            case "gallery": Tap(app, PagesTool); Tap(app, Control(app, "Drawing 1")); break; // the cat from the first visit, after the one on the canvas
        }
        // Guards against a step that did nothing, for which the undo comparison would prove
        // nothing.
        Assert.NotEqual(before, Pixels(app));
        Tap(app, UndoTool);
        Assert.Equal(before, Pixels(app));
        if (step is "page" or "clear")
        {
            // The page under the drawing came back with it: a clear now gives the cat again.
            Assert.Same(page, app.Find<global::Drawing.Controller>().newTex);
            Tap(app, ClearTool);
            Assert.Equal(page.GetRawTextureData(), Pixels(app));
        }
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void Twenty_one_steps_keep_the_last_twenty_and_undo_stops_at_the_oldest()
    {
        var app = Open();
        Tap(app, PageCard(0));
        var states = new List<byte[]> { Pixels(app) };
        for (int i = 0; i < 21; i++)
        {
            // The dots run from (80, 400) to (880, 560), apart from one another so that each
            // leaves its own state.
            app.Host.Tap(80 + 40 * i, 400 + 8 * i);
            app.Frame(2);
            states.Add(Pixels(app));
        }
        for (int i = 0; i < 20; i++)
        {
            Tap(app, UndoTool);
            // states holds 22 pictures, the blank page at 0 and the last dot at 21, so the first
            // undo must give states[20] and the twentieth states[1].
            Assert.Equal(states[20 - i], Pixels(app));
        }
        Tap(app, UndoTool); // the first dot is beyond the twenty: it stays
        Assert.Equal(states[1], Pixels(app));
        Assert.False(app.Find<History>().CanUndo);
    }

    [Fact]
    public void A_stroke_under_a_finger_is_one_step_with_the_other_fingers_and_ends_before_an_undo()
    {
        var app = Open();
        Tap(app, PageCard(0));
        var blank = Pixels(app);
        app.Host.Press(200, 200);
        app.Host.Input.ExtraTouches.Add(new Touch { fingerId = 3, phase = TouchPhase.Began, position = new Vector2(600, 300) });
        app.Frame();
        app.Host.Input.ExtraTouches[0] = new Touch { fingerId = 3, phase = TouchPhase.Moved, position = new Vector2(700, 250) };
        app.Host.MoveTo(400, 300, 6);
        // The second finger vanishes without an Ended phase, yet its line must still belong to the
        // same step: one undo has to give the blank page.
        app.Host.Input.ExtraTouches.Clear();
        app.Host.Release();
        app.Frame(2);
        Assert.NotEqual(blank, Pixels(app));
        Tap(app, UndoTool);
        Assert.Equal(blank, Pixels(app));
    }

    /// <summary>A full-HD canvas with a history, no scene around it.</summary>
    static (DrawingFixture f, History h) FullHd()
    {
        var f = new DrawingFixture(1920, 1080);
        var h = f.Canvas.gameObject.AddComponent<History>(x => x.canvas = f.Canvas);
        f.App.Frame();
        return (f, h);
    }

    [Fact]
    public void Pictures_that_do_not_compress_stay_within_the_budget_on_a_full_hd_canvas()
    {
        var (f, h) = FullHd();
        // Random bytes barely compress, so the budget has to be kept by other means than packing;
        // the fixed seed repeats the same pictures on each run.
        var rng = new System.Random(3);
        var noise = new byte[f.Canvas.pixels.Length];
        for (int i = 0; i < 6; i++)
        {
            rng.NextBytes(noise);
            f.Canvas.RestorePixels(noise);
            h.Commit(null, null);
            Assert.InRange(h.Bytes, 0, History.BudgetBytes);
        }
        Assert.True(h.CanUndo);
        Assert.True(h.Undo());
        // The buffer is refilled every round, so noise holds the sixth picture here.
        Assert.NotEqual(noise, f.Canvas.pixels); // the step before the last noise came back
    }
}
