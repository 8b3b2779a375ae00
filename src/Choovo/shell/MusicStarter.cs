using Choovo.Content;

namespace Choovo.Shell;

/// <summary>Puts the music clip on the loader's player once it has been synthesised, and starts it looping.</summary>
public class MusicStarter : Component
{
    Task<AudioClip> pending;

    protected override void Start() => pending = Sounds.MusicAsync();

    protected override void Update()
    {
        if (pending == null || !pending.IsCompleted) return;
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
