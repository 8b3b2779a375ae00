using Choovo.Content;

namespace Choovo.Shell;

/// <summary>Puts the music clip on the loader's player once it has been synthesised, and starts it looping.</summary>
public class MusicStarter : Component
{
    /// <summary>Frames shown before the synthesis starts: the first frames of a start are the busiest, in
    /// processor time and in memory (the synthesis, on a first run or after an update, holds several megabytes of floats while it runs).</summary>
    public const int DelayFrames = 3;

    Task<AudioClip> pending;
    int frames;

    protected override void Update()
    {
        if (pending == null)
        {
            if (++frames > DelayFrames) pending = Sounds.MusicAsync();
            return;
        }
        if (!pending.IsCompleted) return;
        var source = GetComponent<AudioSource>();
        if (pending.IsCompletedSuccessfully && source != null)
        {
            source.clip = pending.Result;
            source.loop = true;
            source.Play();
        }
        else if (pending.IsFaulted) Debug.LogError($"Music could not be made: {pending.Exception?.GetBaseException().Message}");
        pending = null;
        enabled = false;
    }
}
