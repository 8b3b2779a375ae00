/*
 * Exercises the store-link button on the grown-ups' page and the menu's rating prompt with
 * simulated presses, then reads back what the platform recorded: opened addresses, analytics and
 * log. The link tests serve games.xml, and in some cases a link file, from a loopback server and
 * check which address a long hold opens. The rating tests start the app again and again over one
 * prefs store, because the prompt depends on a start count kept between runs. The two meet in the
 * stored "dontremind" flag, which opening the store page sets and which keeps the prompt away.
 */
using Choovo.Promo;

namespace Choovo.Tests.Promo;

public class StoreLinkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so pages registered here by one
    /// case are not seen by another, and Dispose ends the server with its case.
    /// </summary>
    readonly LoopbackServer server = new();
    public void Dispose() => server.Dispose();

    /// <summary>A fetching button on the grown-ups' page, already answered, fed the link-pair file <paramref name="file"/>.</summary>
    (App app, BuyNowButton buy) Fetching(string file, bool linkToCurGame = false)
    {
        // With null no link file is registered, so the fetch ends without a pair and the button's
        // links stay as they were before it.
        if (file != null) server.Text("/links.txt", file, "text/plain");
        server.Text("/games.xml", "<games/>");
        var app = PromoFx.MoreGamesApp(server);
        var rate = app.Named("RateButton");
        var buy = rate.GetComponent<BuyNowButton>();
        // The page's own button is replaced by one with fetching switched on; a frame passes
        // between the destroy and the add.
        EngineObject.Destroy(buy);
        app.Frame();
        var fetching = rate.AddComponent<BuyNowButton>(b =>
        {
            b.fetch = true; b.fetchLink = server.Base + "links.txt"; b.appleLink = "authored-apple";
            b.linkToCurGame = linkToCurGame; b.logMessage = "test"; b.guard = rate.GetComponent<Button>();
        });
        // The pointer hooks still call the destroyed button, so they are emptied and wired to the
        // new one. Without this a hold would never reach the button under test.
        var hooks = rate.GetComponent<PointerHooks>();
        hooks.onPointerDown.RemoveAllListeners(); hooks.onPointerUp.RemoveAllListeners();
        hooks.onPointerDown.AddListener(fetching.Press); hooks.onPointerUp.AddListener(fetching.MouseUp);
        // Waits for the request itself to finish, then gives the button one more frame to take the
        // answer into its links.
        app.RunUntil(() => fetching.request?.isDone == true, what: "the link file");
        app.Frame();
        return (app, fetching);
    }

    [Theory]
    [InlineData("https://a.example/x,https://b.example/y\n", "https://a.example/x", "https://b.example/y")]
    [InlineData("https://a.example/x\r\n", "https://a.example/x", "authored-apple")]
    [InlineData("https://a.example/x,https://b.example/y\r\n,https://c.example/z", "https://a.example/x", "https://b.example/y")]
    [InlineData(null, "", "authored-apple")]
    public void TheLinkPairFileGivesThisBuildsLinkAndTheOthersWithoutLineBreaks(string file, string android, string apple)
    {
        var (_, buy) = Fetching(file);
        Assert.Equal(android, buy.androidLink);
        Assert.Equal(apple, buy.appleLink);
    }

    /// <summary>
    /// Carriage return, line feed, U+2028 and U+2029 go, while spaces and tabs stay, also at the
    /// ends. Null comes back as null.
    /// </summary>
    [Theory]
    [InlineData("a\r\nb\nc\rd\u2028e\u2029f", "abcdef")]
    [InlineData(" keep \t spaces ", " keep \t spaces ")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void RemoveLineEndingsLeavesOtherWhitespace(string value, string expected) => Assert.Equal(expected, BuyNowButton.RemoveLineEndings(value));

    /// <summary>
    /// Presses the button's centre and holds it for a time counted in frames, 60 to the second,
    /// less one: 2.9 s gives 174 - 1 = 173 frames between press and release.
    /// </summary>
    static void Hold(App app, GameObject button, float seconds)
    {
        var p = PromoFx.ScreenCentre(app, button.GetComponent<RectTransform>());
        app.Host.Press(p.X, p.Y);
        app.Host.Frame((int)MathF.Round(seconds * 60) - 1);
        app.Host.Release();
    }

    /// <summary>
    /// Three holds bracket the rule: 3.5 s before the gate is answered does nothing, 2.9 s after it
    /// is too short, and 4 s acts. The last runs well past the needed time, so a button that fired
    /// repeatedly while held would fail the Assert.Single checks.
    /// </summary>
    [Fact]
    public void TheRateButtonActsOnlyAfterTheGateAndAFullHoldOpeningThisAppsPageOnce()
    {
        server.Text("/games.xml", "<games/>");
        var app = PromoFx.MoreGamesApp(server);
        var rate = app.Named("RateButton");
        // Under the gate the hold does nothing at all.
        Hold(app, rate, 3.5f);
        Assert.Empty(app.Platform.OpenedUrls);
        Assert.Empty(app.Platform.Analytics);
        app.AnswerGate();
        Hold(app, rate, 2.9f);
        Assert.Empty(app.Platform.OpenedUrls);
        Assert.Empty(app.Platform.Analytics);
        Hold(app, rate, 4f);
        var (name, values) = Assert.Single(app.Platform.Analytics);
        Assert.Equal("OpenLink", name);
        Assert.Equal("MoreGames rate", values["Link"]);
        Assert.Equal($"https://play.google.com/store/apps/details?id={new Settings().StoreLinksAndroid[0]}", Assert.Single(app.Platform.OpenedUrls));
        // Opening the page also counts as having rated, so the rating prompt will not ask again.
        Assert.Equal(1, PlayerPrefs.GetInt("dontremind", 0));
    }

    /// <summary>
    /// The fetched link is still stored in androidLink; linkToCurGame changes which address is
    /// opened, not what is fetched. Checking both shows that the fetch really took place.
    /// </summary>
    [Fact]
    public void WithLinkToCurGameAFetchedLinkIsIgnored()
    {
        var (app, buy) = Fetching("https://elsewhere.example/,https://b.example/", linkToCurGame: true);
        app.AnswerGate();
        Hold(app, app.Named("RateButton"), 3.2f);
        Assert.Equal("https://elsewhere.example/", buy.androidLink);
        Assert.DoesNotContain("elsewhere", Assert.Single(app.Platform.OpenedUrls));
    }

    /// <summary>
    /// The link comes from a fetched file, so its scheme is checked before it is opened. A refusal
    /// leaves a log line, which tells it apart from a hold that never fired.
    /// </summary>
    [Fact]
    public void AFetchedLinkOfAnotherSchemeIsRefused()
    {
        var (app, _) = Fetching("file:///etc/passwd,https://b.example/");
        app.AnswerGate();
        Hold(app, app.Named("RateButton"), 3.2f);
        Assert.Empty(app.Platform.OpenedUrls);
        Assert.Contains(app.Log, m => m.StartsWith("Link refused"));
    }
}

/// <summary>
/// Each App built here stands for one start of the program, and the shared MemoryPrefsStorage is
/// what survives between them.
/// </summary>
public class RatingPromptTests
{
    /// <summary>One start of the app on the menu, with the store of the runs before, in a window of the size
    /// given (0: the default).</summary>
    static App Run(MemoryPrefsStorage store, int width = 0, int height = 0)
    {
        var app = new App(beforeBoot: width == 0 ? null : h => { h.Runtime.ScreenWidth = width; h.Runtime.ScreenHeight = height; },
            settings: new Settings { PromoServer = "http://127.0.0.1:9/" }, storage: store);
        app.Frame(2);
        // Never in the menu's first frames: it glides in a moment later.
        Assert.False(PromptShown(app));
        // Waits out the delay and the whole glide with a little to spare, so callers that measure
        // the card find it at rest.
        app.Run(PromptArrival.Delay + PromptArrival.Glide + 0.1f);
        return app;
    }

    /// <summary>
    /// Tests activeInHierarchy, so a prompt that exists but is switched off, itself or through a
    /// parent, counts as not shown.
    /// </summary>
    static bool PromptShown(App app) => app.Runtime.Objects.Any(o => o.name == "RatingPrompt" && o.activeInHierarchy);

    /// <summary>
    /// The start count is traced through: six runs in the loop, a seventh for the return from a
    /// game and an eighth for the DontRemind tap make 8. The two later runs leave it at 8, since
    /// counting stops once the flag is set.
    /// </summary>
    [Fact]
    public void FromTheFifthStartThePromptShowsOnceARunUntilDontRemind()
    {
        var store = new MemoryPrefsStorage();
        var shown = new List<bool>();
        for (int run = 1; run <= 6; run++) shown.Add(PromptShown(Run(store)));
        Assert.Equal(new[] { false, false, false, false, true, true }, shown);

        var app = Run(store);
        Assert.True(PromptShown(app));
        var card = app.Named("RatingPrompt").GetComponent<RectTransform>();
        Assert.Equal(PromptLayout.BesideButton, card.anchoredPosition);
        // Within the run: back on the menu from a game, the prompt stays away.
        app.GoTo("Memory");
        app.GoTo(SceneCatalog.Menu);
        Assert.False(PromptShown(app));

        app = Run(store);
        app.TapUi(app.Named("DontRemind"));
        app.Frame();
        Assert.False(PromptShown(app));
        Assert.Equal(1, PlayerPrefs.GetInt("dontremind", 0));
        int count = PlayerPrefs.GetInt("appstarted", 0);
        Assert.Equal(8, count);
        for (int run = 0; run < 2; run++) Assert.False(PromptShown(app = Run(store)));
        Assert.Equal(count, PlayerPrefs.GetInt("appstarted", 0));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    public void ThePromptComesToRestOnScreenClearOfTheMusicButton(int width, int height)
    {
        var store = new MemoryPrefsStorage();
        App app = null;
        // The prompt first appears on the fifth start, so five runs over one store are needed
        // before there is a card to measure.
        for (int run = 1; run <= 5; run++) app = Run(store, width, height);
        Assert.True(PromptShown(app));
        var card = app.Named("RatingPrompt").GetComponent<RectTransform>().ScreenRect;
        var music = app.Named("MusicButton").GetComponent<RectTransform>().ScreenRect;
        Assert.True(card.xMin >= 0 && card.xMax <= width && card.yMin >= 0 && card.yMax <= height, $"card {card} off a {width}x{height} screen");
        Assert.False(card.Overlaps(music), $"card {card} over the music button {music}");
    }

    /// <summary>
    /// Here the hold comes first and the gate second, the reverse of the rate button. Closing the
    /// gate must leave the prompt, the analytics and the opened addresses untouched; the answer
    /// alone completes the action, and the last line checks that the next start remembers it.
    /// </summary>
    [Fact]
    public void TheStarsHoldPutsUpTheGateAndOnlyItsAnswerOpensTheStoreAndSwitchesThePromptOff()
    {
        var store = new MemoryPrefsStorage();
        App app = null;
        for (int run = 1; run <= 5; run++) app = Run(store);
        var star = app.Named("RateStar");
        void HoldStar()
        {
            var p = PromoFx.ScreenCentre(app, star.GetComponent<RectTransform>());
            app.Host.Press(p.X, p.Y);
            app.Run(3.1f);
            app.Host.Release();
        }
        // A child's hold: the gate comes up, and closing it leaves everything as it was.
        HoldStar();
        Assert.NotNull(app.Find<Calculator>());
        Assert.Empty(app.Platform.OpenedUrls);
        Assert.Empty(app.Platform.Analytics);
        app.TapUi(app.Named("GateClose"));
        app.Frame();
        Assert.Null(app.Find<Calculator>());
        Assert.True(PromptShown(app));
        Assert.Empty(app.Platform.OpenedUrls);
        // A grown-up's: hold, then the answer.
        HoldStar();
        app.AnswerGate();
        Assert.Single(app.Platform.OpenedUrls);
        Assert.Equal("OpenLink", Assert.Single(app.Platform.Analytics).name);
        Assert.False(PromptShown(app));
        Assert.False(PromptShown(Run(store)));
    }

    /// <summary>
    /// The minimum follows the window's shorter side: 16 px at 720 becomes 16 * 1080 / 720 = 24 at
    /// 1080, and a 720 wide portrait window asks for 16 again.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 16f)]
    [InlineData(1920, 1080, 24f)]
    [InlineData(720, 1280, 16f)]
    public void ThePromptsTextsAreForAGrownUpsEyesCapitalsSixteenPixelsHighAt720AndScaledWithTheWindow(int width, int height, float capitals)
    {
        var store = new MemoryPrefsStorage();
        App app = null;
        for (int run = 1; run <= 5; run++) app = Run(store, width, height);
        var texts = app.Named("RatingPrompt").GetComponentsInChildren<Text>();
        // Fixing the count keeps the loop from passing on an empty list, and makes a newly added
        // text show up here.
        Assert.Equal(3, texts.Count);
        foreach (var t in texts)
        {
            // The font's capitals are 0.45 of the size it is drawn at, in pixels.
            float pixels = t.fontSize * t.rectTransform.canvas.scaleFactor * t.transform.lossyScale.Y * 0.45f;
            // A lower bound, with 0.01 px allowed for float rounding: 16 px capitals need a drawn
            // size of about 16 / 0.45 = 35.6 px.
            Assert.True(pixels >= capitals - 0.01f, $"'{t.text}' has capitals {pixels:0.0} px high at {width}x{height}");
        }
    }
}
