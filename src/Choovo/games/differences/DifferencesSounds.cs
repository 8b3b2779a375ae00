using Choovo.Content;

namespace Choovo.Games.Differences;

/// <summary>Spot the differences' sound, the app's shared chime for a difference found.</summary>
public static class DifferencesSounds
{
    /// <summary>A difference found.</summary>
    public static AudioClip Found => Sounds.Chime;
}
