using Choovo.Content;
using Choovo.Games.Differences;
using CheckMark = global::Differences.CheckMark;

namespace Choovo.Tests.Games.Differences;

public class FindingTests
{
    static bool Shown(CheckMark m) => m.GetComponent<SpriteRenderer>().enabled;
    static string State(CheckMark m) => m.GetComponent<Animator>().CurrentState;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void EitherMarkRevealsBothWithTheirPopAndOneChimeAndCountsOnce(int side)
    {
        var f = new DifferencesFixture();
        var (left, right) = f.Pairs[2];
        var (tapped, twin) = side == 0 ? (left, right) : (right, left);
        Assert.All(f.Pairs, p => Assert.False(Shown(p.left) || Shown(p.right)));

        f.Tap(tapped);
        Assert.True(Shown(tapped) && Shown(twin));
        Assert.True(tapped.check && twin.check);
        Assert.Equal(("Found", "Found"), (State(tapped), State(twin)));
        Assert.Equal(1, f.C.curDifferences);
        Assert.Equal(1, f.Chimes);
        Assert.Equal("Master/SFX", f.App.Audio.Played.Single(v => v.Clip == Sounds.Chime).Group);
        Assert.All(f.Pairs.Where((_, i) => i != 2), p => Assert.False(Shown(p.left) || Shown(p.right) || p.left.check || p.right.check));

        // The pop swells the ring and settles it back to its size.
        f.App.Frame(8);
        Assert.True(twin.transform.localScale.X > 1.2f, $"scale {twin.transform.localScale.X}");
        f.App.Run(0.5f);
        Assert.Equal(Vector3.One, twin.transform.localScale);

        // The found pair's marks, the same or the other, change nothing.
        f.Tap(twin);
        f.Tap(tapped);
        Assert.Equal(1, f.C.curDifferences);
        Assert.Equal(1, f.Chimes);
        Assert.Equal("x4", f.C.text.text);
    }

    [Fact]
    public void TheCounterStartsAtXFiveCountsDownWithItsDotsAndTheCelebrationComesOnceAfterTheLast()
    {
        var f = new DifferencesFixture();
        var dots = f.App.Runtime.AllComponents<SpriteRenderer>().Where(r => r.gameObject.name.StartsWith("Dot")).OrderBy(r => r.gameObject.name).ToList();
        int Ticks() => dots.Count(d => d.sprite.texture == DifferencesArt.FoundDot.texture);
        Assert.Equal(5, f.C.numDifferences);
        Assert.Equal("x5", f.C.text.text);
        Assert.Equal(5, dots.Count);
        Assert.Equal(0, Ticks());

        // What is the same in both pictures is no difference: its taps count nothing.
        var pair = f.Pair;
        int same = Enumerable.Range(0, pair.Things.Length).First(i => pair.Differences.All(d => d.Thing != i) &&
            pair.Differences.All(d => Vector2.Distance(new(pair.Things[d.Thing].X * 8, pair.Things[d.Thing].Y * 7), new(pair.Things[i].X * 8, pair.Things[i].Y * 7)) > 1.6f));
        foreach (int side in new[] { 0, 1 }) f.App.Host.TapWorld(DifferencesScene.ToWorld(side, pair.Things[same].X, pair.Things[same].Y));
        Assert.Equal(("x5", 0), (f.C.text.text, f.C.curDifferences));

        var pairs = f.Pairs;
        for (int i = 0; i < 4; i++)
        {
            f.Tap(i % 2 == 0 ? pairs[i].left : pairs[i].right);
            Assert.Equal("x" + (4 - i), f.C.text.text);
            Assert.Equal(i + 1, Ticks());
        }
        Assert.Equal(0, f.Celebrations);
        f.Press(pairs[4].right);
        Assert.Equal(0, f.Celebrations); // the controller sees the last find on the next frame
        Assert.False(f.C.win);
        f.App.Frame();
        Assert.True(f.C.win);
        Assert.Equal(1, f.Celebrations);
        Assert.Equal("x0", f.C.text.text);
        Assert.Equal(5, Ticks());
        f.App.Host.Release();
        f.App.Run(3f);
        Assert.Equal(1, f.Celebrations);
        Assert.Equal(5, f.C.curDifferences);
        Assert.DoesNotContain(f.App.Platform.Log, l => l.level == "error");
    }
}

public class HintTests
{
    /// <summary>Runs the scene frame by frame and records, for each pair, the times (since the scene
    /// started) of its hints and the pair's waits right after each.</summary>
    static List<List<(float time, float a, float b)>> Record(DifferencesFixture f, float seconds, Action<float> each = null)
    {
        var pairs = f.Pairs;
        // Watched for longer than an untouched screen stays lively (the hints rest with the screen).
        f.App.Host.KeepLively = true;
        var log = pairs.Select(_ => new List<(float, float, float)>()).ToList();
        var seen = new HashSet<GameObject>();
        float start = Time.time;
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            f.App.Frame();
            float t = Time.time - start;
            each?.Invoke(t);
            var fresh = f.Hints.Where(seen.Add).ToList();
            for (int i = 0; i < pairs.Count; i++)
            {
                var (l, r) = pairs[i];
                var here = fresh.Where(h => Vector3.Distance(h.transform.position, l.transform.position) < 1e-4f || Vector3.Distance(h.transform.position, r.transform.position) < 1e-4f).ToList();
                if (here.Count == 0) continue;
                // One hint is a sparkle on each of the two marks, in the same frame.
                Assert.Equal(2, here.Count);
                Assert.Single(here, h => h.transform.position == l.transform.position);
                log[i].Add((t, l.randomNumber, r.randomNumber));
            }
        }
        return log;
    }

    [Fact]
    public void EachPairSparklesOnBothMarksWhenTheEarlierOfItsWaitsEndsAndThenAtLeastTwentySecondsApart()
    {
        var f = new DifferencesFixture(seed: 5);
        var first = f.Pairs.Select(p => MathF.Min(p.left.randomNumber, p.right.randomNumber)).ToList();
        Assert.All(f.Pairs.SelectMany(p => new[] { p.left.randomNumber, p.right.randomNumber }), n => Assert.True(n >= 20 && n <= 59 && n == MathF.Floor(n), $"wait {n}"));

        int most = 0;
        var log = Record(f, 150f, _ => most = Math.Max(most, f.Hints.Count));
        for (int i = 0; i < log.Count; i++)
        {
            var hints = log[i];
            Assert.True(hints.Count >= 2, $"pair {i}: {hints.Count} hints in 150 s");
            Assert.InRange(hints[0].time, first[i] - 0.02f, first[i] + 0.04f);
            for (int k = 1; k < hints.Count; k++)
            {
                // The mark that hinted drew a new wait; its twin starts its own unchanged wait afresh.
                float expected = hints[k - 1].time + MathF.Min(hints[k - 1].a, hints[k - 1].b);
                Assert.InRange(hints[k].time, expected - 0.02f, expected + 0.04f);
                Assert.True(hints[k].time - hints[k - 1].time >= 20f - 0.02f);
            }
        }
        // The sparkles go again once they have twinkled: at most a few pairs' worth at a time.
        Assert.InRange(most, 2, 10);
    }

    [Fact]
    public void AFoundDifferenceGetsNoFurtherHintEvenWhenFoundWhileItsWaitRuns()
    {
        var f = new DifferencesFixture(seed: 8);
        var pairs = f.Pairs;
        f.Tap(pairs[0].left); // long before any hint
        bool tapped = false;
        var log = Record(f, 130f, t =>
        {
            // Pair 1 is found a second after its first hint, while its next wait runs.
            if (!tapped && f.Hints.Any(h => h.transform.position == pairs[1].right.transform.position))
            {
                f.App.Run(1f);
                f.Tap(pairs[1].right);
                tapped = true;
            }
        });
        Assert.True(tapped);
        Assert.Empty(log[0]);
        Assert.Single(log[1]);
        Assert.All(log.Skip(2), hints => Assert.NotEmpty(hints));
        Assert.Equal(2, f.C.curDifferences);
    }
}
