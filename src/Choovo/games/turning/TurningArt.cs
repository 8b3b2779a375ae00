using Choovo.Content;
using Choovo.Games.Slide;
using Composition = Choovo.Games.Slide.SlideContent.Composition;
using Ground = Choovo.Games.Slide.SlideContent.Ground;
using Dot = Choovo.Games.Slide.SlideContent.Dot;
using Item = Choovo.Games.Slide.SlideContent.Item;

namespace Choovo.Games.Turning;

/// <summary>The turning puzzle's pictures painted in code: the compositions of <see cref="TurningContent"/>, painted
/// and cut into tiles the way the sliding puzzle paints its own, and the carriage's picture.</summary>
public static class TurningArt
{
    static readonly Choovo.Shell.InTurn<Composition> turns = new(TurningContent.All);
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
        var t = SlideArt.Paint(c, grid);
        t.name = "turning:" + Key(c, grid);
        // Once on the device the pixels go (2.3 MB, held for the rest of the run otherwise); a reader
        // after that gets them painted again.
        t.ReleaseAfterUpload(() => SlideArt.Paint(c, grid).GetPixels32());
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
