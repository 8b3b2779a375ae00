/// <summary>Fire-and-forget effects through the mixer's "SFX" group.</summary>
public static class SFXPlayer
{
    static AudioMixerGroup sfxMixerGroup;
    internal static void ResetStatics() => sfxMixerGroup = null;

    /// <summary>The mixer's effects group, the first matching "SFX", looked up once and again only when the
    /// mixer was replaced (another runtime). Every source that plays an effect is put on it.</summary>
    public static AudioMixerGroup Group
    {
        get
        {
            var mixer = Resources.Load<AudioMixer>("Mixer/Master");
            if (sfxMixerGroup == null || sfxMixerGroup.audioMixer != mixer)
            {
                var groups = mixer?.FindMatchingGroups("SFX");
                sfxMixerGroup = groups != null && groups.Length > 0 ? groups[0] : null;
            }
            return sfxMixerGroup;
        }
    }

    public static void PlayClipAt(AudioClip clip, Vector3 position, float volume)
    {
        if (clip == null) return;
        OneShotAudio.PlayClipAtPoint(clip, position, volume, Group);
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
