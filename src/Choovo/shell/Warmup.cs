using System.Reflection;
using System.Runtime.CompilerServices;
using Choovo.Content;

namespace Choovo.Shell;

/// <summary>Gets the celebration ready on a worker thread while the child plays: its pictures decoded
/// and its code compiled, so that the first win of a visit does not stutter at its happiest moment.</summary>
public static class Warmup
{
    static Task running;

    public static Task Celebration()
    {
        return running ??= Task.Run(() =>
        {
            try
            {
                foreach (var name in Shell.Celebration.Pictures.Concat(new[] { "house", "counterclockwise-arrows-button", "sunflower", "tulip", "teddy-bear", "soccer-ball" }))
                    Texture2D.Load(Art.PicturePath(name))?.GetPixels32();
                _ = BalloonArt.Texture;
                _ = SparkArt.Sprite;
                _ = ConfettiArt.Sprite;
                Prepare(typeof(Shell.Celebration), typeof(VictoryObjectSpawner), typeof(VictoryObject), typeof(FireworksSound),
                    typeof(ParticleSystemAutoDestroy), typeof(Balloon), typeof(BalloonEmitter), typeof(Flower), typeof(Bounce),
                    typeof(Rise), typeof(CelebrationVoice), typeof(ParticleSystem), typeof(UI.ButtonPop), typeof(General.OverlayButton));
            }
            catch (Exception e)
            {
                // Only a head start: whatever fails here simply happens later, on first use.
                Console.Error.WriteLine($"warm-up skipped: {e.Message}");
            }
        });
    }

    /// <summary>Compiles, on all processors, the code the first frames run (the engine, the window backend,
    /// the shell and the menu) while the main thread is busy opening the window.</summary>
    public static void StartUpCode()
    {
        try
        {
            var types = typeof(Runtime).Assembly.GetTypes()
                .Concat(typeof(Engine.RaylibBackend.RaylibHost).Assembly.GetTypes())
                .Concat(typeof(Warmup).Assembly.GetTypes().Where(t => t.Namespace is null or "Choovo" or "Choovo.Shell" or "Choovo.Menu" or "Choovo.Content" or "MainMenu" or "General" or "UI" or "Utility"))
                .Where(t => !t.ContainsGenericParameters && !t.IsInterface)
                .ToArray();
            Parallel.ForEach(types, t => Prepare(t));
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
