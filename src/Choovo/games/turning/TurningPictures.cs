using Choovo.Content;
using Choovo.Games.Slide;
using Composition = Choovo.Games.Slide.SlidePictures.Composition;
using Ground = Choovo.Games.Slide.SlidePictures.Ground;
using Dot = Choovo.Games.Slide.SlidePictures.Dot;
using Item = Choovo.Games.Slide.SlidePictures.Item;

namespace Choovo.Games.Turning;

/// <summary>The turning puzzle's pictures, painted and cut into 3 × 3 tiles the way the sliding puzzle
/// paints its own. Every tile holds something with a plain top and bottom (a tree, an animal on its feet,
/// sky above and land below), so that a child can see when it stands on its head. A different one each
/// visit.</summary>
public static class TurningPictures
{
    public static readonly Composition[] All =
    {
        new("forest", Color.Hex(0x7FD3F7), Color.Hex(0xDDF6FF), new Ground(Color.Hex(0x7ACB52), Color.Hex(0x3E8F34), 430, 22, 1.4f),
            new Dot[] { new(640, 110, 140, new Color(1f, 0.95f, 0.6f, 0.35f)) },
            new Item[]
            {
                new("owl", 130, 130, 190), new("cloud", 390, 110, 200), new("sun-behind-small-cloud", 640, 120, 210),
                new("evergreen-tree", 120, 350, 270), new("fox", 400, 400, 220), new("deciduous-tree", 650, 350, 270),
                new("mushroom", 130, 650, 190), new("hedgehog", 390, 650, 200), new("snail", 640, 660, 180),
            }),
        new("town", Color.Hex(0x8EC9FF), Color.Hex(0xE6F4FF), new Ground(Color.Hex(0xB6E388), Color.Hex(0x6DB957), 500, 10, 1f),
            new Dot[] { new(640, 110, 130, new Color(1f, 1f, 0.7f, 0.35f)) },
            new Item[]
            {
                new("helicopter", 130, 120, 190), new("cloud", 390, 130, 190), new("sun-with-face", 640, 110, 200),
                new("castle", 130, 380, 250), new("house", 400, 390, 240), new("evergreen-tree", 650, 380, 240),
                new("bus", 130, 650, 210), new("fire-engine", 390, 650, 220), new("police-car", 640, 650, 210),
            }),
        new("garden", Color.Hex(0xFFC6E5), Color.Hex(0xFFF7D6), new Ground(Color.Hex(0x9BE06A), Color.Hex(0x55B243), 520, 26, 1.7f),
            new Dot[] { new(130, 110, 120, new Color(1f, 1f, 0.7f, 0.35f)) },
            new Item[]
            {
                new("sun", 130, 110, 170), new("honeybee", 390, 130, 150), new("butterfly", 640, 140, 170),
                new("sunflower", 130, 390, 250), new("tulip", 400, 400, 220), new("cherry-blossom", 650, 390, 230),
                new("rabbit-face", 130, 650, 200), new("carrot", 390, 660, 190), new("frog", 640, 650, 200),
            }),
        new("dinosaurs", Color.Hex(0xFFD89A), Color.Hex(0xFFF3D8), new Ground(Color.Hex(0xD7C469), Color.Hex(0x9F8A3C), 470, 16, 1.2f),
            new Dot[] { new(640, 110, 130, new Color(1f, 0.85f, 0.5f, 0.4f)) },
            new Item[]
            {
                new("cloud", 130, 130, 190), new("mountain", 390, 140, 220), new("sun", 640, 110, 170),
                new("palm-tree", 130, 380, 230), new("sauropod", 390, 390, 225), new("palm-tree", 650, 380, 220),
                new("turtle", 130, 660, 190), new("seedling", 390, 660, 170), new("snail", 640, 660, 170),
            }),
    };

    static readonly Choovo.Shell.InTurn<Composition> turns = new(All);
    static readonly object gate = new();
    // Only this visit's picture and the next one's are held (about 2.4 MB each): a visit adds nothing
    // over the one before, and a picture left behind is freed with its scene.
    static readonly Dictionary<string, Task<Texture2D>> held = new();

    internal static void ResetStatics()
    {
        turns.Reset();
        lock (gate) held.Clear();
    }

    /// <summary>The picture for this visit: a random one the first time, then the next in turn. The one
    /// after it is painted on a worker thread meanwhile, so that the next visit finds it ready.</summary>
    /// <param name="grid">The grid this visit cuts its picture into.</param>
    /// <param name="upcomingGrid">The grid the next visit most likely cuts its picture into.</param>
    public static Composition Next(int grid = 3, int upcomingGrid = 3)
    {
        Composition now = turns.Next(), upcoming = turns.Upcoming;
        lock (gate)
        {
            string keep = Key(now, grid), ahead = Key(upcoming, upcomingGrid);
            foreach (var key in held.Keys.ToList())
                if (key != keep && key != ahead) held.Remove(key);
            Painting(upcoming, upcomingGrid);
        }
        return now;
    }

    static string Key(Composition c, int grid) => grid == 3 ? c.Name : c.Name + "@" + grid;

    /// <summary>How many pictures are held at the moment (at most this visit's and the next).</summary>
    public static int Held { get { lock (gate) return held.Count; } }

    /// <summary>The composition painted and cut into tiles; painted once while it is held.</summary>
    public static Texture2D Texture(Composition c, int grid = 3)
    {
        Task<Texture2D> task;
        bool paintHere = false;
        string key = Key(c, grid);
        lock (gate)
            if (!held.TryGetValue(key, out task))
            {
                // Not on its way yet: painted right here rather than waiting for a worker.
                held[key] = task = new Task<Texture2D>(() => Paint(c, grid));
                paintHere = true;
            }
        if (paintHere) task.RunSynchronously();
        return task.Result;
    }

    static Task<Texture2D> Painting(Composition c, int grid)
    {
        string key = Key(c, grid);
        if (!held.TryGetValue(key, out var task)) held[key] = task = Task.Run(() => Paint(c, grid));
        return task;
    }

    static Texture2D Paint(Composition c, int grid)
    {
        var t = SlidePictures.Paint(c, grid);
        t.name = "turning:" + Key(c, grid);
        // Once on the device the pixels go (2.3 MB, held for the rest of the run otherwise); a reader
        // after that gets them painted again.
        t.ReleaseAfterUpload(() => SlidePictures.Paint(c, grid).GetPixels32());
        return t;
    }

    /// <summary>The carriage's picture: a little landscape of 3 × 3 tiles, the middle one turned on its
    /// side and caught mid-turn, so the game reads at a glance without a word.</summary>
    public static Sprite Carriage() => Art.SpriteOf(Art.Generated("turning:carriage", PaintCarriage), 1f);

    const int CarriageSize = 192;

    static Color Scene(float u, float v)
    {
        // u right, v down, both 0..1 over the whole picture.
        var sky = Color.Lerp(Color.Hex(0x7FD3F7), Color.Hex(0xDDF6FF), v);
        var col = sky;
        float sun = MathF.Sqrt((u - 0.8f) * (u - 0.8f) + (v - 0.18f) * (v - 0.18f));
        if (sun < 0.13f) col = Color.Hex(0xFFD23F);
        float hill = 0.62f + 0.05f * MathF.Sin(u * 7f);
        if (v > hill) col = Color.Lerp(Color.Hex(0x7ACB52), Color.Hex(0x3E8F34), (v - hill) / (1f - hill));
        // A house filling the middle tile: a red roof over a cream wall with a blue door.
        if (u > 0.39f && u < 0.61f && v > 0.5f && v < 0.65f)
            col = u > 0.47f && u < 0.53f && v > 0.56f ? Color.Hex(0x2E86DE) : Color.Hex(0xFFF1D0);
        if (v <= 0.5f && v > 0.36f + MathF.Abs(u - 0.5f) * 1.1f && MathF.Abs(u - 0.5f) < 0.14f) col = Color.Hex(0xE84A5F);
        return col;
    }

    /// <summary>Paints the carriage picture (uncached: <see cref="Carriage"/> keeps one per process).</summary>
    public static Texture2D PaintCarriage()
    {
        const int n = CarriageSize;
        const float cell = n / 3f, gap = 3f, corner = 10f;
        var tex = new Texture2D(n, n);
        var px = tex.GetPixels32();
        // The turned tile is drawn a little larger, tilted past a quarter turn, over its neighbours.
        float tilt = -110f * Mathf.Deg2Rad, grow = 1.22f;
        float cos = MathF.Cos(tilt), sin = MathF.Sin(tilt);
        float inner = cell - 2 * gap;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                float top = fy; // rows from the top, as the sliding puzzle's pictures are painted
                Color c = new(0, 0, 0, 0);
                int col = (int)(fx / cell), row = (int)(top / cell);
                if (!(col == 1 && row == 1))
                {
                    float lx = fx - col * cell - gap, ly = top - row * cell - gap;
                    float a = Mathf.Clamp01(0.5f - Art.RoundedRectDistance(lx, ly, inner, inner, corner));
                    if (a > 0f) { c = Scene(fx / n, top / n); c.a = a; }
                }
                // The middle tile, turned about its centre.
                float dx = (fx - n / 2f) / grow, dy = (top - n / 2f) / grow;
                float rx = cos * dx - sin * dy, ry = sin * dx + cos * dy;
                float sx = rx + inner / 2f, sy = ry + inner / 2f;
                float d = Art.RoundedRectDistance(sx, sy, inner, inner, corner);
                float shadow = Mathf.Clamp01(0.5f - Art.RoundedRectDistance(sx - 4f, sy - 6f, inner, inner, corner)) * 0.4f;
                if (shadow > 0f && c.a > 0f) c = Color.Lerp(c, Color.black, shadow);
                float ta = Mathf.Clamp01(0.5f - d);
                if (ta > 0f)
                {
                    var t = Scene((rx + n / 2f) / n, (ry + n / 2f) / n);
                    float rim = Mathf.Clamp01(1f + d / 3f);
                    t = Color.Lerp(t, Color.white, 0.85f * rim);
                    c = c.a <= 0f ? t.WithAlpha(ta) : Color.Lerp(c, t, ta).WithAlpha(MathF.Max(c.a, ta));
                }
                px[y * n + x] = c;
            }
        tex.Apply();
        return tex;
    }
}
