using Choovo.Shell;
using static Choovo.Tests.Menu.MenuFixture;

namespace Choovo.Tests.Menu;

public class WorldTests
{
    const float Dt = 1f / 60f;

    /// <summary>Compares orientations by where they send the three axes (0.01° is about 2e-4).</summary>
    static void AssertOrientation(Quaternion expected, Quaternion actual)
    {
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            var e = Vector3.Transform(axis, expected);
            var a = Vector3.Transform(axis, actual);
            Assert.True(Vector3.Distance(e, a) < 2e-4f, $"axis {axis}: expected {e}, got {a} (euler {Mathf.ToEuler(actual)})");
        }
    }

    static World MakeWorld(Vector3 authoredEuler, float speed)
    {
        var go = new GameObject("World");
        go.transform.rotation = Mathf.Euler(authoredEuler);
        return go.AddComponent<World>(w => w.rotationSpeed = speed);
    }

    [Fact]
    public void TurnsAboutTheVerticalByMinusDtTimesSpeedRadiansKeepingXAt90AndZAt0()
    {
        var app = App.Bare();
        // Authored slightly off: the first frame already stands it at x = 90, z = 0.
        var world = MakeWorld(new Vector3(80, 30, 10), 0.5f);
        float step = Dt * 0.5f * Mathf.Rad2Deg;

        app.Frame();
        AssertOrientation(Mathf.Euler(90, 30 - step, 0), world.transform.rotation);
        app.Frame(59);
        AssertOrientation(Mathf.Euler(90, 30 - 60 * step, 0), world.transform.rotation);
        AssertOrientation(world.transform.rotation, World.LastRotation);

        // Offset from the origin, it turns in place.
        world.transform.position = new Vector3(4, 2, 30);
        app.Frame();
        Assert.Equal(new Vector3(4, 2, 30), world.transform.position);
    }

    [Fact]
    public void LaterWorldsContinueFromTheLastOrientation()
    {
        var app = App.Bare();
        var first = MakeWorld(new Vector3(90, 30, 0), 0.5f);
        float step = Dt * 0.5f * Mathf.Rad2Deg;
        app.Frame(60);
        EngineObject.Destroy(first.gameObject);

        var second = MakeWorld(new Vector3(90, 200, 0), 0.5f);
        app.Frame();
        Assert.False(first.IsAlive);
        AssertOrientation(Mathf.Euler(90, 30 - 61 * step, 0), second.transform.rotation);
    }

    [Fact]
    public void MenuShownAgainContinuesTheWorldsTurn()
    {
        var app = new App();
        app.Find<World>().rotationSpeed = 1f; // a radian a second, so the turn is plain to see
        app.Run(1f);
        app.GoTo("Memory");
        Assert.Equal("Memory", app.Scene);
        var left = World.LastRotation;
        // The menu's world turned back from 0 for the second and the 1.3 s cover: about 130°.
        Assert.InRange(Mathf.ToEuler(left).Y, 180f, 300f);

        TransitionFade.FadeAndLoadScene(SceneCatalog.Menu);
        FramesUntil(app, () => app.Scene == SceneCatalog.Menu);
        Assert.Equal(left, World.LastRotation); // nothing turned it while the game showed
        var world = app.Find<World>();
        app.Frame();
        AssertOrientation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.01f * Dt) * left, world.transform.rotation);
    }
}
