using System.Collections;
using System.Numerics;
using Engine;
using Engine.Headless;

// Runtime.Current is one process-wide static: test classes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Engine.Tests;

/// <summary>A component that records its messages as "id.Message" into a shared list and runs
/// optional hooks, so tests can see what the engine called and in which order.</summary>
public class Probe : Component
{
    public List<string> log = new();
    public string id = "probe";
    /// <summary>A field a builder sets; <see cref="valueSeenInAwake"/> is what Awake found.</summary>
    public int value;
    public int valueSeenInAwake = -1;
    public Action<Probe> onAwake, onStart, onUpdate, onLateUpdate;

    void Add(string what) => log.Add($"{id}.{what}");

    protected override void Awake() { valueSeenInAwake = value; Add("Awake"); onAwake?.Invoke(this); }
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() { Add("Start"); onStart?.Invoke(this); }
    protected override void Update() { Add("Update"); onUpdate?.Invoke(this); }
    protected override void LateUpdate() { Add("LateUpdate"); onLateUpdate?.Invoke(this); }
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
    protected override void OnMouseDown() => Add("OnMouseDown");
    protected override void OnMouseDrag() => Add("OnMouseDrag");
    protected override void OnMouseUp() => Add("OnMouseUp");
    protected override void OnMouseUpAsButton() => Add("OnMouseUpAsButton");
    protected override void OnMouseExit() => Add("OnMouseExit");

    public int Count(string what) => log.Count(e => e == $"{id}.{what}");

    /// <summary>Logs "id.co:n" at start and after each frame it waits.</summary>
    public IEnumerator Ticker()
    {
        for (int n = 0; ; n++)
        {
            Add("co:" + n);
            yield return null;
        }
    }
}

static class World
{
    /// <summary>An orthographic main camera; with the default 1280x720 screen and size 5 a world unit is 72 pixels.</summary>
    public static Camera MainCamera(Vector3 position, float size = 5f)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = position;
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    public static Probe Probe(string id, List<string> log, Action<Probe> init = null)
    {
        var go = new GameObject(id);
        return go.AddComponent<Probe>(p => { p.id = id; p.log = log; init?.Invoke(p); });
    }

    /// <summary>Entries of the log from <paramref name="from"/> on.</summary>
    public static List<string> Since(this List<string> log, int from) => log.Skip(from).ToList();

    public static bool HasError(this HeadlessHost host, string fragment) =>
        host.Platform.Log.Any(l => l.level == "error" && l.message.Contains(fragment));
}
