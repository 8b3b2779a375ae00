/*
 * Exercises three pieces that load their pictures at run time: the new-game announcement, the
 * turning icon panel and the logo. The first two run on the grown-ups' page against a loopback
 * server, whose request counts show what was fetched and, just as important, what was not. The
 * logo tests need no server: they put a file in the app's data folder and attach the loader to a
 * picture built by hand. Loading takes real time, so the tests wait for a done or loaded flag
 * before they look at a result that depends on it.
 */
using Choovo.Promo;
using Choovo.Shell;

namespace Choovo.Tests.Promo;

public class NewGameAdTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the request counts start at
    /// zero every time.
    /// </summary>
    readonly LoopbackServer server = new();
    public void Dispose() => server.Dispose();

    static string Feed(params string[] elements) => "<newgame>" + string.Concat(elements) + "</newgame>";

    App Page(string feed)
    {
        // The routes are set before the app starts, because the page asks for its feeds as soon as
        // it is loaded.
        server.Text("/games.xml", "<games/>");
        server.Text("/newgamead.xml", feed);
        server.Bytes("/new.png", PromoFx.Png(40, 40), "image/png");
        var app = PromoFx.MoreGamesApp(server);
        // The wait also ends when there is no announcement object at all, so callers have to check
        // Showing themselves.
        app.RunUntil(() => app.Find<NewGameAd>() is not { } ad || ad.done, what: "the announcement");
        return app;
    }

    string Img => $"<androidimg>{server.Base}new.png</androidimg>";

    static bool Showing(App app) => app.Find<NewGameAd>() is { } ad && ad.gameObject.activeInHierarchy && ad.img.enabled;

    /// <summary>
    /// Only the exact lower-case false switches it off; False and no leave it on. The switch stands
    /// before the picture in the feed, so an announcement that is off does not fetch its picture
    /// either.
    /// </summary>
    [Theory]
    [InlineData("<enabled>false</enabled>", false)]
    [InlineData("<enabled>False</enabled>", true)]
    [InlineData("<enabled>no</enabled>", true)]
    [InlineData("<disabled>com.choovo.kids</disabled>", false)]  // this app's own package
    [InlineData("<disabled>com.choovo.other</disabled>", true)]
    [InlineData("", true)]
    public void TheFeedSwitchesTheAnnouncementOffOnlyWithFalseOrThisPackage(string element, bool shown)
    {
        var app = Page(Feed(element, Img, "<androidurl>https://example.org/new</androidurl>"));
        Assert.Equal(shown, Showing(app));
        Assert.Equal(shown ? 1 : 0, server.Count("/new.png"));
        Assert.Equal(shown, NewGameAd.shown);
    }

    [Fact]
    public void ItShowsOnceARunOpensItsLinkOnlyPastTheGateAndReadsAStoppedFeedAgain()
    {
        // Two links are given to show that the later one wins.
        var app = Page(Feed(Img, "<androidurl>https://example.org/new</androidurl>", "<androidurl>https://example.org/last</androidurl>"));
        Assert.True(Showing(app));
        app.TapUi(app.Named("NewGameAd"));
        Assert.Empty(app.Platform.OpenedUrls);
        app.AnswerGate();
        // With the gate answered, this tap opens the link directly and no second question comes
        // up.
        app.TapUi(app.Named("NewGameAd"));
        Assert.Equal("https://example.org/last", Assert.Single(app.Platform.OpenedUrls));

        int fetched = server.Count("/newgamead.xml");
        // The announcement has been shown in this run, so on the second visit its object stays
        // inactive and its feed is not asked for again.
        app.GoTo(SceneCatalog.Menu);
        app.GoTo(MoreGamesScene.Name);
        Assert.False(app.Runtime.Objects.First(o => o.name == "NewGameAd").activeSelf);
        Assert.Equal(fetched, server.Count("/newgamead.xml"));
    }

    [Fact]
    public void AStopAfterTheLinkMakesTheLaterElementsIrrelevantAndTheFeedIsReadAgainNextTime()
    {
        // Order matters here: reading stops at the false, so the picture after it is not
        // requested, and the link before it is not enough to show anything. Nothing was shown, so
        // the next visit reads the feed a second time.
        var app = Page(Feed("<androidurl>https://example.org/x</androidurl>", "<enabled>false</enabled>", Img));
        Assert.False(Showing(app));
        Assert.Equal(0, server.Count("/new.png"));
        app.GoTo(MoreGamesScene.Name);
        app.RunUntil(() => server.Count("/newgamead.xml") == 2, what: "the second reading");
    }
}

public class FlipPanelTests : IDisposable
{
    readonly LoopbackServer server = new();
    public void Dispose() => server.Dispose();

    [Fact]
    public void OnALocalNetworkTheHiddenSideGetsTheIconsInTurn()
    {
        // The red value serves as each icon's identity, read back later from a single pixel of the
        // hidden side.
        var colours = new byte[] { 10, 20, 30 };
        for (int i = 0; i < 3; i++) server.Bytes($"/i{i}.png", PromoFx.Png(4, 4, colours[i]), "image/png");
        server.Text("/Icons.xml", "<icons><a>i0.png</a><b>i1.png</b><c>i2.png</c></icons>");
        server.Text("/games.xml", "<games/>");
        var app = PromoFx.MoreGamesApp(server, h => h.Platform.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork);
        var flip = app.Find<FlipPanel>();
        // Watched turn after turn, longer than an untouched screen stays lively.
        app.Host.KeepLively = true;
        app.RunUntil(() => flip.iconsLoaded, what: "the icons");
        // Starts the turn cycle afresh, so that the time spent loading the icons does not shift
        // the samples below.
        flip.timer = 0; flip.lerping = false;
        var received = new List<byte>();
        for (int turn = 0; turn < 5; turn++)
        {
            // Each pass is slightly longer than three seconds and should bring one new icon; after
            // the third the list starts over, hence 10, 20, 30, 10, 20.
            app.Run(3.05f);
            received.Add(flip.backImage.sprite.texture.GetPixel(0, 0).r);
        }
        Assert.Equal(new byte[] { 10, 20, 30, 10, 20 }, received);
        // Each turn ends at the next half turn about the vertical axis.
        Assert.Equal(180f * 6, flip.targetVector.Y);
    }

    [Fact]
    public void OnMobileDataItTurnsWithItsOwnPicturesAndFetchesNothing()
    {
        server.Text("/games.xml", "<games/>");
        var app = PromoFx.MoreGamesApp(server, h => h.Platform.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork);
        var flip = app.Find<FlipPanel>();
        var front = flip.frontImage.sprite;
        app.Run(3.2f);
        Assert.Equal(0, server.Count("/Icons.xml"));
        // Without downloaded icons the hidden side carries the same sprite as the front.
        Assert.Same(front, flip.backImage.sprite);
        // Turned half way round: the other side faces the viewer.
        Assert.True(app.Named("Back").GetComponent<Image>().enabled);
        Assert.False(app.Named("Front").GetComponent<Image>().enabled);
    }
}

public class LoadLogoTests
{
    [Fact]
    public void A400By100LogoIsShown600By150TenUnitsInFromTheCorner()
    {
        var app = App.Bare();
        var data = app.Platform.PersistentDataPath;
        Directory.CreateDirectory(data);
        File.WriteAllBytes(Path.Combine(data, "logo.png"), PromoFx.Png(400, 100));
        var logo = Logo(app);
        // The 4:1 shape is kept: 150 high gives 600 wide. The position is that of the centre, so
        // ten units of margin give 600 / 2 + 10 = 310 across and 150 / 2 + 10 = 85 up.
        Assert.Equal(new Vector2(600, 150), logo.rectTransform.sizeDelta);
        Assert.Equal(new Vector2(310, 85), logo.rectTransform.anchoredPosition);
        Assert.True(logo.enabled);
    }

    /// <summary>
    /// Null stands for no file at all, the other case for a file that does not decode. Either way
    /// the loader still reports done, and the picture is enabled only if it already had a texture.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not a picture")]
    public void WithoutAReadableLogoTheScenesOwnPictureOrNothingShows(string content)
    {
        var app = App.Bare();
        if (content != null)
        {
            Directory.CreateDirectory(app.Platform.PersistentDataPath);
            File.WriteAllText(Path.Combine(app.Platform.PersistentDataPath, "logo.png"), content);
        }
        Assert.False(Logo(app).enabled);
        var authored = new Texture2D(2, 2);
        Assert.True(Logo(app, authored).enabled);
    }

    static RawImage Logo(App app, Texture2D authored = null)
    {
        var canvas = Chrome.Canvas("C");
        var go = new GameObject("Logo");
        Chrome.Rect(go, canvas.transform, Vector2.Zero, new Vector2(85, 85), new Vector2(150, 150));
        var raw = go.AddComponent<RawImage>();
        // The texture is set before the loader is added, so the loader finds the scene's own
        // picture in place.
        raw.texture = authored;
        var loader = go.AddComponent<LoadLogo>();
        app.RunUntil(() => loader.done, what: "the logo");
        return raw;
    }
}
