using System.Buffers.Binary;
using System.Diagnostics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Plays engine clips through Raylib's mixer. One-shots share one sound per clip and get an alias
/// each, so that they overlap; looping voices stream the clip as music, which loops without a gap.
/// Without an audio device voices still "play" for their clip's length, because game code waits on
/// isPlaying.</summary>
public sealed class RaylibAudio : IAudioOutput, IDisposable
{
    sealed class ClipData
    {
        public AudioClip Clip;
        public Sound Sound;
        public bool SoundValid, SoundTried;
        /// <summary>The clip as a WAV file, pinned because a music stream reads it in place.</summary>
        public byte[] Wav;
    }

    sealed class Voice
    {
        public Sound Alias;
        public Music Music;
        public bool HasAlias, HasMusic;
        public AudioClip Clip;
        public bool Loop;
        public float Pitch, Gain, Pan;
        public long StartTicks;
    }

    /// <summary>Frames per music buffer: long enough (about 190 ms) to ride out the longest pause a scene load
    /// makes while the screen is covered, so the music never stutters through a transition.</summary>
    const int StreamBufferFrames = 8192;

    readonly Dictionary<int, Voice> voices = new();
    readonly List<ClipData> clips = new();
    readonly List<int> finished = new();
    int nextVoice = 1;

    /// <summary>Whether sound reaches a device (false on machines without one).</summary>
    public bool DeviceReady => Raylib.IsAudioDeviceReady();

    public int ActiveVoiceCount => voices.Count;

    public int Play(AudioClip clip, float gain, float pan, float pitch, bool loop, string group)
    {
        var v = new Voice { Clip = clip, Loop = loop, Pitch = pitch, Gain = gain, Pan = pan, StartTicks = Stopwatch.GetTimestamp() };
        float rlPitch = MathF.Max(0.01f, MathF.Abs(pitch));
        if (Raylib.IsAudioDeviceReady() && clip.samples.Length > 0)
        {
            var data = DataOf(clip);
            if (loop) StartMusic(v, data, rlPitch);
            else StartAlias(v, data, rlPitch);
        }
        int id = nextVoice++;
        voices[id] = v;
        return id;
    }

    void StartAlias(Voice v, ClipData data, float pitch)
    {
        if (!data.SoundTried)
        {
            data.SoundTried = true;
            data.Sound = LoadSound(data.Clip);
            data.SoundValid = Raylib.IsSoundValid(data.Sound);
        }
        // An alias of an invalid sound crashes the process.
        if (!data.SoundValid) return;
        v.Alias = Raylib.LoadSoundAlias(data.Sound);
        v.HasAlias = Raylib.IsSoundValid(v.Alias);
        if (!v.HasAlias) return;
        Raylib.SetSoundVolume(v.Alias, v.Gain);
        Raylib.SetSoundPan(v.Alias, ToRaylibPan(v.Pan));
        Raylib.SetSoundPitch(v.Alias, pitch);
        Raylib.PlaySound(v.Alias);
    }

    unsafe void StartMusic(Voice v, ClipData data, float pitch)
    {
        data.Wav ??= ToWav(data.Clip, pinned: true);
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        fixed (byte* p = data.Wav)
        fixed (byte* ext = ".wav\0"u8)
            v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, p, data.Wav.Length);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        v.HasMusic = Raylib.IsMusicValid(v.Music);
        if (!v.HasMusic) return;
        v.Music.Looping = true;
        Raylib.SetMusicVolume(v.Music, v.Gain);
        Raylib.SetMusicPan(v.Music, ToRaylibPan(v.Pan));
        Raylib.SetMusicPitch(v.Music, pitch);
        Raylib.PlayMusicStream(v.Music);
    }

    public void Update(int voice, float gain, float pan)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        // The mixer locks on every setter, so only tell it about real changes.
        if (v.Gain != gain)
        {
            if (v.HasAlias) Raylib.SetSoundVolume(v.Alias, gain);
            if (v.HasMusic) Raylib.SetMusicVolume(v.Music, gain);
        }
        if (v.Pan != pan)
        {
            if (v.HasAlias) Raylib.SetSoundPan(v.Alias, ToRaylibPan(pan));
            if (v.HasMusic) Raylib.SetMusicPan(v.Music, ToRaylibPan(pan));
        }
        v.Gain = gain; v.Pan = pan;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v)) Release(v);
    }

    public bool IsPlaying(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return false;
        if (v.Loop) return true;
        if (v.HasAlias && Raylib.IsAudioDeviceReady()) return Raylib.IsSoundPlaying(v.Alias);
        return ElapsedSeconds(v) < v.Clip.length / MathF.Max(0.01f, MathF.Abs(v.Pitch));
    }

    public void EndFrame()
    {
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.HasMusic) Raylib.UpdateMusicStream(v.Music);
            else if (!v.Loop && !IsPlaying(id)) finished.Add(id);
        }
        foreach (var id in finished) Stop(id);
    }

    static double ElapsedSeconds(Voice v) => (Stopwatch.GetTimestamp() - v.StartTicks) / (double)Stopwatch.Frequency;

    static void Release(Voice v)
    {
        if (v.HasAlias)
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
            v.HasAlias = false;
        }
        if (v.HasMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            v.HasMusic = false;
        }
    }

    ClipData DataOf(AudioClip clip)
    {
        if (clip.BackendHandle is ClipData d) return d;
        d = new ClipData { Clip = clip };
        clip.BackendHandle = d;
        clips.Add(d);
        return d;
    }

    /// <summary>Hands the float samples to Raylib as a 32-bit wave; it converts them to the device format.</summary>
    static unsafe Sound LoadSound(AudioClip clip)
    {
        fixed (float* data = clip.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samplesPerChannel, // Raylib counts frames here
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>A 16-bit PCM WAV file of the clip.</summary>
    public static byte[] ToWav(AudioClip clip, bool pinned = false)
    {
        int n = clip.samplesPerChannel * clip.channels;
        int dataBytes = n * 2;
        var b = pinned ? GC.AllocateUninitializedArray<byte>(44 + dataBytes, pinned: true) : new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s); BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]); "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.frequency * clip.channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(clip.channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]); BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < n; i++)
        {
            float x = Math.Clamp(clip.samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(x * 32767f));
        }
        return b;
    }

    /// <summary>Engine pan runs −1 (left) to +1 (right); Raylib's runs 1 (left) to 0 (right), 0.5 centred
    /// (measured: a sound at Raylib pan 1 comes out of the left channel only).</summary>
    public static float ToRaylibPan(float enginePan) => Math.Clamp(0.5f - 0.5f * enginePan, 0f, 1f);

    public void Dispose()
    {
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var d in clips)
        {
            if (d.SoundValid) Raylib.UnloadSound(d.Sound);
            d.SoundValid = false;
            if (d.Clip.BackendHandle == d) d.Clip.BackendHandle = null;
        }
        clips.Clear();
    }
}
