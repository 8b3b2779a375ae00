/*
 * Checks how audio sources, mixer groups and the listener combine into the gain and lifetime of
 * recorded voices. A test builds a source, starts a clip and then reads the resulting voice from
 * the headless host's audio record, stepping frames when time or a later volume change has to take
 * effect. The test framework creates a new instance of the class per test case, so the host and
 * the mixer tree built in the constructor start fresh, while the time scale and listener volume
 * are static and set by the tests that need them.
 */
using Engine;
using Engine.Headless;

namespace Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums of frames hit clip ends without rounding:
    /// four frames are exactly 0.5 s.
    /// </summary>
    readonly HeadlessHost host = new() { FrameTime = 0.125f };
    readonly AudioMixer mixer = new("Mixer");
    /// <summary>
    /// UI hangs below SFX, so its chain runs through sfx and master, while music shares only master
    /// with it.
    /// </summary>
    readonly AudioMixerGroup master, music, sfx, ui;

    public AudioTests()
    {
        master = mixer.AddGroup("Master");
        music = mixer.AddGroup("Music", master);
        sfx = mixer.AddGroup("SFX", master);
        ui = mixer.AddGroup("UI", sfx);
        mixer.Expose("SFXVolume", sfx);
    }

    /// <summary>A mono clip of the given length at 1000 samples a second.</summary>
    static AudioClip Clip(float seconds) => new("beep", new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// The settings go in through the AddComponent callback, which runs before Awake. With no group
    /// the mixer takes no part in the gain.
    /// </summary>
    AudioSource Source(AudioMixerGroup group = null, float volume = 1f) =>
        new GameObject("speaker").AddComponent<AudioSource>(s => { s.outputAudioMixerGroup = group; s.volume = volume; });

    /// <summary>
    /// Evaluated on each access, so it moves on to the newest voice. Tests that follow one voice
    /// store it first, and reading it before anything has played throws.
    /// </summary>
    HeadlessAudio.Voice Last => host.Audio.Played[^1];

    [Fact]
    public void A_voice_plays_at_source_volume_times_the_group_chain_times_the_listener()
    {
        master.volumeDb = -6f;
        sfx.volumeDb = -6f;
        AudioListener.volume = 0.8f;
        var src = Source(ui, 0.5f);
        src.clip = Clip(2f);

        src.Play();
        Assert.Equal("Master/SFX/UI", Last.Group);
        Assert.Equal(0.10048f, Last.Gain, 4);   // 0.5 × 10^(−12/20) × 0.8
        // The scale of a one-shot multiplies on top of the source volume: 0.10048 × 0.5 = 0.05024.
        src.PlayOneShot(Clip(1f), 0.5f);
        Assert.Equal(0.05024f, Last.Gain, 4);

        // Playing voices follow later changes at the end of the frame.
        var main = host.Audio.Played[0];
        // Only master's −6 dB is left in the chain after this, and the change is checked after a
        // frame has passed.
        sfx.volumeDb = 0f;
        AudioListener.volume = 1f;
        host.Frame();
        Assert.Equal(0.25059f, main.Gain, 4);   // 0.5 × 10^(−6/20)
        src.mute = true;
        host.Frame();
        Assert.Equal(0f, main.Gain);
    }

    /// <summary>
    /// The limits apply to the factors as well as to the product. In the fourth case 1.5 is cut to
    /// 1 before the listener's 0.5 is applied, giving 0.5 and not 0.75; in the third, 10^(20/20) ×
    /// 0.5 = 5 is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f)]
    [InlineData(-80f, 1f, 1f, 0f)]      // the bottom of the fader is silence
    [InlineData(20f, 0.5f, 1f, 1f)]     // never louder than full scale
    [InlineData(0f, 1.5f, 0.5f, 0.5f)]  // the source volume is at most 1
    [InlineData(0f, 1f, 3f, 1f)]        // so is the listener's
    public void Gain_is_kept_between_silence_and_full_scale(float groupDb, float volume, float listener, float expected)
    {
        sfx.volumeDb = groupDb;
        AudioListener.volume = listener;
        var src = Source(sfx, volume);
        src.PlayOneShot(Clip(1f));
        Assert.Equal(expected, Last.Gain, 4);
    }

    [Fact]
    public void Groups_are_found_by_a_part_of_their_path()
    {
        // Both "Master/SFX" and "Master/SFX/UI" contain the text. The order is checked too: a
        // parent comes before its children.
        Assert.Equal(new[] { sfx, ui }, mixer.FindMatchingGroups("SFX"));
        Assert.Equal(new[] { music }, mixer.FindMatchingGroups("Music"));
        Assert.Equal(new[] { master, music, sfx, ui }, mixer.FindMatchingGroups("Master"));
        Assert.Equal(new[] { ui }, mixer.FindMatchingGroups("SFX/UI"));
        Assert.Empty(mixer.FindMatchingGroups("Voice"));
    }

    [Fact]
    public void An_exposed_parameter_sets_and_reads_its_groups_volume_in_decibels()
    {
        var src = Source(sfx);
        // The voice starts before the parameter changes, so the later gain of 10^(−20/20) = 0.1
        // shows that a playing voice follows it.
        src.PlayOneShot(Clip(1f));
        var voice = Last;

        Assert.True(mixer.SetFloat("SFXVolume", -20f));
        Assert.True(mixer.GetFloat("SFXVolume", out var db));
        Assert.Equal(-20f, db);
        Assert.Equal(-20f, sfx.volumeDb);
        host.Frame();
        Assert.Equal(0.1f, voice.Gain, 4);

        // A value below the range is accepted, but held at −80 dB, the bottom of the fader.
        Assert.True(mixer.SetFloat("SFXVolume", -500f));
        mixer.GetFloat("SFXVolume", out db);
        Assert.Equal(-80f, db);

        Assert.False(mixer.SetFloat("Nope", 0f));
        Assert.False(mixer.GetFloat("Nope", out _));
    }

    [Theory]
    [InlineData(1f, 3)]   // 0.5 s clip: playing after 0.375 s, over at 0.5 s
    [InlineData(2f, 1)]   // twice as fast: half as long
    public void A_one_shot_voice_ends_after_its_clip(float pitch, int framesPlaying)
    {
        var src = Source();
        src.pitch = pitch;
        var clip = Clip(0.5f);
        Assert.Equal(0.5f, clip.length, 5);
        src.PlayOneShot(clip);
        var voice = Last;

        // At pitch 2 the 0.5 s clip lasts 0.25 s: one frame leaves it playing, and the second
        // reaches the end exactly, which already counts as over.
        host.Frame(framesPlaying);
        // The backend's voice table and the runtime's own count are both checked, since a voice
        // has to be released in both.
        Assert.True(host.Audio.Voices.ContainsKey(voice.Id));
        Assert.Equal(1, host.Runtime.Audio.ActiveVoices);
        host.Frame();
        Assert.False(host.Audio.Voices.ContainsKey(voice.Id));
        Assert.Equal(0, host.Runtime.Audio.ActiveVoices);
    }

    [Fact]
    public void IsPlaying_follows_time_looping_and_stopping()
    {
        var src = Source();
        src.clip = new AudioClip("stereo", new float[1000], 2, 1000); // 0.5 s in two channels
        Assert.False(src.isPlaying);
        src.Play();
        host.Frame(3);
        Assert.True(src.isPlaying);
        host.Frame();
        Assert.False(src.isPlaying);

        src.loop = true;
        src.Play();
        // Twenty frames are 2.5 s, five times the clip's length.
        host.Frame(20);
        Assert.True(src.isPlaying);
        // Stopping shows at once, without a frame in between; so does deactivating the object
        // below.
        src.Stop();
        Assert.False(src.isPlaying);
        Assert.True(Last.Stopped);

        src.Play();
        src.gameObject.SetActive(false);
        Assert.False(src.isPlaying);
        Assert.True(Last.Stopped);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_source_is_enabled()
    {
        var src = new GameObject("music").AddComponent<AudioSource>(s => { s.clip = Clip(1f); s.playOnAwake = true; s.outputAudioMixerGroup = music; });
        Assert.True(src.isPlaying);
        Assert.Equal("Master/Music", Last.Group);
        // A single voice shows that awake and enable together start the clip only once.
        Assert.Single(host.Audio.Played);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]   // a delay in game time would never run out
    [InlineData(3f)]
    public void The_engine_one_shot_object_goes_when_its_clip_ends_in_real_time_whatever_the_time_scale(float timeScale)
    {
        Time.timeScale = timeScale;
        var src = OneShotAudio.PlayClipAtPoint(Clip(1f), System.Numerics.Vector3.Zero);
        // At time scale 3, seven frames are 2.625 s of game time, so a scaled delay would already
        // have removed the object. Nine frames make 1.125 s of real time, just past the clip.
        host.Frame(7); // 0.875 s
        Assert.True(src.gameObject.IsAlive);
        Assert.True(src.isPlaying);
        host.Frame(2);
        Assert.False(src.gameObject.IsAlive);
        Assert.Null(GameObject.Find("One shot audio"));
    }
}
