using Choovo.Shell;

namespace Choovo.Games.Counting;

/// <summary>The counting game's rules: a round shows some fish and consecutive numbers on the buttons, one of them
/// the fish's count; only that one answers the round, and the next round counts from one more; the game is won
/// when the rounds reach the highest. A move is the button tapped (a wrong one changes nothing).</summary>
public sealed class CountingRules : IGameRules<CountingRules.Round, int>
{
    public static readonly CountingRules Instance = new();

    /// <summary>The round's base count (one more each round), the count that ends the game, how many fish show
    /// and the buttons' numbers; <paramref name="Seed"/> deals the rounds that follow in a game with no scene.</summary>
    public sealed record Round(int Difficulty, int Highest, int Fish, IReadOnlyList<int> Numbers, int Spread, int Seed = 0)
    {
        public string Key => $"{Difficulty}/{Highest}:{Fish}:{string.Join(",", Numbers)}";
    }

    /// <summary>How many fish a round shows, from a random <paramref name="value"/> in [0, 1): the base count up to
    /// <paramref name="spread"/> − 1 more.</summary>
    public static int FishCount(int difficulty, int spread, float value) => (int)MathF.Floor(spread * value + difficulty);

    /// <summary>How many of the buttons may hold the right answer: with fewer fish than buttons it stands low
    /// enough that the first button shows 1 or more.</summary>
    public static int RightPlaces(int fish, int buttons) => Math.Clamp(fish, 1, buttons);

    /// <summary>The number on button <paramref name="button"/> when the right one is <paramref name="right"/>.</summary>
    public static int Number(int fish, int button, int right) => fish + button - right;

    /// <summary>A round dealt from <paramref name="rng"/>, as the scene deals from the engine's generator.</summary>
    public static Round Deal(int difficulty, int highest, int spread, int buttons, System.Random rng)
    {
        int fish = FishCount(difficulty, spread, (float)rng.NextDouble());
        int right = rng.Next(RightPlaces(fish, buttons));
        return new Round(difficulty, highest, fish, Enumerable.Range(0, buttons).Select(b => Number(fish, b, right)).ToArray(), spread, rng.Next());
    }

    static bool Right(Round r, int button) => button >= 0 && button < r.Numbers.Count && r.Numbers[button] == r.Fish;

    public IEnumerable<int> Moves(Round r) => Won(r) ? Enumerable.Empty<int>() : Enumerable.Range(0, r.Numbers.Count).Where(b => Right(r, b));

    public Round Play(Round r, int button)
    {
        if (Won(r) || !Right(r, button)) return r;
        if (r.Difficulty + 1 >= r.Highest) return r with { Difficulty = r.Difficulty + 1, Fish = 0, Numbers = Array.Empty<int>() };
        return Deal(r.Difficulty + 1, r.Highest, r.Spread, r.Numbers.Count, new System.Random(r.Seed));
    }

    public int? Hint(Round r) => Moves(r).Cast<int?>().FirstOrDefault();

    public bool Won(Round r) => r.Difficulty >= r.Highest;
}
