using Choovo.Games.Tangram;
using Piece = global::Tangram.BasePiece;

namespace Choovo.Tests.Games.Tangram;

/// <summary>The figures: each a real tangram, their holes apart, shown in turn, and laid out so that the
/// figure and the whole tray are in view and clear of the back button on every window shape.</summary>
public class TangramContentTests
{
    /// <summary>Side lengths of a piece, sorted: congruent pieces (turned or flipped) have the same.</summary>
    static float[] Sides(PieceDef p) => p.Corners.Select((v, i) => Vector2.Distance(v, p.Corners[(i + 1) % p.Corners.Length])).OrderBy(x => x).ToArray();

    static readonly Dictionary<PieceKind, float[]> Classic = new()
    {
        [PieceKind.Large] = new[] { 2.828f, 2.828f, 4f },
        [PieceKind.Medium] = new[] { 2f, 2f, 2.828f },
        [PieceKind.Small] = new[] { 1.414f, 1.414f, 2f },
        [PieceKind.Square] = new[] { 1.414f, 1.414f, 1.414f, 1.414f },
        [PieceKind.Parallelogram] = new[] { 1.414f, 1.414f, 2f, 2f },
    };

    [Fact]
    public void EveryFigureIsTheSevenClassicPiecesWithNoTwoHolesOverlapping()
    {
        var problems = new List<string>();
        foreach (var fig in TangramContent.Figures)
        {
            var kinds = fig.Pieces.Select(p => p.Kind).OrderBy(k => k).ToArray();
            Assert.Equal(new[] { PieceKind.Large, PieceKind.Large, PieceKind.Medium, PieceKind.Small, PieceKind.Small, PieceKind.Square, PieceKind.Parallelogram }, kinds);
            Assert.Equal(16f, fig.Pieces.Sum(p => p.Area), 1);
            foreach (var p in fig.Pieces)
            {
                var sides = Sides(p);
                if (sides.Zip(Classic[p.Kind]).Any(s => MathF.Abs(s.First - s.Second) > 0.02f)) problems.Add($"{fig.Name} {p.Name}: sides {string.Join(", ", sides)}");
                // Right angles where the classic piece has them: a triangle's two legs, the square's corners.
                if (p.Kind == PieceKind.Square || p.Kind == PieceKind.Parallelogram)
                {
                    var c = p.Corners;
                    float diag1 = Vector2.Distance(c[0], c[2]), diag2 = Vector2.Distance(c[1], c[3]);
                    if (p.Kind == PieceKind.Square && (MathF.Abs(diag1 - 2f) > 0.02f || MathF.Abs(diag2 - 2f) > 0.02f)) problems.Add($"{fig.Name} {p.Name}: not square");
                    if (p.Kind == PieceKind.Parallelogram && MathF.Abs(MathF.Min(diag1, diag2) - 1.414f) > 0.02f) problems.Add($"{fig.Name} {p.Name}: not the 45 degree parallelogram");
                }
            }
            // No point lies inside two pieces (sampled finely; touching edges do not count).
            var b = fig.Bounds;
            for (float x = b.x + 0.01f; x < b.xMax; x += 0.05f)
                for (float y = b.y + 0.01f; y < b.yMax; y += 0.05f)
                {
                    var inside = fig.Pieces.Where(p => TangramArt.SignedDistance(p.Corners, new Vector2(x, y)) < -0.02f).Select(p => p.Name).ToList();
                    if (inside.Count > 1) { problems.Add($"{fig.Name}: {string.Join(" and ", inside)} overlap at {x:0.00}, {y:0.00}"); goto next; }
                }
            next:;
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void EachVisitShowsTheNextFigureAndLeavingFreesTheScene()
    {
        var f = new TangramFixture();
        var seen = new List<string> { TangramScene.Current.Name };
        var objects = new List<int> { f.App.Runtime.Objects.Count };
        for (int i = 0; i < 4; i++)
        {
            f.App.Runtime.Scenes.LoadNow(f.App.Runtime, "Tangram");
            f.App.Frame();
            seen.Add(TangramScene.Current.Name);
            objects.Add(f.App.Runtime.Objects.Count);
            Assert.Equal(TangramScene.Current.Pieces.Select(p => p.Name), f.Pieces.Select(p => p.gameObject.name));
        }
        Assert.Equal(new[] { "cat", "house", "boat", "cat", "house" }, seen);
        // The same figure again leaves no object of the earlier visits behind.
        Assert.Equal(objects[0], objects[3]);
        Assert.Equal(objects[1], objects[4]);
    }

    public static TheoryData<int, int, int, int> Shapes => new()
    {
        { 1280, 720, 1024, 768 },   // 16:9, then a resize to 4:3
        { 1920, 1080, 720, 1280 },
        { 1280, 800, 2560, 1080 },  // 16:10 to 21:9
        { 1024, 768, 1280, 720 },
        { 1280, 1024, 1920, 1080 }, // 5:4
        { 2560, 1080, 1280, 1024 },
        { 720, 1280, 1280, 800 },   // a tall window
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheFigureAndTheWholeTrayAreInViewAndClearOfTheBackButtonAlsoAfterAResize(int w, int h, int w2, int h2)
    {
        var f = new TangramFixture(width: w, height: h);
        var problems = new List<string>();
        void Check(string when)
        {
            var back = f.App.Runtime.FindObjectsOfType<RectTransform>().First(r => r.gameObject.name == "BackButton").ScreenRect;
            var sw = f.App.Runtime.ScreenWidth; var sh = f.App.Runtime.ScreenHeight;
            foreach (var p in f.Pieces)
            {
                // Both where the piece waits now and its home in the figure.
                var tray = TangramFixture.WorldOutline(p);
                var home = TangramArt.LocalCorners(TangramScene.Current.Pieces.First(d => d.Name == p.gameObject.name)).Select(v => v + TangramFixture.XY(p.startPos));
                foreach (var (outline, where) in new[] { (tray, "tray"), (home.ToArray(), "home") })
                {
                    var s = outline.Select(v => TangramFixture.Screen(new Vector3(v, 0))).ToArray();
                    float x0 = s.Min(v => v.X), x1 = s.Max(v => v.X), y0 = s.Min(v => v.Y), y1 = s.Max(v => v.Y);
                    if (x0 < 0 || y0 < 0 || x1 > sw || y1 > sh) problems.Add($"{w}x{h} {when}: {p.gameObject.name} ({where}) out of view: {x0:0}..{x1:0} x {y0:0}..{y1:0} on {sw}x{sh}");
                    if (x0 < back.xMax && x1 > back.x && y0 < back.yMax && y1 > back.y) problems.Add($"{w}x{h} {when}: {p.gameObject.name} ({where}) under the back button");
                }
            }
        }
        f.Opened();
        Check("built");
        f.App.Runtime.ScreenWidth = w2;
        f.App.Runtime.ScreenHeight = h2;
        f.App.Frame(2);
        Check($"resized to {w2}x{h2}");
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        // Still playable after the resize: the pointer finds and lays every piece.
        f.SolveThroughThePointer();
        Assert.True(f.C.win);
    }

    [Fact]
    public void TheCarriageShowsTheCatDrawnInCode()
    {
        var game = SceneCatalog.Games.First(g => g.Scene == "Tangram");
        var sprite = game.CarriageSprite();
        Assert.NotNull(sprite);
        var px = sprite.texture.GetPixels32();
        int w = sprite.texture.width;
        // Opaque piece colours in the picture's middle, a clear background in its corner.
        Assert.Equal(0, px[0].a);
        Assert.True(px.Count(c => c.a == 255) > px.Length / 12, "the cat covers a good part of its picture");
        Assert.Contains(px, c => c.a == 255 && c.r > 200 && c.g < 120); // the red large triangle
    }
}
