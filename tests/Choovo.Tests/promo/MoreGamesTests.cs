/*
 * Drives the more-games page end to end: a loopback server answers the feed and icon requests, the
 * page runs headless, and the assertions read the strip, its entries, the log and the links
 * opened. Loaded registers the feed, boots the page and steps frames until the strip has dealt
 * with the answer. An entry opens its link only once the gate is answered, so tests that expect an
 * opening call AnswerGate before they press. The second class tests the menu button that leads to
 * this page and starts no server.
 */
using Choovo.Promo;

namespace Choovo.Tests.Promo;

/// <summary>The more-games page against a real HTTP server on the loopback interface.</summary>
public class MoreGamesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so routes and recorded
    /// requests are not carried from one case to the next.
    /// </summary>
    readonly LoopbackServer server = new();
    public void Dispose() => server.Dispose();

    static float H => MoreGamesScene.EntryHeight;

    /// <summary>
    /// The feed must be registered before the app is made, because MoreGamesApp loads the page and
    /// steps its first frame. The wait ends when loaded is true, but also when no strip exists,
    /// since null != false holds; a test that then needs the strip fails on null instead of timing
    /// out.
    /// </summary>
    App Loaded(string feed, Action<HeadlessHost> beforeBoot = null)
    {
        server.Text("/games.xml", feed);
        var app = PromoFx.MoreGamesApp(server, beforeBoot);
        app.RunUntil(() => app.Find<MoreGames>()?.loaded != false, what: "the feed");
        return app;
    }

    static List<GameIcon> Entries(App app) => app.Find<MoreGames>().frames.Select(f => f.GetComponent<GameIcon>()).ToList();

    [Fact]
    public void FiveGamesRunDownFromTheCentreOneEntryApartAndEachGetsItsOwnIcon()
    {
        // Entries B, C and D reach the placeholder by three routes: an answer that is not a PNG, a
        // path without a route (404), and no icon element at all.
        server.Bytes("/icons/good.png", PromoFx.Png(), "image/png");
        server.Text("/icons/bad.png", "<html>not a picture</html>", "text/html");
        var app = Loaded(PromoFx.Feed(
            PromoFx.GameXml("A", icon: "icons/good.png"), PromoFx.GameXml("B", icon: "icons/bad.png"),
            PromoFx.GameXml("C", icon: "icons/missing.png"), PromoFx.GameXml("D"), PromoFx.GameXml("E", icon: "icons/good.png")));
        var entries = Entries(app);
        // Dividing by the entry height gives positions in entries, and rounding hides float error.
        // This runs before the icons are awaited, so the layout may not depend on them.
        Assert.Equal(new[] { 0f, -1f, -2f, -3f, -4f }, entries.Select(e => MathF.Round(e.transform.position.Y / H, 4)));
        Assert.Null(app.Runtime.FindByName("Status"));
        // iconDone has to become true for failed and absent icons too, or this wait would time out
        // on B, C and D.
        app.RunUntil(() => entries.All(e => e.iconDone), what: "the icons");
        Assert.Equal(new[] { "A", "B", "C", "D", "E" }, entries.Select(e => e.GetComponentInChildren<TextMesh>().text));
        var textures = entries.Select(e => e.image.material.mainTexture).ToList();
        // PromoFx.Png() is 8 pixels wide by default, so a width of 8 identifies the downloaded
        // picture.
        Assert.Equal(8, textures[0].width);
        Assert.All(new[] { 1, 2, 3 }, i => Assert.Same(Pictures.Placeholder, textures[i]));
        // No two entries may share a material, or setting one entry's icon would change another's.
        Assert.Equal(entries.Count, entries.Select(e => e.image.material).Distinct().Count());
        Assert.Contains(app.Log, m => m.Contains("bad.png") && m.Contains("not a PNG"));
    }

    /// <summary>
    /// The third value is the text the log must contain. The 2 s is the Web.Timeout that
    /// MoreGamesApp sets, and 1048576 is 1024 x 1024 bytes. Huge sends its body chunked, without a
    /// length, so the limit has to take effect while the answer is being read.
    /// </summary>
    public static TheoryData<string, Action<LoopbackServer>, string> Failures => new()
    {
        { "HTTP 500", s => s.Status("/games.xml", 500), "HTTP 500" },
        { "one byte a second", s => s.Trickle("/games.xml"), "no complete answer within 2 s" },
        { "a 50 MB answer", s => s.Huge("/games.xml", 50), "answer larger than 1048576 bytes" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedFetchShowsTheConnectionMessageAndRemovesTheStrip(string what, Action<LoopbackServer> serve, string logged)
    {
        serve(server);
        var app = PromoFx.MoreGamesApp(server);
        // The strip is fetched while it still exists, so that its removal and its request can be
        // checked afterwards.
        var strip = app.Find<MoreGames>();
        app.RunUntil(() => strip == null || !strip.IsAlive, 15, what);
        app.Frame();
        Assert.Equal("Please check your connection.", app.Runtime.FindByName("Status").GetComponent<TextMesh>().text);
        Assert.Contains(app.Log, m => m.StartsWith("More games:") && m.Contains(logged));
        // A broken-off or oversized answer leaves no partial bytes behind, and the gate stays up
        // although the fetch failed.
        Assert.Null(strip.request.bytes);
        Assert.NotNull(app.Find<Calculator>());
    }

    /// <summary>
    /// The first feed carries a DTD with an external entity, the second breaks off before its
    /// closing tags. Both must end as loaded with no entries. The last assertion would catch a
    /// TextMesh showing an expanded entity or half an entry, since non-empty text has to contain
    /// "Choovo".
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE games [<!ENTITY x SYSTEM \"file:///etc/hostname\">]><games><game><name>&x;</name></game></games>")]
    [InlineData("<games><game>")]
    public void AFeedThatDoesNotParseLeavesAnEmptyStripAndNoMessage(string feed)
    {
        var app = Loaded(feed);
        Assert.Empty(app.Find<MoreGames>().frames);
        Assert.Null(app.Runtime.FindByName("Status"));
        Assert.DoesNotContain(app.Runtime.AllComponents<TextMesh>(), t => t.text.Length > 0 && !t.text.Contains("Choovo"));
    }

    [Fact]
    public void AReleaseGlidesToTheNearestEntryInPlaceWhenCentredAndAnEmptyStripToZero()
    {
        var app = Loaded(PromoFx.Feed(Enumerable.Range(0, 5).Select(i => PromoFx.GameXml("G" + i)).ToArray()));
        var strip = app.Find<MoreGames>();
        app.AnswerGate();
        // Centred: a press and release without moving glides in place.
        app.Host.Tap(640, 360);
        // The release starts a glide even when the distance to cover is zero.
        Assert.True(strip.snapping);
        app.Run(0.5f);
        Assert.Equal(0f, strip.transform.position.Y, 3);
        // Dragged up by 1.3 entries: it comes to rest with the second entry at the centre.
        var from = app.Host.ScreenOf(Vector3.Zero);
        var to = app.Host.ScreenOf(new Vector3(0, 1.3f * H, 0));
        app.Host.Press(from.X, from.Y);
        app.Host.MoveTo(to.X, to.Y, 10);
        app.Host.Release();
        Assert.Equal(-H, strip.snaptarget, 3);
        app.Run(0.5f);
        // The glide's last placement is made at the last step before its timer reaches 1: a hair short.
        Assert.Equal(H, strip.transform.position.Y, 0.01);
        Assert.False(strip.snapping);

        // Without entries the strip still follows the pointer, here by 2 units, and the release
        // takes it back to 0.
        var empty = Loaded("<games/>");
        var s2 = empty.Find<MoreGames>();
        empty.AnswerGate();
        var a = empty.Host.ScreenOf(Vector3.Zero);
        var b = empty.Host.ScreenOf(new Vector3(0, 2f, 0));
        empty.Host.Press(a.X, a.Y);
        empty.Host.MoveTo(b.X, b.Y, 5);
        Assert.Equal(2f, s2.transform.position.Y, 2);
        empty.Host.Release();
        empty.Run(0.5f);
        Assert.Equal(0f, s2.transform.position.Y, 0.02);
    }

    /// <summary>
    /// The two rows bracket the margin: 0.1 world units of movement still counts as a tap, 0.3
    /// counts as a drag.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.1f, true)]
    public void ATapThatMovedTheStripMoreThanTheMarginOpensNothing(float drag, bool opens)
    {
        var app = Loaded(PromoFx.Feed(PromoFx.GameXml("A", "https://example.org/a"), PromoFx.GameXml("B", "https://example.org/b")));
        app.AnswerGate();
        var from = app.Host.ScreenOf(new Vector3(0.5f, 0, 0));
        var to = app.Host.ScreenOf(new Vector3(0.5f, drag, 0));
        app.Host.Press(from.X, from.Y);
        app.Host.MoveTo(to.X, to.Y, 4);
        app.Host.Release();
        Assert.Equal(opens ? new[] { "https://example.org/a" } : Array.Empty<string>(), app.Platform.OpenedUrls);
    }

    [Fact]
    public void BeforeTheGateIsAnsweredNoEntryOpensAndAFeedsFileLinkNeverDoes()
    {
        var app = Loaded(PromoFx.Feed(PromoFx.GameXml("A", "https://example.org/a"), PromoFx.GameXml("B", "file:///etc/passwd")));
        var centre = app.Host.ScreenOf(Vector3.Zero);
        app.Host.Tap(centre.X, centre.Y);
        // The half second would expose an opening that was only delayed by the gate.
        app.Run(0.5f);
        Assert.Empty(app.Platform.OpenedUrls);

        app.AnswerGate();
        app.Host.Tap(centre.X, centre.Y);
        Assert.Equal("https://example.org/a", Assert.Single(app.Platform.OpenedUrls));
        // Bring B to the centre and tap it.
        var up = app.Host.ScreenOf(new Vector3(0, H, 0));
        app.Host.Press(centre.X, centre.Y);
        app.Host.MoveTo(up.X, up.Y, 6);
        app.Host.Release();
        // The glide has to finish before the tap, so that B rests under the centre point.
        app.Run(0.6f);
        app.Host.Tap(centre.X, centre.Y);
        // Still a single URL: neither the drag nor the tap on B added one to A's.
        Assert.Single(app.Platform.OpenedUrls);
        Assert.Contains(app.Log, m => m.StartsWith("Link refused") && m.Contains("file:///etc/passwd"));
    }
}

public class MoreGamesButtonTests
{
    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3.05f, true)]
    public void TheCornerPadlockOpensThePageOnlyAfterAFullHoldCountingDown(float seconds, bool opens)
    {
        var app = new App(settings: new Settings { PromoServer = "http://127.0.0.1:9/" });
        app.Frame(2);
        var button = app.Find<MoreGamesButton>();
        var p = PromoFx.ScreenCentre(app, button.GetComponent<RectTransform>());
        app.Host.Press(p.X, p.Y);
        var seen = new List<string>();
        // At 60 frames a second a 3 s hold is 180 frames. The rows give 174 - 1 = 173 frames and
        // 183 - 1 = 182, one on each side of it.
        int frames = (int)MathF.Round(seconds * 60) - 1;
        for (int i = 0; i < frames; i++)
        {
            // A digit is recorded only when it differs from the last one, so many frames showing
            // "3" leave one item.
            if (button.text.enabled && (seen.Count == 0 || seen[^1] != button.text.text)) seen.Add(button.text.text);
            app.Frame();
        }
        app.Host.Release();
        Assert.False(button.text.enabled);
        if (!opens)
        {
            Assert.Equal(new[] { "3", "2", "1" }, seen);
            // Waiting after the short hold shows that the release cancelled it and no page change
            // is still pending.
            app.Run(3f);
            Assert.Equal(SceneCatalog.Menu, app.Scene);
            return;
        }
        app.Run(3f);
        Assert.Equal(MoreGamesScene.Name, app.Scene);
    }
}
