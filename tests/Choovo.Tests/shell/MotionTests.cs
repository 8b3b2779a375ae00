/*
 * Steps a bare app frame by frame and reads transforms to pin down the timing and end state of
 * components that scale, glide, clamp or attach objects. Each test creates its app first and then
 * its objects, which are built without being handed the app. Helpers sample scale or position once
 * per frame, so a list index converts to seconds as (index + 1) / 60. Later assertions in a test
 * depend on the time its earlier steps have used up.
 */
using Choovo.Shell;

namespace Choovo.Tests.Shell;

public class ButtonPopTests
{
    /// <summary>
    /// A scale other than 1 tells sizes relative to the button's own from absolute ones: the peak
    /// is 1.2 × 2 = 2.4 and the press squash 2 / 2 = 1.
    /// </summary>
    static readonly Vector3 Normal = new(2, 2, 2);

    static UI.ButtonPop Make(float delay = 0f)
    {
        var go = new GameObject("Button");
        go.transform.localScale = Normal;
        return go.AddComponent<UI.ButtonPop>(b => b.delay = delay);
    }

    /// <summary>Runs frames, returning the x scale at the end of each.</summary>
    static List<float> Scales(App app, UI.ButtonPop pop, float seconds)
    {
        var list = new List<float>();
        for (int i = 0, n = (int)MathF.Ceiling(seconds * 60); i < n; i++) { app.Frame(); list.Add(pop.transform.localScale.X); }
        return list;
    }

    [Fact]
    public void ActivationGrowsPastTheSizeThenSettlesAndRaisesTheEvent()
    {
        var app = App.Bare();
        var pop = Make();
        int finished = 0;
        pop.onFinishPopin.AddListener(() => finished++);
        // The start scale must be in place before any frame has run, or the button would first
        // show at full size.
        Assert.Equal(pop.startScale, pop.transform.localScale);

        // 0.2 s is 12 frames, short of the peak at 0.25 s, so this stretch may neither shrink nor
        // raise the event.
        var growing = Scales(app, pop, 0.2f);
        Assert.Equal(0, finished);
        Assert.True(growing.Zip(growing.Skip(1)).All(p => p.Second >= p.First), "grows steadily");
        var rest = Scales(app, pop, 0.3f);
        var all = growing.Concat(rest).ToList();
        int peak = all.IndexOf(all.Max());

        Assert.Equal(1.2f * Normal.X, all[peak], 1);
        Assert.InRange((peak + 1) / 60f, 0.2f, 0.3f);   // 0.25 s up at speed 4
        Assert.Equal(1, finished);
        Assert.Equal(Normal, pop.transform.localScale);
        // Searching from the peak leaves out the climb, which passes through the normal size as
        // well.
        int settled = all.FindIndex(peak, s => s == Normal.X);
        Assert.InRange((settled + 1) / 60f, 0.33f, 0.45f); // then 0.125 s down
        // One more second at rest would reveal an event raised a second time.
        Scales(app, pop, 1f);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// The presses fall just after the start, late in the growth (which lasts 0.25 s) and during
    /// the settling (0.25 to 0.375 s).
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.2f)]
    [InlineData(0.3f)]
    public void APressDuringThePopInStillEndsAtTheNormalSize(float pressedAfter)
    {
        var app = App.Bare();
        var pop = Make();
        app.Run(pressedAfter);
        pop.Pop();
        app.Run(1f);
        Assert.Equal(Normal, pop.transform.localScale);
    }

    [Fact]
    public void APopWhileAPressPopRunsIsIgnored()
    {
        var app = App.Bare();
        var pop = Make();
        // The pop-in takes 0.375 s, so after 0.5 s only the press pop can change the scale.
        app.Run(0.5f);

        pop.Pop();
        var first = Scales(app, pop, 0.05f);
        pop.Pop();
        var rest = Scales(app, pop, 0.6f);
        // The minimum spans both stretches: it must be half the normal size, not half of a size
        // already shrunk by the first pop.
        Assert.Equal(Normal.X / 2, first.Concat(rest).Min(), 1);
        Assert.Equal(Normal, pop.transform.localScale);
    }

    [Fact]
    public void PopOutDuringAPressPopLeavesLaterPopsWorking()
    {
        var app = App.Bare();
        var pop = Make();
        int poppedOut = 0;
        pop.onFinishPopout.AddListener(() => poppedOut++);
        app.Run(0.5f);

        pop.Pop();
        // Three frames are 0.05 s, so the press pop is still running when the pop-out takes over.
        app.Frame(3);
        pop.PopOut();
        app.Run(0.4f);
        Assert.False(pop.gameObject.activeSelf);
        Assert.Equal(1, poppedOut);

        // Activating the object again replays the pop-in, which must end at the full size although
        // the pop-out shrank it.
        pop.gameObject.SetActive(true);
        app.Run(0.5f);
        Assert.Equal(Normal, pop.transform.localScale);
        pop.Pop();
        var squash = Scales(app, pop, 0.6f);
        // A press pop still counted as running after the interruption would make this one ignored,
        // and the scale would stay at 2 instead of falling below 1.2.
        Assert.True(squash.Min() < Normal.X * 0.6f, "the press pop plays");
        Assert.Equal(Normal, pop.transform.localScale);
    }

    [Fact]
    public void ToggleActiveShowsWithADelayedPopInAndHidesWithAPopOut()
    {
        var app = App.Bare();
        var pop = Make(delay: 0.5f);
        // Delay and pop-in end after 0.5 + 0.375 = 0.875 s. Listeners are added after that, so
        // they count only what the toggles cause.
        app.Run(1.5f);
        pop.gameObject.SetActive(false);
        int popins = 0, popouts = 0;
        pop.onFinishPopin.AddListener(() => popins++);
        pop.onFinishPopout.AddListener(() => popouts++);

        pop.ToggleActive();
        Assert.True(pop.gameObject.activeSelf);
        var waiting = Scales(app, pop, 0.45f);
        Assert.All(waiting, s => Assert.Equal(pop.startScale.X, s));
        app.Run(0.6f);
        Assert.Equal(1, popins);
        Assert.Equal(Normal, pop.transform.localScale);

        pop.ToggleActive();
        // Hiding is not immediate: the object stays active while the pop-out plays and is
        // deactivated at its end.
        Assert.True(pop.gameObject.activeSelf);
        var shrinking = Scales(app, pop, 0.4f);
        Assert.False(pop.gameObject.activeSelf);
        Assert.Equal(1, popouts);
        Assert.True(shrinking.Where(s => s < Normal.X).Any(s => s < 0.1f), "shrinks to nothing");
    }
}

public class LerpBetweenPositionsTests
{
    static readonly Vector3 P1 = new(-2, 1, 0), P2 = new(2, 1, 0);

    static (App app, Transform cloud) Start()
    {
        var app = App.Bare();
        // Watched for longer than an untouched screen stays lively.
        app.Host.KeepLively = true;
        var go = new GameObject("Cloud");
        go.transform.position = P1;
        go.AddComponent<LerpBetweenPositions>(l => { l.position1 = P1; l.position2 = P2; l.speed = 0.2f; });
        return (app, go.transform);
    }

    static List<float> Xs(App app, Transform t, float seconds)
    {
        var list = new List<float>();
        for (int i = 0, n = (int)MathF.Ceiling(seconds * 60); i < n; i++) { app.Frame(); list.Add(t.position.X); }
        return list;
    }

    [Fact]
    public void APressFreezesItForTwelveSecondsThenItGlidesToPosition1AndGoesOn()
    {
        var (app, cloud) = Start();
        var before = Xs(app, cloud, 2f);
        Assert.True(before[^1] > before[0], "moves towards position2");

        app.Host.Press(100, 100);
        var frozenAt = cloud.position;
        app.Run(5f);
        app.Host.Release();
        // The twelve seconds count from the press, not the release: 5 s held plus 6.8 s is 11.8 s,
        // just inside the freeze.
        var frozen = Xs(app, cloud, 6.8f);
        Assert.All(frozen, x => Assert.Equal(frozenAt.X, x));
        Assert.Equal(frozenAt, cloud.position);

        var after = Xs(app, cloud, 6f);
        int lowest = after.IndexOf(after.Min());
        Assert.Equal(P1.X, after[lowest], 3);
        // Pairs each frame with the next up to the lowest point. Every step must go left or stand
        // still, by less than 0.05, so a snap back to position1 fails.
        Assert.True(after.Take(lowest + 1).Zip(after.Skip(1).Take(lowest)).All(p => p.Second <= p.First && p.First - p.Second < 0.05f),
            "glides without jumping");
        Assert.True(after[^1] > P1.X + 0.5f, "resumes towards position2");
        Assert.Equal(1f, cloud.position.Y);
    }

    [Fact]
    public void APressDuringTheFreezeStartsTheTwelveSecondsAgain()
    {
        var (app, cloud) = Start();
        app.Run(2f);
        app.Host.Tap(100, 100);
        app.Run(8f);
        app.Host.Tap(500, 300);
        var frozenAt = cloud.position.X;
        // This ends about 19.8 s after the first tap but 11.8 s after the second, so it holds only
        // if the second tap restarted the count.
        var frozen = Xs(app, cloud, 11.8f);
        Assert.All(frozen, x => Assert.Equal(frozenAt, x));
        app.Run(1f);
        Assert.NotEqual(frozenAt, cloud.position.X);
    }
}

/// <summary>Moves its object far right in Update; created after the clamp, so it runs after the clamp's Update would.</summary>
public sealed class PushRight : Component
{
    protected override void Update() => transform.position += new Vector3(100, 0, 0);
}

public class ClampPositionTests
{
    /// <summary>
    /// Covers x below, inside, above and exactly on the limits, and a range of a single point,
    /// where x = 0 becomes 3.
    /// </summary>
    [Theory]
    [InlineData(-1f, 2f, -3f, -1f)]
    [InlineData(-1f, 2f, 0.5f, 0.5f)]
    [InlineData(-1f, 2f, 5f, 2f)]
    [InlineData(-1f, 2f, -1f, -1f)]
    [InlineData(-1f, 2f, 2f, 2f)]
    [InlineData(3f, 3f, 0f, 3f)]
    // minPos above maxPos: below minPos gives minPos, everything else maxPos
    [InlineData(5f, 1f, -10f, 5f)]
    [InlineData(5f, 1f, 3f, 5f)]
    [InlineData(5f, 1f, 5f, 1f)]
    [InlineData(5f, 1f, 9f, 1f)]
    public void KeepsXWithinTheRange(float min, float max, float x, float expected)
    {
        var app = App.Bare();
        var go = new GameObject("Rig");
        go.transform.position = new Vector3(x, 4, -10);
        go.AddComponent<ClampPosition>(c => { c.minPos = min; c.maxPos = max; });
        app.Frame();
        Assert.Equal(new Vector3(expected, 4, -10), go.transform.position);
    }

    [Fact]
    public void ClampsAfterEveryOtherStepOfTheFrame()
    {
        var app = App.Bare();
        var go = new GameObject("Rig");
        go.AddComponent<ClampPosition>(c => { c.minPos = -1; c.maxPos = 2; });
        go.AddComponent<PushRight>();
        // The push takes x from 0 to 100 in Update. A clamp done in its own Update would run first
        // and leave 100; the expected 2 needs a later step.
        app.Frame();
        Assert.Equal(2f, go.transform.position.X);
    }
}

public class CanvasCameraTests
{
    [Fact]
    public void PutsTheCanvasOnTheMainCamera()
    {
        var app = App.Bare();
        // This camera is created first, so simply taking the first one found would fail the check.
        new GameObject("Other").AddComponent<Camera>();
        var main = Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.white);
        var canvas = Chrome.Canvas("WorldUi");
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.gameObject.AddComponent<CanvasCamera>(c => c.cameraCanvas = canvas);
        app.Frame();
        Assert.Same(main, canvas.worldCamera);
    }
}
