using System.Runtime;

namespace Choovo.Shell;

/// <summary>Gives back the memory of the scene just left, while the transition's cover hides the screen.
/// A game's visit leaves tens of megabytes of large arrays (pictures painted, pages, pixel buffers) that
/// the collector would otherwise keep committed for a long time; a full compacting collection of a
/// small live heap (about 15 MB) takes a few milliseconds, which nobody sees behind the closed cover.</summary>
/// <remarks>Two switches, each set whole and read whole from any thread. The collections belong to the
/// process: the window's start turns them on (tests leave them off, since a collection per scene load would
/// only slow them). Letting go of pictures and of what the window's libraries hold belongs to the one runtime
/// the window runs: any other (the train built ahead on a worker while the window opens, a test's) never
/// reaches the window's libraries or the shared picture caches, however many scenes it loads.</remarks>
public static class SceneMemory
{
    sealed record Window(Runtime Runtime, Action ReleaseIdle);

    static volatile Action trimNative;
    static volatile bool collecting;
    static volatile Window window;

    /// <summary>Collections on for this process; <paramref name="trimNative"/> then gives back what the native
    /// side (window library, GL driver) freed.</summary>
    public static void CollectInThisProcess(Action trimNative)
    {
        SceneMemory.trimNative = trimNative;
        collecting = true;
    }

    /// <summary>The runtime the window runs, whose scene changes let go of what the scene left;
    /// <paramref name="releaseIdle"/> lets go of what it left held in the window's sound and graphics libraries
    /// (the device's copies of the sounds that stopped, the fonts only it drew), on the main thread after a scene load.</summary>
    public static void Attach(Runtime runtime, Action releaseIdle) => window = new Window(runtime, releaseIdle);

    /// <summary>Both switches off again (tests).</summary>
    public static void Off()
    {
        window = null;
        collecting = false;
        trimNative = null;
    }

    /// <summary>The window's runtime is the one stepping now.</summary>
    static Window Running => window is { } w && w.Runtime == Runtime.Current ? w : null;

    /// <summary>Called just before a scene is replaced. Pictures painted or decoded ahead for a later visit
    /// (the next jigsaw, assembly or sliding picture, the celebration's), and the picture files the games
    /// read to paint with, would otherwise hold their pixels for the rest of the run: some 30 MB on the
    /// menu after one tour, 10 MB more over the next ones. The scene being left has its pictures on the
    /// graphics device; what is needed again is decoded or painted again, behind the closed cover.</summary>
    public static void BeforeSceneChange()
    {
        if (Running == null) return;
        Texture2D.ForgetCachedPixels();
        Content.Art.ReleaseGeneratedPixels();
        Games.Drawing.Gallery.LetCardPixelsGo();
    }

    /// <summary>Called on the main thread once a new scene is loaded, before the collection.</summary>
    public static void SceneLoaded()
    {
        // A run's first scene left nothing: its load is the start itself, whose garbage goes in one
        // collection once the first frame is shown (Warmup.Celebration). Collected here, before that
        // frame, it cost the main thread 2 ms.
        var w = Running;
        if (w == null || w.Runtime.Scenes.LoadCount <= 1) return;
        w.ReleaseIdle?.Invoke();
        AfterSceneChange();
    }

    /// <summary>One compacting collection, and the native heaps' free pages back; from any thread.</summary>
    public static void AfterSceneChange()
    {
        if (!collecting) return;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        // Aggressive also decommits the free space, so that it leaves the resident set.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        trimNative?.Invoke();
    }
}
