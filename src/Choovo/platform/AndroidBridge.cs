namespace Choovo.Platform;

/// <summary>A handle of a Java class or object reached through the Android bridge.</summary>
public interface IJavaHandle : IDisposable
{
    /// <summary>Calls a static method (on a class handle) and returns its result, a handle for objects.</summary>
    object CallStatic(string method, params object[] args);
    /// <summary>Calls an instance method (on an object handle).</summary>
    object Call(string method, params object[] args);
}

/// <summary>What the app needs of the Android player: the running activity, plugin classes and the
/// user-interface thread. On the desktop there is no bridge (<see cref="Current"/> is null) and
/// every plugin call is skipped.</summary>
public interface IAndroidBridge
{
    /// <summary>The running activity, or null.</summary>
    object CurrentActivity { get; }
    /// <summary>A class handle, or null when the class is not in the build.</summary>
    IJavaHandle FindClass(string qualifiedName);
    void RunOnUiThread(Action action);
}

public static class AndroidBridge
{
    /// <summary>Set by an Android host; tests install a recording fake.</summary>
    public static IAndroidBridge Current;
}
