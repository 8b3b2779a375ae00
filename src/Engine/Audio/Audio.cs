using System.Buffers.Binary;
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

/// <summary>16-bit PCM WAV files in memory.</summary>
public static class WavFile
{
    public const int HeaderBytes = 44;

    /// <summary>A WAV file of the samples, clamped to [-1, 1]; a NaN is written as silence.</summary>
    public static byte[] Encode16(ReadOnlySpan<float> samples, int channels, int frequency, bool pinned = false)
    {
        int n = samples.Length;
        int dataBytes = checked(n * 2);
        var b = pinned ? GC.AllocateUninitializedArray<byte>(HeaderBytes + dataBytes, pinned: true) : new byte[HeaderBytes + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s); BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]); "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]); BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < n; i++)
        {
            float x = samples[i];
            // NaN fails both comparisons, so it is written as silence rather than as garbage.
            if (!(x > -1f)) x = x < 0f ? -1f : 0f;
            else if (x > 1f) x = 1f;
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderBytes + i * 2)..], (short)MathF.Round(x * 32767f));
        }
        return b;
    }

    /// <summary>Reads the header of a file made by <see cref="Encode16"/>: mono or stereo 16-bit PCM whose
    /// data fills the rest of the file exactly.</summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> wav, out int channels, out int frequency, out int count)
    {
        channels = frequency = count = 0;
        if (wav.Length < HeaderBytes || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..16].SequenceEqual("WAVEfmt "u8)
            || !wav[36..40].SequenceEqual("data"u8)) return false;
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(wav[40..]);
        channels = BinaryPrimitives.ReadInt16LittleEndian(wav[22..]);
        frequency = BinaryPrimitives.ReadInt32LittleEndian(wav[24..]);
        bool ok = BinaryPrimitives.ReadInt32LittleEndian(wav[4..]) == 36 + dataBytes
            && BinaryPrimitives.ReadInt32LittleEndian(wav[16..]) == 16 && BinaryPrimitives.ReadInt16LittleEndian(wav[20..]) == 1
            && channels is 1 or 2 && frequency is > 0 and <= 192000 && BinaryPrimitives.ReadInt16LittleEndian(wav[34..]) == 16
            && BinaryPrimitives.ReadInt16LittleEndian(wav[32..]) == channels * 2
            && BinaryPrimitives.ReadInt32LittleEndian(wav[28..]) == frequency * channels * 2
            && dataBytes >= 0 && dataBytes % (2 * channels) == 0 && dataBytes == wav.Length - HeaderBytes;
        count = ok ? dataBytes / 2 : 0;
        return ok;
    }

    /// <summary>The first <paramref name="count"/> samples of a file made by <see cref="Encode16"/>, as floats.</summary>
    public static float[] Decode16(byte[] wav, int count)
    {
        var f = new float[count];
        for (int i = 0; i < count; i++) f[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(HeaderBytes + i * 2)) / 32767f;
        return f;
    }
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

/// <summary>Records what played, on which group, at what gain; a voice plays for its clip's length in
/// real time (looping voices until stopped).</summary>
public sealed class HeadlessAudio : IAudioOutput
{
    public sealed class Voice
    {
        public int Id;
        public AudioClip Clip;
        public float Gain, Pan, Pitch, StartTime;
        public bool Loop, Stopped;
        public string Group;
        public float Frame;
        /// <summary>When the voice was stopped (real time), if it was.</summary>
        public float? StopTime;
        /// <summary>Every change of gain and pan, with the time it was made, to hear the run afterwards.</summary>
        public readonly List<(float time, float gain, float pan)> Changes = new();

        public float GainAt(float t)
        {
            float g = Changes.Count > 0 ? Changes[0].gain : Gain;
            foreach (var c in Changes) { if (c.time > t) break; g = c.gain; }
            return g;
        }

        public float PanAt(float t)
        {
            float p = Changes.Count > 0 ? Changes[0].pan : Pan;
            foreach (var c in Changes) { if (c.time > t) break; p = c.pan; }
            return p;
        }
    }

    readonly Runtime rt;
    int next = 1;
    public readonly Dictionary<int, Voice> Voices = new();
    public readonly List<Voice> Played = new();

    public HeadlessAudio(Runtime rt) { this.rt = rt; }

    float Now => rt?.Time.realtimeSinceStartup ?? 0f;

    public int Play(AudioClip clip, float gain, float pan, float pitch, bool loop, string group)
    {
        var v = new Voice { Id = next++, Clip = clip, Gain = gain, Pan = pan, Pitch = pitch, Loop = loop, Group = group, StartTime = Now, Frame = rt?.Time.frameCount ?? 0 };
        v.Changes.Add((Now, gain, pan));
        Voices[v.Id] = v;
        Played.Add(v);
        return v.Id;
    }

    public void Update(int voice, float gain, float pan)
    {
        if (Voices.TryGetValue(voice, out var v) && (v.Gain != gain || v.Pan != pan))
        {
            v.Gain = gain; v.Pan = pan;
            v.Changes.Add((Now, gain, pan));
        }
    }

    public void Stop(int voice)
    {
        if (Voices.TryGetValue(voice, out var v)) { v.Stopped = true; v.StopTime = Now; Voices.Remove(voice); }
    }

    public bool IsPlaying(int voice)
    {
        if (!Voices.TryGetValue(voice, out var v)) return false;
        if (v.Loop) return true;
        float len = v.Clip.length / MathF.Max(0.01f, MathF.Abs(v.Pitch));
        return Now - v.StartTime < len;
    }

    public void EndFrame()
    {
        foreach (var id in Voices.Keys.ToArray()) if (!IsPlaying(id)) Voices.Remove(id);
    }
}
