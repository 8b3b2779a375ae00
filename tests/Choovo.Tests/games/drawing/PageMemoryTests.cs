using Choovo.Games.Drawing;

namespace Choovo.Tests.Games.Drawing;

/// <summary>The colouring pages are not kept in memory after the child leaves the drawing.</summary>
public class PageMemoryTests
{
    static global::Drawing.Canvas Canvas(App app) => app.Runtime.AllComponents<global::Drawing.Canvas>().First();

    [Fact]
    public void Leaving_the_drawing_lets_go_of_the_pages_and_the_next_visit_shows_them_again()
    {
        var app = new App("Drawing", beforeBoot: h => h.Platform.PicturesPath = Path.Combine(Path.GetTempPath(), "choovo-page-memory", Guid.NewGuid().ToString("N")));
        app.Run(1.5f);
        var card = DrawingSceneTests.PageCard(1);
        app.Host.Tap(card.X, card.Y);
        app.Run(0.6f);
        var first = (byte[])Canvas(app).pixels.Clone();

        app.GoTo("TrainMenu");
        var pages = DrawingContent.Pages.Select(p => Texture2D.Load(DrawingContent.PagePath(p))).ToArray();
        Assert.All(pages, p => Assert.True(p.PixelsPending, $"{p.name} still holds its pixels"));

        app.GoTo("Drawing");
        app.Run(1.5f);
        app.Host.Tap(card.X, card.Y);
        app.Run(0.6f);
        Assert.Equal(first, Canvas(app).pixels);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }
}
