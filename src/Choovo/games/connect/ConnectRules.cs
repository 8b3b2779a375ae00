using Choovo.Shell;

namespace Choovo.Games.Connect;

/// <summary>Connect the dots' rules: the line starts at the first dot and is fixed to each next dot in turn, only
/// that one; the figure is finished when the line has reached the last. A move is the dot reached.</summary>
public sealed class ConnectRules : IGameRules<ConnectRules.Line, int>
{
    public static readonly ConnectRules Instance = new();

    /// <summary>How many dots the figure has, and the next one the line must reach (the first is where it starts).</summary>
    public sealed record Line(int Dots, int Next)
    {
        public static Line Start(int dots) => new(dots, 1);
    }

    public IEnumerable<int> Moves(Line l) => Won(l) ? Enumerable.Empty<int>() : new[] { l.Next };

    public Line Play(Line l, int dot) => !Won(l) && dot == l.Next ? l with { Next = l.Next + 1 } : l;

    public int? Hint(Line l) => Won(l) ? null : l.Next;

    public bool Won(Line l) => l.Next >= l.Dots;
}
