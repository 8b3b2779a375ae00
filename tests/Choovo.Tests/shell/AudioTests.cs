/*
 * Checks sound at the level of what was really played: the tests trigger a sound through a
 * component or a tap, advance the app by frames, and inspect the voices recorded in
 * app.Audio.Played for clip, group, gain and stop time. Some use a bare app holding just the
 * objects they create; the mute tests boot the full menu, because they need its button and stored
 * choice. Most steps need a frame between the action and the check, and the places that have none
 * assert that the effect is immediate.
 */
using Choovo.Shell;

namespace Choovo.Tests.Shell;

public class SfxPlayerTests
{
    [Fact]
    public void PlaysThroughTheSfxGroupAtTheVolumeTimesTheGroupGains()
    {
        var app = App.Bare();
        var mixer = Resources.Load<AudioMixer>("Mixer/Master");
        // -6.0206 dB is a factor of 0.5. The SFX and master groups multiply to 0.25, so a volume
        // of 0.8 must be heard at 0.2.
        mixer.SetFloat("SFXVolume", -6.0206f);
        mixer.SetFloat("MasterVolume", -6.0206f);
        mixer.SetFloat("MusicVolume", -80f); // the wrong group would be silent
        var clip = Fx.Clip(1f);

        SFXPlayer.PlayClipAt(clip, new Vector3(3, -1, 0), 0.8f);
        app.Frame();

        var voice = Assert.Single(app.Audio.Played);
        Assert.Same(clip, voice.Clip);
        Assert.Contains("SFX", voice.Group);
        Assert.Equal(0.8f * 0.25f, voice.Gain, 3);
        // The one-shot object is found by its name, so renaming it breaks these tests.
        var go = GameObject.Find("One shot audio");
        Assert.NotNull(go);
        Assert.Equal(new Vector3(3, -1, 0), go.transform.position);
    }

    // The sound plays in real time whatever the time scale, so the object lives the clip's real length in real
    // time (a game slowed to half speed used to cut its sounds off half way); a clip of no length still gets a frame.
    [Theory]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(2f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.001f, 1f, 1f)]
    [InlineData(0f, 0f, OneShotAudio.MinimumLife)]
    public void TheOneShotObjectLivesTheClipsRealLengthInRealTimeWhateverTheTimeScale(float timeScale, float length, float lives)
    {
        var app = App.Bare();
        Time.timeScale = timeScale;
        SFXPlayer.PlayClipAt(Fx.Clip(length), Vector3.Zero, 1f);
        var go = GameObject.Find("One shot audio");

        app.Frame();
        Assert.True(go.IsAlive);
        // Brackets the end of the life: for 0.5 s, one frame and 0.46 s bring the clock to about
        // 0.48 s with the object alive, and 0.08 s more to about 0.56 s with it gone. Very short
        // lives skip the wait, as the first frame already uses up much of them.
        if (lives > 0.05f) app.Run(lives - 0.04f);
        Assert.True(go.IsAlive);
        app.Run(0.08f);
        Assert.False(go.IsAlive);
        Assert.Null(GameObject.Find("One shot audio"));
        // What was heard: the whole clip, not cut off by the object's end.
        var voice = app.Audio.Played.Single(v => v.Clip.length == length);
        // A null StopTime means that the voice was not stopped; otherwise it must have run the
        // clip's length, give or take about a frame.
        Assert.True(voice.StopTime is null || voice.StopTime - voice.StartTime >= length - 0.02f, $"stopped after {voice.StopTime - voice.StartTime} s of a {length} s clip");
    }

    /// <summary>
    /// Decibels are 20 * log10(volume), so 0.5 gives -6.0206. Zero and negative volumes, which have
    /// no logarithm, end at the floor of -80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    public void VolumeToDecibel(float volume, float db) => Assert.Equal(db, Utility.SoundHelper.VolumeToDecibel(volume), 3);

    /// <summary>
    /// The inverse, 10^(db / 20). The floor of -80 gives 0.0001 and not 0, so silence does not
    /// survive the round trip exactly.
    /// </summary>
    [Theory]
    [InlineData(-80f, 0.0001f)]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    public void DecibelToVolume(float db, float volume) => Assert.Equal(volume, Utility.SoundHelper.DecibelToVolume(db), 5);
}

public class MuteTests
{
    /// <summary>
    /// sprite2 is the picture for off and sprite1 for on. Showing the default must not write it:
    /// the key is absent until the first tap.
    /// </summary>
    [Fact]
    public void MusicIsOffOnAFreshInstallAndTheMenuButtonTogglesIt()
    {
        var app = new App();
        var mute = app.Find<Mute>();
        app.Frame(3);
        Assert.Same(mute.sprite2, mute.img.sprite);
        Assert.False(app.Runtime.Prefs.HasKey("musicVolume"));
        Assert.Equal(0f, Fx.MusicVolume(app));

        app.Host.Tap(1210, 70);
        Assert.Equal(1f, PlayerPrefs.GetFloat("musicVolume"));
        Assert.Same(mute.sprite1, mute.img.sprite);
        // The icon and the stored value change with the tap itself, while the heard volume is read
        // a frame later.
        app.Frame();
        Assert.Equal(1f, Fx.MusicVolume(app));

        app.Host.Tap(1210, 70);
        // The fallback of 1 makes a missing key fail here, so this proves that 0 was really
        // stored.
        Assert.Equal(0f, PlayerPrefs.GetFloat("musicVolume", 1f));
        Assert.Same(mute.sprite2, mute.img.sprite);
        app.Frame();
        Assert.Equal(0f, Fx.MusicVolume(app));
    }

    [Fact]
    public void AStoredChoiceIsShownAtStart()
    {
        // The choice is written before boot, so that the app finds it when it first reads its
        // prefs.
        var app = new App(beforeBoot: h => h.Runtime.Prefs.SetFloat("musicVolume", 1f));
        app.Frame(2);
        var mute = app.Find<Mute>();
        Assert.Same(mute.sprite1, mute.img.sprite);
        Assert.Equal(1f, Fx.MusicVolume(app));
    }
}

/// <summary>Counts entries into the animator state whose clip calls it at time 0.</summary>
public sealed class PlayCounter : Component
{
    public int plays;
    /// <summary>
    /// The wiggle clip's event calls this by name, so it must keep matching the nameof in the
    /// controller below.
    /// </summary>
    public void Played() => plays++;
}

public class PlaySoundWhenClickedTests
{
    /// <summary>
    /// Builds a tappable duck whose sound (2 s) far outlasts its wiggle (0.3 s). That gap lets a
    /// second tap arrive when the animation is back in Idle but the sound still plays.
    /// </summary>
    static (App app, GameObject go) Start(Vector3 position)
    {
        var app = App.Bare();
        Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.white);
        var go = new GameObject("Duck");
        go.transform.position = position;
        go.AddComponent<SpriteRenderer>().sprite = Fx.Square();
        go.AddComponent<BoxCollider2D>();
        go.AddComponent<AudioSource>().clip = Fx.Clip(2f, "quack");
        go.AddComponent<PlayCounter>();
        var controller = new AnimatorController()
            .State("Idle", new AnimationClip("idle", 1f, loop: true))
            .State("Wiggle", new AnimationClip("wiggle", 0.3f).Event(0f, nameof(PlayCounter.Played)))
            .OnTrigger(null, "Play", "Wiggle")
            .OnExit("Wiggle", "Idle");
        var animator = go.AddComponent<Animator>(a => a.runtimeAnimatorController = controller);
        go.AddComponent<PlaySoundWhenClicked>(p => { p.playAnimation = true; p.animation = animator; });
        return (app, go);
    }

    /// <summary>
    /// The camera looks at the origin, so 20 units to the right and 20 units down are both out of
    /// view. Each move needs a frame before the collider follows.
    /// </summary>
    [Fact]
    public void TheColliderIsOnlyEnabledWhileTheObjectIsOnScreen()
    {
        var (app, go) = Start(new Vector3(20, 0, 0));
        var collider = go.GetComponent<Collider2D>();
        app.Frame(2);
        Assert.False(collider.enabled);

        go.transform.position = Vector3.Zero;
        app.Frame();
        Assert.True(collider.enabled);

        go.transform.position = new Vector3(0, -20, 0);
        app.Frame();
        Assert.False(collider.enabled);
    }

    [Fact]
    public void OnScreenFromTheStartItIsTappable()
    {
        var (app, go) = Start(Vector3.Zero);
        app.Frame();
        Assert.True(go.GetComponent<Collider2D>().enabled);
    }

    /// <summary>
    /// The duck sits at the middle of the 1280x720 window, hence the taps at 640, 360. The second
    /// comes about 0.5 s in, after the wiggle and during the sound; the third comes more than 2.5 s
    /// in, when the clip has run out.
    /// </summary>
    [Fact]
    public void ASecondTapWhilePlayingReplaysTheAnimationButNotTheSound()
    {
        var (app, go) = Start(Vector3.Zero);
        app.Frame();
        app.Host.Tap(640, 360);
        app.Frame(2);
        var first = Assert.Single(app.Audio.Played);
        Assert.Equal(1, go.GetComponent<PlayCounter>().plays);

        app.Run(0.5f);
        app.Host.Tap(640, 360);
        app.Frame(2);
        Assert.Single(app.Audio.Played);
        // The first voice must also play on: a tap that cut it off without starting another would
        // pass the count above.
        Assert.False(first.Stopped);
        Assert.Equal(2, go.GetComponent<PlayCounter>().plays);

        app.Run(2f); // the sound has ended: a tap plays it again
        app.Host.Tap(640, 360);
        Assert.Equal(2, app.Audio.Played.Count);
    }
}

/// <summary>
/// The method is called directly, without a pointer. Starting again after a stop adds a second
/// voice and does not resume the first.
/// </summary>
public class TestAudioButtonTests
{
    [Fact]
    public void EachPressStartsOrStopsTheSound()
    {
        var app = App.Bare();
        var go = new GameObject("Speaker");
        var source = go.AddComponent<AudioSource>();
        source.clip = Fx.Clip(10f);
        var button = go.AddComponent<TestAudioButton>();

        button.TestAudio();
        Assert.True(source.isPlaying);
        app.Frame();
        button.TestAudio();
        Assert.False(source.isPlaying);
        Assert.True(app.Audio.Played[0].Stopped);
        button.TestAudio();
        Assert.True(source.isPlaying);
        Assert.Equal(2, app.Audio.Played.Count);
    }
}

public class PlayRandomAudioTests
{
    [Fact]
    public void PlaysOneOfItsClipsWhenCreatedAndEveryClipCanCome()
    {
        var app = App.Bare();
        var clips = new[] { Fx.Clip(1f, "a"), Fx.Clip(1f, "b"), Fx.Clip(1f, "c") };
        var chosen = new HashSet<AudioClip>();
        // Fixed seeds make the outcome repeatable. Forty draws from three clips are ample for each
        // to come up; a much longer clip list would need more seeds.
        for (int seed = 1; seed <= 40; seed++)
        {
            Random.InitState(seed);
            int before = app.Audio.Played.Count;
            var go = new GameObject("Greeting");
            go.AddComponent<AudioSource>();
            // The clips are set in the callback because the component picks and plays as it is
            // added: the count is checked with no frame in between.
            go.AddComponent<PlayRandomAudio>(p => p.sounds = clips);
            Assert.Equal(before + 1, app.Audio.Played.Count);
            var clip = app.Audio.Played[^1].Clip;
            Assert.Contains(clip, clips);
            chosen.Add(clip);
        }
        Assert.Equal(clips.Length, chosen.Count);
    }
}
