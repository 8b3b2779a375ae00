using System.Runtime.CompilerServices;
using Choovo.Content;
using static Choovo.Games.Assembly.Shapes;

namespace Choovo.Games.Assembly;

/// <summary>The pictures of the assembly and jigsaw scenes, painted in code once per process: the parts of
/// each object, the faint guide where it belongs, the backdrops, the jigsaw picture and its pieces.</summary>
public static class AssemblyArt
{
    public const float ViewWidth = 17.8f, ViewHeight = 10f;

    /// <summary>The part's picture at its full size (scale 1 is the size it has in the finished object).</summary>
    public static Sprite Part(ObjectDef obj, PartDef part)
    {
        if (part.Picture != null)
        {
            var pic = Art.Picture(part.Picture);
            return pic == null ? null : new Sprite(pic.texture, pic.rect, new Vector2(0.5f, 0.5f), pic.texture.height / part.PictureSize);
        }
        var tex = Art.Generated($"assembly:{obj.Name}:{part.Name}", () =>
        {
            var p = new ShapePainter(part.Bounds, AssemblyContent.PartPixelsPerUnit);
            part.Paint(p);
            return p.ToTexture();
        });
        return new Sprite(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), AssemblyContent.PartPixelsPerUnit);
    }

    /// <summary>Every part's outline, filled faintly, where the object belongs: what the child rebuilds.</summary>
    public static Sprite Guide(ObjectDef obj)
    {
        const float ppu = 64f;
        var tex = Art.Generated($"assembly:{obj.Name}:guide", () =>
        {
            var p = new ShapePainter(obj.Bounds, ppu);
            // Painted solid, then made see-through as a whole, so a part in front hides the outline of one behind.
            var fill = obj.Guide.WithAlpha(1f);
            var edge = Color.Lerp(fill, Color.Lerp(obj.SkyBottom, Color.black, 0.45f), 0.6f);
            foreach (var part in obj.Parts.OrderBy(x => x.Order))
            {
                var within = part.Picture != null ? Around(part.PictureAt, part.PictureSize / 2f) : part.Bounds;
                p.Fill(part.Silhouette, fill, within);
                p.Outline(part.Silhouette, 0.05f, edge, within);
            }
            return p.ToTexture(obj.Guide.a);
        });
        return new Sprite(tex, new Rect(0, 0, tex.width, tex.height), Pivot(obj.Bounds), ppu);
    }

    /// <summary>The pivot that puts the origin of <paramref name="area"/>'s coordinates at the object's position.</summary>
    public static Vector2 Pivot(Rect area) => new(-area.x / area.width, -area.y / area.height);

    /// <summary>The tray panel the parts wait in.</summary>
    public static Sprite Tray(float width, float height, Color fill)
    {
        const float ppu = 50f;
        var tex = Art.RoundedRect((int)(width * ppu), (int)(height * ppu), 28, fill, 6, Art.Shade(fill, 0.82f), shine: true);
        return new Sprite(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), ppu);
    }

    /// <summary>A soft round dish under a tray slot.</summary>
    public static Sprite Dish(Color fill) => Art.SpriteOf(Art.Disc(128, fill), 1f);

    /// <summary>A soft glow that flickers under a placed rocket flame.</summary>
    public static Sprite Glow => Art.SpriteOf(Art.Generated("assembly:glow", () =>
    {
        const int s = 96;
        var t = new Texture2D(s, s);
        var px = t.GetPixels32();
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float dx = (x + 0.5f - s / 2f) / (s / 2f), dy = (y + 0.5f - s / 2f) / (s / 2f);
                float a = Mathf.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                px[y * s + x] = new Color(1f, 0.93f, 0.55f, a * a * 0.9f);
            }
        t.Apply();
        return t;
    }), 1f);

    // ---- jigsaw ----------------------------------------------------------------------------------

    const float JigsawPixelsPerUnit = 100f;
    /// <summary>Tabs stand out of a piece by up to this share of a cell.</summary>
    const float TabRadius = 0.19f, TabOffset = 0.15f, TabMelt = 0.05f;
    public const float PieceMargin = 0.36f;

    static float BoardSize(int cells) => cells * AssemblyContent.JigsawCell;

    /// <summary>The whole picture, one unit = one world unit, the board's centre at the origin.</summary>
    public static Texture2D JigsawPicture(AssemblyContent.JigsawPicture pic) => Art.Generated($"jigsaw:{pic.Name}", () =>
    {
        float w = BoardSize(AssemblyContent.JigsawColumns), h = BoardSize(AssemblyContent.JigsawRows);
        float size = MathF.Max(w, h);
        var p = new ShapePainter(new Rect(0, 0, w, h), JigsawPixelsPerUnit);
        pic.Backdrop(p, size);
        // Decoding the pictures is the slow part, and each is independent.
        if (!ShapePainter.SingleThreaded) Parallel.ForEach(pic.Stickers, s => Art.Picture(s.Picture)?.texture.GetPixels32());
        foreach (var s in pic.Stickers)
        {
            var tex = Art.Picture(s.Picture)?.texture;
            p.Picture(tex, new Vector2(s.X * w, s.Y * h), s.Size * size);
        }
        return p.ToTexture();
    });

    /// <summary>Tab (+1), blank (-1) or flat border (0) on each side of the piece in row r (from the top), column c.</summary>
    public static (int top, int right, int bottom, int left) Edges(int seed, int r, int c)
    {
        int cols = AssemblyContent.JigsawColumns, rows = AssemblyContent.JigsawRows;
        // Edge i between two pieces gets one draw; the piece on the left or above takes the sign, its neighbour the opposite.
        int Sign(int edgeIndex) => new System.Random(seed * 7919 + edgeIndex * 104729).Next(2) == 0 ? 1 : -1;
        int Horizontal(int row, int col) => Sign(row * cols + col);               // between (row, col) and (row, col + 1)
        int Vertical(int row, int col) => Sign(10_000 + row * cols + col);         // between (row, col) and (row + 1, col)
        int top = r == 0 ? 0 : -Vertical(r - 1, c);
        int bottom = r == rows - 1 ? 0 : Vertical(r, c);
        int left = c == 0 ? 0 : -Horizontal(r, c - 1);
        int right = c == cols - 1 ? 0 : Horizontal(r, c);
        return (top, right, bottom, left);
    }

    /// <summary>The outline of a piece, centred on its cell: a square with round tabs and the matching blanks.</summary>
    public static Sdf PieceShape((int top, int right, int bottom, int left) e, float cell)
    {
        float h = cell / 2f, r = TabRadius * cell, off = TabOffset * cell, k = TabMelt * cell;
        var sides = new (int sign, Vector2 n)[] { (e.top, Vector2.UnitY), (e.right, Vector2.UnitX), (e.bottom, -Vector2.UnitY), (e.left, -Vector2.UnitX) };
        var square = Box(0, 0, h, h, 0.02f * cell);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
        {
            float d = square(p);
            foreach (var (sign, n) in sides)
            {
                if (sign == 0) continue;
                var m = n * h;
                // A blank is exactly the neighbour's tab, so the two pieces fit without a gap.
                float dc = Vector2.Distance(p, m + n * off * sign) - r;
                d = sign > 0 ? SMin(d, dc, k) : -SMin(-d, dc, k);
            }
            return d;
        };
    }

    static float SMin(float a, float b, float k)
    {
        float h = Mathf.Clamp01(0.5f + 0.5f * (b - a) / k);
        return b + (a - b) * h - k * h * (1f - h);
    }

    /// <summary>Where the piece in row r, column c sits, relative to the board's centre.</summary>
    public static Vector2 PieceCentre(int r, int c)
    {
        float cell = AssemblyContent.JigsawCell;
        return new Vector2((c - (AssemblyContent.JigsawColumns - 1) / 2f) * cell, ((AssemblyContent.JigsawRows - 1) / 2f - r) * cell);
    }

    /// <summary>One piece cut out of the picture, with a soft cut edge, its cell centred on the sprite.</summary>
    public static Sprite Piece(AssemblyContent.JigsawPicture pic, int r, int c)
    {
        float cell = AssemblyContent.JigsawCell;
        float half = cell / 2f + MathF.Round(PieceMargin * cell * JigsawPixelsPerUnit) / JigsawPixelsPerUnit;
        var tex = Art.Generated($"jigsaw:{pic.Name}:{r}:{c}", () =>
        {
            var shape = PieceShape(Edges(pic.Seed, r, c), cell);
            var centre = PieceCentre(r, c);
            float w = BoardSize(AssemblyContent.JigsawColumns), h = BoardSize(AssemblyContent.JigsawRows);
            var source = new Rect(-w / 2 - centre.X, -h / 2 - centre.Y, w, h);
            var p = new ShapePainter(new Rect(-half, -half, 2 * half, 2 * half), JigsawPixelsPerUnit);
            p.Cut(JigsawPicture(pic), source, shape);
            p.Outline(Grow(shape, -0.025f), 0.03f, Color.white.WithAlpha(0.35f));
            p.Outline(shape, 0.025f, Color.Hex(0x3A2A1A).WithAlpha(0.45f));
            return p.ToTexture();
        });
        return new Sprite(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), JigsawPixelsPerUnit);
    }

    /// <summary>The board: a frame, the picture faintly, and the outline of every piece's place.</summary>
    public static Sprite Board(AssemblyContent.JigsawPicture pic)
    {
        const float ppu = 60f, frame = 0.3f;
        float w = BoardSize(AssemblyContent.JigsawColumns), h = BoardSize(AssemblyContent.JigsawRows);
        var area = new Rect(-w / 2 - frame, -h / 2 - frame, w + 2 * frame, h + 2 * frame);
        var tex = Art.Generated($"jigsaw:{pic.Name}:board", () =>
        {
            var p = new ShapePainter(area, ppu);
            p.Fill(Box(0, 0, w / 2 + frame, h / 2 + frame, 0.35f), Color.Hex(0xC98B4E));
            p.Fill(Box(0, 0, w / 2 + frame * 0.45f, h / 2 + frame * 0.45f, 0.2f), Color.Hex(0xE3AA6A));
            p.Fill(Box(0, 0, w / 2, h / 2, 0.05f), Color.Hex(0xFFF8EC));
            var whole = JigsawPicture(pic);
            p.Picture(whole, Vector2.Zero, h, 0.3f);
            for (int r = 0; r < AssemblyContent.JigsawRows; r++)
                for (int c = 0; c < AssemblyContent.JigsawColumns; c++)
                {
                    var shape = PieceShape(Edges(pic.Seed, r, c), AssemblyContent.JigsawCell);
                    var at = PieceCentre(r, c);
                    p.Outline(q => shape(q - at), 0.03f, Color.Hex(0x8A6A4A).WithAlpha(0.5f), Around(at, AssemblyContent.JigsawCell * (0.5f + PieceMargin)));
                }
            return p.ToTexture();
        });
        return new Sprite(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), ppu);
    }

    /// <summary>Makes every picture of a scene at once on worker threads (the pieces are independent).</summary>
    public static void Prepare(IEnumerable<Action> jobs) => Parallel.ForEach(jobs, j => j());

    static Task prewarm;
    static readonly object prewarmGate = new();

    /// <summary>Starts painting, on one low-priority background thread, the pictures of every object and
    /// jigsaw picture not made yet, once per process: the first of these scenes pays for its own pictures,
    /// the others then open at once. One thread, one picture at a time, so the game keeps its frame rate.</summary>
    public static Task PrewarmAll()
    {
        lock (prewarmGate)
        {
            if (prewarm != null) return prewarm;
            var done = new TaskCompletionSource();
            prewarm = done.Task;
            var thread = new Thread(() =>
            {
                ShapePainter.SingleThreaded = true;
                try
                {
                    foreach (var job in AssemblyContent.Objects.SelectMany(ObjectJobs).Concat(AssemblyContent.JigsawPictures.SelectMany(JigsawJobs)))
                        job();
                    done.SetResult();
                }
                catch (Exception e) { done.SetException(e); }
            }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Assembly art" };
            thread.Start();
            return prewarm;
        }
    }

    public static IEnumerable<Action> ObjectJobs(ObjectDef obj) =>
        obj.Parts.Select(p => (Action)(() => Part(obj, p))).Append(() => Guide(obj));

    public static IEnumerable<Action> JigsawJobs(AssemblyContent.JigsawPicture pic)
    {
        int rows = AssemblyContent.JigsawRows, cols = AssemblyContent.JigsawColumns;
        return Enumerable.Range(0, rows * cols).Select(i => (Action)(() => Piece(pic, i / cols, i % cols))).Append(() => Board(pic));
    }
}
