namespace Choovo.Games.Counting;

/// <summary>One kind of sea creature: its picture, which way it swims and how big it is.</summary>
/// <param name="Flipped">Enters from the right and leaves to the left (the picture faces left).</param>
/// <param name="MirrorPicture">The picture is drawn mirrored so that it faces the way it swims.</param>
public sealed record FishKind(string Picture, bool Flipped, bool MirrorPicture, float Size);

/// <summary>What the counting game is made of: the sea creatures, the rim colours, the round settings.</summary>
public static class CountingContent
{
    public static readonly FishKind[] Kinds =
    {
        new("tropical-fish", Flipped: true, MirrorPicture: false, Size: 1.4f),
        new("fish", Flipped: false, MirrorPicture: true, Size: 1.4f),
        new("blowfish", Flipped: true, MirrorPicture: false, Size: 1.4f),
        new("dolphin", Flipped: false, MirrorPicture: true, Size: 1.5f),
        new("octopus", Flipped: false, MirrorPicture: false, Size: 1.35f),
        new("crab", Flipped: true, MirrorPicture: false, Size: 1.3f),
        new("turtle", Flipped: true, MirrorPicture: false, Size: 1.45f),
        new("jellyfish", Flipped: false, MirrorPicture: false, Size: 1.35f),
    };

    /// <summary>Answer buttons per round, top to bottom in ascending order.</summary>
    public const int ButtonCount = 3;

    /// <summary>Base count of the first round, the value at which the game ends (five rounds), and how many counts
    /// a round may draw from its base up: the first round has two to four creatures, the last six to eight, which a
    /// three-year-old can count (from a base of five, a first round offered 10, 11 and 12).</summary>
    public const int FirstDifficulty = 2;
    public const int HighestDifficulty = 7;
    public const int CountSpread = 3;

    /// <summary>Keeps resting fish about one body apart, so that each one can be seen and counted.</summary>
    public const float FishSpacing = 1.6f;

    public static readonly Color IdleRim = Color.Hex(0xFFB400);
    public static readonly Color RightRim = Color.Hex(0x3EC300);
    public static readonly Color WrongRim = Color.Hex(0xFF5A5F);
    public static readonly Color NumberColor = Color.Hex(0x1F3B73);
    public static readonly Color DotColor = Color.Hex(0xFF7F11);

    /// <summary>The rim after a right answer: a bright flash, then a deep happy green.</summary>
    public static Gradient CorrectGradient() => new(
        (0f, IdleRim), (0.15f, Color.Hex(0xFFF3A0)), (0.35f, RightRim), (0.6f, Color.Hex(0x7BE64A)), (1f, RightRim));

    /// <summary>The rim after a wrong answer: it turns a soft red and stays so for the round.</summary>
    public static Gradient IncorrectGradient() => new((0f, IdleRim), (0.4f, WrongRim), (1f, Color.Hex(0xE84855)));
}
