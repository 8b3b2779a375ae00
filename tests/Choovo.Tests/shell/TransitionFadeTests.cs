/*
 * Steps a test app frame by frame through scene changes and checks what TransitionFade and the
 * components around it do. A request through FadeAndLoadScene covers the screen for 1.3 s, loads
 * the scene in the frame the cover completes, then uncovers for as long; the cutoff read through
 * Fx goes from 1 (open) to 0 (covered) and back. TransitionFade keeps static state such as
 * lastScene and muteWhenChangeScene, so a test builds its App before it makes a request. The later
 * classes check the music volume across such journeys, a sprite hidden for a few frames and a
 * follower's starting position.
 */
using Choovo.Shell;

namespace Choovo.Tests.Shell;

public class TransitionFadeTests
{
    // 1.3 s is 20.8 frames of 1/16 s: the cover ends in frame 21, far from any rounding doubt.
    static App Start(string scene = "Assembly")
    {
        var app = new App(scene);
        // A sixteenth is exact in binary, so frame counts times the frame time carry no rounding
        // error into the expected curve.
        app.Host.FrameTime = 1f / 16f;
        app.Frame(2);
        return app;
    }

    /// <summary>
    /// Share of the 1.3 s fade that has passed after the given number of frames: frame 1 gives
    /// 0.0625 / 1.3 = 0.048, frame 20 gives 0.96. It is not clamped, so callers stay below the
    /// frame count of a whole fade.
    /// </summary>
    static float Progress(App app, int frame) => frame * app.Host.FrameTime / 1.3f;

    [Fact]
    public void CoversLoadsWhileCoveredThenUncoversFromTheNextFrame()
    {
        var app = Start();
        int n = Fx.FadeFrames(app);
        Assert.Equal(1f, Fx.Cutoff(app));

        TransitionFade.FadeAndLoadScene("Jigsaw");
        Assert.Equal("Assembly", TransitionFade.lastScene);
        // Frames 1 to n - 1 show the old scene under a falling cutoff; the load must wait for
        // frame n, when nothing of the swap can be seen.
        for (int k = 1; k < n; k++)
        {
            app.Frame();
            Assert.Equal("Assembly", app.Scene);
            Assert.Equal(Mathf.SmoothStep(1f, 0f, Progress(app, k)), Fx.Cutoff(app), 4);
        }
        app.Frame();
        Assert.Equal("Jigsaw", app.Scene);
        Assert.Equal(0f, Fx.Cutoff(app));

        // The count starts again at 1 in the frame after the load, so the loading frame itself
        // adds nothing to the uncovering, however long the load took.
        for (int k = 1; k < n; k++)
        {
            app.Frame();
            Assert.Equal(Mathf.SmoothStep(0f, 1f, Progress(app, k)), Fx.Cutoff(app), 4);
        }
        app.Frame();
        Assert.Equal(1f, Fx.Cutoff(app));
        Assert.False(TransitionFade.fadingIn);
        // Ten idle frames show that the finished fade stays open and starts nothing again.
        app.Frame(10);
        Assert.Equal(1f, Fx.Cutoff(app));
        Assert.Equal("Jigsaw", app.Scene);
    }

    [Fact]
    public void RequestsWhileCoveringAreIgnored()
    {
        var app = Start();
        int n = Fx.FadeFrames(app);
        TransitionFade.FadeAndLoadScene("Jigsaw");
        TransitionFade.FadeAndLoadScene("Memory");
        // With n = 21 this stops after frame 10, mid-cover. The next step of 21 - 10 - 1 = 10
        // frames ends at frame 20, one short of the load; a fade restarted by the Counting request
        // would load only at frame 31.
        app.Frame(n / 2);
        TransitionFade.FadeAndLoadScene("Counting");
        Assert.Equal("Assembly", TransitionFade.lastScene);

        app.Frame(n - n / 2 - 1);
        Assert.Equal("Assembly", app.Scene); // not restarted by the later requests
        app.Frame();
        Assert.Equal("Jigsaw", app.Scene);
        // Long enough for a wrongly queued request to show: 3 s is 48 frames, and uncovering plus
        // a second cover would take 42.
        app.Run(3f);
        Assert.Equal("Jigsaw", app.Scene);
        Assert.Equal("Assembly", TransitionFade.lastScene);
    }

    [Fact]
    public void ARequestWhileUncoveringCoversAgainFromTheStart()
    {
        var app = Start();
        int n = Fx.FadeFrames(app);
        TransitionFade.FadeAndLoadScene("Jigsaw");
        // Frame n loads Jigsaw, and five more frames bring the cutoff to about 0.15, so the next
        // request arrives while the screen is still mostly covered.
        app.Frame(n + 5);
        Assert.True(TransitionFade.fadingIn);
        float halfOpen = Fx.Cutoff(app);

        TransitionFade.FadeAndLoadScene("Memory");
        Assert.Equal("Jigsaw", TransitionFade.lastScene);
        app.Frame();
        Assert.True(TransitionFade.IsCovering);
        Assert.Equal(Mathf.SmoothStep(1f, 0f, Progress(app, 1)), Fx.Cutoff(app), 4);
        // The new cover does not go on from the half-open cutoff: it jumps back to nearly 1 (about
        // 0.99 after one frame) and takes its full n frames to the load.
        Assert.True(Fx.Cutoff(app) > halfOpen);

        app.Frame(n - 1);
        Assert.Equal("Memory", app.Scene);
        app.Frame(n);
        Assert.Equal(1f, Fx.Cutoff(app));
        Assert.False(TransitionFade.fadingIn);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void AnEmptySceneNameIsIgnored(string name)
    {
        var app = Start();
        TransitionFade.FadeAndLoadScene(name);
        // lastScene is written when a request is accepted, so null here means that the empty name
        // was turned away before any state changed.
        Assert.Null(TransitionFade.lastScene);
        app.Frame();
        Assert.False(TransitionFade.IsCovering);
        app.Run(3f);
        Assert.Equal("Assembly", app.Scene);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    /// <summary>
    /// App.Bare has no fade to run, so one frame is enough for the load; lastScene must still be
    /// recorded, because other code reads it to learn where the player came from.
    /// </summary>
    [Fact]
    public void WithoutTheLoaderTheSceneLoadsAtOnce()
    {
        var app = App.Bare();
        app.Runtime.Scenes.Add(new SceneDefinition("Plain", () => new GameObject("Nothing")));
        app.Runtime.Scenes.Add(new SceneDefinition("Plain2", () => new GameObject("Nothing")));
        Fx.Load(app, "Plain");

        TransitionFade.FadeAndLoadScene("Plain2");
        app.Frame();
        Assert.Equal("Plain2", app.Scene);
        Assert.Equal("Plain", TransitionFade.lastScene);
    }

    // Escape in the first frame, in the middle, and in the frame the cover completes.
}

public class TransitionMusicTests
{
    static App Start(float? musicVolume, string scene = "TrainMenu")
    {
        // The preference is stored before the boot so that the first scene already starts with it;
        // null leaves it unset, which is a different case from a stored 0.
        var app = new App(scene, beforeBoot: h => { if (musicVolume is float v) h.Runtime.Prefs.SetFloat("musicVolume", v); });
        app.Frame(2);
        return app;
    }

    /// <summary>Requests a scene and records the music volume at the end of every frame until it is uncovered.</summary>
    static List<(string scene, float volume)> Journey(App app, string scene)
    {
        TransitionFade.FadeAndLoadScene(scene);
        var frames = new List<(string, float)>();
        // The loop has to outlast cover and uncover, 2.6 s together: at 60 frames a second that is
        // 156 frames, so 170 leaves a small margin. A longer fade needs a larger count.
        for (int i = 0; i < 170; i++) { app.Frame(); frames.Add((app.Scene, Fx.MusicVolume(app))); }
        Assert.Equal(scene, app.Scene);
        return frames;
    }

    /// <summary>
    /// The volume at the end of the first frame that reports the new scene, when the screen is
    /// still covered. First throws if the scene never came.
    /// </summary>
    static float VolumeAtLoad(List<(string scene, float volume)> frames, string scene) => frames.First(f => f.scene == scene).volume;

    /// <summary>
    /// An unset preference counts as music off, like 0. The route passes through Memory, a ducked
    /// game, and back out, so neither setting the ducked level of 0.2 nor raising it again may make
    /// the music audible.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(null)]
    public void MusicOffKeepsTheVolumeAtZeroEveryFrame(float? stored)
    {
        var app = Start(stored);
        var all = new List<(string scene, float volume)> { (app.Scene, Fx.MusicVolume(app)) };
        all.AddRange(Journey(app, "Memory"));
        all.AddRange(Journey(app, "TrainMenu"));
        all.AddRange(Journey(app, "Assembly"));
        Assert.All(all, f => Assert.Equal(0f, f.volume));
    }

    [Fact]
    public void QuietGamesDuckTheMusicAndLeavingThemRaisesItBeforeTheLoad()
    {
        var app = Start(1f);
        Assert.Equal(1f, Fx.MusicVolume(app));

        var toMemory = Journey(app, "Memory");
        Assert.Equal(0.2f, VolumeAtLoad(toMemory, "Memory"), 4);
        Assert.All(toMemory.Where(f => f.scene == "Memory"), f => Assert.Equal(0.2f, f.volume, 4));

        // From one quiet game to another the volume must hold at 0.2 throughout, with no swell
        // during the fade.
        var toCounting = Journey(app, "Counting");
        Assert.All(toCounting, f => Assert.Equal(0.2f, f.volume, 4));

        var toMenu = Journey(app, "TrainMenu");
        Assert.Equal(1f, VolumeAtLoad(toMenu, "TrainMenu"), 4);
        Assert.All(toMenu.Where(f => f.scene == "TrainMenu"), f => Assert.Equal(1f, f.volume, 4));
        var covering = toMenu.TakeWhile(f => f.scene == "Counting").Select(f => f.volume).ToList();
        // Pairs each frame's volume with the next one, so a single dip while Counting is still on
        // the screen fails the test.
        Assert.True(covering.Zip(covering.Skip(1)).All(p => p.Second >= p.First), "the volume rises through the cover");

        // Assembly is not a quiet game: coming from the menu it keeps the full volume.
        var toGame = Journey(app, "Assembly");
        Assert.All(toGame, f => Assert.Equal(1f, f.volume, 4));
    }

    [Fact]
    public void AfterALevelSelectGamesAreDuckedUntilTheTrainMenuIsLoaded()
    {
        var app = App.Bare();
        app.Runtime.Prefs.SetFloat("musicVolume", 1f);
        Fx.Scene(app, "TestLevelSelect", () => new GameObject("MuteMusic").AddComponent<MuteMusic>());
        Fx.Load(app, "TestLevelSelect");
        app.Frame(2);
        // The MuteMusic component in the level select has raised this flag, but the select screen
        // itself still plays at full volume.
        Assert.True(TransitionFade.muteWhenChangeScene);
        Assert.Equal(1f, Fx.MusicVolume(app));

        // The same Assembly that plays at 1 when entered from the menu is ducked here, because the
        // flag outlives the scene that set it. Only loading TrainMenu clears it, as the last
        // journey proves.
        var toGame = Journey(app, "Assembly");
        Assert.All(toGame.Where(f => f.scene == "Assembly"), f => Assert.Equal(0.2f, f.volume, 4));

        var back = Journey(app, "TestLevelSelect");
        Assert.All(back.Where(f => f.scene == "TestLevelSelect"), f => Assert.Equal(1f, f.volume, 4));

        var toMenu = Journey(app, "TrainMenu");
        Assert.All(toMenu, f => Assert.Equal(1f, f.volume, 4));
        Assert.False(TransitionFade.muteWhenChangeScene);

        var toGameFromMenu = Journey(app, "Assembly");
        Assert.All(toGameFromMenu, f => Assert.Equal(1f, f.volume, 4));
    }
}

public class HideOneFrameTests
{
    [Fact]
    public void SpriteStaysHiddenForThreeFrameUpdates()
    {
        var app = App.Bare();
        var go = new GameObject("Flicker");
        var sr = go.AddComponent<SpriteRenderer>();
        go.AddComponent<HideOneFrame>();
        // The first sample is taken before any frame runs, so the sprite must be hidden as soon as
        // the component is added. Three more hidden samples follow, and the fourth frame shows it.
        var shown = new List<bool> { sr.enabled };
        for (int i = 0; i < 6; i++) { app.Frame(); shown.Add(sr.enabled); }
        Assert.Equal(new[] { false, false, false, false, true, true, true }, shown);
    }
}

public class CameraFollowTests
{
    static readonly Vector3 Authored = new(3, 1, 0);

    static App WithRig(App app)
    {
        // The position is set after AddComponent, so anything the component does while being added
        // sees the default position, not the authored one.
        Fx.Scene(app, "Rig", () => new GameObject("Follower").AddComponent<CameraFollow>().transform.position = Authored);
        Fx.Scene(app, "Away");
        return app;
    }

    /// <summary>
    /// Looked up anew on each call, since loading Rig again builds a new Follower and a kept
    /// reference would point to the old one.
    /// </summary>
    static Transform Follower() => GameObject.Find("Follower").transform;

    [Fact]
    public void FirstStartGoesToTheOriginAndAReturnFromAGameRestoresThePosition()
    {
        var app = WithRig(App.Bare());
        Fx.Load(app, "Rig");
        app.Frame();
        Assert.Equal(Vector3.Zero, Follower().position);

        // A value that is neither the origin nor the authored position. The reload builds a new
        // object at (3, 1, 0), so (7, 2, 0) can only come from state kept outside the scene.
        Follower().position = new Vector3(7, 2, 0);
        app.Frame();
        app.GoTo("Away");
        app.GoTo("Rig");
        Assert.Equal(new Vector3(7, 2, 0), Follower().position);
    }

    [Fact]
    public void ComingFromTheTrainMenuKeepsTheAuthoredPosition()
    {
        var app = WithRig(new App());
        app.Frame();
        app.GoTo("Rig");
        // Guards the premise: the position rule depends on the scene left behind, so the test
        // means something only if that was TrainMenu.
        Assert.Equal("TrainMenu", TransitionFade.lastScene);
        Assert.Equal(Authored, Follower().position);
    }
}
