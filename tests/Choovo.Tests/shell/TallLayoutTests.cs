using Assembly;
using Choovo.Games.Assembly;
using Choovo.Shell;
using Xunit.Abstractions;

namespace Choovo.Tests.Shell;

/// <summary>On a window taller than wide the games whose board and tray (or goal) stand side by side on a wide
/// one stack them, and what the child plays on takes the screen instead of a band across its middle.</summary>
public class TallLayoutTests
{
    readonly ITestOutputHelper output;
    public TallLayoutTests(ITestOutputHelper output) => this.output = output;

    static App Open(string scene, int w, int h) =>
        new(scene, host => { host.Runtime.ScreenWidth = w; host.Runtime.ScreenHeight = h; });

    /// <summary>What a child plays on: the board and the tray or goal (their panels, the cards, the pieces, the bins
    /// and the rubbish), without the scenery and the buttons around them.</summary>
    static bool Plays(GameObject go) =>
        go.name is "Board" or "BoardPanel" or "Tray" or "Guide" or "PreviewCard" or "Panel" or "FigureCard" or "LeftPicture" or "RightPicture"
            or "RobotPanel" or "TwoChildren"
        || go.name.StartsWith("Bin ") || go.GetComponent<global::Memory.Card>() != null || go.GetComponent<BaseObject>() != null
        || go.GetComponent<global::Recycling.Trash>() != null;

    /// <summary>The screen rectangle (pixels, from the bottom left) that the play area's pictures cover together.</summary>
    static Rect PlayArea()
    {
        var cam = Camera.main;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in Runtime.Current.AllComponents<SpriteRenderer>())
        {
            if (!r.isActiveAndEnabled || r.sprite == null) continue;
            var go = r.gameObject;
            bool plays = false;
            for (var t = go.transform; t != null && !plays; t = t.parent) plays = Plays(t.gameObject);
            if (!plays) continue;
            var b = r.WorldBounds;
            var a = cam.WorldToScreenPoint(new Vector3(b.x, b.y, 0));
            var z = cam.WorldToScreenPoint(new Vector3(b.xMax, b.yMax, 0));
            x0 = MathF.Min(x0, a.X); y0 = MathF.Min(y0, a.Y); x1 = MathF.Max(x1, z.X); y1 = MathF.Max(y1, z.Y);
        }
        // Only what is on the screen counts.
        x0 = MathF.Max(x0, 0); y0 = MathF.Max(y0, 0); x1 = MathF.Min(x1, Screen.width); y1 = MathF.Min(y1, Screen.height);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The games laid out side by side on a wide window (tic-tac-toe: its choice of a robot or a friend).</summary>
    static readonly string[] SideBySide = { "Jigsaw", "Assembly", "Slide", "Memory", "Recycling", "Turning", "Differences", "TicTacToe" };
    static readonly (int w, int h)[] TallSizes = { (720, 1280), (720, 1440), (1080, 1920) };

    public static IEnumerable<object[]> Cases() => SideBySide.SelectMany(s => TallSizes.Select(z => new object[] { s, z.w, z.h }));

    /// <summary>Today's bound: two thirds of the width and half the height. The wide arrangement shrunk into a tall
    /// window covered a third of the height (the memory cards half the width and a fifth of the height).</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void OnATallWindowThePlayAreaTakesTwoThirdsOfTheWidthAndHalfTheHeight(string scene, int w, int h)
    {
        var app = Open(scene, w, h);
        app.Run(4f);
        Assert.Equal(scene, app.Scene);
        var area = PlayArea();
        float across = area.width / w, up = area.height / h;
        output.WriteLine($"{scene} at {w}x{h}: the play area {area.width:0}x{area.height:0} px at ({area.x:0},{area.y:0}), {across:P0} of the width, {up:P0} of the height");
        Assert.True(across >= 2f / 3f && up >= 0.5f, $"{scene} at {w}x{h}: the play area covers {across:P0} of the width and {up:P0} of the height");
    }

    /// <summary>A resize from tall to wide and back, with one piece placed, one waiting in the tray and one carried
    /// by the finger: the placed one keeps its place on the board, the waiting ones follow their slots, the carried
    /// one stays under the finger and, let go, goes to its slot.</summary>
    [Fact]
    public void AResizeKeepsAPlacedPieceOnTheBoardAndACarriedOneUnderTheFinger()
    {
        var app = Open(JigsawScene.Name, 720, 1280);
        app.Run(4f);
        var pieces = app.FindAll<BaseObject>().OrderBy(p => p.name).ToList();
        Assert.All(pieces, p => Assert.True(p.Waiting, $"{p.name} waits in the tray"));
        var fit = app.Find<ScreenFit>();
        Assert.True(fit.Tall);
        // The tray stands under the board.
        var tray = app.Runtime.Objects.First(o => o.name == "Tray").transform.position;
        Assert.True(tray.Y < pieces.Min(p => p.startPos[0].Y), "the tray under the board");

        var placed = pieces[0];
        Drag(app, placed.transform.position, placed.startPos[0]);
        app.Run(0.5f);
        Assert.True(placed.snapped, "the first piece placed by pointer");
        var board = placed.transform.position;

        var carried = pieces[1];
        var waiting = pieces[2];
        var from = app.Host.ScreenOf(carried.transform.position);
        app.Host.Press(from.X, from.Y);
        app.Host.MoveTo(from.X + 40, from.Y - 200, 10);

        foreach (var (w, h) in new[] { (1280, 720), (720, 1280), (1024, 768), (720, 1440) })
        {
            app.Runtime.ScreenWidth = w;
            app.Runtime.ScreenHeight = h;
            app.Frame();
            Assert.Equal(h > w, fit.Tall);
            // The finger carries on to the middle of the new window, the piece with it.
            var finger = new Vector2(w / 2f, h / 2f);
            app.Host.MoveTo(finger.X, finger.Y, 3);
            var under = app.Host.ScreenOf(carried.transform.position);
            output.WriteLine($"{w}x{h}: the carried piece at ({under.X:0},{under.Y:0}) under the finger at ({finger.X:0},{finger.Y:0}); the placed one at {placed.transform.position}");
            Assert.True(Vector2.Distance(under, finger) < 2f, $"{w}x{h}: the carried piece at {under}, the finger at {finger}");
            Assert.True(placed.snapped && Vector3.Distance(placed.transform.position, board) < 1e-4f, $"{w}x{h}: the placed piece kept its place");
            app.Run(1f);
            Assert.True(Vector3.Distance(waiting.transform.position, waiting.spawn.transform.position) < 0.1f, $"{w}x{h}: a waiting piece in its slot");
            Assert.True(LayoutCheck.Faults().Count == 0, $"{w}x{h}: {string.Join("; ", LayoutCheck.Faults())}");
        }
        app.Host.Release();
        app.Run(1.5f);
        Assert.False(carried.snapped);
        Assert.True(Vector3.Distance(carried.transform.position, carried.spawn.transform.position) < 0.1f, "the piece let go went back to its slot");
        // It can still be placed in the new shape.
        Drag(app, carried.transform.position, carried.startPos[0]);
        app.Run(0.5f);
        Assert.True(carried.snapped, "the carried piece placed after the resizes");
    }

    static void Drag(App app, Vector3 from, Vector3 to)
    {
        var a = app.Host.ScreenOf(from);
        var b = app.Host.ScreenOf(to);
        app.Host.Press(a.X, a.Y);
        app.Host.MoveTo(b.X, b.Y, 20);
        app.Host.Release();
    }
}
