/*
 * Tests the whistle and the running sound of the train menu on a hand-built rig. Each test builds
 * a Rig, whose constructor already runs one frame, then moves the rig with Move or lets it stand
 * with App.Frame; the volume tests read Volume after each stretch. A frame lasts a sixtieth of a
 * second, so frame counts stand for times: 30 frames are half a second.
 */
using Choovo.Content;
using static Choovo.Tests.Menu.MenuFixture;

namespace Choovo.Tests.Menu;

public class TrainAudioTests
{
    /// <summary>The menu's arrangement: the camera rig carries the running sound, the train scroller and
    /// the controller. The scroller drives <paramref name="view"/> (the rig itself when null).</summary>
    sealed class Rig
    {
        public readonly App App = App.Bare();
        public readonly GameObject Go;
        public readonly AudioSource Running;
        public readonly MainMenu.Train Train;
        public readonly MainMenu.TrainAudioController Audio;
        public readonly AudioClip Whistle = new("test-whistle", Enumerable.Repeat(0.5f, 4800).ToArray(), 1, 48000);

        /// <summary>
        /// The view comes as a function because its object has to be made after the App field has
        /// created the app, while a plain argument would be evaluated before that.
        /// </summary>
        public Rig(Func<Transform> view = null, float snapSpeed = 3f, params float[] frames)
        {
            Go = MainCamera().gameObject;
            Running = Go.AddComponent<AudioSource>(a => { a.loop = true; a.volume = 0f; });
            var framesList = frames.Select(x => At("Frame", new Vector3(x, 0, 0))).ToList();
            var target = view?.Invoke() ?? Go.transform;
            Train = Go.AddComponent<MainMenu.Train>(t => { t.camera = target; t.frames = framesList; t.snapSpeed = snapSpeed; });
            Audio = Go.AddComponent<MainMenu.TrainAudioController>(a => a.chooChoo = Whistle);
            App.Frame();
        }

        /// <summary>
        /// Reading it also asserts that the controller and the audio source agree, so a volume
        /// check covers both.
        /// </summary>
        public float Volume
        {
            get
            {
                Assert.Equal(Audio.volume, Running.volume);
                return Audio.volume;
            }
        }

        /// <summary>Moves the rig by <paramref name="step"/> in x every frame for <paramref name="frames"/> frames.</summary>
        public void Move(int frames, float step = 0.01f)
        {
            for (int i = 0; i < frames; i++)
            {
                // The step comes before the frame, so that this frame already sees the movement.
                Go.transform.position += new Vector3(step, 0, 0);
                App.Frame();
            }
        }
    }

    [Fact]
    public void WhistlePlaysOnceAtStartOnTheSfxGroup()
    {
        var r = new Rig();
        // Moving and then standing both give the whistle a chance to sound again; its single play
        // must belong to frame 0, the one the constructor ran.
        r.Move(30);
        r.App.Frame(200);
        var sfx = Resources.Load<AudioMixer>("Mixer/Master").FindMatchingGroups("SFX")[0].path;
        var whistles = r.App.Audio.Played.Where(v => v.Clip == r.Whistle).ToList();
        Assert.Single(whistles);
        Assert.Equal(sfx, whistles[0].Group);
        Assert.Equal(0, whistles[0].Frame);

        // The real menu greets with the synthesised whistle the same way.
        var app = new App();
        app.Run(2f);
        var menuWhistle = Assert.Single(app.Audio.Played, v => v.Clip == Sounds.Whistle);
        Assert.Equal(sfx, menuWhistle.Group);
    }

    [Fact]
    public void VolumeRisesWithSmoothstepOverASecondWhileMovingAndFallsOverASecondAfter()
    {
        var r = new Rig();
        Assert.Equal(0f, r.Volume);

        // A quarter of a second in, smoothstep gives 3 × 0.25² − 2 × 0.25³, about 0.156; at half a
        // second it gives 0.5.
        r.Move(15);
        Assert.Equal(Mathf.SmoothStep(0, 1, 0.25f), r.Volume, 2);
        r.Move(15);
        Assert.Equal(0.5f, r.Volume, 2);
        // This makes 61 moving frames, one more than a second, which leaves room for rounding in
        // the summed frame times before the exact comparison with 1.
        r.Move(31);
        Assert.Equal(1f, r.Volume);
        r.Move(30);
        Assert.Equal(1f, r.Volume);

        r.App.Frame();
        Assert.InRange(r.Volume, 0.99f, 0.99999f);
        r.App.Frame(29);
        Assert.Equal(0.5f, r.Volume, 2);
        r.App.Frame(15);
        Assert.Equal(Mathf.SmoothStep(0, 1, 0.25f), r.Volume, 2);
        r.App.Frame(17);
        Assert.Equal(0f, r.Volume);
        r.App.Frame(30);
        Assert.Equal(0f, r.Volume);
    }

    [Fact]
    public void StopHalfwayThroughARiseFallsBackFromTheCurrentLevel()
    {
        var r = new Rig();
        r.Move(30);
        float reached = r.Volume;
        Assert.Equal(0.5f, reached, 2);

        r.App.Frame();
        Assert.InRange(r.Volume, reached - 0.05f, reached - 0.001f);
        // The added 1 counts the still frame run just above; a fall from the halfway level takes
        // about 30 frames.
        int frames = 1 + FramesUntil(r.App, () => r.Volume == 0f, 100);
        Assert.InRange(frames, 29, 32); // half a second down, not a whole one

        // A move during the fall rises again from where the fall had got to.
        r.Move(20);
        r.App.Frame(10);
        float mid = r.Volume;
        r.Move(1);
        Assert.InRange(r.Volume, mid + 0.001f, mid + 0.05f);
    }

    [Theory]
    [InlineData(0.0009f, false)]
    [InlineData(-0.0009f, false)]
    [InlineData(0.0011f, true)]
    [InlineData(-0.0011f, true)]
    public void MovingMeansAtLeastAThousandthPerFrame(float step, bool rises)
    {
        // At 0.0009 a frame the rig covers 0.027 in 30 frames and must still stay silent, so small
        // steps do not add up to movement.
        var r = new Rig();
        r.Move(30, step);
        if (rises) Assert.Equal(0.5f, r.Volume, 2);
        else Assert.Equal(0f, r.Volume);
    }

    [Fact]
    public void GlideOfTheTrainCountsAsMovingEvenWhenTheObjectStandsStill()
    {
        Transform view = null;
        var r = new Rig(() => (view = At("View", new Vector3(0, 0, -10)).transform), snapSpeed: 0.5f, frames: new[] { 3f });
        r.App.Host.Tap(640, 360);
        Assert.True(r.Train.snapping);
        // At snapSpeed 0.5 the glide lasts 1 / 0.5 = 2 seconds, so after 61 frames the train is
        // still gliding while the sound has had its full second to rise.
        r.App.Frame(61);
        Assert.Equal(1f, r.Volume);
        Assert.Equal(new Vector3(0, 0, -10), r.Go.transform.position);

        FramesUntil(r.App, () => !r.Train.snapping);
        Assert.Equal(3f, view.position.X, 2);
        r.App.Frame(62);
        Assert.Equal(0f, r.Volume);
    }
}
