namespace Engine;

/// <summary>The last stage before the sound device: a peak limiter on the summed stereo output. Its gain
/// drops at once to keep a loud frame under <see cref="Ceiling"/> and recovers over about a fifth of a
/// second, so a burst of fireworks over a fanfare is turned down smoothly instead of being clipped into
/// crackle. Below the ceiling it leaves the sound untouched.</summary>
public sealed class OutputLimiter
{
    /// <summary>The highest sample magnitude let through: -1.5 dBFS, leaving headroom for the device's
    /// own conversion.</summary>
    public const float Ceiling = 0.84f;
    readonly float release;
    float gain = 1f;

    public OutputLimiter(int sampleRate = 48000, float releaseSeconds = 0.2f)
    {
        release = 1f - MathF.Exp(-1f / MathF.Max(1f, releaseSeconds * sampleRate));
    }

    /// <summary>The gain applied to the last frame (1 when the limiter is idle).</summary>
    public float Gain => gain;

    /// <summary>Limits interleaved samples in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        channels = Math.Max(1, channels);
        for (int i = 0; i + channels <= samples.Length; i += channels)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++) peak = MathF.Max(peak, MathF.Abs(samples[i + c]));
            if (float.IsNaN(peak)) { for (int c = 0; c < channels; c++) samples[i + c] = 0f; continue; }
            float wanted = peak * gain > Ceiling ? Ceiling / peak : 1f;
            if (wanted < gain) gain = wanted;
            else gain += (MathF.Min(1f, wanted) - gain) * release;
            // The recovering gain may overshoot the ceiling for a frame: hold it there.
            float g = peak * gain > Ceiling ? Ceiling / peak : gain;
            for (int c = 0; c < channels; c++) samples[i + c] *= g;
        }
    }
}

/// <summary>What the sound device would play: the voices a headless run handed to the output, summed
/// into a stereo buffer with their gains and pans over time. Tests listen to a run through it.</summary>
public static class HeadlessMixdown
{
    /// <summary>Stereo interleaved samples from <paramref name="from"/> to <paramref name="to"/> seconds of
    /// the run's real time, before any limiting.</summary>
    public static float[] Mix(HeadlessAudio audio, float from, float to, int rate = 24000, Func<AudioClip, bool> only = null)
    {
        int frames = Math.Max(0, (int)((to - from) * rate));
        var mix = new float[frames * 2];
        foreach (var v in audio.Played)
        {
            var clip = v.Clip;
            if (only != null && clip != null && !only(clip)) continue;
            if (clip == null || clip.samples.Length == 0) continue;
            float pitch = MathF.Max(0.01f, MathF.Abs(v.Pitch));
            float end = v.StopTime ?? float.PositiveInfinity;
            if (!v.Loop) end = MathF.Min(end, v.StartTime + clip.length / pitch);
            int f0 = Math.Max(0, (int)((v.StartTime - from) * rate));
            int f1 = Math.Min(frames, (int)((MathF.Min(end, to) - from) * rate));
            int n = clip.samplesPerChannel;
            for (int f = f0; f < f1; f++)
            {
                float t = from + (float)f / rate;
                double pos = (t - v.StartTime) * pitch * clip.frequency;
                long idx = (long)pos;
                if (idx < 0) continue;
                if (v.Loop) idx %= n;
                else if (idx >= n) break;
                float g = v.GainAt(t);
                if (g == 0f) continue;
                float l, r;
                if (clip.channels == 1) l = r = clip.samples[idx];
                else { l = clip.samples[idx * clip.channels]; r = clip.samples[idx * clip.channels + 1]; }
                // The same pan law as the device: full level in the centre, the far side fading out.
                float pan = Math.Clamp(v.PanAt(t), -1f, 1f);
                mix[f * 2] += l * g * MathF.Min(1f, 1f - pan);
                mix[f * 2 + 1] += r * g * MathF.Min(1f, 1f + pan);
            }
        }
        return mix;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float p = 0f;
        foreach (var s in samples) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    public static float Dbfs(float peak) => peak <= 0f ? -120f : 20f * MathF.Log10(peak);

    /// <summary>The root mean square of the samples (as a level: <see cref="Dbfs"/> of it).</summary>
    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0f;
        double sum = 0;
        foreach (var s in samples) sum += (double)s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }
}
