using Choovo.Content;

namespace Choovo.Games.Drawing;

/// <summary>What the drawing game is made of: the crayon colours, the eraser, the papers, the stamps, the
/// colouring pages and the brush sizes.</summary>
public static class DrawingContent
{
    /// <summary>The crayons, in palette order: down the outer column, then up the inner one (the opening wave
    /// runs along them in this order).</summary>
    public static readonly Color32[] Crayons =
    {
        Rgb(0xFF3B30), Rgb(0xFF9500), Rgb(0xFFD60A), Rgb(0x34C759), Rgb(0x5AC8FA),
        Rgb(0x2F6BFF), Rgb(0x9B59F5), Rgb(0xFF6FB5), Rgb(0x9C6B3C), Rgb(0x2B2B2B),
    };

    /// <summary>The palette handed to the controller: the crayons, then the eraser's white.</summary>
    public static Color32[] Palette => Crayons.Append(Rgb(0xFFFFFF)).ToArray();
    public static int EraserIndex => Crayons.Length;

    /// <summary>Papers the paper button cycles through: light, so that every crayon shows on them.</summary>
    public static readonly Color[] Papers =
    {
        Color.Hex(0xFFFFFF), Color.Hex(0xFFF6C9), Color.Hex(0xFFE3EE), Color.Hex(0xDDF1FF), Color.Hex(0xE3F9D9), Color.Hex(0xEEE6FF),
    };

    /// <summary>Stamp pictures from the picture set.</summary>
    public static readonly string[] Stamps =
    {
        "star", "red-heart", "butterfly", "tropical-fish", "cat-face", "tulip", "sun-with-face", "rainbow", "lady-beetle",
    };

    /// <summary>Colouring pages (outlines made by tools/pages from the same icons); the first card is the blank page.</summary>
    public static readonly string[] Pages =
    {
        "cat-face", "butterfly", "tropical-fish", "house", "rocket", "teddy-bear", "turtle", "snail", "automobile", "owl",
    };

    /// <summary>Stamp height as a share of the canvas height.</summary>
    public const float StampShare = 0.2f;

    public const int BrushMin = 4, BrushMax = 44, BrushStart = 16;

    public static string PagePath(string name) => Path.Combine(Art.AssetRoot, "pages", name + ".png");

    static Color32 Rgb(uint hex) => new((byte)(hex >> 16), (byte)(hex >> 8), (byte)hex, 255);
}
