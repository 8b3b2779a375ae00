using Choovo.Shell;

namespace Choovo.Games.Template;

/// <summary>The game's rules, with no scene in them: each thing is tapped once, and the game is won when all are.
/// The controller, the stuck hint and the tests all ask these.</summary>
public sealed class TemplateRules : IGameRules<TemplateRules.State, int>
{
    public static readonly TemplateRules Instance = new();

    /// <summary>Which things have been tapped.</summary>
    public sealed record State(IReadOnlyList<bool> Tapped)
    {
        public static State Start(int things) => new(new bool[things]);
        public int Count => Tapped.Count(t => t);
    }

    public IEnumerable<int> Moves(State s) => Enumerable.Range(0, s.Tapped.Count).Where(i => !s.Tapped[i]);

    public State Play(State s, int thing)
    {
        if (thing < 0 || thing >= s.Tapped.Count || s.Tapped[thing]) return s;
        var tapped = s.Tapped.ToArray();
        tapped[thing] = true;
        return new State(tapped);
    }

    public int? Hint(State s) => Moves(s).Cast<int?>().FirstOrDefault();

    public bool Won(State s) => s.Tapped.All(t => t);
}
