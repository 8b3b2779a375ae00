/*
 * Measures the grown-ups' page at seven window sizes, in two passes over one app. A loopback
 * server feeds it two games; the keypad, the question texts and the back button are measured while
 * the gate is up, then the gate is answered and the page's own controls are measured together with
 * the first catalogue entry. Both lists go to AllInsideAndApart, which compares rectangles in
 * pixels with y counted from the bottom.
 */
using Choovo.Promo;

namespace Choovo.Tests.Promo;

/// <summary>The grown-ups' page at every window shape: the gate's keys, and after it the page's buttons and
/// panels, lie inside the window, apart from each other and clear of the entry at the centre.</summary>
public class MoreGamesLayoutTests : IDisposable
{
    readonly LoopbackServer server = new();
    public void Dispose() => server.Dispose();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    public void EverythingAGrownUpPressesIsOnScreenAndApart(int w, int h)
    {
        server.Text("/games.xml", PromoFx.Feed(PromoFx.GameXml("A"), PromoFx.GameXml("B")));
        var app = PromoFx.MoreGamesApp(server, width: w, height: h);
        app.RunUntil(() => app.Find<MoreGames>().loaded, what: "the feed");
        var screen = new Rect(0, 0, w, h);

        // Eleven keys are expected: the ten digits and the clear key.
        var keys = app.Runtime.Objects.Where(o => o.name.StartsWith("Key") && o.GetComponent<Button>() != null).Select(o => Rt(o)).ToList();
        Assert.Equal(11, keys.Count);
        var gateTexts = new[] { "GateHint", "GateQuestion" }.Select(n => Rt(app.Named(n)));
        var back = Rt(app.Named("BackButton"));
        AllInsideAndApart(screen, keys.Concat(gateTexts).Append(back).ToList());

        // Answering removes the gate, so its keys have to be measured before this.
        app.AnswerGate();
        var entry = app.Find<MoreGames>().frames[0];
        var box = entry.GetComponent<BoxCollider2D>();
        var a = app.Host.ScreenOf(entry.transform.TransformPoint(new Vector3(-box.size.X / 2, -box.size.Y / 2, 0)));
        var b = app.Host.ScreenOf(entry.transform.TransformPoint(new Vector3(box.size.X / 2, box.size.Y / 2, 0)));
        // ScreenOf counts y from the top, so the box is flipped to match ScreenRect: in a window
        // 720 high, corners at y 200 and 500 give a bottom edge of 220 and a height of 300.
        var entryRect = new Rect(MathF.Min(a.X, b.X), h - MathF.Max(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        var page = new[] { "RateButton", "PrivacyButton", "PicturesFolder", "NewGameAd", "FlipPanel", "BackButton", "Title", "TapHint" }.Select(n => Rt(app.Named(n))).ToList();
        AllInsideAndApart(screen, page.Append(entryRect).ToList());
    }

    static Rect Rt(GameObject go) => go.GetComponent<RectTransform>().ScreenRect;

    static void AllInsideAndApart(Rect screen, List<Rect> rects)
    {
        foreach (var r in rects)
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= screen.xMax + 0.5f && r.yMax <= screen.yMax + 0.5f, $"{r} leaves the window {screen}");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (p, q) = (rects[i], rects[j]);
                // Edges may cross by up to a pixel: if p ends at 100 and q starts at 99.5, 99.5 <
                // 99 is false and they count as apart.
                bool overlap = p.xMin < q.xMax - 1 && q.xMin < p.xMax - 1 && p.yMin < q.yMax - 1 && q.yMin < p.yMax - 1;
                Assert.False(overlap, $"{p} and {q} overlap");
            }
    }
}
