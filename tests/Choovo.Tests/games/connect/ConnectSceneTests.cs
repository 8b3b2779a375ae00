/*
 * Checks the connect game from its figure data up to a finished drawing. One test measures the
 * authored dots and number labels against the picture and the screen controls without booting the
 * game; the others boot the scene and press and drag through the app's host. The scene's
 * controller is the state they read: its points, line, magnifier and win flag. TraceFigure is
 * shared with the robustness case, so it works from whatever figure is showing.
 */
using Choovo.Content;
using Choovo.Games.Connect;
using Choovo.Shell;
using Controller = global::Connect.Controller;
using DotMarker = global::Connect.DotMarker;

namespace Choovo.Tests.Games.Connect;

public class ConnectSceneTests
{
    static Controller ControllerOf(App app) => app.Find<Controller>();

    /// <summary>
    /// The finish picture's sprite name identifies the figure, which works because the figures'
    /// pictures are checked to be distinct.
    /// </summary>
    static string PictureOf(App app) => ControllerOf(app).finish.sprite.name;

    /// <summary>Screen point (top-left pixels) of a world point through the main camera.</summary>
    static Vector2 Screen(App app, Vector3 world) => app.Host.ScreenOf(world);

    /// <summary>Draws the whole figure of the scene showing with one finger, as a child would.</summary>
    public static void TraceFigure(App app)
    {
        var c = ControllerOf(app);
        // Positions are taken before the first press, so the route is fixed whatever the game does
        // to its points while drawing.
        var dots = c.points.Select(p => p.transform.position).ToArray();
        var s = Screen(app, dots[0]);
        app.Host.Press(s.X, s.Y);
        // The press already covers dot 0, so the drag starts at dot 1. It stops as soon as the
        // game reports a win, and each leg takes 8 frames so that the pointer passes through the
        // points between.
        for (int i = 1; i < dots.Length && !c.win; i++)
        {
            var t = Screen(app, dots[i]);
            app.Host.MoveTo(t.X, t.Y, 8);
        }
        app.Host.Release();
    }

    [Fact]
    public void EveryFigureHasItsDotsOnThePicturesOutlineWellApartAndClearOfTheControls()
    {
        // A bare app with only a main camera is enough here, as the camera just turns world points
        // into screen pixels.
        var app = App.Bare();
        Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.white);
        var cam = Camera.main;
        // Back button (top left, 104 px) and magnifier, in screen pixels from the bottom left.
        var back = new Rect(18, 720 - 122, 104, 104);
        // The corner is measured from the window's top left with y upwards, so adding 720 gives
        // the frame's top edge, and subtracting its size gives the bottom edge that Rect starts
        // from.
        var magnifier = new Rect(ConnectScene.MagnifierCorner.X, 720 + ConnectScene.MagnifierCorner.Y - ConnectArt.FrameSize, ConnectArt.FrameSize, ConnectArt.FrameSize);
        Assert.True(magnifier.xMin > back.xMax, "the magnifier sits right of the back button");

        Assert.True(ConnectContent.All.Length >= 4);
        Assert.Equal(ConnectContent.All.Length, ConnectContent.All.Select(f => f.Picture).Distinct().Count());
        foreach (var fig in ConnectContent.All)
        {
            var tex = Texture2D.Load(Art.PicturePath(fig.Picture));
            Assert.NotNull(tex);
            var px = tex.GetPixels32();
            // Points beyond the texture count as paper, so a dot where the picture touches its own
            // border can still pass as lying on the outline.
            bool Opaque(int x, int y) => x >= 0 && y >= 0 && x < tex.width && y < tex.height && px[y * tex.width + x].a >= 128;
            Assert.InRange(fig.Dots.Length, 6, 14);
            var world = fig.Dots.Select(ConnectContent.ToWorld).ToArray();
            for (int i = 0; i < fig.Dots.Length; i++)
            {
                // On the outline: both the picture and the paper lie within a few pixels.
                int dx0 = (int)fig.Dots[i].X, dy0 = (int)fig.Dots[i].Y;
                // The 9 × 9 pixels around the dot must hold both opaque and clear ones. A dot deep
                // inside the picture finds no clear pixel, and one far out finds no opaque pixel,
                // so both fail.
                bool inside = false, outside = false;
                for (int dy = -4; dy <= 4; dy++)
                    for (int dx = -4; dx <= 4; dx++)
                        if (Opaque(dx0 + dx, dy0 + dy)) inside = true; else outside = true;
                Assert.True(inside && outside, $"{fig.Picture} dot {i + 1} is not on the outline");

                // The index wraps so that the closing side is measured too: with 6 dots, i = 5
                // compares with index 0 and the message names dots 6 and 1.
                float gap = Vector3.Distance(world[i], world[(i + 1) % world.Length]);
                Assert.True(gap > 0.7f, $"{fig.Picture}: dots {i + 1} and {(i + 1) % world.Length + 1} are {gap:0.00} apart");

                var label = world[i] + ConnectScene.NumberOffset * ConnectContent.LabelDirection(fig, i, world);
                foreach (var p in new[] { world[i], label })
                {
                    // Screen points count from the bottom left like the two rectangles above, so
                    // they can be compared directly. The limits leave a 40 pixel margin in a 1280
                    // × 720 window.
                    var sp = cam.WorldToScreenPoint(p);
                    var spot = new Vector2(sp.X, sp.Y);
                    Assert.True(sp.X > 40 && sp.X < 1240 && sp.Y > 40 && sp.Y < 680, $"{fig.Picture} dot {i + 1} leaves the view");
                    Assert.False(back.Contains(spot) || magnifier.Contains(spot), $"{fig.Picture} dot {i + 1} is under a control");
                }
                // A number never sits on another dot, nor on another number.
                for (int j = 0; j < world.Length; j++)
                {
                    // The number's own dot is included, so a label must also stay more than 0.4
                    // units from the dot it belongs to.
                    Assert.True(Vector3.Distance(label, world[j]) > 0.4f, $"{fig.Picture}: number {i + 1} covers dot {j + 1}");
                    // A label is at distance 0 from itself, hence the exception for j == i.
                    var other = world[j] + ConnectScene.NumberOffset * ConnectContent.LabelDirection(fig, j, world);
                    Assert.True(j == i || Vector3.Distance(label, other) > 0.5f, $"{fig.Picture}: numbers {i + 1} and {j + 1} meet");
                }
            }
        }
    }

    [Fact]
    public void EachVisitDrawsTheNextFigureAndEveryFigureComesRound()
    {
        // One app serves all the visits, because the choice of the next figure has to carry over
        // from one visit to the following one.
        var app = new App("Connect");
        var seen = new List<string> { PictureOf(app) };
        // Booting was the first visit, so four figures need three more.
        for (int i = 1; i < ConnectContent.All.Length; i++)
        {
            app.GoTo("Connect");
            seen.Add(PictureOf(app));
            Assert.NotEqual(seen[^2], seen[^1]);
        }
        // Both lists are sorted, so the round may begin at any figure, but each must have been
        // seen exactly once.
        Assert.Equal(ConnectContent.All.Select(f => f.Picture).OrderBy(n => n), seen.OrderBy(n => n));
        Assert.All(ControllerOf(app).points.SkipLast(1), p => Assert.NotNull(p.GetComponent<DotMarker>()));
    }

    [Fact]
    public void TheMagnifierShowsTheSecondCamerasPictureRightOfTheBackButtonWhileAFingerDraws()
    {
        var app = new App("Connect");
        var c = ControllerOf(app);
        var raw = c.magnifyObject.GetComponentInChildren<RawImage>(includeInactive: true);
        Assert.NotNull(c.magnifyCam.targetTexture);
        Assert.Same(c.magnifyCam.targetTexture, raw.renderTexture);
        // A smaller orthographic size shows less of the world in the same picture, so it must be
        // under half the main camera's.
        Assert.True(c.magnifyCam.orthographicSize < Camera.main.orthographicSize / 2f, "the magnifier enlarges");
        Assert.False(c.magnifyObject.activeSelf);

        var start = Screen(app, c.points[0].transform.position);
        app.Host.Press(start.X, start.Y);
        app.Host.MoveTo(start.X + 40, start.Y + 30, 3);
        Assert.True(c.magnifyObject.activeSelf);
        var frame = c.magnifyGlass.GetComponent<RectTransform>().ScreenRect;
        var backButton = GameObject.Find("BackButton").GetComponent<RectTransform>().ScreenRect;
        Assert.True(frame.xMin > backButton.xMax + 8, $"frame {frame} back {backButton}");
        // This rectangle counts y from the bottom, so the top edge must lie within 30 pixels of
        // the window's top and the bottom edge within 260.
        Assert.True(frame.yMax > 690 && frame.yMin > 720 - 260, $"frame {frame} at the top");
        app.Host.Release();
        Assert.False(c.magnifyObject.activeSelf);
    }

    [Fact]
    public void APressThatBeginsOnTheBackButtonDrawsNothing()
    {
        var app = new App("Connect");
        var c = ControllerOf(app);
        var first = c.points[0].transform.position;
        var next = Screen(app, c.points[1].transform.position);
        // Host coordinates count from the top left, and (70, 70) is the middle of the 104 pixel
        // button whose margin is 18.
        app.Host.Press(70, 70);
        app.Host.MoveTo(next.X, next.Y, 10); // sliding off the button onto the next dot
        // The progress counter stays at 1 and the line's current end stays on the first dot,
        // although the pointer has reached the second.
        Assert.Equal(1, c.position);
        Assert.False(c.magnifyObject.activeSelf);
        app.Host.Release();
        Assert.Equal(first, c.lines.GetPosition(c.linePos));
        Assert.Equal("Connect", app.Scene); // the button was left before the release
    }

    [Fact]
    public void TracingTheFigureFinishesItWithThePictureAndTheCelebration()
    {
        var app = new App("Connect");
        TraceFigure(app);
        var c = ControllerOf(app);
        Assert.True(c.win);
        // The win flag is set during the trace, but the picture fades in afterwards, so time must
        // pass before its alpha is read.
        app.Run(1.2f);
        Assert.True(c.finish.color.a >= 1f);
        Assert.Single(app.Runtime.Objects, o => o.name == "Celebration" && o.IsAlive);
        var ticks = app.Audio.Played.Where(v => v.Clip == Sounds.Tick).Select(v => v.Pitch).ToArray();
        // The dot the line starts from makes no tick, so 7 points give 6.
        Assert.Equal(c.points.Length - 1, ticks.Length);
        // Zipping the list with itself shifted by one compares neighbours: pitches 1.0, 1.1, 1.1
        // would fail on the second pair, as equal is not higher.
        Assert.True(ticks.Zip(ticks.Skip(1)).All(t => t.Second > t.First), "each tick a little higher: " + string.Join(" ", ticks));
        Assert.All(app.FindAll<DotMarker>(), m => Assert.True(m.GetComponent<SpriteRenderer>().color.a <= 0f));
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }
}
