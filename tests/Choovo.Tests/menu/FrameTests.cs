using Choovo.Shell;
using static Choovo.Tests.Menu.MenuFixture;

namespace Choovo.Tests.Menu;

public class FrameTests
{
    /// <summary>A bare app with a camera and carriages (2 × 2 colliders) at the given x, each opening "Probe".</summary>
    sealed class Carriages
    {
        public readonly App App = App.Bare();
        public readonly Camera Cam;
        public readonly List<MainMenu.Frame> Frames = new();

        public Carriages(params float[] xs)
        {
            // The scene is added before any carriage that names it, and the frame at the end lets
            // the components start before the first press.
            AddProbeScene(App);
            Cam = MainCamera();
            foreach (var x in xs)
            {
                var go = At("Carriage", new Vector3(x, 0, 0));
                go.AddComponent<BoxCollider2D>(c => c.size = new Vector2(2, 2));
                Frames.Add(go.AddComponent<MainMenu.Frame>(f => { f.loadScene = true; f.scene = "Probe"; f.dragMargin = 0.2f; }));
            }
            App.Frame();
        }

        public bool Loaded => App.Scene == "Probe";
    }

    /// <summary>
    /// wheelSpeed is in degrees per second and its sign gives the direction: 40 over half a second
    /// is 20 degrees, and -90 is -45.
    /// </summary>
    [Fact]
    public void WheelsTurnAboutZByWheelSpeedEveryFrame()
    {
        var app = App.Bare();
        var body = At("Body", Vector3.Zero);
        var wheels = new[] { At("W1", new Vector3(-1, 0, 0), body.transform), At("W2", new Vector3(1, 0, 0), body.transform) };
        var slow = At("Other", Vector3.Zero);
        var slowWheel = At("W3", Vector3.Zero, slow.transform);
        body.AddComponent<MainMenu.Frame>(f => { f.wheels = wheels; f.wheelSpeed = 40f; });
        slow.AddComponent<MainMenu.Frame>(f => { f.wheels = new[] { slowWheel }; f.wheelSpeed = -90f; });

        app.Frame(30); // half a second

        foreach (var w in wheels) Assert.True(SameRotation(Mathf.Euler(0, 0, 20), w.transform.localRotation), w.transform.localEulerAngles.ToString());
        Assert.True(SameRotation(Mathf.Euler(0, 0, -45), slowWheel.transform.localRotation), slowWheel.transform.localEulerAngles.ToString());
    }

    /// <summary>
    /// The margin is inclusive: a move of exactly 0.2 either way still counts as a tap, while 0.25
    /// sets moved and blocks the load.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.2f, true)]
    [InlineData(-0.2f, true)]
    [InlineData(0.25f, false)]
    [InlineData(-0.25f, false)]
    [InlineData(3f, false)]
    public void TapLoadsItsSceneOnlyWhileTheCameraMovedAtMostTheMargin(float cameraMove, bool loads)
    {
        var c = new Carriages(0);
        c.App.Host.Press(640, 360);
        // The camera has to move between press and release, since the carriage compares its
        // position at those two moments.
        c.Cam.transform.position = new Vector3(cameraMove, 0, -10);
        // After a 3-unit move the pointer is no longer over the carriage: press it again where it now is.
        if (MathF.Abs(cameraMove) > 1) c.App.Host.Input.Position = new Vector2(640 - cameraMove * PixelsPerUnit, 360);
        c.App.Host.Release();
        Assert.Equal(loads, c.Loaded);
        Assert.Equal(MathF.Abs(cameraMove) > 0.2f, c.Frames[0].moved);
    }

    [Fact]
    public void PressOnOneCarriageAndReleaseOnAnotherLoadsNothing()
    {
        // The colliders are two units wide, so at -2 and 2 they leave a gap and the pointer is
        // over a different carriage at each end.
        var c = new Carriages(-2, 2);
        c.App.Host.Press(640 - 2 * PixelsPerUnit, 360);
        c.App.Host.MoveTo(640 + 2 * PixelsPerUnit, 360, frames: 5);
        c.App.Host.Release();
        c.App.Frame();
        Assert.False(c.Loaded);
        Assert.Equal(0, c.App.Runtime.Scenes.LoadCount);

        // The same carriages still answer a plain tap.
        c.App.Host.Tap(640 + 2 * PixelsPerUnit, 360);
        Assert.True(c.Loaded);
    }

    [Fact]
    public void CarriageWithLoadSceneOffIgnoresTaps()
    {
        var c = new Carriages(0);
        c.Frames[0].loadScene = false;
        c.App.Host.Tap(640, 360);
        c.App.Frame();
        Assert.False(c.Loaded);
        Assert.False(c.Frames[0].moved);
    }

    [Fact]
    public void RealMenuDragDoesNotOpenTapOpensAndBackReturnsToTheSameCarriage()
    {
        var app = new App();
        app.Frame();
        var cam = Camera.main.transform;

        // Drag five units to the left over the second carriage: the view moves, nothing opens.
        app.Host.Press(900, 380);
        // The pointer goes 360 pixels left, which at 72 pixels to the unit takes the camera five
        // units right.
        app.Host.MoveTo(540, 380, frames: 10);
        app.Host.Release();
        app.Run(1f);
        Assert.Equal(SceneCatalog.Menu, app.Scene);
        Assert.False(TransitionFade.IsCovering);
        Assert.Equal(5f, cam.position.X, 1);

        // A tap on the carriage in view covers the screen, then shows its game.
        app.Host.Tap(640, 380);
        // The tap starts the cover at once, but the menu stays the current scene until the cover
        // has had time to close.
        Assert.True(TransitionFade.IsCovering);
        Assert.Equal(SceneCatalog.Menu, app.Scene);
        app.Run(1.4f);
        Assert.Equal("Jigsaw", app.Scene);
        app.Run(1.4f);
        Assert.False(TransitionFade.fadingIn);

        // The back button, top left, goes back to the train, showing the same carriage.
        app.Host.Tap(70, 70);
        app.Run(1.4f);
        Assert.Equal(SceneCatalog.Menu, app.Scene);
        app.Run(1f);
        // The camera is looked up again because cam was taken from the menu as it was before the
        // game replaced it. The position near 5 shows that the view was remembered across both
        // scene changes.
        Assert.InRange(Camera.main.transform.position.X, 4.9f, 5.1f);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }
}
