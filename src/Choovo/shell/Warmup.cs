using System.Reflection;
using System.Runtime.CompilerServices;
using Choovo.Content;
using Choovo.Menu;

namespace Choovo.Shell;

/// <summary>Work done ahead on worker threads so that nothing the child sees waits for it: while the window
/// opens, what the menu's first frame needs (<see cref="WhileTheWindowOpens"/>); once the menu shows, the
/// celebration, so that the first win of a visit does not stutter at its happiest moment
/// (<see cref="Celebration"/>), and then the start-up's garbage goes.</summary>
public static class Warmup
{
    /// <summary>Makes the menu's drawn pictures and first sounds on worker threads while the window opens,
    /// so that building the menu finds them ready, and its picture files decoded by <paramref name="decodeFile"/>.
    /// With a size, the train is also built once ahead with no window (<see cref="FirstScene"/>). With
    /// <paramref name="keepPictures"/>, pictures drawn in code are kept on disk between runs (<see cref="PictureCache"/>).
    /// The music is left to the menu's start: its synthesis is the longest job of all, and each busy processor
    /// slows the opening of the window.</summary>
    public static Task WhileTheWindowOpens(int width = 0, int height = 0, bool keepPictures = false, Action<string> decodeFile = null) => Task.Run(() =>
    {
        if (keepPictures)
        {
            Art.DiskCache ??= PictureCache.ForThisBuild(DesktopPlatform.CacheFolder("choovo"));
            Art.ShippedPictures ??= PictureCache.Shipped(Art.ShippedFolder);
        }
        bool buildAhead = width > 0 && height > 0;
        var jobs = new List<Action>
        {
            () => _ = TrainMenuArt.Globe, () => _ = TrainMenuArt.Rail, () => _ = TransitionArt.Cover, () => _ = TransitionArt.Mask,
            () => _ = TrainMenuArt.Window, () => _ = Sounds.TrainLoop, () => _ = Sounds.Whistle, () => _ = Sounds.Click,
            () => StartUpCode(buildAhead),
            () => _ = TrainMenuArt.Body, () => _ = TrainMenuArt.Roof, () => _ = TrainMenuArt.Shine, () => _ = TrainMenuArt.SunRays,
        };
        foreach (var game in SceneCatalog.Games)
            if (game.Drawn != null) jobs.Add(() => _ = game.Drawn());
        // The first frame would otherwise read every picture file on the main thread.
        if (decodeFile != null)
            foreach (var name in TrainMenuScene.PictureFiles())
                jobs.Add(() => decodeFile(Art.PicturePath(name)));
        // The longest job goes first, so that the others fill in around it.
        if (buildAhead) jobs.Insert(0, () => FirstScene(width, height));
        Parallel.ForEach(jobs, j => j());
        // The train built ahead and the painting leave garbage that would otherwise still be resident
        // when the first frame's pictures arrive: the peak of the whole menu.
        if (buildAhead) SceneMemory.AfterSceneChange();
    });

    // Asked for from the first frame's event and from wherever else it is wanted first: one warm-up,
    // whichever thread asks.
    static readonly Lazy<Task> running = new(() => Task.Run(WarmCelebration), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The one warm-up of the celebration, started at the first call.</summary>
    public static Task Celebration() => running.Value;

    static void WarmCelebration()
    {
        try
        {
            // The picture files are left to their first draw: each takes a fraction of a millisecond to
            // read then, as the celebration brings them one by one, and decoded ahead they would sit in
            // memory for the whole visit (about 5 MB).
            var drawn = new[] { BalloonArt.Texture, SparkArt.Sprite.texture, ConfettiArt.Sprite.texture };
            // Kept on disk, they need not wait in memory for the first win: they are read back then.
            if (Art.DiskCache != null) foreach (var t in drawn) t.ReleasePixels();
            Prepare(typeof(Shell.Celebration), typeof(VictoryObjectSpawner), typeof(VictoryObject), typeof(FireworksSound),
                typeof(ParticleSystemAutoDestroy), typeof(Balloon), typeof(BalloonEmitter), typeof(Flower), typeof(Bounce),
                typeof(Rise), typeof(CelebrationVoice), typeof(ParticleSystem), typeof(UI.ButtonPop), typeof(General.OverlayButton));
        }
        catch (Exception e)
        {
            // Only a head start: whatever fails here simply happens later, on first use.
            Console.Error.WriteLine($"warm-up skipped: {e.Message}");
        }
        // The start is over once the music is made: the garbage of building the train twice, of the
        // pictures and of the music's synthesis goes now, in one collection of a small heap (a few
        // milliseconds), instead of staying resident while the menu, which allocates almost nothing,
        // waits for a finger.
        try { Sounds.MusicAsync().Wait(); } catch (AggregateException) { }
        SceneMemory.AfterSceneChange();
    }

    /// <summary>Builds the train once in a runtime of its own with no window and runs two frames of it, so
    /// that the code, types and statics the real first scene needs are ready when the main thread builds
    /// it: a second build of a scene takes a tenth of the first. Nothing of it is kept: the real start
    /// resets the app's statics and makes its own runtime current.</summary>
    public static void FirstScene(int width, int height)
    {
        try
        {
            var dry = new Engine.Headless.HeadlessHost(Math.Max(1, width), Math.Max(1, height), seed: 1);
            ChoovoApp.Boot(dry.Runtime, new Settings(), SceneCatalog.Menu);
            dry.Frame(2);
        }
        catch (Exception e) { Console.Error.WriteLine($"warm-up skipped: {e.Message}"); }
    }

    /// <summary>Compiles, on the worker threads, the code the first frames run while the main thread is busy
    /// opening the window: the window backend (which no run without a window reaches) and, unless the
    /// first scene was built ahead (<see cref="FirstScene"/>, which compiles what it runs), the engine, the
    /// shell and the menu too.</summary>
    public static void StartUpCode(bool firstSceneBuilt)
    {
        try
        {
            var types = typeof(Engine.RaylibBackend.RaylibHost).Assembly.GetTypes().AsEnumerable();
            if (!firstSceneBuilt)
                types = types.Concat(typeof(Runtime).Assembly.GetTypes())
                    .Concat(typeof(Warmup).Assembly.GetTypes().Where(t => t.Namespace is null or "Choovo" or "Choovo.Shell" or "Choovo.Menu" or "Choovo.Content" or "MainMenu" or "General" or "UI" or "Utility"));
            Parallel.ForEach(types.Where(t => !t.ContainsGenericParameters && !t.IsInterface).ToArray(), t => Prepare(t));
        }
        catch (Exception e) { Console.Error.WriteLine($"warm-up skipped: {e.Message}"); }
    }

    /// <summary>Compiles every method of the types (and their compiler-made nested types).</summary>
    static void Prepare(params Type[] types)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var queue = new Queue<Type>(types);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            foreach (var n in t.GetNestedTypes(BindingFlags.NonPublic | BindingFlags.Public)) if (!n.ContainsGenericParameters) queue.Enqueue(n);
            foreach (var m in t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)))
            {
                if (m.IsAbstract || m.ContainsGenericParameters) continue;
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); } catch { }
            }
        }
    }
}
