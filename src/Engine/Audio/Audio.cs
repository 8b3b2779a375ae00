using System.Numerics;

namespace Engine;

/// <summary>Mono or interleaved float samples in [-1, 1], or, for a long clip made <see cref="Compact"/>, a
/// 16-bit WAV file in memory (half the size) that a backend can play as it stands.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly int channels, frequency;
    float[] floats;
    readonly byte[] wav;
    readonly int count;

    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        this.name = name; floats = samples ?? Array.Empty<float>(); this.channels = Math.Max(1, channels); this.frequency = Math.Max(1, frequency);
        count = floats.Length;
    }

    AudioClip(string name, byte[] wav, int count, int channels, int frequency)
    {
        this.name = name; this.wav = wav; this.count = count; this.channels = channels; this.frequency = frequency;
    }

    /// <summary>A clip kept as a 16-bit WAV file (pinned, so that a backend may stream from it in place)
    /// instead of floats: for the music, whose floats alone would hold several megabytes all the run.</summary>
    public static AudioClip Compact(string name, float[] samples, int channels, int frequency)
    {
        channels = Math.Max(1, channels); frequency = Math.Max(1, frequency);
        samples ??= Array.Empty<float>();
        return new AudioClip(name, WavFile.Encode16(samples, channels, frequency, pinned: true), samples.Length, channels, frequency);
    }

    /// <summary>A compact clip of a 16-bit PCM WAV file made by <see cref="WavFile.Encode16"/> (kept on disk,
    /// say), or null when the bytes are not such a file whole: another format, a header that does not
    /// match the length, a file cut short. The array is used as it is (pin it to let a backend stream it).</summary>
    public static AudioClip FromWav16(string name, byte[] wav)
    {
        if (!WavFile.TryReadHeader(wav, out int channels, out int frequency, out int count)) return null;
        return new AudioClip(name, wav, count, channels, frequency);
    }

    /// <summary>The samples as floats. A compact clip makes them on first use (a mixdown, a test) and keeps
    /// them; a backend that plays the WAV never asks.</summary>
    public float[] samples => floats ??= WavFile.Decode16(wav, count);

    /// <summary>The 16-bit WAV file of a compact clip (null for a clip of floats).</summary>
    public byte[] Wav16 => wav;

    /// <summary>Samples of all channels together.</summary>
    public int sampleCount => count;
    public int samplesPerChannel => count / channels;
    /// <summary>Length in seconds.</summary>
    public float length => (float)samplesPerChannel / frequency;
    /// <summary>Backends keep their own copy of the clip here (an uploaded sound).</summary>
    public object BackendHandle;
}

/// <summary>A group of the mixer; its volume is in decibels and multiplies down the chain.</summary>
public sealed class AudioMixerGroup
{
    public readonly string name;
    public readonly AudioMixerGroup parent;
    public readonly AudioMixer audioMixer;
    public float volumeDb;
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup parent) { audioMixer = mixer; this.name = name; this.parent = parent; }
    public string path => parent == null ? name : parent.path + "/" + name;
    public float LinearGain
    {
        get
        {
            float g = 1f;
            for (var x = this; x != null; x = x.parent) g *= x.volumeDb <= -80f ? 0f : MathF.Pow(10f, x.volumeDb / 20f);
            return g;
        }
    }
}

/// <summary>An audio mixer resource: groups in a tree and exposed decibel parameters.</summary>
public sealed class AudioMixer
{
    public readonly string name;
    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, AudioMixerGroup> exposed = new();
    public AudioMixer(string name) { this.name = name; }

    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup parent = null)
    {
        var g = new AudioMixerGroup(this, groupName, parent);
        groups.Add(g);
        return g;
    }

    /// <summary>Exposes a group's volume under a parameter name.</summary>
    public void Expose(string parameter, AudioMixerGroup group) => exposed[parameter] = group;

    public bool SetFloat(string parameter, float db)
    {
        if (!exposed.TryGetValue(parameter, out var g)) return false;
        g.volumeDb = Math.Clamp(db, -80f, 20f);
        return true;
    }

    public bool GetFloat(string parameter, out float db)
    {
        db = 0;
        if (!exposed.TryGetValue(parameter, out var g)) return false;
        db = g.volumeDb;
        return true;
    }

    /// <summary>Groups whose path contains the sub-path, in creation order.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath) => groups.Where(g => g.path.Contains(subPath, StringComparison.Ordinal)).ToArray();
    public IReadOnlyList<AudioMixerGroup> Groups => groups;
}

public static class AudioListener
{
    /// <summary>Overall volume, 0 to 1.</summary>
    public static float volume { get => Runtime.Current.Audio.ListenerVolume; set => Runtime.Current.Audio.ListenerVolume = Mathf.Clamp01(value); }
}

/// <summary>Plays clips. The engine computes each voice's gain (source volume × mixer chain ×
/// listener volume) and pan, and hands them to the backend every frame.</summary>
public sealed class AudioSource : Component
{
    public AudioClip clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;
    public bool mute;
    /// <summary>0 plays flat; 1 pans by the source's x relative to the listener.</summary>
    public float spatialBlend;
    public AudioMixerGroup outputAudioMixerGroup;
    internal int mainVoice = -1;
    internal readonly List<int> oneShots = new();

    protected internal override void Awake() { }
    protected internal override void OnEnable() { if (playOnAwake && clip != null && mainVoice < 0) Play(); }

    public bool isPlaying => mainVoice >= 0 && Runtime.Current.Audio.Output.IsPlaying(mainVoice);

    public void Play()
    {
        var a = Runtime.Current.Audio;
        if (mainVoice >= 0) a.Output.Stop(mainVoice);
        mainVoice = clip == null || !isActiveAndEnabled ? -1 : a.Start(this, clip, 1f, loop);
    }

    public void Stop()
    {
        var a = Runtime.Current.Audio;
        if (mainVoice >= 0) a.Output.Stop(mainVoice);
        mainVoice = -1;
    }

    public void PlayOneShot(AudioClip c, float volumeScale = 1f)
    {
        if (c == null || !isActiveAndEnabled) return;
        oneShots.Add(Runtime.Current.Audio.Start(this, c, volumeScale, false));
    }

    protected internal override void OnDisable() => StopAllVoices();
    protected internal override void OnDestroy() => StopAllVoices();

    void StopAllVoices()
    {
        var a = Runtime.Current.Audio;
        if (mainVoice >= 0) a.Output.Stop(mainVoice);
        mainVoice = -1;
        foreach (var v in oneShots) a.Output.Stop(v);
        oneShots.Clear();
    }

    /// <summary>Gain for one voice of this source, before the backend.</summary>
    internal float Gain(float scale)
    {
        if (mute) return 0f;
        float g = Mathf.Clamp01(volume) * scale * (outputAudioMixerGroup?.LinearGain ?? 1f) * Runtime.Current.Audio.ListenerVolume;
        return Math.Clamp(g, 0f, 1f);
    }

    internal float Pan()
    {
        if (spatialBlend <= 0f) return 0f;
        var listener = Camera.main;
        if (listener == null) return 0f;
        float halfWidth = listener.orthographicSize * listener.aspect;
        if (halfWidth <= 0) return 0f;
        float dx = (transform.position.X - listener.transform.position.X) / halfWidth;
        return Math.Clamp(dx * 0.6f, -0.6f, 0.6f) * Mathf.Clamp01(spatialBlend);
    }
}

/// <summary>The sound device (or a recorder in tests). Voices are handles returned by Play.</summary>
public interface IAudioOutput
{
    int Play(AudioClip clip, float gain, float pan, float pitch, bool loop, string group);
    void Update(int voice, float gain, float pan);
    void Stop(int voice);
    bool IsPlaying(int voice);
    /// <summary>Called once a frame after the engine has updated every voice.</summary>
    void EndFrame();
}

/// <summary>The engine's side of audio: the listener volume, voice bookkeeping, the per-frame gain sync.</summary>
public sealed class AudioSystem
{
    public readonly IAudioOutput Output;
    public float ListenerVolume = 1f;
    readonly Dictionary<int, (AudioSource src, float scale)> voices = new();

    internal AudioSystem(IAudioOutput output) { Output = output; }

    /// <summary>How many copies of one clip may sound at once: a swarm of the same pop or burst adds
    /// loudness, not interest; the oldest copy makes way for the new one.</summary>
    public const int MaxVoicesPerClip = 3;
    readonly Dictionary<AudioClip, Queue<int>> oneShotsByClip = new();

    internal int Start(AudioSource src, AudioClip clip, float scale, bool loop)
    {
        if (!loop && clip != null)
        {
            if (!oneShotsByClip.TryGetValue(clip, out var q)) oneShotsByClip[clip] = q = new Queue<int>();
            while (q.Count > 0 && !Output.IsPlaying(q.Peek())) q.Dequeue();
            while (q.Count >= MaxVoicesPerClip)
            {
                int oldest = q.Dequeue();
                if (Output.IsPlaying(oldest)) Output.Stop(oldest);
            }
        }
        int v = Output.Play(clip, src.Gain(scale), src.Pan(), src.pitch, loop, src.outputAudioMixerGroup?.path);
        // A sound the game makes (not the music, not decoration's own) brings an untouched screen back to life.
        var rt = Runtime.Current;
        if (!loop && rt != null && !rt.Redraw.ambientScope) rt.Redraw.Activity();
        voices[v] = (src, scale);
        if (!loop && clip != null) oneShotsByClip[clip].Enqueue(v);
        return v;
    }

    readonly List<int> dead = new();

    internal void Sync(Runtime rt)
    {
        dead.Clear();
        foreach (var (v, (src, scale)) in voices)
        {
            if (src.destroyed || !Output.IsPlaying(v)) { dead.Add(v); continue; }
            Output.Update(v, src.Gain(scale), src.Pan());
        }
        foreach (var v in dead)
        {
            voices.Remove(v);
            var src = rt.AllComponents<AudioSource>().FirstOrDefault(s => s.oneShots.Contains(v));
            src?.oneShots.Remove(v);
        }
        Output.EndFrame();
    }

    public int ActiveVoices => voices.Count;
}
