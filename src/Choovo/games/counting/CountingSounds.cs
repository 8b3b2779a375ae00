using Choovo.Content;

namespace Choovo.Games.Counting;

/// <summary>The counting game's sounds, all from the app's shared ones: a chime for the right number, a soft no for a wrong one, a whoosh as the fish swim off, a pop or a boing for a tapped fish.</summary>
public static class CountingSounds
{
    /// <summary>The right number.</summary>
    public static AudioClip Right => Sounds.Chime;
    /// <summary>A wrong number.</summary>
    public static AudioClip Wrong => Sounds.Wrong;
    /// <summary>The fish swim away after the right number.</summary>
    public static AudioClip SwimAway => Sounds.Whoosh;
    /// <summary>A tapped fish.</summary>
    public static AudioClip FishPop => Sounds.Pop;
    /// <summary>A tapped fish, the other sound.</summary>
    public static AudioClip FishBoing => Sounds.Boing;
}
