namespace Engine;

/// <summary>A clip written in code: a length, a function of normalised time that poses the object,
/// and events that call methods by name at set normalised times.</summary>
public sealed class AnimationClip
{
    public readonly string name;
    public readonly float length;
    public bool loop;
    public readonly Action<GameObject, float> sample;
    public readonly List<(float time, string function)> events = new();
    public AnimationClip(string name, float length, Action<GameObject, float> sample = null, bool loop = false)
    {
        this.name = name; this.length = MathF.Max(0f, length); this.sample = sample; this.loop = loop;
    }
    public AnimationClip Event(float normalizedTime, string function) { events.Add((normalizedTime, function)); return this; }
}

/// <summary>A transition between states, on a trigger, a boolean, or when the clip has played through.</summary>
public sealed class AnimatorTransition
{
    public string from;       // null: from any state
    public string to;
    public string trigger;
    public string boolName;
    public bool boolValue = true;
    /// <summary>
    /// Read only when trigger and boolName are both null. A looping clip with a length above zero
    /// never counts as ended, so this cannot leave one.
    /// </summary>
    public bool onExit;       // when the source clip reaches its end
}

/// <summary>States (each playing one clip) and the transitions between them.</summary>
public sealed class AnimatorController
{
    public readonly Dictionary<string, AnimationClip> states = new();
    public readonly List<AnimatorTransition> transitions = new();
    public string defaultState;

    public AnimatorController State(string name, AnimationClip clip)
    {
        states[name] = clip;
        // The first state added becomes the default unless one was set already; adding a name
        // again replaces its clip only.
        defaultState ??= name;
        return this;
    }

    public AnimatorController OnTrigger(string from, string trigger, string to) { transitions.Add(new AnimatorTransition { from = from, trigger = trigger, to = to }); return this; }
    public AnimatorController OnBool(string from, string boolName, bool value, string to) { transitions.Add(new AnimatorTransition { from = from, boolName = boolName, boolValue = value, to = to }); return this; }
    public AnimatorController OnExit(string from, string to) { transitions.Add(new AnimatorTransition { from = from, onExit = true, to = to }); return this; }
}

/// <summary>Runs an <see cref="AnimatorController"/>: triggers are consumed by the transition they fire
/// (and kept until one does, like a latch); events fire once per pass of the clip.</summary>
public sealed class Animator : Component
{
    public AnimatorController runtimeAnimatorController;
    public float speed = 1f;
    readonly HashSet<string> triggers = new();
    readonly Dictionary<string, bool> bools = new();
    public string CurrentState { get; private set; }
    /// <summary>
    /// Seconds into the current state, scaled by speed. A looping clip wraps it below its length;
    /// otherwise it keeps growing, so normalizedTime can pass 1.
    /// </summary>
    float time;

    public float normalizedTime
    {
        get
        {
            var c = Clip;
            return c == null || c.length <= 0 ? 1f : time / c.length;
        }
    }

    AnimationClip Clip => CurrentState != null && runtimeAnimatorController != null && runtimeAnimatorController.states.TryGetValue(CurrentState, out var c) ? c : null;

    protected internal override void Awake() { if (CurrentState == null) Enter(runtimeAnimatorController?.defaultState); }

    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);
    public void SetBool(string name, bool v) => bools[name] = v;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void Play(string state) => Enter(state);

    void Enter(string state)
    {
        if (state == null || runtimeAnimatorController == null || !runtimeAnimatorController.states.ContainsKey(state)) return;
        CurrentState = state;
        time = 0f;
        Clip?.sample?.Invoke(gameObject, 0f);
        // FireEvents excludes its lower bound, so starting at -1 lets an event at 0 fire.
        FireEvents(-1f, 0f);
    }

    protected internal override void Update()
    {
        if (runtimeAnimatorController == null) return;
        if (CurrentState == null) Enter(runtimeAnimatorController.defaultState);
        if (TryTransition(false)) return;
        var clip = Clip;
        if (clip == null) return;
        // A looping clip is the idle motion between answers (a sway, a hover): decorative, it stands still
        // with an untouched screen; the clips a trigger plays are answers and run in real time.
        using var _ = FramePacing.Decorating(clip.loop);
        // Posed once per step it advances: a pose set anew when no time passed would change nothing.
        if (clip.loop && Time.ambientDeltaTime <= 0f) return;
        float before = normalizedTime;
        time += (clip.loop ? Time.ambientDeltaTime : Time.deltaTime) * speed;
        float len = clip.length;
        if (clip.loop && len > 0f)
        {
            while (time >= len)
            {
                FireEvents(before, 1f);
                time -= len;
                before = -1f;
            }
            clip.sample?.Invoke(gameObject, time / len);
            FireEvents(before, time / len);
        }
        else
        {
            float after = len <= 0 ? 1f : MathF.Min(1f, time / len);
            clip.sample?.Invoke(gameObject, after);
            FireEvents(before, after);
            if (after >= 1f) TryTransition(true);
        }
    }

    void FireEvents(float from, float to)
    {
        var clip = Clip;
        // Once a clip that does not loop has ended, from is at least 1 and to is 1, so its events
        // are not sent again.
        if (clip == null || to <= from) return;
        // Loops over a copy, so the list may change meanwhile without breaking the enumeration.
        foreach (var (t, fn) in clip.events.ToArray())
            if (t > from && t <= to) Messaging.Send(gameObject, fn);
    }

    bool TryTransition(bool clipEnded)
    {
        // The first match in list order wins, so the order of the builder calls sets priority.
        foreach (var tr in runtimeAnimatorController.transitions)
        {
            if (tr.from != null && tr.from != CurrentState) continue;
            bool ok = tr.trigger != null ? triggers.Contains(tr.trigger)
                : tr.boolName != null ? GetBool(tr.boolName) == tr.boolValue && tr.to != CurrentState
                : tr.onExit && clipEnded;
            if (!ok) continue;
            if (tr.trigger != null) triggers.Remove(tr.trigger);
            Enter(tr.to);
            return true;
        }
        return false;
    }
}
