namespace Choovo.Games.Recycling;

/// <summary>One bin: its colour, the picture on its front (what goes in, so that a child who cannot read
/// knows it), the sound a piece makes going in, and the rubbish that belongs to it.</summary>
public sealed record BinKind(string Name, Color Body, string Emblem, string[] Rubbish);

/// <summary>What the sorting game is made of: the bins, their rubbish, how many pieces a visit deals,
/// and where pieces may lie.</summary>
public static class RecyclingContent
{
    public static readonly BinKind[] Bins =
    {
        new("Paper", Color.Hex(0x2F80ED), "newspaper", new[] { "newspaper", "rolled-up-newspaper", "package", "envelope", "page-facing-up" }),
        new("Plastic", Color.Hex(0xF2C12E), "lotion-bottle", new[] { "lotion-bottle", "cup-with-straw", "toothbrush", "baby-bottle" }),
        new("Glass", Color.Hex(0x27AE60), "bottle-with-popping-cork", new[] { "bottle-with-popping-cork", "jar", "wine-glass", "glass-of-milk" }),
        new("Food", Color.Hex(0x9C6B3F), "banana", new[] { "banana", "red-apple", "bread", "carrot", "pear", "green-apple" }),
    };

    /// <summary>Pieces of each kind a visit deals: 3 × 4 bins = 12 on the ground.</summary>
    public const int PiecesPerBin = 3;

    /// <summary>Height of a lying piece in world units (the pictures are one unit tall).</summary>
    public const float PieceSize = 1.45f;

    /// <summary>Reach between a piece's and its bin's centres.</summary>
    public const float Reach = 1.5f;

    /// <summary>The scene's design rectangle (world units, centred on the camera).</summary>
    public const float DesignWidth = 16f * 10f / 9f, DesignHeight = 10f;

    /// <summary>Where the bins stand: centres of the reach, evenly along the ground.</summary>
    public static Vector3 BinPlace(int i) => new(-5.55f + i * 3.7f, -2.75f, 0);

    /// <summary>On a window taller than wide the bins stand two by two on the path and the rubbish lies on an
    /// upright patch above them, in four columns of six rows; the lawn, the path and the bins' first row keep
    /// their heights.</summary>
    public static Vector3 TallBinPlace(int i) => new((i % 2 == 0 ? -1f : 1f) * 1.75f, -2.75f - (i / 2) * 3.4f, 0);
    public static readonly Rect TallPatch = new(-4.9f, -1.0f, 9.8f, 11.2f);
    public static readonly Vector2 TallCentre = new(0, 1.475f), TallSize = new(10.4f, 20.15f);
    public const float TallHorizon = 10.45f;

    /// <summary>Where a piece dealt at <paramref name="at"/> (a spot of <see cref="Spots"/> and its jitter) lies on a tall
    /// window: the eight columns of three rows fold into four columns of six, the jitter kept.</summary>
    public static Vector3 TallSpot(Vector3 at)
    {
        int row = (int)MathF.Round((at.Y + 0.4f) / 2.2f);
        float odd = row % 2 == 1 ? 0.55f : 0f;
        int col = (int)MathF.Round((at.X + 7.35f - odd) / 2.05f);
        var jitter = at - new Vector3(-7.35f + col * 2.05f + odd, -0.4f + row * 2.2f, 0);
        int tcol = col % 4, trow = row * 2 + col / 4;
        return new Vector3(-3.4f + tcol * 2.1f + (trow % 2 == 1 ? 0.55f : 0f), -0.2f + trow * 1.8f, 0) + jitter;
    }

    /// <summary>The places a piece may lie: a jittered grid above the bins, far enough from every bin that
    /// no piece starts within reach, with the top-left corner kept free for the back button on every
    /// window shape.</summary>
    public static List<Vector3> Spots()
    {
        var spots = new List<Vector3>();
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 8; col++)
            {
                var p = new Vector3(-7.35f + col * 2.05f + (row % 2 == 1 ? 0.55f : 0f), -0.4f + row * 2.2f, 0);
                if (p.X < -5.4f && p.Y > 2.5f) continue;
                spots.Add(p);
            }
        return spots;
    }

    /// <summary>Largest jitter of a piece from its spot, each way: enough that no two visits look alike,
    /// little enough that neighbours never touch.</summary>
    public const float JitterX = 0.2f, JitterY = 0.15f;

    /// <summary>The pictures of the last visit's deal, so that the next visit never repeats the same mix.</summary>
    static string lastMix;

    public static void ResetStatics() => lastMix = null;

    /// <summary>One visit's pieces: <see cref="PiecesPerBin"/> different pictures of each bin, each on its
    /// own spot, drawn from the engine's generator; never the same pictures as the visit before.</summary>
    public static List<(int bin, string picture, Vector3 at)> Deal()
    {
        for (int attempt = 0; ; attempt++)
        {
            var deal = DealOnce();
            var mix = string.Join(",", deal.Select(d => d.picture).Order());
            if (mix == lastMix && attempt < 20) continue;
            lastMix = mix;
            return deal;
        }
    }

    static List<(int bin, string picture, Vector3 at)> DealOnce()
    {
        var spots = Spots();
        Shuffle(spots);
        var deal = new List<(int, string, Vector3)>();
        int next = 0;
        for (int b = 0; b < Bins.Length; b++)
        {
            var pool = Bins[b].Rubbish.ToList();
            Shuffle(pool);
            foreach (var picture in pool.Take(PiecesPerBin))
            {
                var jitter = new Vector3(Random.Range(-JitterX, JitterX), Random.Range(-JitterY, JitterY), 0);
                deal.Add((b, picture, spots[next++] + jitter));
            }
        }
        return deal;
    }

    static void Shuffle<T>(List<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Random.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
