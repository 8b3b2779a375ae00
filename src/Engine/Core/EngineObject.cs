using System.Numerics;

namespace Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed: game objects and components.</summary>
/// <remarks>Destruction is deferred to the end of the frame (see <see cref="Runtime"/>): a destroyed
/// object keeps working until then but receives no further messages afterwards, and
/// <see cref="IsAlive"/> turns false at once so that callers can stop using it.</remarks>
public abstract class EngineObject
{
    public string name = "";
    internal bool destroyRequested;
    internal bool destroyed;

    /// <summary>False once destruction was requested or done; use it where a missing object counts as absent.</summary>
    public virtual bool IsAlive => !destroyRequested && !destroyed;

    public static bool Exists(EngineObject o) => o != null && o.IsAlive;

    public static void Destroy(EngineObject obj) => Runtime.Current.RequestDestroy(obj, 0f);

    /// <summary>Destroys after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject obj, float delay) => Runtime.Current.RequestDestroy(obj, delay);

    /// <summary>Destroys after <paramref name="seconds"/> of unscaled time: for what runs on whatever the time
    /// scale, such as a sound that is playing (a paused game still hears its effects end).</summary>
    public static void DestroyAfterRealtime(EngineObject obj, float seconds) => Runtime.Current.RequestDestroy(obj, seconds, unscaled: true);

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null) return;
        go.transform.root.gameObject.persistent = true;
    }

    public static GameObject Instantiate(Prefab prefab) => Runtime.Current.Instantiate(prefab, null, null, null);
    public static GameObject Instantiate(Prefab prefab, Transform parent) => Runtime.Current.Instantiate(prefab, null, null, parent);
    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation) => Runtime.Current.Instantiate(prefab, position, rotation, null);
    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform parent) => Runtime.Current.Instantiate(prefab, position, rotation, parent);

    public static T FindObjectOfType<T>() where T : Component => Runtime.Current.FindObjectOfType<T>();
    public static List<T> FindObjectsOfType<T>() where T : Component => Runtime.Current.FindObjectsOfType<T>();

    public override string ToString() => $"{GetType().Name}({name})";
}

/// <summary>A named template that builds objects on demand (a builder, not a deep copy).</summary>
public sealed class Prefab
{
    public string Name { get; }
    readonly Func<GameObject> build;
    public Prefab(string name, Func<GameObject> build) { Name = name; this.build = build; }
    internal GameObject Build() => build();
}
