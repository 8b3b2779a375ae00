using static Choovo.Tests.Menu.MenuFixture;

namespace Choovo.Tests.Menu;

public class TrainTests
{
    /// <summary>A camera at (0, 0, -10) and a train scroller on its own object that drives it.</summary>
    sealed class Rig
    {
        public readonly App App = App.Bare();
        public readonly Camera Cam;
        public readonly MainMenu.Train Train;

        public Rig(float snapSpeed, params Vector3[] frames)
        {
            Cam = MainCamera();
            var list = frames.Select((p, i) => At("Frame" + i, p)).ToList();
            Train = new GameObject("Train").AddComponent<MainMenu.Train>(t => { t.camera = Cam.transform; t.frames = list; t.snapSpeed = snapSpeed; });
            App.Frame();
        }

        public HeadlessHost Host => App.Host;
        public float X => Cam.transform.position.X;
        public void PlaceCamera(float x) => Cam.transform.position = new Vector3(x, 0, -10);

        /// <summary>Runs until the glide has ended and checks that it landed on <paramref name="target"/>: within
        /// its last step, which is under 1% of the way for any glide of 20 frames or more.</summary>
        public void GlidesTo(float target)
        {
            float from = X;
            FramesUntil(App, () => !Train.snapping);
            Assert.True(MathF.Abs(X - target) <= 0.01f * MathF.Abs(from - target) + 1e-4f, $"glide from {from} ended at {X}, not {target}");
        }
    }

    [Fact]
    public void DragMovesCameraByMinusFingerMovementAlongXOnly()
    {
        var r = new Rig(3f, Vector3.Zero);
        r.Host.Press(640, 360);
        // 144 px left and 60 px up: the finger moved -2 world units in x.
        r.Host.MoveTo(496, 300, frames: 4);
        Assert.Equal(2f, r.X, 3);
        Assert.Equal(new Vector2(0, -10), new Vector2(r.Cam.transform.position.Y, r.Cam.transform.position.Z));

        r.Host.MoveTo(496, 100, frames: 3);
        Assert.Equal(2f, r.X, 3);
        Assert.Equal(0f, r.Cam.transform.position.Y);

        // Back to the right: the camera follows the finger the other way.
        r.Host.MoveTo(712, 100, frames: 2);
        Assert.Equal(-1f, r.X, 3);
    }

    [Fact]
    public void ReleaseGlidesToNearestFrameWithSmoothstepInOneOverSnapSpeedSeconds()
    {
        var r = new Rig(2f, new Vector3(0, 0, 0), new Vector3(5, 0, 0), new Vector3(10, 0, 0));
        r.Host.Press(1000, 360);
        r.Host.MoveTo(532, 360, frames: 6); // camera to 6.5
        float from = r.X;
        Assert.Equal(6.5f, from, 3);

        r.Host.Release();
        Assert.True(r.Train.snapping);
        Assert.Equal(5f, r.Train.SnapTarget);
        Assert.Equal(from, r.X, 5); // the first glide frame uses the timer at 0

        var xs = new List<float> { r.X };
        while (r.Train.snapping && xs.Count < 200) { r.App.Frame(); xs.Add(r.X); }
        // 1 / snapSpeed = 0.5 s = 30 frames, counting the release frame (float drift may add one).
        Assert.InRange(xs.Count, 30, 31);
        const int n = 30;
        for (int k = 1; k < n; k++)
            Assert.Equal(Mathf.Lerp(from, 5f, Mathf.SmoothStep(0, 1, k / (float)n)), xs[k], 3);

        // Slow at both ends, fastest in the middle.
        float first = MathF.Abs(xs[1] - xs[0]), middle = MathF.Abs(xs[n / 2] - xs[n / 2 - 1]), last = MathF.Abs(xs[n - 1] - xs[n - 2]);
        Assert.True(first < middle / 4 && last < middle / 4, $"steps {first} {middle} {last}");

        // The last glide frame lands within one step of the target, and the camera then stays put.
        float end = xs[^1];
        Assert.True(MathF.Abs(end - 5f) <= last, $"ended at {end}");
        r.App.Frame(10);
        Assert.Equal(end, r.X);
    }

    [Fact]
    public void TapWithoutMovementGlidesToNearestFrameByThreeDimensionalDistance()
    {
        // By x alone (4, 0, 0) is nearer to a camera at x = 3.2, but (2, 0, -10) shares its depth.
        var r = new Rig(3f, new Vector3(4, 0, 0), new Vector3(2, 0, -10));
        r.PlaceCamera(3.2f);
        r.Host.Tap(300, 500);
        Assert.Equal(2f, r.Train.SnapTarget);
        r.GlidesTo(2f);
    }

    [Theory]
    [InlineData(-2f, 2f, -2f)]
    [InlineData(2f, -2f, 2f)]
    public void EqualDistancesGoToTheEarlierFrame(float firstX, float secondX, float expected)
    {
        var r = new Rig(3f, new Vector3(firstX, 0, 0), new Vector3(secondX, 0, 0));
        r.Host.Tap(640, 360);
        Assert.Equal(expected, r.Train.SnapTarget);
        r.GlidesTo(expected);
    }

    [Fact]
    public void EmptyFramesGlideToThePreviousTargetAndToZeroAtFirst()
    {
        var r = new Rig(3f);
        r.PlaceCamera(3f);
        r.Host.Tap(640, 360);
        r.GlidesTo(0f);

        r.Train.frames.Add(At("Late", new Vector3(5, 0, 0)));
        r.Host.Tap(640, 360);
        r.GlidesTo(5f);

        r.Train.frames.Clear();
        r.PlaceCamera(8f);
        r.Host.Tap(640, 360);
        r.GlidesTo(5f);
    }

    [Fact]
    public void PressingStopsARunningGlide()
    {
        var r = new Rig(1f, new Vector3(5, 0, 0));
        r.Host.Tap(640, 360);
        r.App.Frame(10);
        float mid = r.X;
        Assert.InRange(mid, 0.1f, 4.9f);

        r.Host.Press(640, 360);
        Assert.False(r.Train.snapping);
        r.App.Frame(30); // held still
        Assert.Equal(mid, r.X);

        r.Host.Release();
        r.GlidesTo(5f);
    }

    [Fact]
    public void LevelSelectPlacesTrainAndCameraAndStopsWheelsBelowTheTrain()
    {
        var app = App.Bare();
        var cam = MainCamera(y: 1.5f);
        var trainGo = At("Train", new Vector3(1, 2, 3));
        var child = At("Carriage", new Vector3(0, 0, 0), trainGo.transform).AddComponent<MainMenu.Frame>();
        var grandchild = At("Inner", Vector3.Zero, child.transform).AddComponent<MainMenu.Frame>();
        var hidden = At("Hidden", Vector3.Zero, trainGo.transform);
        var hiddenFrame = hidden.AddComponent<MainMenu.Frame>();
        hidden.SetActive(false);
        var elsewhere = At("Elsewhere", Vector3.Zero).AddComponent<MainMenu.Frame>();
        trainGo.AddComponent<MainMenu.Train>(t => { t.camera = cam.transform; t.isLevelSelect = true; t.targetPosition = 7f; });

        app.Frame();

        Assert.Equal(new Vector3(7, 2, 0), trainGo.transform.position);
        Assert.Equal(new Vector3(7, 1.5f, -10), cam.transform.position);
        Assert.All(new[] { child, grandchild, hiddenFrame }, f => Assert.Equal(0f, f.wheelSpeed));
        Assert.Equal(40f, elsewhere.wheelSpeed);
    }

    [Fact]
    public void MousePositionIsTouchZeroAndTheLastPositionWhileNothingIsPressed()
    {
        var app = App.Bare();
        Assert.Equal(Vector2.Zero, MouseInput.mousePosition);

        app.Host.Press(100, 200);
        Assert.Equal(new Vector2(100, 520), MouseInput.mousePosition);
        app.Host.MoveTo(300, 400);
        Assert.Equal(new Vector2(300, 320), MouseInput.mousePosition);
        app.Host.Release();
        Assert.Equal(new Vector2(300, 320), MouseInput.mousePosition);

        app.Host.Input.Position = new Vector2(900, 50); // the pointer moves with nothing pressed
        app.Frame();
        Assert.Equal(new Vector2(300, 320), MouseInput.mousePosition);
    }
}
