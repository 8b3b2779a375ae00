using Choovo.Content;

namespace Choovo.Games.Template;

/// <summary>The game's pictures drawn in code, each painted once per process.</summary>
public static class TemplateArt
{
    public static Sprite Backdrop => Art.SpriteOf(Art.VerticalGradient(256, TemplateContent.Sky, TemplateContent.Ground), 1f);

    public static Sprite Glow => Art.SpriteOf(Art.Disc(256, Color.white.WithAlpha(0.55f)), 1f);

    /// <summary>The carriage's picture: the star on a round glow, so that the game reads at a glance.</summary>
    public static Sprite Carriage() => Art.SpriteOf(Art.Generated("template:carriage", PaintCarriage), 1f);

    static Texture2D PaintCarriage()
    {
        const int n = 128;
        var tex = new Texture2D(n, n);
        var px = tex.GetPixels32();
        var star = Color.Hex(0xFFD23F);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n - 0.5f, v = (y + 0.5f) / n - 0.5f;
                float r = MathF.Sqrt(u * u + v * v), a = MathF.Atan2(v, u);
                float edge = 0.28f + 0.14f * MathF.Cos(5f * a);
                px[y * n + x] = r < edge ? star : r < 0.48f ? Color.white.WithAlpha(0.6f) : new Color(0, 0, 0, 0);
            }
        tex.Apply();
        return tex;
    }
}
