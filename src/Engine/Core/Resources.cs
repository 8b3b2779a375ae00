namespace Engine;

/// <summary>Named resources the app registers at start-up (the mixer "Mixer/Master", text resources,
/// clips) and loads by name, like assets shipped with a build.</summary>
public sealed class ResourceRegistry
{
    readonly Dictionary<string, Func<object>> factories = new();
    readonly Dictionary<string, object> loaded = new();

    public void Register(string path, Func<object> factory) { factories[path] = factory; loaded.Remove(path); }
    public void Register(string path, object value) { loaded[path] = value; factories.Remove(path); }

    public T Load<T>(string path) where T : class
    {
        if (loaded.TryGetValue(path, out var v)) return v as T;
        if (factories.TryGetValue(path, out var f))
        {
            v = f();
            loaded[path] = v;
            return v as T;
        }
        return null;
    }
}

public static class Resources
{
    public static T Load<T>(string path) where T : class => Runtime.Current.Resources.Load<T>(path);
}
