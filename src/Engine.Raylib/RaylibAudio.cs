using System.Diagnostics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Plays engine clips through Raylib's mixer: one shared sound per clip, one alias per voice,
/// so that one-shots of the same clip overlap. Without an audio device voices still "play" for their
/// clip's length, because game code waits on isPlaying.</summary>
public sealed class RaylibAudio : IAudioOutput, IDisposable
{
    sealed class ClipSound
    {
        public AudioClip Clip;
        public Sound Sound;
        public bool Valid;
    }

    sealed class Voice
    {
        public Sound Alias;
        public bool HasAlias;
        public AudioClip Clip;
        public bool Loop;
        public float Pitch, Gain, Pan;
        public long StartTicks;
    }

    readonly Dictionary<int, Voice> voices = new();
    readonly List<ClipSound> loaded = new();
    readonly List<int> finished = new();
    int nextVoice = 1;

    /// <summary>Whether sound reaches a device (false on machines without one).</summary>
    public bool DeviceReady => Raylib.IsAudioDeviceReady();

    public int ActiveVoiceCount => voices.Count;

    public int Play(AudioClip clip, float gain, float pan, float pitch, bool loop, string group)
    {
        var v = new Voice { Clip = clip, Loop = loop, Pitch = pitch, Gain = gain, Pan = pan, StartTicks = Stopwatch.GetTimestamp() };
        var cs = SoundOf(clip);
        if (cs.Valid)
        {
            v.Alias = Raylib.LoadSoundAlias(cs.Sound);
            v.HasAlias = Raylib.IsSoundValid(v.Alias);
            if (v.HasAlias)
            {
                Raylib.SetSoundVolume(v.Alias, gain);
                Raylib.SetSoundPan(v.Alias, ToRaylibPan(pan));
                Raylib.SetSoundPitch(v.Alias, MathF.Max(0.01f, MathF.Abs(pitch)));
                Raylib.PlaySound(v.Alias);
            }
        }
        int id = nextVoice++;
        voices[id] = v;
        return id;
    }

    public void Update(int voice, float gain, float pan)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        // The mixer locks on every setter, so only tell it about real changes.
        if (v.HasAlias && v.Gain != gain) Raylib.SetSoundVolume(v.Alias, gain);
        if (v.HasAlias && v.Pan != pan) Raylib.SetSoundPan(v.Alias, ToRaylibPan(pan));
        v.Gain = gain; v.Pan = pan;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Release(v);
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
            if (v.Loop)
            {
                // Restarting here leaves at most a frame of silence at the seam.
                if (v.HasAlias && Raylib.IsAudioDeviceReady() && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
            }
            else if (!IsPlaying(id)) finished.Add(id);
        }
        foreach (var id in finished) Stop(id);
    }

    static double ElapsedSeconds(Voice v) => (Stopwatch.GetTimestamp() - v.StartTicks) / (double)Stopwatch.Frequency;

    static void Release(Voice v)
    {
        if (!v.HasAlias) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
        v.HasAlias = false;
    }

    ClipSound SoundOf(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSound cs) return cs;
        cs = new ClipSound { Clip = clip };
        if (clip.samples.Length > 0)
        {
            cs.Sound = LoadSound(clip);
            cs.Valid = Raylib.IsSoundValid(cs.Sound);
        }
        clip.BackendHandle = cs;
        loaded.Add(cs);
        return cs;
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

    /// <summary>Engine pan runs −1 (left) to +1 (right); Raylib's runs 1 (left) to 0 (right), 0.5 centred.</summary>
    public static float ToRaylibPan(float enginePan) => Math.Clamp(0.5f - 0.5f * enginePan, 0f, 1f);

    public void Dispose()
    {
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var cs in loaded)
        {
            if (cs.Valid) Raylib.UnloadSound(cs.Sound);
            cs.Valid = false;
            if (cs.Clip.BackendHandle == cs) cs.Clip.BackendHandle = null;
        }
        loaded.Clear();
    }
}
