using System.Runtime;

namespace Choovo.Shell;

/// <summary>Gives back the memory of the scene just left, while the transition's cover hides the screen.
/// A game's visit leaves tens of megabytes of large arrays (pictures painted, pages, pixel buffers) that
/// the collector would otherwise keep committed for a long time; a full compacting collection of a
/// small live heap (about 15 MB) takes a few milliseconds, which nobody sees behind the closed cover.</summary>
public static class SceneMemory
{
    /// <summary>Off in tests (a collection per scene load would only slow them); the window turns it on.</summary>
    public static bool Enabled;

    /// <summary>Then gives back what the native side (window library, GL driver) freed; set by the window.</summary>
    public static Action TrimNative;

    /// <summary>Called just before a scene is replaced. Pictures painted or decoded ahead for a later visit
    /// (the next jigsaw, assembly or sliding picture, the celebration's), and the picture files the games
    /// read to paint with, would otherwise hold their pixels for the rest of the run: some 30 MB on the
    /// menu after one tour, 10 MB more over the next ones. The scene being left has its pictures on the
    /// graphics device; what is needed again is decoded or painted again, behind the closed cover.</summary>
    public static void BeforeSceneChange()
    {
        if (!Enabled) return;
        Texture2D.ForgetCachedPixels();
        Content.Art.ReleaseGeneratedPixels();
        Games.Drawing.Gallery.LetCardPixelsGo();
    }

    /// <summary>Lets go of what the scene left held in the window's sound and graphics libraries (the
    /// device's copies of the sounds that stopped, the fonts only it drew); set by the window, and called on
    /// the main thread only (after a scene load), since it touches both.</summary>
    public static Action ReleaseIdle;

    /// <summary>Called on the main thread once a new scene is loaded, before the collection.</summary>
    public static void SceneLoaded()
    {
        // A run's first scene left nothing: its load is the start itself, whose garbage goes in one
        // collection once the first frame is shown (Warmup.Celebration). Collected here, before that
        // frame, it cost the main thread 2 ms (and the train built ahead its worker 20 ms more).
        if (!Enabled || Runtime.Current?.Scenes.LoadCount <= 1) return;
        ReleaseIdle?.Invoke();
        AfterSceneChange();
    }

    public static void AfterSceneChange()
    {
        if (!Enabled) return;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        // Aggressive also decommits the free space, so that it leaves the resident set.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimNative?.Invoke();
    }
}
