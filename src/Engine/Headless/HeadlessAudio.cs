namespace Engine;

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
