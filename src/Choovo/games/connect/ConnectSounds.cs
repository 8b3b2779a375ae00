using Choovo.Content;

namespace Choovo.Games.Connect;

/// <summary>Connect the dots' sounds, all from the app's shared ones: a tick at each dot (a little higher each time), a sparkle when the figure is finished, a pop for a tap on it afterwards.</summary>
public static class ConnectSounds
{
    /// <summary>A dot reached.</summary>
    public static AudioClip Dot => Sounds.Tick;
    /// <summary>The last dot reached.</summary>
    public static AudioClip Finished => Sounds.Sparkle;
    /// <summary>A tap on the finished picture.</summary>
    public static AudioClip TapAfterWin => Sounds.Pop;
}
