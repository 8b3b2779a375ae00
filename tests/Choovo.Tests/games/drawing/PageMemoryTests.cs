/*
 * Runs the Drawing scene through taps and checks two things together: the full-size page pictures
 * give up their decoded pixels, and the canvas still shows and erases correctly without them.
 * Pages loads every page texture by path and the tests read PixelsPending on each, so true means
 * that the picture holds no decoded pixels. Byte copies of the canvas taken early in a test are
 * the reference for what a later visit must show.
 */
using Choovo.Games.Drawing;

namespace Choovo.Tests.Games.Drawing;

public class PageMemoryTests
{
    static global::Drawing.Canvas Canvas(App app) => app.Runtime.AllComponents<global::Drawing.Canvas>().First();
    static Texture2D[] Pages() => DrawingContent.Pages.Select(p => Texture2D.Load(DrawingContent.PagePath(p))).ToArray();

    /// <summary>
    /// A fresh pictures folder for each app keeps one run's files out of another's.
    /// </summary>
    static App Open() => new("Drawing", beforeBoot: h => h.Platform.PicturesPath = Path.Combine(Path.GetTempPath(), "choovo-page-memory", Guid.NewGuid().ToString("N")));

    static void Tap(App app, Vector2 p, float seconds = 0.6f) { app.Host.Tap(p.X, p.Y); app.Run(seconds); }

    [Fact]
    public void Leaving_the_drawing_lets_go_of_the_pages_and_the_next_visit_shows_them_again()
    {
        var app = Open();
        app.Run(1.5f);
        var card = DrawingSceneTests.PageCard(1);
        app.Host.Tap(card.X, card.Y);
        app.Run(0.6f);
        // Cloned, because the canvas may go on writing to its own array. Nothing is drawn on this
        // visit, so the copy is the bare page.
        var first = (byte[])Canvas(app).pixels.Clone();

        app.GoTo("TrainMenu");
        Assert.All(Pages(), p => Assert.True(p.PixelsPending, $"{p.name} still holds its pixels"));

        app.GoTo("Drawing");
        app.Run(1.5f);
        app.Host.Tap(card.X, card.Y);
        app.Run(0.6f);
        Assert.Equal(first, Canvas(app).pixels);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void Only_the_chosen_page_is_decoded_it_lets_go_once_on_the_canvas_and_the_eraser_still_gives_it_back_next_visit()
    {
        var app = Open();
        app.Run(1.5f);
        // Opening the chooser decodes no page: the cards show small pictures of their own.
        Assert.All(Pages(), p => Assert.True(p.PixelsPending, $"{p.name} was decoded before it was chosen"));

        Tap(app, DrawingSceneTests.PageCard(3));
        var page = (byte[])Canvas(app).pixels.Clone();
        Assert.Contains(Canvas(app).pixels.Where((_, i) => i % 4 == 3), a => a > 200); // the page's dark lines are there
        Assert.All(Pages(), p => Assert.True(p.PixelsPending, $"{p.name} holds its full pixels on the canvas"));

        app.Host.Press(200, 400);
        app.Host.MoveTo(700, 400, 20);
        app.Host.Release();
        app.Run(0.2f);
        Assert.NotEqual(page, Canvas(app).pixels);

        app.GoTo("TrainMenu");
        app.GoTo("Drawing");
        app.Run(1.5f);
        Tap(app, DrawingSceneTests.Control(app, "Drawing 0")); // going on with it: its page is decoded again under it
        Tap(app, DrawingSceneTests.EraserTool);
        // The eraser starts 50 pixels before the stroke and ends 50 after it (150 to 750 against
        // 200 to 700), so the stroke's ends are covered too.
        app.Host.Press(150, 400);
        app.Host.MoveTo(750, 400, 30);
        app.Host.Release();
        app.Run(0.2f);
        // The row the stroke went along is the page again, lines and all.
        var canvas = Canvas(app);
        // Touches count from the top and canvas rows from the bottom: y 400 of 720 gives row 320
        // on a canvas 720 high. The stride is four bytes a pixel.
        int row = (int)((720 - 400) / 720f * canvas.texHeight), stride = canvas.texWidth * 4;
        Assert.Equal(page.AsSpan(row * stride, stride).ToArray(), canvas.pixels.AsSpan(row * stride, stride).ToArray());
        Assert.All(Pages(), p => Assert.True(p.PixelsPending, $"{p.name} holds its full pixels"));
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }
}
