using System.Numerics;

namespace Engine;

/// <summary>The engine's own fire-and-forget playback: a temporary object with a source that plays a
/// clip once and is destroyed when it ends. Without a group the source is on no mixer group, so only the
/// listener volume applies; the app's effects player hands it the effects group.</summary>
public static class OneShotAudio
{
    /// <summary>Real seconds a one-shot object lives at the least: a frame, even at a low frame rate.</summary>
    public const float MinimumLife = 0.05f;

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="position"/> at <paramref name="volume"/>
    /// (0 to 1) through <paramref name="group"/>; returns the source, or null for a missing clip.</summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f, AudioMixerGroup group = null)
    {
        if (clip == null) return null;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.spatialBlend = 1f;
        source.volume = volume;
        source.outputAudioMixerGroup = group;
        source.Play();
        // The clip plays in real time whatever the time scale (even at 0), so its object lives the clip's real
        // length in real time (scaled, a slowed game cut the sound off half way); a clip of no length still gets a frame.
        EngineObject.DestroyAfterRealtime(go, MathF.Max(clip.length, MinimumLife));
        return source;
    }
}
