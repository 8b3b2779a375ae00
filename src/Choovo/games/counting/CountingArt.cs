using Choovo.Content;

namespace Choovo.Games.Counting;

/// <summary>The sea of the counting game, drawn in code once per process: sunbeams, the sandy floor and
/// the answer buttons' faces (its bubbles are <see cref="Art.Bubble"/>, which the celebration's sea shares).</summary>
public static class CountingArt
{
    /// <summary>Soft white rays fanning out from the centre, fading with distance; turned slowly, they
    /// sweep through the water like sunlight under the surface.</summary>
    public static Texture2D Sunbeams => Art.Generated("counting-sunbeams", () =>
    {
        const int s = 512;
        const int rays = 11;
        var t = new Texture2D(s, s);
        var px = t.GetPixels32();
        float c = s / 2f;
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float r = MathF.Sqrt(dx * dx + dy * dy) / c;
                if (r >= 1f) { px[y * s + x] = new Color32(255, 255, 255, 0); continue; }
                float a = MathF.Atan2(dy, dx);
                // Rays of unequal width: two waves of different counts beat against each other.
                float wave = 0.5f + 0.5f * MathF.Cos(a * rays) * 0.75f + 0.25f * MathF.Cos(a * (rays - 4) + 1.3f);
                float ray = Mathf.SmoothStep(0f, 1f, Mathf.Clamp01((wave - 0.55f) / 0.35f));
                float fade = MathF.Pow(1f - r, 1.4f) * Mathf.SmoothStep(0f, 1f, r / 0.12f);
                px[y * s + x] = new Color(1f, 1f, 0.92f, ray * fade);
            }
        t.Apply();
        return t;
    });

    /// <summary>The sea floor: warm sand with a gently wavy top edge and darker grains.</summary>
    public static Texture2D Sand => Art.Generated("counting-sand", () =>
    {
        const int w = 1024, h = 160;
        var t = new Texture2D(w, h);
        var px = t.GetPixels32();
        var rng = new System.Random(5);
        var top = Color.Hex(0xF8DD94); var bottom = Color.Hex(0xE2B15E);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float edge = 34f + 11f * MathF.Sin(x * MathF.Tau / 340f) + 6f * MathF.Sin(x * MathF.Tau / 137f + 1.7f);
                float a = Mathf.Clamp01(y + 0.5f - edge);
                Color col = Color.Lerp(top, bottom, (y - edge) / (h - edge));
                px[y * w + x] = col.WithAlpha(a);
            }
        for (int i = 0; i < 900; i++)
        {
            int x = rng.Next(w), y = rng.Next(60, h);
            var grain = Art.Shade(Color.Hex(0xE2B15E), 0.8f + 0.1f * (float)rng.NextDouble());
            px[y * w + x] = grain;
        }
        t.Apply();
        return t;
    });


    /// <summary>The answer button's rim (tinted by its gradient) and its white face.</summary>
    /// <summary>The answer button's rim and face, drawn at one and a half times their size in interface units.</summary>
    public static Sprite Rim(float w, float h) => Art.SpriteOf(Art.RoundedRect((int)(w * 1.5f), (int)(h * 1.5f), 64, Color.white), 1f);
    public static Sprite Face(float w, float h) => Art.SpriteOf(Art.RoundedRect((int)(w * 1.5f), (int)(h * 1.5f), 50, Color.white, 0, null, shine: false), 1f);
}
