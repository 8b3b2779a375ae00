/*
 * Tests how scenes are registered, loaded and replaced. The constructor registers three scenes,
 * loads "A" and runs one frame, so a test begins with a scene that has already started. A load
 * asked for through SceneManager is carried out at the end of a frame, so tests request it, step
 * the host and then look at the shared log, the build counters and the active scene. Further cases
 * cover objects kept across loads, refused requests and the release of a replaced scene's memory.
 */
using Engine;
using Engine.Headless;

namespace Engine.Tests.Core;

public class SceneTests
{
    readonly HeadlessHost host = new();
    readonly List<string> log = new();
    /// <summary>
    /// Counts how often a scene's build function ran, which shows whether a scene was built at all
    /// and not just whether it is active.
    /// </summary>
    readonly Dictionary<string, int> builds = new();

    /// <summary>Scenes "A", "B", "C" (build indices 0, 1, 2), each building one probe named after it.</summary>
    public SceneTests()
    {
        // The order of registration sets the build index, and the loop variable is new in each
        // round, so each build function keeps its own name.
        foreach (var name in new[] { "A", "B", "C" })
        {
            builds[name] = 0;
            host.Runtime.Scenes.Add(new SceneDefinition(name, () =>
            {
                builds[name]++;
                World.Probe(name, log);
            }));
        }
        host.Runtime.Scenes.LoadNow(host.Runtime, "A");
        // This frame uses up A.Start, so the log after a later mark begins with A.Update.
        host.Frame();
    }

    Probe Requesting(Action request)
    {
        var requester = GameObject.Find("A").GetComponent<Probe>();
        // Places the request in the middle of a frame. The hook clears itself afterwards, so the
        // request is made once. The probe is looked up by name, so "A" must still be the current
        // scene.
        requester.onUpdate = _ => { request(); requester.onUpdate = null; };
        return requester;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_load_requested_during_a_frame_replaces_the_scene_at_its_end(bool byName)
    {
        var old = Requesting(() => { if (byName) SceneManager.LoadScene("B"); else SceneManager.LoadScene(1); });
        int mark = log.Count;

        host.Frame();

        var frame = log.Since(mark);
        // The old scene finishes its frame, then goes; the new one is built and awake but not started.
        Assert.Equal(new[] { "A.Update", "A.LateUpdate", "A.OnDisable", "A.OnDestroy", "B.Awake", "B.OnEnable" }, frame);
        Assert.False(old.gameObject.IsAlive);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);

        host.Frame();
        // Adding the size of the first part skips the frame of the change and leaves only the new
        // scene's first full frame.
        Assert.Equal(new[] { "B.Start", "B.Update", "B.LateUpdate" }, log.Since(mark + frame.Count));
    }

    [Fact]
    public void Objects_kept_across_loads_survive_with_their_children_and_the_rest_is_destroyed()
    {
        var keeper = World.Probe("keeper", log);
        var keptChild = World.Probe("keptChild", log, p => p.transform.SetParent(keeper.transform, false));
        var viaChild = World.Probe("viaChildRoot", log);
        var grandchild = World.Probe("grandchild", log, p => p.transform.SetParent(viaChild.transform, false));
        var doomed = World.Probe("doomed", log);
        EngineObject.DontDestroyOnLoad(keeper.gameObject);
        // Only the grandchild is passed in, yet its parent survives too, because the whole tree
        // below the root is kept.
        EngineObject.DontDestroyOnLoad(grandchild); // marks its root
        SceneManager.LoadScene("B");
        host.Frame();

        Assert.All(new[] { keeper, keptChild, viaChild, grandchild }, p =>
        {
            Assert.True(p.gameObject.IsAlive, p.id);
            Assert.Equal(0, p.Count("OnDestroy"));
        });
        Assert.False(doomed.gameObject.IsAlive);
        Assert.Equal(1, doomed.Count("OnDestroy"));
        Assert.Same(keeper.transform, keptChild.transform.parent);
        // Kept objects move to a scene of their own and no longer belong to the one that is
        // unloaded.
        Assert.Equal("DontDestroyOnLoad", keeper.gameObject.scene.name);

        int updates = keptChild.Count("Update");
        host.Frame();
        // Exactly one more update shows that a kept object goes on running and is not registered
        // twice.
        Assert.Equal(updates + 1, keptChild.Count("Update"));
    }

    [Fact]
    public void SceneLoaded_fires_after_the_new_scenes_awake_with_the_new_scene()
    {
        // If the event never fired, the name would stay null and the check below would fail.
        Scene loaded = default;
        SceneManager.sceneLoaded += (scene, mode) => { loaded = scene; log.Add("loaded"); };
        SceneManager.LoadScene("C");
        host.Frame();

        Assert.Equal("C", loaded.name);
        Assert.Equal(2, loaded.buildIndex);
        Assert.True(log.IndexOf("C.OnEnable") < log.IndexOf("loaded"));
        Assert.Equal(1, log.Count(e => e == "loaded"));
    }

    /// <summary>
    /// With indices 0 to 2 in use, 3 lies just past the end and −1 just before the start. The index
    /// in the first case is not used, because a name is given.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", -1)]
    [InlineData(null, 3)]
    [InlineData(null, -1)]
    public void An_unknown_scene_is_logged_and_the_current_scene_stays(string name, int index)
    {
        var a = GameObject.Find("A").GetComponent<Probe>();
        int loads = host.Runtime.Scenes.LoadCount;
        if (name != null) SceneManager.LoadScene(name); else SceneManager.LoadScene(index);
        host.Frame(2);

        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.True(a.gameObject.IsAlive);
        Assert.Equal(loads, host.Runtime.Scenes.LoadCount);
        // The error must mention what was asked for, by name or by number.
        Assert.True(host.HasError(name ?? index.ToString()));
    }

    [Fact]
    public void Of_two_loads_requested_in_one_frame_the_last_wins()
    {
        Requesting(() => { SceneManager.LoadScene("B"); SceneManager.LoadScene("C"); });
        int loads = host.Runtime.Scenes.LoadCount;
        host.Frame();

        Assert.Equal("C", SceneManager.GetActiveScene().name);
        // The earlier request is dropped before anything is built, so "B" leaves no trace and the
        // load count rises by one, not two.
        Assert.Equal(0, builds["B"]);
        Assert.Equal(1, builds["C"]);
        Assert.Equal(loads + 1, host.Runtime.Scenes.LoadCount);
        Assert.NotNull(GameObject.Find("C"));
        Assert.Null(GameObject.Find("A"));
    }

    [Fact]
    public void An_object_that_removes_itself_while_its_scene_is_built_never_runs_a_frame()
    {
        host.Runtime.Scenes.Add(new SceneDefinition("Dup", () =>
            World.Probe("dup", log, p => p.onAwake = self => EngineObject.Destroy(self.gameObject))));
        Requesting(() => SceneManager.LoadScene("Dup"));
        host.Frame();
        int mark = log.Count;
        host.Frame(2);
        Assert.DoesNotContain(log.Since(mark), e => e.StartsWith("dup."));
        // OnDestroy still comes, and only once, although Start never ran.
        Assert.Equal(1, log.Count(e => e == "dup.OnDestroy"));
        Assert.DoesNotContain(log, e => e == "dup.Update" || e == "dup.Start");
    }

    [Fact]
    public void Registering_a_scene_name_twice_is_refused()
    {
        Assert.Throws<ArgumentException>(() => host.Runtime.Scenes.Add(new SceneDefinition("A", () => { })));
        // A refused scene leaves the list as it was.
        Assert.Equal(3, SceneManager.sceneCountInBuildSettings);
    }

    /// <summary>
    /// Ties a large array to a component, so the array can be collected only when nothing holds the
    /// component any more.
    /// </summary>
    sealed class Buffer : Component { public byte[] bytes; }

    [Fact]
    public void Nothing_of_a_scene_replaced_stays_reachable_when_the_loaded_notification_comes()
    {
        // A scene change collects what the scene left behind when the new one has loaded: a renderer, a camera
        // or anything else of the old scene still held then would keep its pictures and buffers for good.
        var gone = new List<bool>();
        host.Runtime.Scenes.Add(new SceneDefinition("Light", () => new GameObject("light")));
        // Only a weak reference leaves the build function, so the test does not keep the array
        // alive itself.
        WeakReference buffer = null;
        host.Runtime.Scenes.Add(new SceneDefinition("Heavy", () => Heavy(out buffer)));
        SceneManager.sceneLoaded += (scene, _) =>
        {
            // The handler is also called for the load of "Heavy", when the array is still in use
            // and there is nothing to check.
            if (scene.name != "Light" || buffer == null) return;
            GC.Collect();
            // Objects with finalizers survive the first collection, so they are finalized here and
            // the second one frees them and what they hold.
            GC.WaitForPendingFinalizers();
            GC.Collect();
            gone.Add(!buffer.IsAlive);
        };
        SceneManager.LoadScene("Heavy");
        // The old scene gets frames of its own, so that whatever refers to its camera and renderer
        // while running has had the chance to do so.
        host.Frame(3);
        SceneManager.LoadScene("Light");
        host.Frame();
        // Exactly one entry, and a true one: the check ran once and the array was gone by then.
        Assert.Equal(new[] { true }, gone);
    }

    /// <summary>
    /// Without inlining, the locals that refer to the object and the array end with this call.
    /// Merged into a caller, they could stay on the stack and keep the array alive during the
    /// collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void Heavy(out WeakReference buffer)
    {
        new GameObject("cam").AddComponent<Camera>();
        var go = new GameObject("picture");
        go.AddComponent<SpriteRenderer>().sprite = Sprite.Create(new Texture2D(4, 4), 4);
        var bytes = new byte[1 << 20];
        go.AddComponent<Buffer>().bytes = bytes;
        buffer = new WeakReference(bytes);
    }
}
