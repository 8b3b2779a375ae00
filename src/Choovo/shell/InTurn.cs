namespace Choovo.Shell;

/// <summary>A game's pictures (or figures, or objects) taken in turn, one a visit, so that a child never sees the same
/// one twice running: a random one first (or the first), then the next in the table. The one after it can be
/// prepared on a worker meanwhile, so that the next visit finds its pictures painted.</summary>
public sealed class InTurn<T>
{
    readonly IReadOnlyList<T> all;
    readonly bool randomFirst;
    readonly Action<T> ahead;
    int last = -1;

    /// <param name="randomFirst">Start at a random one (from the engine's generator), else at the first.</param>
    /// <param name="ahead">Prepares the one after the visit's, on a worker.</param>
    public InTurn(IReadOnlyList<T> all, bool randomFirst = true, Action<T> ahead = null)
    {
        this.all = all;
        this.randomFirst = randomFirst;
        this.ahead = ahead;
    }

    /// <summary>The one for this visit; the one after it starts being prepared.</summary>
    public T Next()
    {
        last = last < 0 ? (randomFirst ? Random.Range(0, all.Count) : 0) : (last + 1) % all.Count;
        if (ahead != null)
        {
            var upcoming = Upcoming;
            Task.Run(() => ahead(upcoming));
        }
        return all[last];
    }

    /// <summary>The latest visit's; the default before the first.</summary>
    public T Current => last < 0 ? default : all[last];

    /// <summary>The one the next visit takes (with a random start, unknown before the first: the first then).</summary>
    public T Upcoming => all[(last + 1) % all.Count];

    /// <summary>As at the start of the process.</summary>
    public void Reset() => last = -1;
}
