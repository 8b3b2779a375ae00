using System.Numerics;

namespace Engine;

/// <summary>The engine's own fire-and-forget playback: a temporary object with a source that plays a
/// clip once and is destroyed when it ends. The source has no mixer group, so only the listener volume
/// applies (game code that wants the effects group uses its own player on top of this).</summary>
public static class OneShotAudio
{
    /// <summary>Plays <paramref name="clip"/> once at <paramref name="position"/> at <paramref name="volume"/>
    /// (0 to 1); returns the source, or null for a missing clip.</summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return null;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.spatialBlend = 1f;
        source.volume = volume;
        source.Play();
        // The clip plays in real time whatever the time scale (even at 0), so its object does too.
        EngineObject.DestroyAfterRealtime(go, clip.length);
        return source;
    }
}
