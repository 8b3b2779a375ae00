using System.Collections;

namespace Engine;

/// <summary>A running coroutine, as returned by StartCoroutine.</summary>
public sealed class Coroutine
{
    internal readonly Component owner;
    internal readonly string name;
    internal readonly Stack<IEnumerator> stack = new();
    internal object waitingFor;
    internal float waitRemaining;
    internal bool waitRealtime;
    internal bool done;
    internal bool resumeThisFrame;
    /// <summary>The frame whose step started it (-1 outside a step): that frame's coroutine step skips it.</summary>
    internal int bornFrame = -1;
    public bool IsDone => done;
    internal Coroutine(Component owner, IEnumerator routine, string name)
    {
        this.owner = owner; this.name = name; stack.Push(routine);
    }
}

/// <summary>Waits this many seconds of scaled time; a wait of 0 still lasts until the next frame.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits unscaled seconds.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits until the condition holds (checked once a frame).</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
}

/// <summary>Iterator-based coroutines. A coroutine runs at once up to its first yield, then once a frame
/// at the coroutine step: <c>yield return null</c> waits a frame, a seconds-wait waits time that adds up
/// over uneven frames, a nested iterator or coroutine is waited for.</summary>
public sealed class CoroutineScheduler
{
    readonly List<Coroutine> running = new();

    internal Coroutine Start(Component owner, IEnumerator routine, string name)
    {
        if (routine == null) return null;
        var co = new Coroutine(owner, routine, name);
        if (!owner.gameObject.activeInHierarchy || owner.destroyed)
        {
            Debug.LogWarning($"Coroutine couldn't be started because '{owner.gameObject.name}' is inactive.");
            co.done = true;
            return co;
        }
        var rt = Runtime.Current;
        if (rt != null && rt.InStep) co.bornFrame = rt.Time.frameCount;
        running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        if (co == null) return;
        co.done = true;
        running.Remove(co);
    }

    internal void Stop(Component owner, string name)
    {
        foreach (var co in running.ToArray())
            if (co.owner == owner && co.name == name) Stop(co);
    }

    internal void StopAll(Component owner)
    {
        for (int i = running.Count - 1; i >= 0; i--)
            if (running[i].owner == owner) { running[i].done = true; running.RemoveAt(i); }
    }

    public int Count => running.Count;

    Coroutine[] ticking = new Coroutine[16];

    internal void Tick(float dt, float unscaledDt)
    {
        var rt = Runtime.Current;
        int frame = rt.Time.frameCount;
        bool ambientRuns = rt.Redraw.AmbientRuns;
        // A copy, since routines start and stop others; reused, since a fresh one each frame was garbage.
        int n = running.Count;
        if (ticking.Length < n) ticking = new Coroutine[Math.Max(n, ticking.Length * 2)];
        running.CopyTo(ticking);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var co = ticking[i];
                if (co.done || co.bornFrame == frame) continue;
                if (co.owner.destroyed) { Stop(co); continue; }
                if (!co.owner.ambient)
                {
                    if (Ready(co, dt, unscaledDt)) Advance(co);
                    continue;
                }
                // Decorative routines run as often as decorative components do, waits included: seldom on
                // a slowed screen, not at all on a still one.
                if (!ambientRuns) continue;
                var saved = rt.EnterAmbient();
                try
                {
                    if (Ready(co, rt.Redraw.AmbientDelta, rt.Redraw.AmbientUnscaledDelta)) Advance(co);
                }
                finally { rt.LeaveAmbient(saved); }
            }
        }
        finally { Array.Clear(ticking, 0, n); }
    }

    static bool Ready(Coroutine co, float dt, float udt)
    {
        switch (co.waitingFor)
        {
            case null: return true;
            case WaitForSeconds:
            case WaitForSecondsRealtime:
                co.waitRemaining -= co.waitRealtime ? udt : dt;
                return co.waitRemaining <= 0f;
            case WaitUntil w: return w.condition();
            case Coroutine other: return other.done;
            default: return true;
        }
    }

    void Advance(Coroutine co)
    {
        var rt = Runtime.Current;
        while (true)
        {
            if (co.stack.Count == 0) { co.done = true; running.Remove(co); return; }
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogError($"Coroutine on {co.owner.GetType().Name} failed: {e}");
                co.done = true; running.Remove(co); return;
            }
            if (co.done) return; // stopped from inside itself
            if (!moved) { co.stack.Pop(); continue; }
            var y = top.Current;
            co.waitingFor = y;
            switch (y)
            {
                case WaitForSeconds w: co.waitRemaining = w.seconds; co.waitRealtime = false; return;
                case WaitForSecondsRealtime w: co.waitRemaining = w.seconds; co.waitRealtime = true; return;
                case IEnumerator nested: co.waitingFor = null; co.stack.Push(nested); continue;
                case Coroutine other when !other.done: return;
                case Coroutine: co.waitingFor = null; continue;
                default: return;
            }
        }
    }
}
