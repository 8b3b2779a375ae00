namespace Engine;

/// <summary>How lively an untouched screen is. Motion that only decorates (clouds, the sun, waves, a
/// bobbing picture: components marked <see cref="Component.ambient"/>) runs at full rate for a few seconds
/// after the last touch, is then shown at a few frames a second, and stops after a minute; the next
/// touch, key or sound brings it back at once, from where it stopped. Anything else that changes on
/// screen is shown in the very next frame whatever the phase.</summary>
public enum AmbientPhase { Lively, Slow, Still }

/// <summary>The constants of the idle phases, and the call by which a component that plays on purpose
/// (a fade, the first seconds of a celebration, a hint's mime, the kiosk's attract mode) keeps the
/// screen lively while it does.</summary>
public static class FramePacing
{
    /// <summary>Seconds untouched before decorative motion is shown at <see cref="AmbientFrameRate"/>.</summary>
    public const float SlowAfterSeconds = 4f;
    /// <summary>Frames a second at which decorative motion is shown once slowed.</summary>
    public const int AmbientFrameRate = 2;
    /// <summary>Seconds untouched after which decorative motion stops altogether.</summary>
    public const float StillAfterSeconds = 60f;
    /// <summary>Even a screen on which nothing changes is drawn again this often: a window uncovered on a
    /// desktop without a compositor shows nothing of its own until it is.</summary>
    public const float RefreshSeconds = 2f;

    /// <summary>Called by a component whose motion must stay lively, every frame it plays: decorative
    /// motion runs and is shown at full rate while it does.</summary>
    /// <summary>Whether the screen is lively now (someone played in the last seconds, or something plays on
    /// purpose): decoration that costs a whole screen of drawing each time it moves can rest otherwise.</summary>
    public static bool Lively => Runtime.Current?.Redraw.Phase == AmbientPhase.Lively;

    public static void KeepFullRate()
    {
        if (Runtime.Current != null) Runtime.Current.Redraw.FullRateRequested = true;
    }

    /// <summary>Marks the changes made until the scope ends as decorative motion (when
    /// <paramref name="decorative"/>): for the decorative part of a component that also answers the child,
    /// timed by <see cref="Time.ambientTime"/> or <see cref="Time.ambientDeltaTime"/> so that it stands
    /// still with the screen.</summary>
    public static DecorativeScope Decorating(bool decorative = true) => new(Runtime.Current?.Redraw, decorative);
}

/// <summary>See <see cref="FramePacing.Decorating"/>.</summary>
public readonly struct DecorativeScope : IDisposable
{
    readonly Redraw redraw;
    readonly bool was;

    internal DecorativeScope(Redraw redraw, bool decorative)
    {
        this.redraw = redraw;
        was = redraw != null && redraw.ambientScope;
        if (redraw != null && decorative) redraw.ambientScope = true;
    }

    public void Dispose()
    {
        if (redraw != null) redraw.ambientScope = was;
    }
}

/// <summary>What has changed on screen since the host last drew, and whether it should draw now. Every
/// change the renderer would show (an object moved, shown or hidden, made or destroyed, a colour, a
/// picture or its pixels, a text, a particle, a camera, the fade, the screen's size) reports itself
/// through <see cref="Changed"/>; a change made by a decorative component counts as ambient, which an
/// idle screen shows less often. A host asks <see cref="ShouldPresent"/> after each step and draws only
/// when it says so, still stepping and polling input at its full rate.</summary>
public sealed class Redraw
{
    bool changed, ambientChanged, forced;
    bool fullRateThisStep, fullRateLastStep;
    double lastPresent = double.NegativeInfinity;
    internal bool ambientScope;

    /// <summary>When set (by tests), collects the objects every change was reported on (null for a change
    /// anywhere): what a frame shows differently must have been reported on it or on a parent.</summary>
    public HashSet<GameObject> Reported;

    /// <summary>Counts every change reported, decorative or not, drawn or not: what depends only on what is
    /// on screen (which renderers are in view) need not be worked out again while it stays.</summary>
    public long Version { get; private set; }

    /// <summary>Seconds of real time since the last touch, key, window change or sound the game started.</summary>
    public float SecondsUntouched { get; private set; }

    /// <summary>The phase of decorative motion in the step now running (decided as it began).</summary>
    public AmbientPhase Phase { get; private set; } = AmbientPhase.Lively;

    /// <summary>Set during a step by a component that plays on purpose (see <see cref="FramePacing.KeepFullRate"/>).</summary>
    public bool FullRateRequested { get => fullRateThisStep; set => fullRateThisStep |= value; }

    /// <summary>Whether decorative components run in this step: every step while the screen is lively, a
    /// few times a second once it has slowed (each time for all the time since they last ran), never once
    /// it is still. Running them only as often as they are shown keeps the frames between unchanged.</summary>
    public bool AmbientRuns { get; private set; } = true;

    /// <summary>The scaled and real time decorative components advance by in this step (0 when they do not run).</summary>
    public float AmbientDelta { get; private set; }
    public float AmbientUnscaledDelta { get; private set; }

    float owedScaled, owedUnscaled;

    /// <summary>Seconds left before decorative motion stops if nobody touches the screen meanwhile (a
    /// decorative emitter stops emitting early enough for its last particles to be gone by then).</summary>
    public float SecondsToStill => fullRateLastStep || fullRateThisStep ? float.PositiveInfinity : FramePacing.StillAfterSeconds - SecondsUntouched;

    /// <summary>Something visible changed (ambient when a decorative component made the change), on
    /// <paramref name="source"/> and what it carries, or anywhere when null (a material, a picture's
    /// pixels, the screen's size).</summary>
    public void Changed(GameObject source = null)
    {
        Version++;
        Reported?.Add(source);
        // What decoration writes while the screen rests leaves it as it was (a pose set twice over, to the
        // same place): decoration that moves stands still then.
        if (ambientScope) ambientChanged |= Phase != AmbientPhase.Still;
        else changed = true;
    }

    /// <summary>The thread that runs the engine's steps.</summary>
    internal int OwnerThread;

    /// <summary>A change that may come from any thread (a picture's pixels): counted only on the thread that
    /// runs the steps. Pictures painted ahead on workers are not on screen yet (the host also looks at the
    /// pictures on screen for new pixels before it decides not to draw).</summary>
    public void ChangedOnAnyThread()
    {
        if (Environment.CurrentManagedThreadId == OwnerThread) Changed();
    }

    /// <summary>The next frame is drawn whatever changed (a resized or uncovered window, a screenshot).</summary>
    public void Invalidate() => forced = true;

    /// <summary>A change not yet drawn, decorative or not.</summary>
    public bool Pending => changed || ambientChanged || forced;

    /// <summary>A change not yet drawn that is not decorative motion.</summary>
    public bool PendingNow => changed || forced;

    /// <summary>Someone is there: a touch, a key, a window change or a sound the game started.</summary>
    public void Activity() => SecondsUntouched = 0f;

    /// <summary>At the start of a step, after the input poll: advances the idle clock, fixes the phase and
    /// whether (and by how much) decorative components run in this step.</summary>
    internal void BeginStep(float dt, float unscaledDt, bool input)
    {
        if (input) SecondsUntouched = 0f;
        else SecondsUntouched += unscaledDt;
        fullRateLastStep = fullRateThisStep;
        fullRateThisStep = false;
        Phase = fullRateLastStep || SecondsUntouched < FramePacing.SlowAfterSeconds ? AmbientPhase.Lively
            : SecondsUntouched < FramePacing.StillAfterSeconds ? AmbientPhase.Slow
            : AmbientPhase.Still;
        switch (Phase)
        {
            case AmbientPhase.Lively:
                // Coming back to life, decoration takes up where it was shown last, without a jump. (Every
                // step while lively: the games' random numbers are drawn in step with it, and scripted
                // plays replay the same game only if decoration keeps its pace while someone plays.)
                owedScaled = owedUnscaled = 0f;
                (AmbientRuns, AmbientDelta, AmbientUnscaledDelta) = (true, dt, unscaledDt);
                break;
            case AmbientPhase.Slow:
                RunEvery(1f / FramePacing.AmbientFrameRate, dt, unscaledDt);
                break;
            default:
                owedScaled = owedUnscaled = 0f;
                (AmbientRuns, AmbientDelta, AmbientUnscaledDelta) = (false, 0f, 0f);
                break;
        }
    }

    /// <summary>Decoration runs once every <paramref name="period"/> seconds, for all the time since it last ran.</summary>
    void RunEvery(float period, float dt, float unscaledDt)
    {
        owedScaled += dt;
        owedUnscaled += unscaledDt;
        // A little early rather than a whole step late: the steps come at the host's own rate.
        AmbientRuns = owedUnscaled >= period - 0.008f;
        (AmbientDelta, AmbientUnscaledDelta) = AmbientRuns ? (owedScaled, owedUnscaled) : (0f, 0f);
        if (AmbientRuns) owedScaled = owedUnscaled = 0f;
    }

    /// <summary>Whether a host should draw a frame now (<paramref name="nowSeconds"/> on any steady clock):
    /// at once for any change but decorative motion, for decorative motion at full rate while the screen
    /// is lively and at <see cref="FramePacing.AmbientFrameRate"/> once it has slowed, and every
    /// <see cref="FramePacing.RefreshSeconds"/> whatever happened.</summary>
    public bool ShouldPresent(double nowSeconds)
    {
        if (changed || forced) return true;
        double since = nowSeconds - lastPresent;
        if (since >= FramePacing.RefreshSeconds) return true;
        if (!ambientChanged) return false;
        bool lively = Phase == AmbientPhase.Lively || fullRateThisStep;
        // A little early rather than a whole step late: the steps come at the host's own rate.
        return lively || since >= 1.0 / FramePacing.AmbientFrameRate - 0.008;
    }

    /// <summary>The host drew a frame showing every change so far.</summary>
    public void Presented(double nowSeconds)
    {
        changed = ambientChanged = forced = false;
        lastPresent = nowSeconds;
    }
}
