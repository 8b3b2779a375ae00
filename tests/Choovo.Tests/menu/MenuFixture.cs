using Choovo.Shell;

namespace Choovo.Tests.Menu;

/// <summary>Small hand-built menu pieces on a bare app: a main camera at (0, 0, -10) that shows 72 screen
/// pixels per world unit (1280 × 720 screen, orthographic size 5), so screen centre is world (0, 0).</summary>
static class MenuFixture
{
    public const float PixelsPerUnit = 72f;

    public static Camera MainCamera(float x = 0, float y = 0) => Chrome.MainCamera("Camera", new Vector3(x, y, -10), Color.black);

    public static GameObject At(string name, Vector3 position, Transform parent = null)
    {
        var go = parent == null ? new GameObject(name) : new GameObject(name, parent);
        go.transform.position = position;
        return go;
    }

    /// <summary>A scene whose only job is to show that something asked for it.</summary>
    public static void AddProbeScene(App app, string name = "Probe") => app.Runtime.Scenes.Add(new SceneDefinition(name, () => { }));

    /// <summary>Runs frames one at a time until <paramref name="done"/> holds; returns how many ran.</summary>
    public static int FramesUntil(App app, Func<bool> done, int max = 2000)
    {
        for (int n = 1; n <= max; n++)
        {
            app.Frame();
            if (done()) return n;
        }
        throw new Xunit.Sdk.XunitException($"condition not reached within {max} frames");
    }

    /// <summary>True when two rotations are the same orientation (either sign of the quaternion).</summary>
    public static bool SameRotation(Quaternion a, Quaternion b, float tolerance = 1e-5f) =>
        1f - MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))) < tolerance;
}
