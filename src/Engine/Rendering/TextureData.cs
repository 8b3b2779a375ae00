using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Pixel access in the bottom-row-first order that painting code and picture formats of other
/// engines use (row 0 at the bottom, texture coordinate v = 0), over <see cref="Texture2D"/>, whose own
/// array runs from the top row.</summary>
public static class TextureData
{
    /// <summary>Copies raw RGBA bytes, bottom row first, into the texture's pixels: rows
    /// <paramref name="firstRow"/> to <paramref name="firstRow"/> + <paramref name="rowCount"/> − 1 only
    /// (all rows by default). Call <see cref="Texture2D.Apply"/> afterwards to have it uploaded.</summary>
    public static void LoadRawTextureData(this Texture2D tex, ReadOnlySpan<byte> data, int firstRow = 0, int rowCount = -1)
    {
        int w = tex.width, h = tex.height;
        if (data.Length < w * h * 4) throw new ArgumentException("the data is smaller than the texture");
        if (rowCount < 0) rowCount = h - firstRow;
        firstRow = Math.Clamp(firstRow, 0, h);
        int last = Math.Clamp(firstRow + rowCount, firstRow, h);
        var dst = MemoryMarshal.AsBytes(tex.GetPixels32().AsSpan());
        int stride = w * 4;
        for (int y = firstRow; y < last; y++)
            data.Slice(y * stride, stride).CopyTo(dst.Slice((h - 1 - y) * stride, stride));
    }

    /// <summary>All pixels as float colours, bottom row first, each row from the left.</summary>
    public static Color[] GetPixelsBottomUp(this Texture2D tex)
    {
        int w = tex.width, h = tex.height;
        var src = tex.GetPixels32();
        var result = new Color[w * h];
        for (int y = 0; y < h; y++)
        {
            int s = (h - 1 - y) * w, d = y * w;
            for (int x = 0; x < w; x++) result[d + x] = src[s + x];
        }
        return result;
    }

    /// <summary>Replaces all pixels from float colours given bottom row first (channels clamped to 0…1).</summary>
    public static void SetPixelsBottomUp(this Texture2D tex, Color[] colors)
    {
        int w = tex.width, h = tex.height;
        if (colors.Length != w * h) throw new ArgumentException("pixel count does not match the size");
        var dst = tex.GetPixels32();
        for (int y = 0; y < h; y++)
        {
            int s = y * w, d = (h - 1 - y) * w;
            for (int x = 0; x < w; x++) dst[d + x] = colors[s + x];
        }
    }

    /// <summary>Raw RGBA bytes of all pixels, bottom row first.</summary>
    public static byte[] GetRawTextureData(this Texture2D tex)
    {
        int w = tex.width, h = tex.height, stride = w * 4;
        var src = MemoryMarshal.AsBytes(tex.GetPixels32().AsSpan());
        var result = new byte[stride * h];
        for (int y = 0; y < h; y++) src.Slice((h - 1 - y) * stride, stride).CopyTo(result.AsSpan(y * stride, stride));
        return result;
    }
}
