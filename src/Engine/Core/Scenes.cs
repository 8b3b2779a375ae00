namespace Engine;

/// <summary>A scene's identity: its name and its build index in the catalogue.</summary>
public readonly struct Scene
{
    public string name { get; }
    public int buildIndex { get; }
    public Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }
    public bool IsValid => name != null;
    public override string ToString() => name;
}

public enum LoadSceneMode { Single }

/// <summary>A scene as code: a name and a builder that creates its objects.</summary>
public sealed class SceneDefinition
{
    public string Name { get; }
    public int BuildIndex { get; internal set; }
    readonly Action build;
    public SceneDefinition(string name, Action build) { Name = name; this.build = build; }
    internal void Build() => build();
}

/// <summary>The build's scenes by name and index, the active scene and the pending load.</summary>
/// <remarks>A load requested during a frame replaces the scene at step 9 of that frame (see
/// <see cref="Component"/>): the old scene's objects are destroyed (except those kept with
/// DontDestroyOnLoad), the builder runs, creation steps run, then <see cref="SceneLoaded"/> fires.
/// When several loads are requested in one frame the last one wins.</remarks>
public sealed class SceneRegistry
{
    readonly List<SceneDefinition> scenes = new();
    SceneDefinition pending;
    public Scene ActiveScene { get; private set; }
    public event Action<Scene, LoadSceneMode> SceneLoaded;
    public int LoadCount { get; private set; }

    public void Add(SceneDefinition def)
    {
        if (Find(def.Name) != null) throw new ArgumentException($"Scene '{def.Name}' is already registered.");
        def.BuildIndex = scenes.Count;
        scenes.Add(def);
    }

    public IReadOnlyList<SceneDefinition> All => scenes;
    public SceneDefinition Find(string name) => scenes.Find(s => s.Name == name);

    public bool Request(string name)
    {
        var def = Find(name);
        if (def == null) { Debug.LogError($"Scene '{name}' is not in the build."); return false; }
        pending = def;
        return true;
    }

    public bool Request(int index)
    {
        if (index < 0 || index >= scenes.Count) { Debug.LogError($"No scene at build index {index}."); return false; }
        pending = scenes[index];
        return true;
    }

    public bool HasPendingLoad => pending != null;

    internal bool ProcessPendingLoad(Runtime rt)
    {
        if (pending == null) return false;
        var def = pending;
        pending = null;
        LoadNow(rt, def);
        return true;
    }

    /// <summary>Loads at once (hosts use it for the first scene, outside a frame).</summary>
    public void LoadNow(Runtime rt, string name)
    {
        var def = Find(name) ?? throw new ArgumentException($"Scene '{name}' is not in the build.");
        LoadNow(rt, def);
    }

    void LoadNow(Runtime rt, SceneDefinition def)
    {
        ActiveScene = new Scene(def.Name, def.BuildIndex);
        rt.ReplaceScene(def);
        LoadCount++;
        SceneLoaded?.Invoke(ActiveScene, LoadSceneMode.Single);
    }

    public void ClearHandlers() => SceneLoaded = null;
}

/// <summary>Static access to the running engine's scenes.</summary>
public static class SceneManager
{
    static SceneRegistry R => Runtime.Current.Scenes;
    public static Scene GetActiveScene() => R.ActiveScene;
    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public static void LoadScene(string name) => R.Request(name);
    public static void LoadScene(int buildIndex) => R.Request(buildIndex);
    public static int sceneCountInBuildSettings => R.All.Count;
    public static event Action<Scene, LoadSceneMode> sceneLoaded
    {
        add => R.SceneLoaded += value;
        remove => R.SceneLoaded -= value;
    }
}
