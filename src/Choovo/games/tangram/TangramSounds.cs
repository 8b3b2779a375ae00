using Choovo.Content;

namespace Choovo.Games.Tangram;

/// <summary>The tangram's sounds, all from the app's shared ones: a pop as a piece lands home, a whoosh as the pieces fly, the fireworks of the finished figure.</summary>
public static class TangramSounds
{
    /// <summary>A piece home.</summary>
    public static AudioClip Home => Sounds.Pop;
    /// <summary>The pieces flying to the tray, or the figure away.</summary>
    public static AudioClip Flight => Sounds.Whoosh;
    /// <summary>A firework bursting.</summary>
    public static AudioClip Bang => Sounds.FireworkBang;
    /// <summary>A firework going up.</summary>
    public static AudioClip Launch => Sounds.FireworkLaunch;
}
