using System.Globalization;
using Choovo.Promo;
using Xunit.Abstractions;

namespace Choovo.Tests.Promo;

/// <summary>The grown-ups' gate, driven through the pointer: a grown-up passes at the first try, a child's
/// random tapping almost never does.</summary>
public class GateTests
{
    readonly ITestOutputHelper output;
    public GateTests(ITestOutputHelper output) => this.output = output;

    static App Page(int seed = 1234)
    {
        var app = new App(null, settings: new Settings { PromoServer = "http://127.0.0.1:9/" }, seed: seed);
        app.Runtime.Scenes.LoadNow(app.Runtime, MoreGamesScene.Name);
        app.Frame();
        return app;
    }

    /// <summary>The answer a grown-up works out from the question on the screen ("25 × 6 =").</summary>
    static string ReadAndWorkOut(App app)
    {
        var q = app.Named("GateQuestion").GetComponent<Text>().text;
        var parts = q.TrimEnd('=', ' ').Split('\u00d7');
        Assert.Equal(2, parts.Length);
        int a = int.Parse(parts[0].Trim(), CultureInfo.InvariantCulture), b = int.Parse(parts[1].Trim(), CultureInfo.InvariantCulture);
        return (a * b).ToString(CultureInfo.InvariantCulture);
    }

    static string Shown(App app) => string.Concat(Enumerable.Range(0, 3).Select(i => app.Named("AnswerBox" + i).GetComponentInChildren<Text>().text));

    static string AWrongAnswer(App app) => ReadAndWorkOut(app) == "999" ? "998" : "999";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void AGrownUpReadsTheQuestionAndPassesAtTheFirstTry(int seed)
    {
        var app = Page(seed);
        Assert.False(app.Named("RateButton").GetComponent<Button>().interactable);
        var answer = ReadAndWorkOut(app);
        Assert.Equal(3, answer.Length); // never one a random tap or two can hit
        app.Type(answer);
        app.Frame(2);
        Assert.Null(app.Find<Calculator>());
        Assert.True(app.Find<GrownUpLock>().unlocked);
        Assert.True(app.Named("RateButton").GetComponent<Button>().interactable);
        Assert.True(app.Named("PrivacyButton").GetComponent<Button>().interactable);
        Assert.True(app.Named("PicturesFolder").GetComponent<Button>().interactable);
        Assert.Contains(app.Audio.Played, v => v.Clip == Choovo.Content.Sounds.Chime);
    }

    [Fact]
    public void AnAnswerIsJudgedWhenItsThirdDigitIsInAndAWrongOneClearsAndBringsANewQuestion()
    {
        var app = Page();
        var first = app.Named("GateQuestion").GetComponent<Text>().text;
        var wrong = AWrongAnswer(app);
        app.Type(wrong[..2]);
        app.Frame();
        Assert.Equal(wrong[..2], Shown(app));
        app.Type("C");
        app.Frame();
        Assert.Equal("", Shown(app));
        app.Type(wrong);
        app.Frame();
        // It shows a moment in red, then the boxes clear for a new question.
        Assert.Equal(wrong, Shown(app));
        Assert.NotEqual(Color.white, app.Named("AnswerBox0").GetComponent<Image>().color);
        Assert.Contains(app.Audio.Played, v => v.Clip == Choovo.Content.Sounds.Wrong);
        app.Run(Calculator.WrongShown + 0.05f);
        Assert.Equal("", Shown(app));
        Assert.NotNull(app.Find<Calculator>());
        // The new question is answered as the first one would have been.
        app.Type(ReadAndWorkOut(app));
        app.Frame(2);
        Assert.Null(app.Find<Calculator>());
        output.WriteLine($"first question {first}");
    }

    bool KeypadGrey(App app) => app.Named("Key5").GetComponent<Image>().color != Color.white;
    static bool ClockShows(App app) => app.Runtime.Objects.Any(o => o.name == "GateClock" && o.IsAlive && o.activeInHierarchy);
    static string ClockSeconds(App app) => app.Named("GateClockSeconds").GetComponent<Text>().text;

    void ThreeWrong(App app)
    {
        for (int i = 0; i < 3; i++)
        {
            app.Type(AWrongAnswer(app));
            app.Run(Calculator.WrongShown + 0.05f);
        }
    }

    [Fact]
    public void ThreeWrongAnswersRestTheKeypadGreyWithAClockATouchStartsTheRestAgainAndLaterOnesRestLonger()
    {
        var app = Page();
        ThreeWrong(app);
        Assert.True(KeypadGrey(app));
        Assert.True(ClockShows(app));
        Assert.Equal("30", ClockSeconds(app));
        Assert.False(app.Named("GateAnswer").activeSelf);
        // Even the right answer is not taken while it rests, and the touch starts the rest again.
        app.Run(20f);
        Assert.Equal("10", ClockSeconds(app));
        var right = ReadAndWorkOut(app);
        app.Type(right);
        app.Frame(2);
        Assert.NotNull(app.Find<Calculator>());
        Assert.Equal("30", ClockSeconds(app));
        app.Run(30.1f);
        Assert.False(KeypadGrey(app));
        Assert.False(ClockShows(app));
        // After a rest one wrong answer rests it again, twice as long.
        app.Type(AWrongAnswer(app));
        app.Frame();
        Assert.Equal("60", ClockSeconds(app));
        app.Run(60.1f);
        // A grown-up who waited passes at once, and a right answer forgets the rests.
        app.Type(ReadAndWorkOut(app));
        app.Frame(2);
        Assert.Null(app.Find<Calculator>());
        Assert.Equal(0f, GateRules.Shared.RestLength);
    }

    [Fact]
    public void TheRestHoldsWhenTheGateIsClosedAndPutUpAgain()
    {
        var app = App.Bare();
        int answered = 0;
        GatePanel.Ask(() => answered++);
        app.Frame();
        ThreeWrong(app);
        Assert.True(ClockShows(app));
        app.TapUi(app.Named("GateClose"));
        app.Frame();
        Assert.Null(app.Find<Calculator>());
        GatePanel.Ask(() => answered++);
        app.Frame(2);
        Assert.True(ClockShows(app));
        Assert.True(KeypadGrey(app));
        app.Run(31f);
        app.Type(ReadAndWorkOut(app));
        app.Frame(2);
        Assert.Equal(1, answered);
        Assert.Null(app.Find<Calculator>());
    }

    [Fact]
    public void EveryQuestionHasAThreeDigitAnswerAndTheyVary()
    {
        Assert.All(GateRules.Questions, q => Assert.InRange(q.first * q.second, 100, 999));
        var asked = new HashSet<string>();
        for (int seed = 0; seed < 20; seed++) asked.Add(Page(seed).Named("GateQuestion").GetComponent<Text>().text);
        Assert.True(asked.Count >= 8, $"only {asked.Count} questions in 20 visits");
    }

    /// <summary>A child mashing the keys: uniform random keys of the eleven, ten taps a second, ten minutes,
    /// through the pointer; each run a fresh gate and a fresh rest state. A hundred runs by default (about
    /// twenty seconds); CHOOVO_GATE_RUNS asks for more, for a finer figure.</summary>
    [Fact]
    public void RandomTappingGetsThroughAtMostOneTenMinuteRunInAHundred()
    {
        const int TapsPerRun = 10 * 60 * 10;
        int Runs = int.TryParse(Environment.GetEnvironmentVariable("CHOOVO_GATE_RUNS"), out var n) && n > 0 ? n : 100;
        var app = App.Bare();
        // One quick tap a frame, a frame every tenth of a second: ten taps a second.
        app.Host.FrameTime = 0.1f;
        var rng = new System.Random(20260104);
        int through = 0;
        long taps = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int run = 0; run < Runs; run++)
        {
            GateRules.ResetStatics();
            bool answered = false;
            var gate = GatePanel.Ask(() => answered = true);
            app.Frame();
            var keys = GatePanel.KeyLabels.Select(k => PromoFx.ScreenCentre(app, app.Named(k == "C" ? "KeyClear" : "Key" + k).GetComponent<RectTransform>()))
                .Select(p => new Vector2(p.X, app.Runtime.ScreenHeight - p.Y)).ToArray();
            for (int t = 0; t < TapsPerRun && !answered; t++)
            {
                app.Host.Input.QuickClick(keys[rng.Next(keys.Length)]);
                app.Frame();
                taps++;
            }
            if (answered) through++;
            else EngineObject.Destroy(gate.removeWith);
            app.Frame();
        }
        double share = through / (double)Runs;
        output.WriteLine($"random tapping: {through} of {Runs} ten-minute runs got through ({share:P2}), {taps} taps in {clock.Elapsed.TotalSeconds:0.0} s");
        Console.WriteLine($"gate mashing figure: {through}/{Runs} runs through ({share:P2})");
        Assert.True(share <= 0.01, $"{through} of {Runs} runs got through");
    }
}
