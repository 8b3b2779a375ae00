namespace Engine;

/// <summary>How fast the host draws when nobody plays. After <see cref="IdleAfterSeconds"/> without input
/// the host drops to <see cref="IdleFrameRate"/> frames a second (the clouds and the sun drift on, a little
/// less smoothly, at a fraction of the cost), unless something on screen asked for full speed this frame
/// (a fade, a celebration, an attract mode); the first touch brings full speed back at once.</summary>
public static class FramePacing
{
    public const float IdleAfterSeconds = 4f;
    public const int IdleFrameRate = 12;

    /// <summary>Called by a component whose motion must stay smooth, every frame it moves.</summary>
    public static void KeepFullRate()
    {
        if (Runtime.Current != null) Runtime.Current.FullRateRequested = true;
    }

    /// <summary>The frame rate a host should aim for now, given how long ago the last input came.</summary>
    public static int FrameRateFor(Runtime rt, float secondsSinceInput, int fullRate)
    {
        bool wanted = rt.FullRateRequested;
        rt.FullRateRequested = false;
        if (wanted || secondsSinceInput < IdleAfterSeconds) return fullRate;
        return Math.Min(fullRate, IdleFrameRate);
    }
}
