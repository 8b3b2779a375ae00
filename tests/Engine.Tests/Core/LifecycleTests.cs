/*
 * Fixes the order in which components receive their messages, from Awake through Update to
 * OnDestroy. Probes write entries such as "a.Update" to a list shared within a test, and a hook on
 * a probe lets a test act in the middle of a frame. Most checks note the length of the list as a
 * mark, run one or more frames and compare what was added since. The cases cover construction,
 * spawning, activation, immediate and delayed destruction, and an exception thrown from an update.
 */
using System.Numerics;
using Engine;
using Engine.Headless;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Awake_sees_fields_the_builder_set_in_every_kind_of_construction()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        Probe parentProbe = null, childProbe = null;
        // The builder sets the fields after AddComponent has returned, so Awake can see them only
        // if it is held back until the builder is done. That is what the values 7 and 9 show.
        var prefab = new Prefab("pair", () =>
        {
            var go = new GameObject("parent");
            parentProbe = go.AddComponent<Probe>();
            parentProbe.id = "parent"; parentProbe.log = log; parentProbe.value = 7;
            var child = new GameObject("child", go.transform);
            childProbe = child.AddComponent<Probe>();
            childProbe.id = "child"; childProbe.log = log; childProbe.value = 9;
            return go;
        });

        EngineObject.Instantiate(prefab);

        Assert.Equal(7, parentProbe.valueSeenInAwake);
        Assert.Equal(9, childProbe.valueSeenInAwake);
        // Creation order, and each Awake is followed by its OnEnable.
        Assert.Equal(new[] { "parent.Awake", "parent.OnEnable", "child.Awake", "child.OnEnable" }, log);

        // Here no builder is involved: the callback itself runs before Awake.
        var withInit = new GameObject("init").AddComponent<Probe>(p => p.value = 3);
        Assert.Equal(3, withInit.valueSeenInAwake);

        Probe fromScene = null;
        host.Runtime.Scenes.Add(new SceneDefinition("S", () =>
        {
            // A scene's build function is a construction too, so a field set after AddComponent
            // still arrives before Awake.
            fromScene = new GameObject("s").AddComponent<Probe>();
            fromScene.value = 5;
        }));
        host.Runtime.Scenes.LoadNow(host.Runtime, "S");
        Assert.Equal(5, fromScene.valueSeenInAwake);

        // Outside any construction Awake runs at once, before the caller can set anything.
        var plain = new GameObject("plain").AddComponent<Probe>();
        Assert.Equal(0, plain.valueSeenInAwake);
    }

    [Fact]
    public void Every_awake_precedes_any_start_and_start_runs_once_before_the_first_update()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        host.Runtime.Scenes.Add(new SceneDefinition("S", () =>
        {
            foreach (var id in new[] { "a", "b", "c" }) World.Probe(id, log);
        }));
        host.Runtime.Scenes.LoadNow(host.Runtime, "S");
        // Loading alone wakes the objects; Start waits for the first frame.
        Assert.DoesNotContain(log, e => e.EndsWith(".Start"));

        host.Frame(3);

        int lastAwake = log.FindLastIndex(e => e.EndsWith(".Awake"));
        int firstStart = log.FindIndex(e => e.EndsWith(".Start"));
        // The whole log is passed as the failure message, since the two indices alone would not
        // show which order went wrong.
        Assert.True(lastAwake < firstStart, string.Join(", ", log));
        foreach (var id in new[] { "a", "b", "c" })
        {
            Assert.Equal(1, log.Count(e => e == id + ".Start"));
            Assert.Equal(3, log.Count(e => e == id + ".Update"));
            Assert.True(log.IndexOf(id + ".Start") < log.IndexOf(id + ".Update"));
        }
        // In the first frame every Start comes before every Update.
        Assert.Equal(new[] { "a.Start", "b.Start", "c.Start", "a.Update", "b.Update", "c.Update" },
            log.Where(e => e.EndsWith(".Start") || e.EndsWith(".Update")).Take(6));
    }

    [Fact]
    public void Object_created_during_update_awakes_at_once_and_starts_next_frame()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        Probe spawned = null;
        World.Probe("spawner", log, p => p.onUpdate = self =>
        {
            // The check for null keeps the spawner from creating another object in its second
            // update.
            if (spawned == null) spawned = World.Probe("new", log);
        });

        host.Frame();
        Assert.Contains("new.Awake", log);
        // The LateUpdate phase of the spawning frame is still to come at that point, but the new
        // object gets no part of it.
        Assert.DoesNotContain(log, e => e.StartsWith("new.") && e is not ("new.Awake" or "new.OnEnable"));

        int mark = log.Count;
        host.Frame();
        var frame2 = log.Since(mark);
        Assert.Equal(new[] { "new.Start", "new.Update", "new.LateUpdate" }, frame2.Where(e => e.StartsWith("new.")));
        // Start runs ahead of the updates even of objects that are older than the new one.
        Assert.True(frame2.IndexOf("new.Start") < frame2.IndexOf("spawner.Update"));
    }

    [Fact]
    public void One_frame_runs_update_then_pointer_messages_then_coroutines_then_late_update()
    {
        var host = new HeadlessHost();
        // The pointer reaches an object through a camera and a collider, so the scene needs both:
        // the camera ten units in front of the origin, and the box on the probe that sits there.
        World.MainCamera(new Vector3(0, 0, -10));
        var log = new List<string>();
        var probe = World.Probe("p", log, p => p.gameObject.AddComponent<BoxCollider2D>());
        probe.StartCoroutine(probe.Ticker());
        // An ordinary frame first gets Start out of the way, so the compared part of the log holds
        // only the repeating phases.
        host.Frame();

        int mark = log.Count;
        // This runs the frame itself, which is why no Frame call follows.
        host.PressWorld(Vector3.Zero);

        Assert.Equal(new[] { "p.Update", "p.OnMouseDown", "p.co:2", "p.LateUpdate" }, log.Since(mark));
    }

    [Fact]
    public void SetActive_false_disables_the_subtree_and_stops_its_coroutines_true_enables_it_again()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var parent = World.Probe("parent", log);
        var child = World.Probe("child", log, p => p.transform.SetParent(parent.transform, false));
        child.StartCoroutine(child.Ticker());
        host.Frame(2);

        int mark = log.Count;
        parent.gameObject.SetActive(false);
        // The messages arrive inside SetActive, without a frame, and the parent gets them before
        // the child.
        Assert.Equal(new[] { "parent.OnDisable", "child.OnDisable" }, log.Since(mark));
        // The child was not switched off itself; an inactive ancestor is enough.
        Assert.False(child.isActiveAndEnabled);

        host.Frame(3);
        // Still just the two OnDisable entries: three frames brought neither updates nor coroutine
        // steps to the subtree.
        Assert.Equal(2, log.Since(mark).Count);

        parent.gameObject.SetActive(true);
        Assert.Equal(new[] { "parent.OnEnable", "child.OnEnable" }, log.Since(mark).Skip(2));
        host.Frame();
        var after = log.Since(mark);
        Assert.Contains("child.Update", after);
        // Enabling does not revive a coroutine that the deactivation ended; it would have to be
        // started again.
        Assert.DoesNotContain(after, e => e.StartsWith("child.co:"));
        // Start belongs to the first activation only and is not repeated.
        Assert.Equal(1, child.Count("Start"));
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_the_children()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var victim = World.Probe("victim", log);
        var child = World.Probe("child", log, p => p.transform.SetParent(victim.transform, false));
        // The flags begin with the values that fail the checks, so the test cannot pass if the
        // killer's hook never ran.
        bool aliveRightAfter = true, childAliveRightAfter = true, destroyedRightAfter = true;
        World.Probe("killer", log, p => p.onUpdate = _ =>
        {
            // Frame numbers begin at 0, so this is the second frame, and the first has already
            // delivered Start to the probes.
            if (Time.frameCount != 1) return;
            EngineObject.Destroy(victim.gameObject);
            EngineObject.Destroy(victim.gameObject); // a second request changes nothing
            // Two things come apart here: the object and its child stop counting as alive at once,
            // while OnDestroy waits for the end of the frame.
            aliveRightAfter = victim.gameObject.IsAlive;
            childAliveRightAfter = child.gameObject.IsAlive;
            destroyedRightAfter = log.Contains("victim.OnDestroy");
        });
        host.Frame();

        int mark = log.Count;
        host.Frame();
        Assert.False(aliveRightAfter);
        Assert.False(childAliveRightAfter);
        Assert.False(destroyedRightAfter);
        var frame = log.Since(mark);
        // Still working until the end of the frame, then disabled and destroyed.
        Assert.Contains("victim.LateUpdate", frame);
        Assert.True(frame.IndexOf("victim.OnDisable") < frame.IndexOf("victim.OnDestroy"));
        Assert.True(frame.IndexOf("victim.LateUpdate") < frame.IndexOf("victim.OnDisable"));
        Assert.Contains("child.OnDestroy", frame);

        mark = log.Count;
        host.Frame(3);
        // Only the killer is left to write entries.
        Assert.All(log.Since(mark), e => Assert.StartsWith("killer.", e));
        // The second request in the same frame must not lead to a second OnDestroy.
        Assert.Equal(1, victim.Count("OnDestroy"));
        Assert.Equal(1, child.Count("OnDestroy"));
        Assert.Null(GameObject.Find("victim"));
        Assert.Null(GameObject.Find("child"));
        Assert.DoesNotContain(victim.gameObject, host.Runtime.Objects);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object_and_its_other_components()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var first = World.Probe("first", log);
        var second = first.gameObject.AddComponent<Probe>(p => { p.id = "second"; p.log = log; });
        host.Frame();

        // The request comes between frames, so the component gets no further Update, not even in
        // the frame that removes it.
        EngineObject.Destroy(first);
        int mark = log.Count;
        host.Frame(2);

        var after = log.Since(mark);
        Assert.DoesNotContain("first.Update", after);
        Assert.Equal(2, after.Count(e => e == "second.Update"));
        // Both probes have the same type, so the lookup has to pass over the destroyed one that
        // was added first.
        Assert.Same(second, second.gameObject.GetComponent<Probe>());
        Assert.True(second.gameObject.IsAlive);
    }

    /// <summary>
    /// In the first case 0.03 + 0.05 = 0.08 is too little and 0.04 more makes 0.12, so the object
    /// goes in frame 3. In the second, two frames of 0.05 reach 0.1 exactly, and that is enough.
    /// </summary>
    public static TheoryData<float, float[], int> DelayedDestroyCases => new()
    {
        // delay, frame times after the request, frame at whose end the object goes (1-based)
        { 0.1f, new[] { 0.03f, 0.05f, 0.04f, 0.05f }, 3 },
        { 0.1f, new[] { 0.05f, 0.05f, 0.05f }, 2 },
        { 0.1f, new[] { 0.2f, 0.01f }, 1 },
        { 0.25f, new[] { 0.1f, 0.1f, 0.1f, 0.1f }, 3 },
    };

    [Theory]
    [MemberData(nameof(DelayedDestroyCases))]
    public void Destroy_with_delay_counts_the_time_of_the_frames_after_the_request(float delay, float[] frames, int expectedFrame)
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var target = World.Probe("target", log);
        World.Probe("requester", log, p => p.onUpdate = _ =>
        {
            // Only the first step has frame number 0, so the request is made once.
            if (Time.frameCount == 0) EngineObject.Destroy(target.gameObject, delay);
        });
        // The request frame itself is long, so counting its time would end the object early.
        host.Runtime.Step(0.09f);
        // If the 0.09 s counted, the first case would reach 0.12 s in its first frame instead of
        // its third.
        Assert.True(target.gameObject.IsAlive);

        for (int i = 1; i <= frames.Length; i++)
        {
            int mark = log.Count;
            host.Runtime.Step(frames[i - 1]);
            var frame = log.Since(mark);
            if (i < expectedFrame)
            {
                Assert.DoesNotContain("target.OnDestroy", frame);
                Assert.True(target.gameObject.IsAlive, $"gone after frame {i}");
            }
            else if (i == expectedFrame)
            {
                // The object still gets its Update in the frame in which the delay runs out,
                // because the removal comes at the end of it.
                Assert.Contains("target.Update", frame);
                Assert.Contains("target.OnDestroy", frame);
                Assert.False(target.gameObject.IsAlive);
            }
            else Assert.DoesNotContain(frame, e => e.StartsWith("target."));
        }
    }

    [Fact]
    public void Destroy_with_delay_runs_on_scaled_time()
    {
        var host = new HeadlessHost();
        var target = new GameObject("t");
        EngineObject.Destroy(target, 0.1f);
        Time.timeScale = 0f;
        // Thirty frames pass without using up any of the delay.
        host.Frame(30);
        Assert.True(target.IsAlive);
        Time.timeScale = 1f;
        // The delay of 0.1 s is still whole, and 0.12 s is enough to cover it.
        host.RunSeconds(0.12f);
        Assert.False(target.IsAlive);
    }

    [Fact]
    public void Exception_in_one_update_is_logged_and_the_others_still_run()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        World.Probe("before", log);
        World.Probe("broken", log, p => p.onUpdate = _ => throw new InvalidOperationException("kaboom"));
        World.Probe("after", log);

        host.Frame(2);

        Assert.Equal(2, log.Count(e => e == "before.Update"));
        Assert.Equal(2, log.Count(e => e == "after.Update"));
        // The exception costs the component only that one message: it stays enabled and gets its
        // LateUpdate in both frames.
        Assert.Equal(2, log.Count(e => e == "broken.LateUpdate"));
        // One error is logged per throw, and it names the object in quotes so that the source can
        // be found.
        Assert.Equal(2, host.Platform.Log.Count(l => l.level == "error" && l.message.Contains("kaboom") && l.message.Contains("'broken'")));
    }
}
