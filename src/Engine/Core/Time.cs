namespace Engine;

/// <summary>Frame time: scaled and unscaled delta, total time, frame count, target frame rate.</summary>
public sealed class TimeState
{
    /// <summary>Longer stalls (a breakpoint, a dragged window) count as this much time, so timers don't jump.</summary>
    public float maximumDeltaTime = 1f / 3f;
    public float timeScale = 1f;
    public float deltaTime, unscaledDeltaTime, time, unscaledTime, realtimeSinceStartup;
    /// <summary>Scaled time during which decorative motion ran: a periodic motion timed by it takes up
    /// where it stopped when an untouched screen comes back to life, instead of jumping.</summary>
    public float ambientTime;
    /// <summary>This step's share of <see cref="ambientTime"/>: the step's scaled time, or 0 while still.</summary>
    public float ambientDeltaTime;
    public int frameCount;
    public int targetFrameRate = -1;

    internal void Advance(float raw)
    {
        if (raw < 0f || float.IsNaN(raw)) raw = 0f;
        realtimeSinceStartup += raw;
        unscaledDeltaTime = MathF.Min(raw, maximumDeltaTime);
        deltaTime = unscaledDeltaTime * timeScale;
        time += deltaTime;
        unscaledTime += unscaledDeltaTime;
    }
}

/// <summary>Static view of the running engine's time.</summary>
public static class Time
{
    static TimeState S => Runtime.Current.Time;
    public static float deltaTime => S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float time => S.time;
    /// <summary>Time that stands still while an untouched screen is still (see <see cref="TimeState.ambientTime"/>).</summary>
    public static float ambientTime => S.ambientTime;
    public static float ambientDeltaTime => S.ambientDeltaTime;
    public static float unscaledTime => S.unscaledTime;
    public static float realtimeSinceStartup => S.realtimeSinceStartup;
    public static int frameCount => S.frameCount;
    public static float timeScale { get => S.timeScale; set => S.timeScale = MathF.Max(0f, value); }
}
