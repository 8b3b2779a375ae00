using System.Numerics;

namespace Engine;

/// <summary>What a host hands to a new engine instance.</summary>
public sealed class RuntimeOptions
{
    public IInputSource Input;
    public IAudioOutput Audio;
    public IPlatform Platform;
    public IPrefsStorage Prefs;
    /// <summary>A store already read (ahead, on another thread, while the window opens); otherwise one is
    /// read from <see cref="Prefs"/> as the runtime is made.</summary>
    public PlayerPrefsStore PrefsStore;
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;
    public int Seed = Environment.TickCount;
}

/// <summary>One running engine: objects, scenes, time, randomness, input, audio model and services.
/// Everything the game code reaches through static facades (<see cref="Time"/>, <see cref="Random"/>,
/// <see cref="Input"/>, <see cref="SceneManager"/>, ...) belongs to <see cref="Current"/>, so a test
/// makes a fresh instance and nothing leaks between tests.</summary>
/// <remarks>The frame order of <see cref="Step"/> is documented on <see cref="Component"/>.</remarks>
public sealed class Runtime
{
    public static Runtime Current { get; private set; }

    public readonly TimeState Time = new();
    public System.Random Rng;
    public readonly InputState Input = new();
    public readonly SceneRegistry Scenes = new();
    public readonly CoroutineScheduler Coroutines = new();
    public readonly AudioSystem Audio;
    public readonly PlayerPrefsStore Prefs;
    public readonly IPlatform Platform;
    public readonly ResourceRegistry Resources = new();
    public readonly Pointer Pointer;
    public readonly QualityState Quality = new();
    public IInputSource InputSource;
    /// <summary>Run in order after each poll of <see cref="InputSource"/>, before any component's step.</summary>
    public readonly List<IInputFilter> InputFilters = new();
    /// <summary>See <see cref="Physics2D.fingertip"/>.</summary>
    public float Fingertip;
    /// <summary>What changed on screen since the host last drew, and the idle phases (see <see cref="Engine.Redraw"/>).</summary>
    public readonly Redraw Redraw = new();
    int screenWidth, screenHeight;
    public int ScreenWidth { get => screenWidth; set { if (value != screenWidth) { screenWidth = value; Redraw.Changed(); Redraw.Activity(); } } }
    public int ScreenHeight { get => screenHeight; set { if (value != screenHeight) { screenHeight = value; Redraw.Changed(); Redraw.Activity(); } } }
    public bool FullScreen;
    public bool QuitRequested { get; private set; }

    internal readonly List<GameObject> objects = new();
    long visibilityVersion = -1;
    internal readonly List<Component> components = new();
    readonly List<Component> pendingAwake = new();
    // bornFrame: the frame whose step made the request (-1 outside a step); that frame's time does not count.
    // ambient: made by decorative motion, so that the object's going counts as such.
    readonly List<(EngineObject obj, float remaining, int bornFrame, bool unscaled, bool ambient)> destroyQueue = new();
    int constructionDepth;
    long serialCounter;
    bool inStep;

    /// <summary>True while <see cref="Step"/> runs.</summary>
    internal bool InStep => inStep;

    public Runtime(RuntimeOptions options)
    {
        Current = this;
        Redraw.OwnerThread = Environment.CurrentManagedThreadId;
        Rng = new System.Random(options.Seed);
        InputSource = options.Input ?? new ScriptedInput();
        // No stand-in here: a host that forgot its platform would otherwise run on with links, the log
        // and the data folder going nowhere, without a word.
        Platform = options.Platform ?? throw new ArgumentException("A runtime needs a platform (RuntimeOptions.Platform): the desktop's, or a recording one in tests.", nameof(options));
        Prefs = options.PrefsStore ?? new PlayerPrefsStore(options.Prefs ?? new MemoryPrefsStorage(), Platform);
        Audio = new AudioSystem(options.Audio ?? new HeadlessAudio(this));
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Pointer = new Pointer(this);
    }

    /// <summary>Makes this instance the one the static facades reach (hosts running one instance need not call it).</summary>
    public void MakeCurrent()
    {
        Current = this;
        Redraw.OwnerThread = Environment.CurrentManagedThreadId;
    }

    internal long NextSerial() => ++serialCounter;

    internal void Register(GameObject go) => objects.Add(go);

    // ---- construction -------------------------------------------------------------------------

    /// <summary>While a builder runs, creation steps wait until it has finished, so they see its field values.</summary>
    public void BeginConstruction() => constructionDepth++;

    public void EndConstruction()
    {
        if (--constructionDepth > 0) return;
        constructionDepth = 0;
        FlushAwake();
    }

    void FlushAwake()
    {
        while (pendingAwake.Count > 0)
        {
            var batch = pendingAwake.ToArray();
            pendingAwake.Clear();
            foreach (var c in batch) RunAwake(c);
        }
    }

    internal void AttachComponent(GameObject go, Component c)
    {
        c.gameObjectInternal = go;
        c.serial = NextSerial();
        unstarted.Add(c);
        if (Component.IsVisual(c)) Redraw.Changed(go);
        go.components.Add(c);
        components.Add(c);
        if (constructionDepth > 0) pendingAwake.Add(c);
        else RunAwake(c);
    }

    void RunAwake(Component c)
    {
        if (c.awoken || c.destroyed || !c.gameObject.activeInHierarchy) return;
        c.awoken = true;
        Safe(c, c.Awake);
        if (c.isActiveAndEnabled && !c.destroyRequested && !c.enabledCalled)
        {
            c.enabledCalled = true;
            Safe(c, c.OnEnable);
        }
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool nowActive)
    {
        var list = new List<Component>();
        CollectSubtree(go, list);
        foreach (var c in list)
        {
            if (nowActive)
            {
                if (!c.awoken) { if (constructionDepth > 0) pendingAwake.Add(c); else RunAwake(c); }
                else if (c.enabled && !c.enabledCalled && c.gameObject.activeInHierarchy) { c.enabledCalled = true; Safe(c, c.OnEnable); }
            }
            else if (c.enabledCalled)
            {
                c.enabledCalled = false;
                Coroutines.StopAll(c);
                Safe(c, c.OnDisable);
            }
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.awoken || c.destroyed) return;
        if (c.isActiveAndEnabled && !c.enabledCalled) { c.enabledCalled = true; Safe(c, c.OnEnable); }
        else if (!c.isActiveAndEnabled && c.enabledCalled) { c.enabledCalled = false; Safe(c, c.OnDisable); }
    }

    static void CollectSubtree(GameObject go, List<Component> into)
    {
        into.AddRange(go.components);
        foreach (var child in go.transform.children) CollectSubtree(child.gameObject, into);
    }

    public GameObject Instantiate(Prefab prefab, Vector3? position, Quaternion? rotation, Transform parent)
    {
        BeginConstruction();
        GameObject go;
        try
        {
            go = prefab.Build();
            if (parent != null) go.transform.SetParent(parent, false);
            if (position.HasValue) go.transform.position = position.Value;
            if (rotation.HasValue) go.transform.rotation = rotation.Value;
        }
        finally { EndConstruction(); }
        return go;
    }

    // ---- destruction --------------------------------------------------------------------------

    internal void RequestDestroy(EngineObject obj, float delay, bool unscaled = false)
    {
        if (obj == null || obj.destroyed || obj.destroyRequested) return;
        if (obj is Transform) throw new InvalidOperationException("Destroy the object, not its transform.");
        if (delay <= 0f) MarkDestroy(obj);
        destroyQueue.Add((obj, delay, inStep ? Time.frameCount : -1, unscaled, Redraw.ambientScope));
    }

    static void MarkDestroy(EngineObject obj)
    {
        obj.destroyRequested = true;
        if (obj is GameObject go)
            foreach (var t in go.transform.children) MarkDestroy(t.gameObject);
    }

    void ProcessDestroyQueue(float dt, float unscaledDt)
    {
        if (destroyQueue.Count == 0) return;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (obj, rem, born, unscaled, ambient) = destroyQueue[i];
            if (obj.destroyed) { destroyQueue.RemoveAt(i--); continue; }
            if (!obj.destroyRequested)
            {
                if (born != Time.frameCount) rem -= unscaled ? unscaledDt : dt;
                if (rem > 0f) { destroyQueue[i] = (obj, rem, born, unscaled, ambient); continue; }
            }
            destroyQueue.RemoveAt(i--);
            due.Add((obj, ambient));
        }
        foreach (var (obj, ambient) in due)
        {
            Redraw.ambientScope = ambient;
            try { DestroyNow(obj); }
            finally { Redraw.ambientScope = false; }
        }
        due.Clear();
    }

    readonly List<(EngineObject, bool)> due = new();

    void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        MarkDestroy(obj);
        if (obj is GameObject go0 ? ShowsAnything(go0) : obj is Renderer r ? r.isVisible : Component.IsVisual(obj))
            Redraw.Changed(obj as GameObject ?? ((Component)obj).gameObject);
        if (obj is GameObject go)
        {
            foreach (var child in go.transform.children.ToArray()) DestroyNow(child.gameObject);
            foreach (var c in go.components.ToArray()) DestroyComponent(c);
            go.transform.SetParent(null, false);
            go.destroyed = true;
            objects.Remove(go);
        }
        else if (obj is Component c)
        {
            DestroyComponent(c);
            c.gameObject.components.Remove(c);
        }
    }

    /// <summary>Whether an object (or one below it) is on screen: a renderer some camera saw in the last
    /// step, or a camera, canvas, interface graphic or overlay. A balloon gone out of the view and then
    /// destroyed changes nothing on screen.</summary>
    static bool ShowsAnything(GameObject go)
    {
        foreach (var c in go.components)
            if (c is Renderer r ? r.isVisible : Component.IsVisual(c)) return true;
        foreach (var child in go.transform.children)
            if (ShowsAnything(child.gameObject)) return true;
        return false;
    }

    void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        c.destroyRequested = true;
        if (c.enabledCalled) { c.enabledCalled = false; Safe(c, c.OnDisable); }
        Coroutines.StopAll(c);
        if (c.awoken) Safe(c, c.OnDestroy);
        c.destroyed = true;
        components.Remove(c);
        Pointer.Forget(c);
    }

    // ---- finding ------------------------------------------------------------------------------

    public T FindObjectOfType<T>() where T : Component
    {
        foreach (var c in components)
            if (c is T t && c.isActiveAndEnabled && !c.destroyRequested) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : Component
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && c.gameObject.activeInHierarchy && !c.destroyRequested) list.Add(t);
        return list;
    }

    /// <summary>Every live component of type T, active or not (renderers and tests use it).</summary>
    public IEnumerable<T> AllComponents<T>() where T : Component
    {
        foreach (var c in components) if (c is T t && !c.destroyRequested) yield return t;
    }

    public IReadOnlyList<GameObject> Objects => objects;

    public GameObject FindByName(string n)
    {
        foreach (var go in objects) if (go.name == n && go.activeInHierarchy && go.IsAlive) return go;
        return null;
    }

    public GameObject FindByTag(string t)
    {
        foreach (var go in objects) if (go.tag == t && go.activeInHierarchy && go.IsAlive) return go;
        return null;
    }

    // ---- the frame ----------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="rawDeltaSeconds"/> real time.</summary>
    public void Step(float rawDeltaSeconds)
    {
        Current = this;
        inStep = true;
        try
        {
            Time.Advance(rawDeltaSeconds);
            float dt = Time.deltaTime;
            Input.BeginFrame(ScreenHeight);
            InputSource.Poll(Input, this);
            for (int i = 0; i < InputFilters.Count; i++) InputFilters[i].Filter(Input, this);
            Redraw.BeginStep(dt, Time.unscaledDeltaTime, Input.SomeoneIsThere());
            Time.ambientDeltaTime = Redraw.AmbientDelta;
            Time.ambientTime += Time.ambientDeltaTime;

            StartNew();
            UpdateAll(late: false);

            Pointer.Dispatch();
            Coroutines.Tick(dt, Time.unscaledDeltaTime);

            UpdateAll(late: true);

            // Nothing on screen changed since the last step: nothing can have come into view or left it.
            if (Redraw.Version != visibilityVersion)
            {
                visibilityVersion = Redraw.Version;
                Visibility.Update(this);
            }
            ProcessDestroyQueue(dt, Time.unscaledDeltaTime);
            if (Scenes.ProcessPendingLoad(this))
                ProcessDestroyQueue(0f, 0f); // copies that removed themselves while the scene was built go before its first frame
            Prefs.Flush();
            Audio.Sync(this);
            Time.frameCount++;
        }
        finally { inStep = false; }
    }

    // The phases walk the components in methods of their own, and the copy is emptied after each: a
    // component left in a local or in the copy would keep a scene replaced later in the frame reachable
    // through the collection that follows the load.
    // The components whose Start has not run yet, in creation order: walking every component each frame
    // to find the few new ones was most of an idle step.
    readonly List<Component> unstarted = new();

    void StartNew()
    {
        int n = unstarted.Count;
        if (n == 0) return;
        if (scratch.Length < n) scratch = new Component[Math.Max(n, scratch.Length * 2)];
        unstarted.CopyTo(scratch);
        for (int i = 0; i < n; i++)
        {
            var c = scratch[i];
            if (c.started || !c.awoken || !c.isActiveAndEnabled || c.destroyRequested) continue;
            c.started = true;
            Safe(c, c.Start);
        }
        Array.Clear(scratch, 0, n);
        unstarted.RemoveAll(static c => c.started || c.destroyed);
    }

    void UpdateAll(bool late)
    {
        int n = TakeSnapshot();
        bool ambientRuns = Redraw.AmbientRuns;
        for (int i = 0; i < n; i++)
        {
            var c = scratch[i];
            if (!c.started || !c.isActiveAndEnabled || c.destroyRequested) continue;
            if (!c.ambient) { SafeUpdate(c, late); continue; }
            if (!ambientRuns) continue;
            var saved = EnterAmbient();
            SafeUpdate(c, late);
            LeaveAmbient(saved);
        }
        Array.Clear(scratch, 0, n);
    }

    /// <summary>A decorative component's step sees the time since it last ran as the frame's time.</summary>
    internal (float dt, float udt) EnterAmbient()
    {
        var saved = (Time.deltaTime, Time.unscaledDeltaTime);
        Time.deltaTime = Redraw.AmbientDelta;
        Time.unscaledDeltaTime = Redraw.AmbientUnscaledDelta;
        Redraw.ambientScope = true;
        return saved;
    }

    internal void LeaveAmbient((float dt, float udt) saved)
    {
        (Time.deltaTime, Time.unscaledDeltaTime) = saved;
        Redraw.ambientScope = false;
    }

    Component[] Snapshot() => components.ToArray();

    // One reused copy of the component list per phase: callbacks may add or remove components while
    // a phase walks it, and a fresh array every phase would churn the collector sixty times a second.
    Component[] scratch = new Component[256];

    int TakeSnapshot()
    {
        int n = components.Count;
        if (scratch.Length < n) scratch = new Component[Math.Max(n, scratch.Length * 2)];
        components.CopyTo(scratch);
        return n;
    }

    /// <summary>Replaces the scene: every object not kept across loads is destroyed, then the builder runs.</summary>
    internal void ReplaceScene(SceneDefinition def)
    {
        foreach (var go in objects.ToArray())
            if (go.transform.parent == null && !go.transform.root.gameObject.persistent) DestroyNow(go);
        destroyQueue.RemoveAll(e => e.obj.destroyed);
        Pointer.Reset();
        BeginConstruction();
        try { def.Build(); }
        catch (Exception e) { Debug.LogError($"Scene '{def.Name}' failed to build: {e}"); }
        finally { EndConstruction(); }
    }

    /// <summary>An exception in one component is logged and never ends the frame (no crash reaches the child).</summary>
    internal void Safe(Component c, Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogError($"{c.GetType().Name} on '{c.gameObject?.name}': {e}"); }
    }

    // The per-frame calls go without a delegate: one for every component twice a frame was most of what
    // an idle scene gave the collector.
    void SafeUpdate(Component c, bool late)
    {
        try
        {
            if (late) c.LateUpdate();
            else c.Update();
        }
        catch (Exception e) { Debug.LogError($"{c.GetType().Name} on '{c.gameObject?.name}': {e}"); }
    }

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        foreach (var c in Snapshot()) if (c.isActiveAndEnabled) Safe(c, c.OnApplicationQuit);
        Prefs.Flush(force: true);
        Platform.OnQuit();
    }

    public void SendApplicationPause(bool paused)
    {
        foreach (var c in Snapshot()) if (c.isActiveAndEnabled) Safe(c, () => c.OnApplicationPause(paused));
    }

    public void SendApplicationFocus(bool focused)
    {
        foreach (var c in Snapshot()) if (c.isActiveAndEnabled) Safe(c, () => c.OnApplicationFocus(focused));
    }

    /// <summary>Whether any live component draws immediate-mode labels (they may change every frame).</summary>
    public bool HasImmediateLabels()
    {
        foreach (var c in components) if (c.HasGui && c.isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Components with immediate-mode labels, for the host's overlay pass.</summary>
    public void DrawGui(IGui gui)
    {
        guiScratch.Clear();
        foreach (var c in components) if (c.HasGui && c.isActiveAndEnabled) guiScratch.Add(c);
        foreach (var c in guiScratch)
        {
            try { c.OnGUI(gui); }
            catch (Exception e) { Debug.LogError($"{c.GetType().Name} on '{c.gameObject?.name}': {e}"); }
        }
    }

    readonly List<Component> guiScratch = new();
}
