namespace Choovo.Platform;

/// <summary>What a bridge offers beyond plugin calls: creating Java objects and reading static fields of a class
/// (the share intent is built that way). Bridges without it leave such requests undone.</summary>
public interface IAndroidObjects
{
    /// <summary>A new object of the class, built with the arguments; null when that fails.</summary>
    IJavaHandle NewObject(string className, params object[] args);
    /// <summary>The value of a static field of a class handle (strings stay strings).</summary>
    object GetStatic(IJavaHandle classHandle, string field);
}
