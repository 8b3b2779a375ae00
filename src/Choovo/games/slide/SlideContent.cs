namespace Choovo.Games.Slide;

/// <summary>The sliding puzzle's numbers and tables: the pictures on offer (little scenes composed from the picture
/// set), one a visit in turn.</summary>
public static class SlideContent
{
    /// <summary>A band of land (or sand) across the bottom, its top edge a gentle wave.</summary>
    public sealed record Ground(Color Top, Color Bottom, float Horizon, float Wave, float Waves);

    /// <summary>A soft disc painted on the background (bubbles, a sun's glow, stars).</summary>
    public sealed record Dot(float X, float Y, float Radius, Color Color);

    /// <summary>A picture of the set placed on the board: centre and size in texture pixels (y from the top).</summary>
    public sealed record Item(string Picture, float X, float Y, float Size);

    public sealed record Composition(string Name, Color SkyTop, Color SkyBottom, Ground Ground, Dot[] Dots, Item[] Items);

    /// <summary>Every picture on offer. The bottom-right tile is the one that fades in at the end, so
    /// each has a friend waiting there.</summary>
    public static readonly Composition[] All =
    {
        new("farm", Color.Hex(0x6EC6FF), Color.Hex(0xD4F1FF), new Ground(Color.Hex(0x8FDB5C), Color.Hex(0x48A83A), 440, 26, 1.3f),
            new Dot[] { new(630, 120, 150, new Color(1f, 0.95f, 0.6f, 0.35f)) },
            new Item[]
            {
                new("cloud", 150, 110, 200), new("butterfly", 400, 150, 120), new("sun-with-face", 630, 120, 210),
                new("deciduous-tree", 115, 360, 260), new("house-with-garden", 410, 340, 280), new("sunflower", 650, 400, 190),
                new("cow-face", 130, 630, 210), new("pig-face", 390, 640, 190), new("chicken", 640, 640, 200),
            }),
        new("sea", Color.Hex(0x5AD4FF), Color.Hex(0x1560C8), new Ground(Color.Hex(0xFFE3A6), Color.Hex(0xF2BF66), 660, 14, 2f),
            new Dot[]
            {
                new(300, 80, 14, new Color(1, 1, 1, 0.45f)), new(320, 40, 9, new Color(1, 1, 1, 0.45f)), new(520, 260, 12, new Color(1, 1, 1, 0.4f)),
                new(700, 250, 16, new Color(1, 1, 1, 0.35f)), new(60, 520, 11, new Color(1, 1, 1, 0.4f)), new(300, 420, 9, new Color(1, 1, 1, 0.4f)),
            },
            new Item[]
            {
                new("spouting-whale", 160, 160, 260), new("fish", 420, 150, 130), new("tropical-fish", 630, 110, 180),
                new("dolphin", 170, 410, 230), new("jellyfish", 400, 390, 170), new("octopus", 640, 400, 220),
                new("crab", 130, 670, 170), new("spiral-shell", 400, 690, 120), new("turtle", 640, 650, 210),
            }),
        new("sky", Color.Hex(0xFFB8DE), Color.Hex(0xFFF6C2), new Ground(Color.Hex(0xA6E36A), Color.Hex(0x5DBB46), 560, 30, 1.6f),
            new Dot[] { new(660, 90, 110, new Color(1f, 1f, 0.7f, 0.35f)) },
            new Item[]
            {
                new("airplane", 115, 95, 150), new("rainbow", 384, 230, 470), new("sun", 660, 90, 150),
                new("cloud", 130, 390, 210), new("cloud", 640, 380, 200), new("kite", 390, 470, 160),
                new("balloon", 125, 620, 200), new("tulip", 390, 660, 150), new("unicorn", 640, 640, 220),
            }),
        new("safari", Color.Hex(0xFFCE6B), Color.Hex(0xFFF1C9), new Ground(Color.Hex(0xE9C45E), Color.Hex(0xC5963A), 470, 18, 1.2f),
            new Dot[] { new(620, 110, 130, new Color(1f, 0.85f, 0.4f, 0.4f)) },
            new Item[]
            {
                new("parrot", 120, 110, 170), new("palm-tree", 370, 250, 300), new("sun", 620, 110, 190),
                new("giraffe", 130, 390, 250), new("elephant", 640, 400, 250), new("zebra", 400, 470, 160),
                new("lion", 140, 640, 220), new("monkey-face", 400, 650, 190), new("tiger-face", 640, 650, 200),
            }),
    };

    static readonly Choovo.Shell.InTurn<Composition> turns = new(All, ahead: c => SlideArt.Texture(c));
    internal static void ResetStatics() => turns.Reset();

    /// <summary>The picture for this visit: a random one the first time, then the next in turn, so it
    /// is never the same twice running. The one after it is painted on a worker thread meanwhile.</summary>
    public static Composition Next() => turns.Next();

}
