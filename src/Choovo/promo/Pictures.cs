namespace Choovo.Promo;

/// <summary>Decoded pixels, ready to become a texture on the main thread.</summary>
public sealed record DecodedPicture(int width, int height, Color32[] pixels)
{
    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(width, height) { name = name };
        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }
}

/// <summary>Picture bytes from the network turned into pixels, off the main thread.</summary>
public static class Pictures
{
    static readonly object decoding = new();

    /// <summary>A <see cref="DecodedPicture"/> of at most <paramref name="maxSide"/> a side, or a text saying
    /// why there is none. The header is judged before any work, a larger picture is shrunk as it is read
    /// (never held whole), and one picture is decoded at a time, however many answers arrive together.</summary>
    public static object Decode(byte[] body, int maxSide)
    {
        var limits = new PictureLimits(Web.MaxPictureSide, Web.PictureLimit, maxSide, maxSide);
        PngPicture pic;
        string problem;
        lock (decoding) pic = PngReader.Read(body, limits, out problem);
        if (pic == null) return problem;
        var px = new Color32[pic.Width * pic.Height];
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(pic.Rgba).CopyTo(px);
        return new DecodedPicture(pic.Width, pic.Height, px);
    }

    /// <summary>What an entry shows when its picture did not come: a soft grey card with a question mark
    /// drawn in code.</summary>
    public static Texture2D Placeholder => Content.Art.Generated("promo-placeholder", () =>
    {
        // A copy: the rounded card itself is shared by everything that draws one.
        var card = Content.Art.RoundedRect(128, 128, 24, Color.Hex(0xE4E9F2), 6, Color.Hex(0xC3CCDA));
        var t = new Texture2D(128, 128);
        var px = (Color32[])card.GetPixels32().Clone();
        t.SetPixels32(px);
        var ink = (Color32)Color.Hex(0x9AA6B8);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                float dx = x - 64, dy = y - 52;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                bool arc = r > 16 && r < 26 && !(dy > 0 && dx < 0);
                bool stem = x >= 59 && x <= 69 && y >= 72 && y <= 86;
                bool dot = (x - 64) * (x - 64) + (y - 100) * (y - 100) < 49;
                if (arc || stem || dot) px[y * 128 + x] = ink;
            }
        t.Apply();
        return t;
    });
}
