using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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

    /// <summary>Whether sound reaches a device (false on machines without one, and once a lost device
    /// could not be closed).</summary>
    public bool DeviceReady => !abandoned && Raylib.IsAudioDeviceReady();

    // ---- the device: opened, watched, reopened, closed within a bound -------------------------------

    static readonly OutputLimiter limiter = new(48000);
    static long lastMixTicks;
    static int mixesSinceOpen;
    bool abandoned;
    bool processorAttached;
    long openedTicks;
    long nextReopenTicks;
    public int Reopens { get; private set; }

    /// <summary>Opens the sound device and puts the limiter on its output.</summary>
    public unsafe void Open()
    {
        Raylib.InitAudioDevice();
        openedTicks = Stopwatch.GetTimestamp();
        Volatile.Write(ref lastMixTicks, openedTicks);
        Volatile.Write(ref mixesSinceOpen, 0);
        if (Raylib.IsAudioDeviceReady() && !processorAttached)
        {
            Raylib.AttachAudioMixedProcessor(&OnMixed);
            processorAttached = true;
        }
    }

    /// <summary>Runs on the sound library's thread with the mixed output of every voice, just before it
    /// goes to the device: keeps it inside full scale, and shows that the device is alive.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void OnMixed(void* buffer, uint frames)
    {
        Volatile.Write(ref lastMixTicks, Stopwatch.GetTimestamp());
        Interlocked.Increment(ref mixesSinceOpen);
        if (buffer == null || frames == 0) return;
        limiter.Process(new Span<float>(buffer, (int)frames * 2), 2);
    }

    /// <summary>Whether the device stopped asking for sound (its server died or restarted, the headset
    /// went): a live device mixes every few milliseconds.</summary>
    public bool DeviceStalled(double seconds = 1.5)
    {
        if (abandoned || !processorAttached || !Raylib.IsAudioDeviceReady()) return false;
        long last = Volatile.Read(ref lastMixTicks);
        // A device takes a moment to start asking for sound: judge it only once it has, or after a while.
        if (Volatile.Read(ref mixesSinceOpen) == 0) seconds = Math.Max(seconds, 6);
        return (Stopwatch.GetTimestamp() - last) / (double)Stopwatch.Frequency > seconds;
    }

    bool closedForReopen;

    /// <summary>Called once a frame: a stalled device is closed (within a second) and, once the sound
    /// server answers again, opened anew, so that sound comes back after a restart of the server; the
    /// voices in flight are dropped.</summary>
    public void Watch()
    {
        long now = Stopwatch.GetTimestamp();
        if (closedForReopen)
        {
            if (now < nextReopenTicks) return;
            nextReopenTicks = now + 3 * Stopwatch.Frequency;
            if (!SoundServerAnswers()) return;
            closedForReopen = false;
            Open();
            Reopens++;
            if (Raylib.IsAudioDeviceReady()) Debug.Log("The sound device is back.");
            else closedForReopen = true;
            return;
        }
        if (!DeviceStalled()) return;
        Debug.LogWarning("The sound device stopped; trying to open it again.");
        DropAllSounds();
        if (!CloseDevice(TimeSpan.FromSeconds(1)))
        {
            Debug.LogWarning("The sound device did not close; playing on without sound.");
            return;
        }
        closedForReopen = true;
        nextReopenTicks = now + Stopwatch.Frequency;
    }

    /// <summary>Where a sound server listens on a local socket (PulseAudio, or PipeWire speaking its
    /// protocol), whether it accepts a connection; true when there is no such server to ask.</summary>
    static bool SoundServerAnswers()
    {
        try
        {
            var server = Environment.GetEnvironmentVariable("PULSE_SERVER");
            string path = null;
            if (!string.IsNullOrEmpty(server) && server.StartsWith("unix:")) path = server[5..];
            else if (string.IsNullOrEmpty(server))
            {
                var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
                if (!string.IsNullOrEmpty(run)) path = Path.Combine(run, "pulse", "native");
            }
            if (path == null) return true;
            try { File.GetAttributes(path); } catch (IOException) { return true; } // no server of that kind here
            using var sock = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            sock.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
            return true;
        }
        catch { return false; }
    }

    /// <summary>Closes the device on a worker thread and gives up after <paramref name="limit"/>: a device
    /// whose server died blocks the close for ever, and the app must still be able to quit. Given up, the
    /// device is never touched again.</summary>
    public bool CloseDevice(TimeSpan limit)
    {
        if (abandoned) return false;
        if (!Raylib.IsAudioDeviceReady()) return true;
        if (processorAttached) { unsafe { Raylib.DetachAudioMixedProcessor(&OnMixed); } processorAttached = false; }
        var done = new ManualResetEventSlim();
        var t = new Thread(() => { try { Raylib.CloseAudioDevice(); } catch { } done.Set(); }) { IsBackground = true, Name = "audio close" };
        t.Start();
        if (done.Wait(limit)) return true;
        abandoned = true;
        return false;
    }

    void DropAllSounds()
    {
        foreach (var v in voices.Values) Release(v);
        foreach (var d in clips)
        {
            if (d.SoundValid) Raylib.UnloadSound(d.Sound);
            d.SoundValid = false;
            d.SoundTried = false;
        }
    }

    public int ActiveVoiceCount => voices.Count;

    public int Play(AudioClip clip, float gain, float pan, float pitch, bool loop, string group)
    {
        var v = new Voice { Clip = clip, Loop = loop, Pitch = pitch, Gain = gain, Pan = pan, StartTicks = Stopwatch.GetTimestamp() };
        float rlPitch = MathF.Max(0.01f, MathF.Abs(pitch));
        if (DeviceReady && clip.sampleCount > 0)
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
        if (abandoned) { v.Gain = gain; v.Pan = pan; return; }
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
        if (v.HasAlias && DeviceReady) return Raylib.IsSoundPlaying(v.Alias);
        return ElapsedSeconds(v) < v.Clip.length / MathF.Max(0.01f, MathF.Abs(v.Pitch));
    }

    public void EndFrame()
    {
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.HasMusic) { if (!abandoned) Raylib.UpdateMusicStream(v.Music); }
            else if (!v.Loop && !IsPlaying(id)) finished.Add(id);
        }
        foreach (var id in finished) Stop(id);
    }

    static double ElapsedSeconds(Voice v) => (Stopwatch.GetTimestamp() - v.StartTicks) / (double)Stopwatch.Frequency;

    void Release(Voice v)
    {
        if (abandoned) { v.HasAlias = v.HasMusic = false; return; }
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

    /// <summary>Lets go of the device's copy of every clip that no voice plays now, and of the clip itself:
    /// the sound library keeps each effect converted to the device's stereo floats (two to three times the
    /// clip's own size), and a game left holds its effects for the rest of the run otherwise. A clip played
    /// again is converted again, a fraction of a millisecond for an effect. Returns how many were let go.</summary>
    public int ReleaseIdleSounds()
    {
        if (abandoned) return 0;
        var playing = new HashSet<ClipData>(ReferenceEqualityComparer.Instance);
        foreach (var v in voices.Values)
            if ((v.HasAlias || v.HasMusic) && v.Clip?.BackendHandle is ClipData d) playing.Add(d);
        int released = 0;
        for (int i = clips.Count - 1; i >= 0; i--)
        {
            var d = clips[i];
            if (playing.Contains(d)) continue;
            if (d.SoundValid) Raylib.UnloadSound(d.Sound);
            d.SoundValid = false;
            d.SoundTried = false;
            d.Wav = null;
            if (d.Clip.BackendHandle == d) d.Clip.BackendHandle = null;
            clips.RemoveAt(i);
            released++;
        }
        return released;
    }

    /// <summary>Clips whose device copy is held now.</summary>
    public int HeldClips => clips.Count;

    ClipData DataOf(AudioClip clip)
    {
        if (clip.BackendHandle is ClipData d) return d;
        d = new ClipData { Clip = clip };
        clip.BackendHandle = d;
        clips.Add(d);
        return d;
    }

    /// <summary>Hands the samples to Raylib as a wave (32-bit floats, or a compact clip's 16-bit samples in
    /// place); it converts them to the device format.</summary>
    static unsafe Sound LoadSound(AudioClip clip)
    {
        if (clip.Wav16 is { } wav16)
            fixed (byte* pcm = wav16)
                return Raylib.LoadSoundFromWave(new Wave
                {
                    SampleCount = (uint)clip.samplesPerChannel, SampleRate = (uint)clip.frequency, SampleSize = 16,
                    Channels = (uint)clip.channels, Data = pcm + WavFile.HeaderBytes,
                });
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

    /// <summary>A 16-bit PCM WAV file of the clip (a compact clip's own file, which is already pinned).</summary>
    public static byte[] ToWav(AudioClip clip, bool pinned = false) =>
        clip.Wav16 ?? WavFile.Encode16(clip.samples, clip.channels, clip.frequency, pinned);

    /// <summary>Engine pan runs −1 (left) to +1 (right); Raylib's runs 1 (left) to 0 (right), 0.5 centred
    /// (measured: a sound at Raylib pan 1 comes out of the left channel only).</summary>
    public static float ToRaylibPan(float enginePan) => Math.Clamp(0.5f - 0.5f * enginePan, 0f, 1f);

    public void Dispose()
    {
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var d in clips)
        {
            if (d.SoundValid && !abandoned) Raylib.UnloadSound(d.Sound);
            d.SoundValid = false;
            if (d.Clip.BackendHandle == d) d.Clip.BackendHandle = null;
        }
        clips.Clear();
    }
}
