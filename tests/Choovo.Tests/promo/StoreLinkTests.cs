/*
 * Covers the store link behind the hold-to-rate button, the rating prompt on the menu, and the
 * multiplication gate that guards the page. The link tests swap the page's button component for
 * one that fetches a link pair from a loopback server, then hold it through the pointer. The
 * prompt tests imitate successive starts by giving new apps the same preference store, so the
 * order and number of starts decide what shows. The gate tests type on the keypad and check what
 * it unlocks.
 */
using Choovo.Promo;

namespace Choovo.Tests.Promo;

public class StoreLinkTests : IDisposable
{
    readonly LoopbackServer server = new();
    public void Dispose() => server.Dispose();

    /// <summary>A fetching button on the grown-ups' page, already answered, fed the link-pair file <paramref name="file"/>.</summary>
    (App app, BuyNowButton buy) Fetching(string file, bool linkToCurGame = false)
    {
        // With null no route is registered, so the fetch gets a 404.
        if (file != null) server.Text("/links.txt", file, "text/plain");
        server.Text("/games.xml", "<games/>");
        var app = PromoFx.MoreGamesApp(server);
        var rate = app.Named("RateButton");
        var buy = rate.GetComponent<BuyNowButton>();
        // The frame after Destroy lets the old component go before its replacement is added to the
        // same object.
        EngineObject.Destroy(buy);
        app.Frame();
        var fetching = rate.AddComponent<BuyNowButton>(b =>
        {
            b.fetch = true; b.fetchLink = server.Base + "links.txt"; b.appleLink = "authored-apple";
            b.linkToCurGame = linkToCurGame; b.logMessage = "test"; b.guard = rate.GetComponent<Button>();
        });
        var hooks = rate.GetComponent<PointerHooks>();
        // Listeners already on the hooks are dropped, so that a press reaches the new component
        // alone.
        hooks.onPointerDown.RemoveAllListeners(); hooks.onPointerUp.RemoveAllListeners();
        hooks.onPointerDown.AddListener(fetching.Press); hooks.onPointerUp.AddListener(fetching.MouseUp);
        // The request must exist and be finished; the extra frame gives the component time to take
        // over the answer.
        app.RunUntil(() => fetching.request?.isDone == true, what: "the link file");
        app.Frame();
        // The gate is still up at this point, so a caller that wants the hold to act has to answer
        // it first.
        return (app, fetching);
    }

    /// <summary>
    /// The first part of the pair is the Android link and the second the Apple one. A missing
    /// second part keeps the authored value, and a third is ignored: in the third row the line
    /// break goes and ".../z" is dropped. A failed fetch leaves the Android link empty.
    /// </summary>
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
    /// Line feed, carriage return, U+2028 and U+2029 are removed wherever they stand. Tabs and
    /// spaces stay, even at the ends, and null comes back as null.
    /// </summary>
    [Theory]
    [InlineData("a\r\nb\nc\rd\u2028e\u2029f", "abcdef")]
    [InlineData(" keep \t spaces ", " keep \t spaces ")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void RemoveLineEndingsLeavesOtherWhitespace(string value, string expected) => Assert.Equal(expected, BuyNowButton.RemoveLineEndings(value));

    /// <summary>
    /// Holds for the given time at 60 frames a second, less one frame: 2.9 s gives 173 frames and
    /// 3.2 s gives 191, below and above the 180 of a full 3 s hold.
    /// </summary>
    static void Hold(App app, GameObject button, float seconds)
    {
        var p = PromoFx.ScreenCentre(app, button.GetComponent<RectTransform>());
        app.Host.Press(p.X, p.Y);
        app.Host.Frame((int)MathF.Round(seconds * 60) - 1);
        app.Host.Release();
    }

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
        // The hold runs well past the needed time, yet the link opens once and one event is
        // logged: holding on does not repeat the action.
        Hold(app, rate, 4f);
        var (name, values) = Assert.Single(app.Platform.Analytics);
        Assert.Equal("OpenLink", name);
        Assert.Equal("MoreGames rate", values["Link"]);
        Assert.Equal($"https://play.google.com/store/apps/details?id={new Settings().StoreLinksAndroid[0]}", Assert.Single(app.Platform.OpenedUrls));
        // Rating also sets the preference that keeps the rating prompt away on later starts.
        Assert.Equal(1, PlayerPrefs.GetInt("dontremind", 0));
    }

    [Fact]
    public void WithLinkToCurGameAFetchedLinkIsIgnored()
    {
        var (app, buy) = Fetching("https://elsewhere.example/,https://b.example/", linkToCurGame: true);
        app.AnswerGate();
        Hold(app, app.Named("RateButton"), 3.2f);
        // The fetched link is still stored; linkToCurGame only changes which address the hold
        // opens.
        Assert.Equal("https://elsewhere.example/", buy.androidLink);
        Assert.DoesNotContain("elsewhere", Assert.Single(app.Platform.OpenedUrls));
    }

    [Fact]
    public void AFetchedLinkOfAnotherSchemeIsRefused()
    {
        // A fetched address passes the same scheme check when it is opened: the refusal is logged
        // and no URL reaches the platform.
        var (app, _) = Fetching("file:///etc/passwd,https://b.example/");
        app.AnswerGate();
        Hold(app, app.Named("RateButton"), 3.2f);
        Assert.Empty(app.Platform.OpenedUrls);
        Assert.Contains(app.Log, m => m.StartsWith("Link refused"));
    }
}

/// <summary>
/// Each new App on the same store counts as the next start; the store carries "appstarted" and
/// "dontremind" from one to the next.
/// </summary>
public class RatingPromptTests
{
    /// <summary>One start of the app on the menu, with the store of the runs before.</summary>
    static App Run(MemoryPrefsStorage store)
    {
        var app = new App(settings: new Settings { PromoServer = "http://127.0.0.1:9/" }, storage: store);
        app.Frame(2);
        // Never in the menu's first frames: it glides in a moment later.
        Assert.False(PromptShown(app));
        // The wait covers the delay and the glide plus a small margin, so the card has settled
        // when callers look at it.
        app.Run(PromptArrival.Delay + PromptArrival.Glide + 0.1f);
        return app;
    }

    /// <summary>
    /// The object can exist while hidden, so only one active in the hierarchy counts as shown.
    /// </summary>
    static bool PromptShown(App app) => app.Runtime.Objects.Any(o => o.name == "RatingPrompt" && o.activeInHierarchy);

    [Fact]
    public void FromTheFifthStartThePromptShowsOnceARunUntilDontRemind()
    {
        var store = new MemoryPrefsStorage();
        var shown = new List<bool>();
        // Starts one to four stay quiet, five and six show the prompt.
        for (int run = 1; run <= 6; run++) shown.Add(PromptShown(Run(store)));
        Assert.Equal(new[] { false, false, false, false, true, true }, shown);

        var app = Run(store);
        Assert.True(PromptShown(app));
        var card = app.Named("RatingPrompt").GetComponent<RectTransform>();
        Assert.Equal(new Vector2(0, -64), card.anchoredPosition);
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
        // Six starts in the loop, a seventh for the position and an eighth for the button make 8.
        // Once "dontremind" is set, further starts no longer raise the count.
        Assert.Equal(8, count);
        for (int run = 0; run < 2; run++) Assert.False(PromptShown(app = Run(store)));
        Assert.Equal(count, PlayerPrefs.GetInt("appstarted", 0));
    }

    /// <summary>
    /// The sizes range from very wide to upright, because the card and the music button move
    /// relative to each other with the screen's shape.
    /// </summary>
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
        // The prompt needs a fifth start. The first four run only two frames, which relies on a
        // start being counted within them; only the last has to wait for the card.
        for (int run = 1; run <= 5; run++)
        {
            app = new App(beforeBoot: h => { h.Runtime.ScreenWidth = width; h.Runtime.ScreenHeight = height; },
                settings: new Settings { PromoServer = "http://127.0.0.1:9/" }, storage: store);
            app.Frame(2);
        }
        app.Run(PromptArrival.Delay + PromptArrival.Glide + 0.1f);
        Assert.True(PromptShown(app));
        var card = app.Named("RatingPrompt").GetComponent<RectTransform>().ScreenRect;
        var music = app.Named("MusicButton").GetComponent<RectTransform>().ScreenRect;
        Assert.True(card.xMin >= 0 && card.xMax <= width && card.yMin >= 0 && card.yMax <= height, $"card {card} off a {width}x{height} screen");
        Assert.False(card.Overlaps(music), $"card {card} over the music button {music}");
    }

    [Fact]
    public void TheHoldToRateStarOfThePromptSwitchesItOffForGood()
    {
        var store = new MemoryPrefsStorage();
        App app = null;
        for (int run = 1; run <= 5; run++) app = Run(store);
        var star = app.Named("RateStar");
        var p = PromoFx.ScreenCentre(app, star.GetComponent<RectTransform>());
        app.Host.Press(p.X, p.Y);
        // 3.1 s is just past a full hold. The link opens, and the next start, which would
        // otherwise show the prompt, stays without it.
        app.Run(3.1f);
        app.Host.Release();
        Assert.Single(app.Platform.OpenedUrls);
        Assert.False(PromptShown(Run(store)));
    }
}

public class GateTests
{
    /// <summary>
    /// Opens the page directly, without a server, since the gate does not depend on a feed. The
    /// seed decides the question.
    /// </summary>
    static App Page(int seed = 1234)
    {
        var app = new App(null, settings: new Settings { PromoServer = "http://127.0.0.1:9/" }, seed: seed);
        app.Runtime.Scenes.LoadNow(app.Runtime, MoreGamesScene.Name);
        app.Frame();
        return app;
    }

    /// <summary>
    /// The answer is compared as a number, so "025" passes; "2" and "52" show that neither a first
    /// digit nor swapped digits are enough.
    /// </summary>
    [Theory]
    [InlineData("25", true)]
    [InlineData("025", true)]
    [InlineData("1112", false)]  // a fourth digit is ignored: "111" stays
    [InlineData("2", false)]
    [InlineData("52", false)]
    [InlineData("", false)]
    public void FiveTimesFiveIsAnsweredOnTheKeypad(string typed, bool opens)
    {
        var app = Page();
        var calc = app.Find<Calculator>();
        // The question is drawn at random, so the test overwrites it. Numbers, answer and text are
        // separate fields and have to be set together to agree.
        calc.firstNumber = 5; calc.secondNumber = 5; calc.answer = 25; calc.sum = "5 x 5 = ";
        app.Type(typed);
        app.Frame(2);
        Assert.Equal(opens, app.Find<Calculator>() == null);
        Assert.Equal(opens, app.Named("RateButton").GetComponent<Button>().interactable);
        Assert.Equal(opens, app.Named("PrivacyButton").GetComponent<Button>().interactable);
        Assert.Equal(opens, app.Find<GrownUpLock>().unlocked);
        // The display shows the question followed by at most three digits: typing 1112 leaves "5 x
        // 5 = 111".
        if (!opens) Assert.Equal("5 x 5 = " + typed[..Math.Min(3, typed.Length)], app.Named("GateQuestion").GetComponent<Text>().text);
    }

    [Fact]
    public void ClearEmptiesTheAnswerAndAWrongOneStaysUntilThen()
    {
        var app = Page();
        var calc = app.Find<Calculator>();
        // The possible products are 4, 6, 9, 10, 15 and 25, so "4" is wrong unless the answer is
        // 4, and then "9" is.
        app.Type(calc.answer == 4 ? "9" : "4");
        // Half a second with a wrong answer neither closes the gate nor clears the digits; that
        // takes the C key.
        app.Frame(30);
        Assert.NotNull(app.Find<Calculator>());
        app.Type("C");
        app.Frame();
        Assert.Equal("", calc.curAnswer);
        app.AnswerGate();
    }

    [Fact]
    public void TheQuestionOnlyEverUsesTwoThreeAndFive()
    {
        var seen = new HashSet<int>();
        // Sixty fixed seeds give the same questions on each run. The final count shows that all
        // three numbers do turn up, not just that no others do.
        for (int seed = 0; seed < 60; seed++)
        {
            var calc = Page(seed).Find<Calculator>();
            Assert.Contains(calc.firstNumber, new[] { 2, 3, 5 });
            Assert.Contains(calc.secondNumber, new[] { 2, 3, 5 });
            Assert.Equal(calc.firstNumber * calc.secondNumber, calc.answer);
            Assert.Equal($"{calc.firstNumber} x {calc.secondNumber} = ", calc.sum);
            seen.Add(calc.firstNumber); seen.Add(calc.secondNumber);
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void UnderTheGateThePrivacyPageCannotBeOpenedAfterItCanAndItCloses()
    {
        var app = Page();
        var privacy = app.Named("PrivacyButton");
        app.TapUi(privacy);
        app.Frame();
        // The privacy panel exists from the start but is inactive, so the check looks at its
        // active flag, not at whether it can be found.
        Assert.False(app.Runtime.Objects.First(o => o.name == "PrivacyDim").activeSelf);
        app.AnswerGate();
        app.TapUi(privacy);
        app.Frame();
        // The panel is kept in a variable so that the same object can be checked again after
        // closing.
        var dim = app.Named("PrivacyDim");
        Assert.True(dim.activeSelf);
        app.Frame(2);
        Assert.StartsWith("Choovo keeps only", app.Named("PrivacyBody").GetComponent<Text>().text);
        app.TapUi(app.Named("PrivacyClose"));
        app.Frame();
        Assert.False(dim.activeSelf);
    }
}
