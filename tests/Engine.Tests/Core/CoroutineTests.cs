/*
 * Pins down when coroutines start, resume and end, using small iterator bodies that write to a log
 * or count their resumptions. A test starts one on a component, steps the headless host frame by
 * frame and compares the log with the expected order. Starting runs the body at once up to its
 * first yield, and later parts run inside host frames. The cases cover null, timed, nested and
 * coroutine-to-coroutine waits, and the ways a coroutine ends: by stopping, by destruction of its
 * owner or by an exception.
 */
using System.Collections;
using Engine;
using Engine.Headless;

namespace Engine.Tests.Core;

public class CoroutineTests
{
    /// <summary>
    /// Holds the iterator bodies as instance methods, which lets a test start one by its name as
    /// well as by an iterator object.
    /// </summary>
    sealed class Runner : Component
    {
        public readonly List<string> log = new();
        public int resumes;

        /// <summary>
        /// "begin" is logged during StartCoroutine itself and "end" only after the instruction has
        /// run out, so the two entries bracket the wait.
        /// </summary>
        public IEnumerator Wait(object instruction)
        {
            log.Add("begin");
            yield return instruction;
            log.Add("end");
        }

        public IEnumerator Counting()
        {
            // The count goes up before the yield, so the run up to the first yield counts as well:
            // after the start and n frames it is n + 1.
            while (true) { resumes++; yield return null; }
        }

        public IEnumerator Outer()
        {
            log.Add("outer:a");
            yield return Inner();
            log.Add("outer:b");
            yield return Empty();
            log.Add("outer:c");
        }

        IEnumerator Inner()
        {
            log.Add("inner:a");
            yield return null;
            log.Add("inner:b");
        }

        /// <summary>
        /// The yield break makes this an iterator that finishes on its first step without yielding
        /// anything.
        /// </summary>
        IEnumerator Empty()
        {
            log.Add("empty");
            yield break;
        }
    }

    /// <summary>Runs frames until the coroutine has logged "end"; returns how many frames that took.</summary>
    static int FramesUntilEnd(HeadlessHost host, Runner r, IEnumerable<float> frames)
    {
        int n = 0;
        foreach (var dt in frames)
        {
            // The log is checked before a step, so no frame runs beyond the one that ended the
            // wait. A wait that is already over gives 0, and one that outlasts the given frames
            // gives −1.
            if (r.log.Contains("end")) break;
            host.Runtime.Step(dt);
            n++;
        }
        return r.log.Contains("end") ? n : -1;
    }

    [Theory]
    [InlineData("outside")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void Yield_null_resumes_in_the_next_frame_wherever_it_was_started(string where)
    {
        var host = new HeadlessHost();
        var go = new GameObject("g");
        var r = go.AddComponent<Runner>();
        // The Update and LateUpdate hooks fire again in the second frame, and without the log
        // check they would start a second coroutine. The argument is unused, which is why null
        // will do in the outside case.
        void Begin(Probe _) { if (!r.log.Contains("begin")) r.StartCoroutine(r.Wait(null)); }
        go.AddComponent<Probe>(p =>
        {
            if (where == "Start") p.onStart = Begin;
            if (where == "Update") p.onUpdate = Begin;
            if (where == "LateUpdate") p.onLateUpdate = Begin;
        });
        if (where == "outside") Begin(null);
        else host.Frame();

        // From Start or Update, the coroutine phase of the same frame is still to come. "end" must
        // not appear there yet.
        Assert.Equal(new[] { "begin" }, r.log);
        host.Frame();
        Assert.Equal(new[] { "begin", "end" }, r.log);
    }

    /// <summary>
    /// In the first case 0.03 + 0.05 = 0.08 falls short and adding 0.04 gives 0.12, so the third
    /// frame resumes it. A wait of zero still costs one frame, and three frames of a third must
    /// count as a full second in spite of float rounding.
    /// </summary>
    public static TheoryData<float, float[], int> SecondsCases => new()
    {
        // seconds, frame times after the one that started the wait, frames until it resumes
        { 0.1f, new[] { 0.03f, 0.05f, 0.04f, 0.05f }, 3 },
        { 0.1f, new[] { 0.2f, 0.2f }, 1 },
        { 0.05f, new[] { 0.02f, 0.02f, 0.02f, 0.02f }, 3 },
        { 0f, new[] { 0.016f, 0.016f }, 1 },
        { 1f, Enumerable.Repeat(1f / 3f, 4).ToArray(), 3 },
    };

    [Theory]
    [MemberData(nameof(SecondsCases))]
    public void WaitForSeconds_adds_up_uneven_frames_after_the_frame_it_was_started_in(float seconds, float[] frames, int expected)
    {
        var host = new HeadlessHost();
        var go = new GameObject("g");
        var r = go.AddComponent<Runner>();
        // The frame count is 0 only during the first step, so just one wait is started.
        go.AddComponent<Probe>(p => p.onUpdate = _ => { if (Time.frameCount == 0) r.StartCoroutine(r.Wait(new WaitForSeconds(seconds))); });
        // The starting frame is long: its time must not count towards the wait.
        host.Runtime.Step(0.3f);
        Assert.Equal(new[] { "begin" }, r.log);

        Assert.Equal(expected, FramesUntilEnd(host, r, frames));
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_but_not_realtime_waits()
    {
        var host = new HeadlessHost();
        var scaled = new GameObject("s").AddComponent<Runner>();
        var real = new GameObject("r").AddComponent<Runner>();
        Time.timeScale = 0f;
        scaled.StartCoroutine(scaled.Wait(new WaitForSeconds(0.1f)));
        real.StartCoroutine(real.Wait(new WaitForSecondsRealtime(0.1f)));

        // Half a second passes on the real clock while the scaled clock stands still.
        host.RunSeconds(0.5f);
        Assert.Contains("end", real.log);
        Assert.DoesNotContain("end", scaled.log);
        Assert.Equal(0f, Time.deltaTime);

        Time.timeScale = 1f;
        // None of the scaled wait was used up while time was frozen: three frames give 0.09 s, so
        // the fourth is needed to pass 0.1 s.
        Assert.Equal(4, FramesUntilEnd(host, scaled, Enumerable.Repeat(0.03f, 20)));
    }

    [Fact]
    public void Nested_iterators_run_within_the_same_frame_as_their_parent()
    {
        var host = new HeadlessHost();
        var r = new GameObject("g").AddComponent<Runner>();
        var co = r.StartCoroutine(r.Outer());
        // The start goes straight down into the inner iterator and halts at its yield, before any
        // frame has run.
        Assert.Equal(new[] { "outer:a", "inner:a" }, r.log);

        host.Frame();
        // The inner one finishes and the outer goes on at once, through an iterator that never yields.
        Assert.Equal(new[] { "outer:a", "inner:a", "inner:b", "outer:b", "empty", "outer:c" }, r.log);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void Yielding_another_coroutine_waits_until_it_is_done()
    {
        var host = new HeadlessHost();
        var r = new GameObject("g").AddComponent<Runner>();
        var inner = r.StartCoroutine(r.Wait(new WaitForSeconds(0.1f)));
        // The outer one yields the handle of a coroutine that is already running, so it waits for
        // that one and does not start it again.
        var outer = r.StartCoroutine(WaitFor(inner, r.log));

        // This relies on three frames of the host's default length staying below 0.1 s.
        host.Frame(3);
        Assert.DoesNotContain("outer done", r.log);
        host.RunSeconds(0.2f);
        Assert.True(inner.IsDone);
        Assert.True(outer.IsDone);
        Assert.True(r.log.IndexOf("end") < r.log.IndexOf("outer done"));
    }

    static IEnumerator WaitFor(Coroutine other, List<string> log)
    {
        yield return other;
        log.Add("outer done");
    }

    [Fact]
    public void Stop_by_reference_by_name_and_all_affect_only_what_they_name()
    {
        var host = new HeadlessHost();
        var r = new GameObject("g").AddComponent<Runner>();
        var other = new GameObject("h").AddComponent<Runner>();

        var byRef = r.StartCoroutine(r.Counting());
        r.StartCoroutine("Counting");
        other.StartCoroutine("Counting");
        host.Frame();
        Assert.Equal(4, r.resumes); // 2 at start + 2 in the frame

        // Two coroutines of the same method run on this component. Stopping one by its handle
        // leaves the other, so the next frame adds one: 4 + 1 = 5.
        r.StopCoroutine(byRef);
        Assert.True(byRef.IsDone);
        host.Frame();
        Assert.Equal(5, r.resumes);

        r.StopCoroutine("Counting");
        host.Frame();
        Assert.Equal(5, r.resumes);
        // A stop by name reaches only the component it is called on: the other one has its start
        // plus three frames.
        Assert.Equal(4, other.resumes);

        // The start itself brings the count to 5. It stays there because both the new coroutine
        // and the one started by name are stopped before the next frame.
        var a = other.StartCoroutine(other.Counting());
        other.StopAllCoroutines();
        host.Frame();
        Assert.Equal(5, other.resumes);
        Assert.True(a.IsDone);
        Assert.Equal(0, host.Runtime.Coroutines.Count);
    }

    [Fact]
    public void Starting_by_an_unknown_name_warns_and_returns_null()
    {
        var host = new HeadlessHost();
        var r = new GameObject("g").AddComponent<Runner>();
        // A wrong name does not throw; the caller gets null and the log gets a warning that holds
        // the name.
        Assert.Null(r.StartCoroutine("NoSuchMethod"));
        Assert.Contains(host.Platform.Log, l => l.level == "warning" && l.message.Contains("NoSuchMethod"));
    }

    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    [InlineData("parent")]
    public void Coroutines_die_with_their_component(string destroyWhat)
    {
        var host = new HeadlessHost();
        var parent = new GameObject("p");
        var go = new GameObject("g", parent.transform);
        var r = go.AddComponent<Runner>();
        var co = r.StartCoroutine(r.Counting());
        host.Frame();
        // The cast on the last arm gives the switch a common type for component and object.
        EngineObject.Destroy(destroyWhat switch { "component" => r, "object" => go, _ => (EngineObject)parent });
        host.Frame();
        // Destruction takes effect at the end of a frame, so the count is read only after that
        // frame; from then on it must not move.
        int resumes = r.resumes;

        host.Frame(3);
        Assert.Equal(resumes, r.resumes);
        Assert.True(co.IsDone);
        Assert.Equal(0, host.Runtime.Coroutines.Count);
    }

    [Fact]
    public void A_coroutine_cannot_start_on_an_inactive_object()
    {
        var host = new HeadlessHost();
        var go = new GameObject("g");
        var r = go.AddComponent<Runner>();
        go.SetActive(false);
        // The handle returned is not null but already done, and the body does not run even to its
        // first yield, so the count stays 0.
        var co = r.StartCoroutine(r.Counting());
        host.Frame(2);
        Assert.Equal(0, r.resumes);
        Assert.True(co.IsDone);
        Assert.Contains(host.Platform.Log, l => l.level == "warning" && l.message.Contains("inactive"));
    }

    [Fact]
    public void An_exception_inside_a_coroutine_ends_only_that_coroutine()
    {
        var host = new HeadlessHost();
        var r = new GameObject("g").AddComponent<Runner>();
        var bad = r.StartCoroutine(Throws());
        var good = r.StartCoroutine(r.Counting());
        host.Frame(2);
        Assert.True(bad.IsDone);
        Assert.False(good.IsDone);
        // One run at the start and two frames make 3, so the failure of the other coroutine cost
        // this one no turn.
        Assert.Equal(3, r.resumes);
        Assert.True(host.HasError("broken coroutine"));
    }

    static IEnumerator Throws()
    {
        // Yielding first moves the exception out of StartCoroutine and into a host frame, where
        // the runtime has to deal with it.
        yield return null;
        throw new InvalidOperationException("broken coroutine");
    }
}
