using System.Text;

namespace Choovo.FeedServer;

/// <summary>Feeds that are valid, within the app's size limits, and hostile all the same: what a broken or
/// malicious promotion server could send. <c>--hostile NAME</c> serves one of them in place of the samples.</summary>
public static class HostileFeeds
{
    public static readonly string[] Names = { "icons", "tiny", "big" };

    /// <summary>An <c>Icons.xml</c> naming <paramref name="count"/> pictures, "p0" to "p59999" (60,000 fit in the
    /// 1 MB limit).</summary>
    public static string ManyIcons(int count = 60_000)
    {
        var sb = new StringBuilder("<icons>");
        for (int i = 0; i < count; i++) sb.Append("<a>p").Append(i).Append("</a>");
        return sb.Append("</icons>").ToString();
    }

    /// <summary>A <c>games.xml</c> of just under <paramref name="bytes"/> packed with tiny entries (about 40,000 in a megabyte).</summary>
    public static string TinyEntries(int bytes = (1 << 20) - 64)
    {
        var sb = new StringBuilder("<games>");
        for (int i = 0; ; i++)
        {
            var entry = $"<g><name>{i % 100}</name></g>";
            if (sb.Length + entry.Length + 8 > bytes) break;
            sb.Append(entry);
        }
        return sb.Append("</games>").ToString();
    }

    /// <summary>A <c>games.xml</c> of <paramref name="count"/> games, each with an icon of its own under "big/".</summary>
    public static string BigIconGames(int count = 200)
    {
        var sb = new StringBuilder("<games>");
        for (int i = 0; i < count; i++)
            sb.Append($"<game><name>Big {i + 1}</name><androidurl>https://play.google.com/store/apps/details?id=big.g{i}</androidurl><icon>big/{i}.png</icon></game>");
        return sb.Append("</games>").ToString();
    }

    /// <summary>An icon of <paramref name="size"/> a side (2048: 16 MB decoded) in broad stripes of colour, a file of
    /// a few hundred kilobytes at most; <paramref name="seed"/> picks the colours.</summary>
    public static byte[] BigIcon(int seed, int size = 2048)
    {
        using var ms = new MemoryStream();
        var rng = new System.Random(seed);
        var colours = Enumerable.Range(0, 8).Select(_ => ((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256))).ToArray();
        PngMaker.WriteLarge(ms, size, size, (y, px) =>
        {
            for (int x = 0; x < size; x++)
            {
                var (r, g, b) = colours[(x / 97 + y / 61) % colours.Length];
                px[x * 4] = r; px[x * 4 + 1] = g; px[x * 4 + 2] = (byte)(b ^ (x * y >> 9)); px[x * 4 + 3] = 255;
            }
        });
        return ms.ToArray();
    }
}
