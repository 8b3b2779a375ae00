using Choovo.Content;

namespace Choovo.Games.Differences;

/// <summary>How one picture of a pair differs from the other at a difference's place.</summary>
public enum Change
{
    /// <summary>The thing is in one picture and not in the other.</summary>
    Missing,
    /// <summary>Another picture of the set stands in its place (a dog where the cat was).</summary>
    Swapped,
    /// <summary>The same thing in another colour (its hues turned round the colour wheel).</summary>
    Recoloured,
}

/// <summary>A band across the picture (sea, grass, sand, a table top), its top edge a gentle wave;
/// <see cref="Horizon"/> and <see cref="Wave"/> are fractions of the picture's height from the top.</summary>
public sealed record Band(Color Top, Color Bottom, float Horizon, float Wave = 0f, float Waves = 1f);

/// <summary>A soft disc painted on the background (a sun's glow, bubbles), in picture fractions.</summary>
public sealed record Glow(float X, float Y, float Radius, Color Color);

/// <summary>A picture of the set placed in the scene: centre in fractions of the picture (x from the
/// left, y from the top), size as a fraction of the picture's height. Later things stand in front.</summary>
public sealed record Thing(string Picture, float X, float Y, float Size);

/// <summary>One of a pair's differences: which thing, and how the other picture shows it.</summary>
/// <remarks><see cref="KeepGreens"/> leaves leaves and stems green, so that a recoloured flower still grows on a green stem.</remarks>
public sealed record Difference(int Thing, Change Kind, string Other = null, float Hue = 0f, bool KeepGreens = false);

/// <summary>A pair of pictures: the scenery painted behind, the things on it, and what differs.</summary>
public sealed record PicturePair(string Name, Color SkyTop, Color SkyBottom, Band[] Bands, Glow[] Glows, Thing[] Things, Difference[] Differences)
{
    /// <summary>The picture shown in the changed picture at a difference's place (null: nothing there).</summary>
    public string ChangedPicture(Difference d) => d.Kind switch
    {
        Change.Missing => null,
        Change.Swapped => d.Other,
        _ => Things[d.Thing].Picture,
    };
}

/// <summary>The picture pairs of the spot-the-differences game and which one a visit shows; their pictures are
/// painted by <see cref="DifferencesArt"/>.</summary>
public static class DifferencesContent
{
    /// <summary>Background texture size: the picture's shape (8 × 7 world units) at about 60 pixels a unit.</summary>
    public const int Width = 480, Height = 420;

    /// <summary>Every pair on offer. Five differences each, all a small child sees at a glance:
    /// something big enough gone, swapped for another animal or fruit, or in a new colour.</summary>
    public static readonly PicturePair[] All =
    {
        new("park", Color.Hex(0x7FD3FF), Color.Hex(0xDDF4FF),
            new[] { new Band(Color.Hex(0x9BE05E), Color.Hex(0x4FAE3C), 0.58f, 0.03f, 1.4f) },
            new[] { new Glow(0.86f, 0.15f, 0.2f, new Color(1f, 0.95f, 0.6f, 0.45f)) },
            new Thing[]
            {
                new("sun", 0.86f, 0.15f, 0.22f), new("cloud", 0.2f, 0.14f, 0.18f), new("cloud", 0.5f, 0.09f, 0.12f),
                new("kite", 0.62f, 0.3f, 0.2f), new("deciduous-tree", 0.15f, 0.47f, 0.42f), new("evergreen-tree", 0.89f, 0.48f, 0.32f),
                new("balloon", 0.39f, 0.4f, 0.19f), new("butterfly", 0.68f, 0.55f, 0.13f), new("snail", 0.09f, 0.87f, 0.13f),
                new("dog-face", 0.29f, 0.77f, 0.23f), new("sunflower", 0.75f, 0.75f, 0.22f), new("tulip", 0.55f, 0.8f, 0.17f),
                new("soccer-ball", 0.9f, 0.88f, 0.13f),
            },
            new Difference[]
            {
                new(3, Change.Missing), new(6, Change.Recoloured, Hue: 210f), new(7, Change.Missing),
                new(9, Change.Swapped, "cat-face"), new(11, Change.Recoloured, Hue: 250f, KeepGreens: true),
            }),
        new("beach", Color.Hex(0x82D8FF), Color.Hex(0xE3F8FF),
            new[]
            {
                new Band(Color.Hex(0x3DB4F0), Color.Hex(0x1A6FCB), 0.44f, 0.012f, 4f),
                new Band(Color.Hex(0xFFE6AE), Color.Hex(0xF2C56F), 0.7f, 0.025f, 1.2f),
            },
            new[] { new Glow(0.14f, 0.15f, 0.19f, new Color(1f, 0.95f, 0.6f, 0.45f)) },
            new Thing[]
            {
                new("sun", 0.14f, 0.15f, 0.21f), new("cloud", 0.46f, 0.13f, 0.16f), new("cloud", 0.8f, 0.19f, 0.15f),
                new("sailboat", 0.62f, 0.41f, 0.24f), new("spouting-whale", 0.28f, 0.54f, 0.22f), new("palm-tree", 0.85f, 0.54f, 0.4f),
                new("crab", 0.18f, 0.84f, 0.17f), new("spiral-shell", 0.44f, 0.89f, 0.12f), new("seal", 0.66f, 0.8f, 0.21f),
            },
            new Difference[]
            {
                new(2, Change.Missing), new(3, Change.Recoloured, Hue: 150f), new(4, Change.Swapped, "dolphin"),
                new(6, Change.Missing), new(8, Change.Swapped, "penguin"),
            }),
        new("breakfast", Color.Hex(0xFFF3DC), Color.Hex(0xFFE0B5),
            new[] { new Band(Color.Hex(0xDA9A52), Color.Hex(0xA9652B), 0.62f) },
            Array.Empty<Glow>(),
            new Thing[]
            {
                new("framed-picture", 0.24f, 0.24f, 0.26f), new("light-bulb", 0.62f, 0.12f, 0.17f),
                new("glass-of-milk", 0.1f, 0.52f, 0.2f), new("red-apple", 0.27f, 0.56f, 0.14f), new("banana", 0.47f, 0.55f, 0.16f),
                new("honey-pot", 0.65f, 0.52f, 0.2f), new("teddy-bear", 0.86f, 0.47f, 0.3f),
                new("tangerine", 0.1f, 0.83f, 0.14f), new("cherries", 0.32f, 0.81f, 0.17f), new("grapes", 0.55f, 0.81f, 0.17f),
                new("pineapple", 0.8f, 0.8f, 0.25f),
            },
            new Difference[]
            {
                new(1, Change.Missing), new(3, Change.Swapped, "green-apple"), new(4, Change.Missing),
                new(6, Change.Recoloured, Hue: 190f), new(8, Change.Swapped, "strawberry"),
            }),
        new("sea", Color.Hex(0x56C8F5), Color.Hex(0x1565C0),
            new[] { new Band(Color.Hex(0xF7DC96), Color.Hex(0xE0B35C), 0.8f, 0.02f, 1.6f) },
            new[]
            {
                new Glow(0.08f, 0.4f, 0.025f, new Color(1, 1, 1, 0.45f)), new Glow(0.11f, 0.32f, 0.018f, new Color(1, 1, 1, 0.45f)),
                new Glow(0.52f, 0.42f, 0.02f, new Color(1, 1, 1, 0.4f)), new Glow(0.95f, 0.38f, 0.03f, new Color(1, 1, 1, 0.35f)),
                new Glow(0.26f, 0.06f, 0.02f, new Color(1, 1, 1, 0.4f)),
            },
            new Thing[]
            {
                new("tropical-fish", 0.18f, 0.17f, 0.19f), new("jellyfish", 0.5f, 0.2f, 0.21f), new("dolphin", 0.82f, 0.2f, 0.23f),
                new("octopus", 0.34f, 0.5f, 0.25f), new("blowfish", 0.68f, 0.5f, 0.19f), new("coral", 0.125f, 0.74f, 0.3f),
                new("turtle", 0.87f, 0.66f, 0.2f), new("crab", 0.5f, 0.86f, 0.15f), new("spiral-shell", 0.72f, 0.88f, 0.11f),
            },
            new Difference[]
            {
                new(0, Change.Swapped, "fish"), new(1, Change.Missing), new(3, Change.Recoloured, Hue: 200f),
                new(4, Change.Missing), new(7, Change.Recoloured, Hue: 210f),
            }),
        new("farm", Color.Hex(0x98DBFF), Color.Hex(0xE8F8FF),
            new[] { new Band(Color.Hex(0xA4E06A), Color.Hex(0x55AE42), 0.56f, 0.035f, 1.1f) },
            new[] { new Glow(0.86f, 0.14f, 0.2f, new Color(1f, 0.95f, 0.6f, 0.4f)) },
            new Thing[]
            {
                new("sun-behind-small-cloud", 0.86f, 0.14f, 0.22f), new("cloud", 0.34f, 0.12f, 0.16f),
                new("house", 0.2f, 0.42f, 0.34f), new("deciduous-tree", 0.5f, 0.4f, 0.3f), new("tractor", 0.77f, 0.5f, 0.26f),
                new("cow-face", 0.13f, 0.79f, 0.22f), new("pig-face", 0.36f, 0.81f, 0.2f), new("chicken", 0.61f, 0.79f, 0.2f),
                new("baby-chick", 0.76f, 0.88f, 0.12f), new("sunflower", 0.91f, 0.77f, 0.21f),
            },
            new Difference[]
            {
                new(1, Change.Missing), new(2, Change.Recoloured, Hue: 200f), new(4, Change.Recoloured, Hue: 130f),
                new(6, Change.Swapped, "horse-face"), new(7, Change.Missing),
            }),
    };

    static readonly Choovo.Shell.InTurn<PicturePair> turns = new(All, ahead: DifferencesArt.Prepare);
    internal static void ResetStatics() => turns.Reset();

    /// <summary>The pair for this visit: a random one the first time, then the next in turn, so that
    /// it is never the same twice running. The next one's pictures are painted meanwhile on a worker thread.</summary>
    public static PicturePair Next() => turns.Next();
}
