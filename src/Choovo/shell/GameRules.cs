namespace Choovo.Shell;

/// <summary>The rules of one game with no scene in them: a state in, a move in, the state out; the moves a state
/// allows, one good move, and whether the game is won. States are values that a move never changes (it makes a
/// new one), so a solver or a fuzzer can try moves from any state. The game's controller calls them to decide
/// what a touch does and when the game is won, its stuck hint to choose the move it shows, and the tests to
/// play whole games without a scene.</summary>
/// <typeparam name="TState">What of the game counts for its rules (never where things stand on screen).</typeparam>
/// <typeparam name="TMove">One thing a child can do: a tap on a tile, a piece carried to a place.</typeparam>
public interface IGameRules<TState, TMove> where TMove : struct
{
    /// <summary>Every move the game takes in <paramref name="state"/>; none once it is won.</summary>
    IEnumerable<TMove> Moves(TState state);

    /// <summary>The state after <paramref name="move"/>; a move the game does not take leaves it as it was.</summary>
    TState Play(TState state, TMove move);

    /// <summary>The move the stuck hint shows: one that brings the win nearer, or at least one the game takes;
    /// null when there is none.</summary>
    TMove? Hint(TState state);

    bool Won(TState state);
}
