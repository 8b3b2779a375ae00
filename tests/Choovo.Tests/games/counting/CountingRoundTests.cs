/*
 * Checks the counting game's rules against the real scene, booted without a window. Some tests set
 * Controller.difficulty, and sometimes spread, and call StartGame in a loop, which samples
 * hundreds of random rounds without playing them. Others play as a child would: CountingGame taps
 * a button, frames run, and the state of buttons, rims, fish and sounds is read back. Taps count
 * only once the fish have swum in, so the tests that play wait for that before they tap.
 * Difficulty is the lowest count a round may have, and the fish list holds between that and spread
 * minus one more.
 */
using Choovo.Content;
using Choovo.Games.Counting;
using Controller = global::Counting.Controller;
using CountingButton = global::Counting.CountingButton;
using Fish = global::Counting.Fish;

namespace Choovo.Tests.Games.Counting;

/// <summary>
/// The waits in these tests follow one timeline, counted from a right tap. The rim runs its
/// gradient until 1.0 s, then all rims begin to fade back. The next round, or the celebration,
/// starts at 1.5 s, and the rims are idle again at about 2 s. A change to any of these times in the
/// game means changing the Run lengths here too.
/// </summary>
public class CountingRoundTests
{
    /// <summary>
    /// Played keeps growing while the app lives, so the result is a total since boot; a test that
    /// plays several rounds must compare it before and after a tap.
    /// </summary>
    static int PlayedCount(App app, AudioClip clip) => app.Audio.Played.Count(v => v.Clip == clip);

    [Fact]
    public void EveryRoundOffersTheCountAmongConsecutiveButtonsAtAUniformPosition()
    {
        var g = new CountingGame();
        var c = g.Controller;
        var positions = new int[c.buttons.Length];
        var counts = new SortedSet<int>();
        // With 900 rounds each position expects 300 hits with a standard deviation of about 14
        // (the root of 900 × 1/3 × 2/3), so the margin of 70 below is nearly five of them.
        const int rounds = 900;
        // The rule with a base of five and seven counts from it (the scene itself starts lower, see below).
        c.spread = 7;
        for (int r = 0; r < rounds; r++)
        {
            // StartGame is called here without a right answer to send the old fish away, so the
            // test removes them itself. The list must still be filled afresh by StartGame, or the
            // count below would grow past its range.
            foreach (var f in c.fishList) EngineObject.Destroy(f);
            // Bases run from 5 to 9, high enough that the lowest button number stays above zero
            // wherever the right answer lands.
            c.difficulty = 5 + r % 5;
            c.StartGame();
            int n = c.fishList.Count;
            Assert.InRange(n, c.difficulty, c.difficulty + 6);
            counts.Add(n - c.difficulty);
            var numbers = g.Buttons.Select(b => b.number).ToArray();
            // Consecutive numbers also rule out duplicates, so exactly one button can match the
            // count.
            for (int i = 1; i < numbers.Length; i++) Assert.Equal(numbers[i - 1] + 1, numbers[i]);
            var right = g.Buttons.Where(b => b.correct).ToArray();
            Assert.Single(right);
            Assert.Equal(n, right[0].number);
            positions[Array.IndexOf(g.Buttons, right[0])]++;
            // A round shows a single kind of creature, recognised by all its objects sharing one
            // name.
            Assert.Single(c.fishList.Select(f => f.name).Distinct());
            if (r % 50 == 0) g.App.Frame();
        }
        // Every offset from 0 to 6 must have come up, which shows that both ends of the spread are
        // reachable and not merely allowed.
        Assert.Equal(Enumerable.Range(0, 7), counts);
        // Each of three positions a third of the time, give or take well over four standard deviations.
        foreach (var p in positions) Assert.InRange(p, rounds / 3 - 70, rounds / 3 + 70);
    }

    [Fact]
    public void TheYoungestCountFromTwoToEightAndNoButtonShowsLessThanOne()
    {
        var g = new CountingGame();
        var c = g.Controller;
        // The first round: two to four creatures.
        Assert.Equal(CountingContent.FirstDifficulty, c.difficulty);
        // The bounds are plain numbers, not built from the constants, so a changed first base or
        // spread that lets the first round leave two to four fails here.
        Assert.InRange(c.fishList.Count, 2, 4);
        var seen = new SortedSet<int>();
        for (int r = 0; r < 400; r++)
        {
            foreach (var f in c.fishList) EngineObject.Destroy(f);
            c.difficulty = r % 7; // below the scene's first base too: one creature, or none
            c.StartGame();
            int n = c.fishList.Count;
            Assert.InRange(n, c.difficulty, c.difficulty + CountingContent.CountSpread - 1);
            var numbers = g.Buttons.Select(b => b.number).ToArray();
            // With creatures present the lowest button must be at least 1. With none, Min(1, 0) is
            // 0, so a button reading 0 is allowed, as it is then the right answer.
            Assert.True(numbers[0] >= Math.Min(1, n), $"{n} creatures offered {string.Join(", ", numbers)}");
            Assert.Equal(n, g.Buttons.Single(b => b.correct).number);
            // Bases 0 and 1 are left out because the scene never starts that low; their counts
            // could otherwise hide a gap in what the real rounds offer.
            if (c.difficulty >= CountingContent.FirstDifficulty) seen.Add(n);
            if (r % 50 == 0) g.App.Frame();
        }
        // Over the five rounds of the scene, from two to eight.
        Assert.Equal(Enumerable.Range(2, 7), seen.Where(n => n <= 8));
    }

    /// <summary>The dots a button shows: its active dot pictures' centres and diameter, in screen pixels.</summary>
    static (Vector2[] centres, float size) Dots(CountingButton b)
    {
        // Dots switched off, by themselves or through a parent, are not counted, so the length of
        // the result is the number a child would see.
        var on = b.dots.Where(d => d.gameObject.activeInHierarchy).Select(d => d.rectTransform.ScreenRect).ToArray();
        // Min throws on an empty sequence, hence the 0 for a button without dots.
        return (on.Select(r => r.center).ToArray(), on.Length > 0 ? on.Min(r => r.width) : 0);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void EveryButtonShowsItsNumberAlsoAsThatManyDotsApartOnItsFace(int w, int h)
    {
        // The window size is set while the host is being prepared, so the scene lays itself out
        // for that shape from its start.
        var app = new App("Counting", host => { host.Runtime.ScreenWidth = w; host.Runtime.ScreenHeight = h; }, seed: 7);
        var g = new CountingGame(app);
        var shown = new SortedSet<int>();
        for (int round = 0; round < 5; round++)
        {
            g.WaitForSwimIn();
            for (int i = 0; i < 120 && g.Buttons.Any(b => b.resetting); i++) app.Frame();
            // Screen rectangles are measured next, and they would be too small while a button is
            // still growing.
            app.Run(0.5f); // popped in
            foreach (var b in g.Buttons)
            {
                var (centres, size) = Dots(b);
                Assert.Equal(b.number, centres.Length);
                Assert.Equal(b.number.ToString(), b.text.text);
                shown.Add(b.number);
                // On the face, beside the numeral, and each dot apart from the others.
                var face = b.transform.Find("Face").GetComponent<RectTransform>().ScreenRect;
                var numeral = b.text.rectTransform.ScreenRect;
                // Each dot's centre must lie more than one dot's width to the right of the
                // numeral's centre.
                Assert.All(centres, c => Assert.True(face.Contains(c) && c.X > numeral.center.X + size, $"a dot of {b.number} at {c}"));
                for (int i = 0; i < centres.Length; i++)
                    for (int j = i + 1; j < centres.Length; j++)
                        Assert.True(Vector2.Distance(centres[i], centres[j]) > size, $"two dots of {b.number} touch");
            }
            g.Tap(g.Right);
            app.Run(1.6f);
        }
        // Guards against a run that passes on a few repeated numbers: five rounds of three buttons
        // must bring up at least six different ones.
        Assert.True(shown.Count >= 6, $"only {string.Join(", ", shown)} were shown");
    }

    /// <summary>
    /// Places are fractions of a unit square, and a higher Y is a higher row. For 7 the expected
    /// rows are (7 + 4) / 5 = 2 in whole numbers, holding 5 and then 2 dots; for 10 they are 5 and
    /// 5.
    /// </summary>
    [Fact]
    public void ThePatternsAreThoseOfADieUpToSixThenRowsOfFive()
    {
        for (int n = 1; n <= global::Counting.DotPattern.Most; n++)
        {
            var (places, size) = global::Counting.DotPattern.For(n);
            Assert.Equal(n, places.Length);
            Assert.All(places, p => Assert.True(p.X - size / 2 >= 0 && p.X + size / 2 <= 1 && p.Y - size / 2 >= 0 && p.Y + size / 2 <= 1));
            Assert.Equal(n, places.Distinct().Count());
            // From seven on, the rows hold five each, the first row full before the next begins.
            if (n > 6) Assert.Equal(Enumerable.Range(0, (n + 4) / 5).Select(r => Math.Min(5, n - 5 * r)), places.GroupBy(p => p.Y).OrderByDescending(r => r.Key).Select(r => r.Count()));
        }
        Assert.Equal(new Vector2[] { new(0.5f, 0.5f) }, global::Counting.DotPattern.For(1).places);
        // Zero lies outside the loop above but can occur when the base is 0, so it must give an
        // empty pattern and not fail.
        Assert.Empty(global::Counting.DotPattern.For(0).places);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    public void FishRestOnScreenClearOfTheButtonsAndOfEachOtherEvenWhenSwaying(int w, int h)
    {
        var app = new App("Counting", host => { host.Runtime.ScreenWidth = w; host.Runtime.ScreenHeight = h; });
        var c = app.Find<Controller>();
        app.Run(1f); // the buttons have popped in
        var cam = Camera.main;
        var view = cam.WorldRect;
        var buttons = Pointer.RaycastUI;
        for (int r = 0; r < 40; r++)
        {
            foreach (var f in c.fishList) EngineObject.Destroy(f);
            c.difficulty = 9; // far more than the game ever has: up to fifteen
            c.spread = 7;
            c.StartGame();
            // Positions are read before any frame runs, so this relies on StartGame leaving each
            // fish's transform at its resting place, with the swim-in only moving it afterwards.
            var rest = c.fishList.Select(f => new Vector2(f.transform.position.X, f.transform.position.Y)).ToArray();
            // Where each fish may drift while it sways, with its touch circle around it.
            float reach = 0.46f * c.fishList[0].transform.localScale.X + Fish.Sway;
            foreach (var p in rest)
            {
                Assert.InRange(p.X, view.x + reach, view.xMax - reach);
                Assert.InRange(p.Y, view.y + reach, view.yMax - reach);
                // In the water: above the sand, and clear of the coral, weed and shell on it.
                Assert.True(p.Y - reach >= CountingScene.SandTop, $"a creature at {p} rests on the sand");
                foreach (var d in c.scenery)
                {
                    // Treats the creature as a square of half-width reach, which is stricter than
                    // its circle at the corners.
                    var b = d.GetComponent<SpriteRenderer>().WorldBounds;
                    Assert.False(p.X + reach > b.x && p.X - reach < b.xMax && p.Y + reach > b.y && p.Y - reach < b.yMax, $"a creature at {p} lies over the {d.name}");
                }
                // No press anywhere on a swaying fish lands on a button first.
                for (int k = 0; k < 16; k++)
                {
                    // Sixteen points around the circle, one every 22.5 degrees; k = 4 is the top.
                    var edge = p + reach * new Vector2(MathF.Cos(k * MathF.Tau / 16), MathF.Sin(k * MathF.Tau / 16));
                    var s = cam.WorldToScreenPoint(new Vector3(edge, 0));
                    Assert.Null(buttons(new Vector2(s.X, s.Y)));
                }
            }
            for (int i = 0; i < rest.Length; i++)
                for (int j = i + 1; j < rest.Length; j++)
                    Assert.True(Vector2.Distance(rest[i], rest[j]) >= c.spacing, $"round {r}: two fish {Vector2.Distance(rest[i], rest[j]):0.00} apart");
            app.Frame();
        }
    }

    [Fact]
    public void TapsDuringTheSwimInDoNothing()
    {
        var g = new CountingGame();
        g.App.Run(0.5f);
        // Confirms the premise: if the swim-in were already over, the taps below would be accepted
        // and the test would be about something else.
        Assert.True(Fish.lerping);
        var right = g.Right;
        g.Tap(right);
        g.Tap(g.Wrong[0]);
        g.App.Run(0.2f);
        Assert.All(g.Buttons, b => Assert.False(b.clicked || b.wasClicked));
        Assert.False(g.Controller.resetting);
        Assert.All(g.Buttons, b => Assert.Equal(CountingContent.IdleRim, CountingGame.Rim(b)));
        Assert.Equal(0, PlayedCount(g.App, Sounds.Chime) + PlayedCount(g.App, Sounds.Wrong));

        // The button refused earlier now accepts its tap, so the refusal left nothing behind that
        // blocks it.
        g.WaitForSwimIn();
        g.Tap(right);
        Assert.True(g.Controller.resetting);
        Assert.Equal(1, PlayedCount(g.App, Sounds.Chime));
    }

    [Fact]
    public void AWrongTapMarksItsButtonForTheRoundAndASecondTapIsIgnored()
    {
        var g = new CountingGame();
        g.WaitForSwimIn();
        var wrong = g.Wrong[0];
        g.Tap(wrong);
        Assert.True(wrong.clicked);
        // wasClicked is the button's message to the controller, which clears it on judging, while
        // clicked stays set and keeps further taps out.
        Assert.False(wrong.wasClicked); // judged at once
        Assert.False(g.Controller.resetting);
        Assert.Equal(1, PlayedCount(g.App, Sounds.Wrong));

        g.App.Run(0.5f);
        // Kept to tell going on from starting over: a second tap that restarted the animation
        // would put the timer back below this value.
        float t = wrong.timer;
        CountingGame.Near(wrong.incorrectGrad.Evaluate(t), CountingGame.Rim(wrong));
        g.Tap(wrong); // the animation goes on from where it was
        Assert.True(wrong.timer > t);
        g.App.Run(1f);
        CountingGame.Near(wrong.incorrectGrad.Evaluate(1f), CountingGame.Rim(wrong));
        Assert.Equal(1, PlayedCount(g.App, Sounds.Wrong));
        Assert.All(g.FishList, f => Assert.False(f.GetComponent<Fish>().ending));

        g.App.Run(3f); // a wrong answer never ends the round: the rim stays marked
        CountingGame.Near(wrong.incorrectGrad.Evaluate(1f), CountingGame.Rim(wrong));
        Assert.True(wrong.clicked);
    }

    [Fact]
    public void TheRightAnswerSendsTheFishAwayAndAllRimsFadeBackTogether()
    {
        var g = new CountingGame();
        g.WaitForSwimIn();
        var oldFish = g.FishList.ToList();
        // The pauses give the rims different starting times, so fading back together later cannot
        // come from having been tapped together.
        foreach (var w in g.Wrong) { g.Tap(w); g.App.Run(0.3f); }
        var right = g.Right;
        var rest = oldFish.Select(f => f.transform.position).ToArray();
        g.Tap(right);
        Assert.Equal(1, PlayedCount(g.App, Sounds.Chime));
        Assert.All(oldFish, f => Assert.True(f.GetComponent<Fish>().ending));

        // The right rim runs its gradient for a second; then every button starts fading back in the same frame.
        var fadeStarts = new Dictionary<CountingButton, int>();
        for (int frame = 1; frame <= 70; frame++)
        {
            g.App.Frame();
            // Records only the first frame in which each button is seen fading.
            foreach (var b in g.Buttons) if (b.resetting && !fadeStarts.ContainsKey(b)) fadeStarts[b] = frame;
        }
        Assert.Equal(3, fadeStarts.Count);
        Assert.Single(fadeStarts.Values.Distinct());
        // About 60 frames make the second that the right rim's gradient takes, with one frame of
        // slack either way.
        Assert.InRange(fadeStarts.Values.First(), 59, 61);

        // The fish swam 20 units the way they face, and are gone when the next round starts (0.5 s into the fade).
        for (int i = 0; i < oldFish.Count; i++)
        {
            var fish = oldFish[i].GetComponent<Fish>();
            Assert.Equal(rest[i].X + (fish.flipped ? -20f : 20f), oldFish[i].transform.position.X, 0.1f);
        }
        g.App.Run(0.5f);
        Assert.All(oldFish, f => Assert.False(f.IsAlive));
        Assert.Equal(CountingContent.FirstDifficulty + 1, g.Controller.difficulty);
        // The base is now one higher, so the top of the range is (first + 1) + spread - 1, which
        // is first + spread.
        Assert.InRange(g.FishList.Count, CountingContent.FirstDifficulty + 1, CountingContent.FirstDifficulty + CountingContent.CountSpread);
        Assert.DoesNotContain(g.FishList, oldFish.Contains);

        // Every rim ends on its gradient's first colour together, and the buttons take taps again.
        g.App.Run(0.55f);
        Assert.All(g.Buttons, b =>
        {
            Assert.False(b.resetting || b.clicked);
            CountingGame.Near(CountingContent.IdleRim, CountingGame.Rim(b));
        });
    }

    [Fact]
    public void AButtonWhoseAnswerChangesWhileFadingKeepsItsColours()
    {
        var g = new CountingGame();
        g.WaitForSwimIn();
        var right = g.Right;
        g.Tap(right);
        g.App.Run(1.55f); // the next round has begun, with the rim half faded back
        Assert.True(right.resetting);
        right.correct = false; // as if the new round had put a wrong number on it
        g.App.Frame();
        CountingGame.Near(right.correctGrad.Evaluate(right.timer), CountingGame.Rim(right));
        // Without this the check above would prove nothing, since it could pass with either
        // gradient if both had the same colour at this moment.
        Assert.NotEqual(right.correctGrad.Evaluate(right.timer), right.incorrectGrad.Evaluate(right.timer));
    }

    /// <summary>
    /// The first row is the accepted case; each other row sets one blocking condition alone, so
    /// each is shown to be enough by itself.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    public void AButtonRefusesTapsWhileTappedFadingOrWhileFishSwimIn(bool clicked, bool resetting, bool lerping, bool accepted)
    {
        var g = new CountingGame();
        g.WaitForSwimIn();
        var b = g.Wrong[0];
        b.clicked = clicked;
        b.resetting = resetting;
        Fish.lerping = lerping;
        // Called directly and with no frame run after it, so the controller has not yet judged the
        // tap and wasClicked can still be read.
        b.Clicked();
        Assert.Equal(accepted, b.wasClicked);
        Assert.Equal(accepted || clicked, b.clicked);
    }

    [Fact]
    public void TheLastRightAnswerShowsTheOverlayOneAndAHalfSecondsLaterAndNothingIsJudgedAfter()
    {
        var g = new CountingGame();
        g.WaitForSwimIn();
        // Jumps to the last round, so that the next right answer ends the game without playing the
        // earlier ones.
        g.Controller.difficulty = g.Controller.highestDifficulty - 1;
        var fish = g.FishList.ToList();
        g.Tap(g.Right);
        // Looks at 1.45 s and again at 1.55 s, which pins the overlay to the 1.5 s mark.
        g.App.Run(1.45f);
        Assert.False(g.OverlayShown);
        g.App.Run(0.1f);
        Assert.True(g.OverlayShown);
        Assert.True(g.Controller.spawnedOverlay);
        Assert.Empty(g.FishList);
        Assert.All(fish, f => Assert.False(f.IsAlive));

        int chimes = PlayedCount(g.App, Sounds.Chime);
        // Marks every button, the right one included, so a controller that still judged would
        // chime and clear the flags.
        foreach (var b in g.Buttons) b.wasClicked = true;
        g.Controller.Clicked();
        Assert.Equal(chimes, PlayedCount(g.App, Sounds.Chime));
        Assert.All(g.Buttons, b => Assert.True(b.wasClicked)); // left unjudged

        // The buttons leave the screen so that the celebration can be played with; one overlay only.
        g.App.Run(1f);
        Assert.All(g.Controller.buttons, b => Assert.False(b.activeSelf));
        Assert.Single(g.App.Runtime.Objects, o => o.name == "Celebration");
    }

    [Fact]
    public void FiveRoundsWithBaseCountsTwoToSixThenTheCelebration()
    {
        var g = new CountingGame();
        var bases = new List<int>();
        // The limit of ten ends the loop if the celebration never comes, and the list of bases
        // then fails the comparison below.
        while (!g.Controller.spawnedOverlay && bases.Count < 10)
        {
            bases.Add(g.Controller.difficulty);
            Assert.InRange(g.FishList.Count, g.Controller.difficulty, g.Controller.difficulty + CountingContent.CountSpread - 1);
            g.WaitForSwimIn();
            int before = PlayedCount(g.App, Sounds.Chime);
            g.Tap(g.Right);
            Assert.Equal(before + 1, PlayedCount(g.App, Sounds.Chime));
            g.App.Run(1.6f);
        }
        Assert.Equal(new[] { 2, 3, 4, 5, 6 }, bases);
        Assert.True(g.OverlayShown);
        Assert.DoesNotContain(g.App.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void EnteringTheSceneAgainStartsFromTheFirstRound()
    {
        var g = new CountingGame();
        g.WaitForSwimIn();
        g.Tap(g.Right);
        // Long enough for the second round to begin, so there is progress for the new visit to
        // discard.
        g.App.Run(2f);
        Assert.Equal(CountingContent.FirstDifficulty + 1, g.Controller.difficulty);
        g.App.GoTo("Counting");
        // CountingGame looks the controller up on each use, so this reads the one in the newly
        // entered scene.
        Assert.Equal(CountingContent.FirstDifficulty, g.Controller.difficulty);
        Assert.False(g.Controller.spawnedOverlay);
    }
}
