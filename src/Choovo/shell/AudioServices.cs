/// <summary>Fire-and-forget effects through the mixer's "SFX" group.</summary>
public static class SFXPlayer
{
    static AudioMixerGroup sfxMixerGroup;
    /// <summary>Real seconds a one-shot object lives at the least: a frame, even at a low frame rate.</summary>
    public const float MinimumLife = 0.05f;
    internal static void ResetStatics() => sfxMixerGroup = null;

    public static void PlayClipAt(AudioClip clip, Vector3 position, float volume)
    {
        if (clip == null) return;
        if (sfxMixerGroup == null || sfxMixerGroup.audioMixer != Resources.Load<AudioMixer>("Mixer/Master"))
        {
            var mixer = Resources.Load<AudioMixer>("Mixer/Master");
            var groups = mixer?.FindMatchingGroups("SFX");
            sfxMixerGroup = groups != null && groups.Length > 0 ? groups[0] : null;
        }
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.spatialBlend = 1f;
        source.volume = volume;
        source.outputAudioMixerGroup = sfxMixerGroup;
        source.Play();
        // The clip plays in real time whatever the time scale, so its object lives the clip's real length in
        // real time (scaled, a slowed game cut the sound off half way); a clip of no length still gets a frame.
        EngineObject.DestroyAfterRealtime(go, MathF.Max(clip.length, MinimumLife));
    }
}

/// <summary>Sets the level-select music ducking going until the train menu is loaded.</summary>
public class MuteMusic : Component
{
    protected override void Start() => TransitionFade.muteWhenChangeScene = true;
}

/// <summary>The music on/off button: the stored "musicVolume" is 1 (on) or 0 (off).</summary>
public class Mute : Component
{
    public Image img;
    public Sprite sprite1;
    public Sprite sprite2;

    protected override void Start()
    {
        img = GetComponent<Image>();
        if (img != null) img.sprite = PlayerPrefs.GetFloat("musicVolume", 0f) < 0.1f ? sprite2 : sprite1;
    }

    public void Click()
    {
        if (PlayerPrefs.GetFloat("musicVolume", 0f) < 0.1f)
        {
            PlayerPrefs.SetFloat("musicVolume", 1f);
            if (img != null) img.sprite = sprite1;
        }
        else
        {
            PlayerPrefs.SetFloat("musicVolume", 0f);
            if (img != null) img.sprite = sprite2;
        }
    }
}

/// <summary>Plays one of its clips once when created.</summary>
public class PlayRandomAudio : Component
{
    public AudioClip[] sounds = Array.Empty<AudioClip>();
    public AudioSource audio;

    protected override void Awake()
    {
        audio = GetComponent<AudioSource>();
        if (audio == null || sounds.Length == 0) return;
        audio.PlayOneShot(sounds[Random.Range(0, sounds.Length)]);
    }
}

/// <summary>Plays its sound (and an animation) when tapped; only reachable while on screen.</summary>
public class PlaySoundWhenClicked : Component
{
    public bool playSound = true;
    public bool playAnimation;
    public Animator animation;
    public Collider2D collider;

    protected override void Start()
    {
        collider = GetComponent<Collider2D>();
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null && !sr.isVisible && collider != null) collider.enabled = false;
    }

    protected override void OnBecameVisible() { if (collider != null) collider.enabled = true; }
    protected override void OnBecameInvisible() { if (collider != null) collider.enabled = false; }

    protected override void OnMouseUp()
    {
        var source = GetComponent<AudioSource>();
        if (playSound && source != null && !source.isPlaying) source.Play();
        if (playAnimation && animation != null) animation.SetTrigger("Play");
    }
}

/// <summary>Starts or stops its sound (a grown-up's check of the speakers).</summary>
public class TestAudioButton : Component
{
    public AudioSource audioSource;

    protected override void Awake() => audioSource = GetComponent<AudioSource>();

    public void TestAudio()
    {
        if (audioSource == null) return;
        if (audioSource.isPlaying) audioSource.Stop();
        else audioSource.Play();
    }
}

/// <summary>Vibration switch; this build makes no vibration.</summary>
public class Vibrate : Component
{
    public bool vibrate;
    public void StartVibrate() => vibrate = true;
    public void StopVibrate() => vibrate = false;
    public void Vib() { }
}

namespace Utility
{
    public static class SoundHelper
    {
        public static float VolumeToDecibel(float volume) => volume > 0f ? 20f * MathF.Log10(volume) : -80f;
        public static float DecibelToVolume(float decibel) => MathF.Pow(10f, decibel / 20f);
    }
}
