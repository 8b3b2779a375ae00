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
