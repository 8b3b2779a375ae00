/*
 * Tests the dot-to-dot controller on the small hand-built Board, whose dots, sounds and pictures
 * are known exactly. Each test presses and moves in world coordinates, then reads the controller's
 * progress, the line's vertices and the sounds played. The line begins with two vertices on the
 * first dot, and each dot reached adds two more; the last vertex is the loose end that follows the
 * finger. Frames matter, because one frame reaches at most one dot and the overlay comes a frame
 * after the win.
 */
namespace Choovo.Tests.Games.Connect;

public class ConnectControllerTests
{
    /// <summary>
    /// A closed figure: the fifth dot repeats the first, so a full drawing reaches four further
    /// dots and ticks four times.
    /// </summary>
    static readonly Vector3[] Square = { new(-2, -2, 0), new(2, -2, 0), new(2, 2, 0), new(-2, 2, 0), new(-2, -2, 0) };

    [Fact]
    public void TheLineStartsOnTheFirstDotAndTheRadiusIsDoubledOnce()
    {
        var b = new Board(Square);
        Assert.Equal(new[] { Square[0], Square[0] }, b.Vertices);
        // The board passes 0.3 and has already run one frame, so 0.6 is the doubled radius. Ten
        // more frames must not double it again.
        Assert.Equal(0.6f, b.Controller.distance, 5);
        b.App.Frame(10);
        Assert.Equal(0.6f, b.Controller.distance, 5);
        Assert.Equal(1, b.Controller.position);
    }

    [Theory]
    [InlineData(0.58f, true)]
    [InlineData(0.62f, false)]
    public void ADotIsReachedWithinTwiceTheSceneRadius(float away, bool reached)
    {
        var b = new Board(Square, distance: 0.3f);
        b.Press(Square[0]);
        // The offset (-0.6, 0.8) has length 1, so the finger stops exactly the given distance from
        // the dot. It comes from the left and is still closing in when it stops, so no earlier
        // frame is nearer.
        b.MoveTo(Square[1] + new Vector3(-away * 0.6f, away * 0.8f, 0), 5);
        Assert.Equal(reached ? 2 : 1, b.Controller.position);
        Assert.Equal(reached ? 1 : 0, b.Played(b.Tick));
    }

    [Fact]
    public void DotsMustBeReachedInOrderAndEachLeavesItsPointAndAShortStub()
    {
        var b = new Board(Square);
        b.Press(Square[0]);
        // The diagonal passes the second dot no closer than about 2.8 units, so it cannot be
        // touched by accident on the way.
        b.MoveTo(Square[2], 8); // the third dot first: nothing
        Assert.Equal(1, b.Controller.position);
        Assert.Equal(0, b.Played(b.Tick));
        Board.Near(Square[2], b.LooseEnd);

        b.MoveTo(Square[1], 8);
        Assert.Equal(2, b.Controller.position);
        Assert.Equal(1, b.Played(b.Tick));
        var v = b.Vertices;
        Assert.Equal(4, v.Length);
        // linePos is the index of the loose end, here the last of four vertices.
        Assert.Equal(3, b.Controller.linePos);
        Assert.Equal(Square[0], v[0]);
        Assert.Equal(Square[1], v[1]);
        Board.Near(Square[1] + new Vector3(0.01f, 0, 0), v[2], 1e-4f); // onwards along the first side
        Board.Near(Square[1], v[3], 0.2f); // the loose end with the finger, just inside the dot

        b.MoveTo(Square[2], 8);
        b.MoveTo(Square[3], 8);
        Assert.Equal(4, b.Controller.position);
        // Three dots reached give 2 + 3 × 2 = 8 vertices.
        Assert.Equal(8, b.Vertices.Length);
        Assert.Equal(3, b.Played(b.Tick));
    }

    [Fact]
    public void OnlyOneDotIsReachedPerFrame()
    {
        // Two dots on the same spot: the finger is on both, but the second waits for the next frame.
        var dots = new[] { new Vector3(-2, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 0), new Vector3(3, 0, 0) };
        var b = new Board(dots);
        b.Press(dots[0]);
        b.MoveTo(dots[1]);
        Assert.Equal(2, b.Controller.position);
        // The finger has not moved; the extra frame alone lets the second dot count.
        b.App.Frame();
        Assert.Equal(3, b.Controller.position);
    }

    [Fact]
    public void ReleasingCollapsesTheLooseEndAndHidesTheMagnifierAndPressingAgainDrawsOnFromTheLastDot()
    {
        var b = new Board(Square);
        b.Press(Square[0]);
        b.MoveTo(Square[1], 6);
        var p = new Vector3(1, 0.5f, 0);
        b.MoveTo(p, 4);
        Assert.True(b.Display.activeSelf);
        Board.Near(p, b.LooseEnd);
        // The magnifier's camera follows the finger in X and Y but keeps its own depth of -13.
        Board.Near(new Vector3(p.X, p.Y, -13), b.MagnifyCam.transform.position);

        b.Release();
        Assert.False(b.Display.activeSelf);
        Assert.Equal(Square[1], b.LooseEnd);
        var kept = b.Vertices;
        b.App.Frame(30); // nothing moves while no finger is down
        Assert.Equal(kept, b.Vertices);

        var q = new Vector3(-1, 1, 0);
        b.Press(q);
        Assert.True(b.Display.activeSelf);
        Board.Near(q, b.LooseEnd);
        Board.Near(new Vector3(q.X, q.Y, -13), b.MagnifyCam.transform.position);
        // Pressing elsewhere may move only the loose end; the vertices already drawn stay as they
        // were.
        Assert.Equal(kept[..^1], b.Vertices[..^1]);
    }

    [Fact]
    public void CompletionSoundsThenThePictureFadesInAndTheLineOutWithOneOverlayFromTheNextFrame()
    {
        var b = new Board(Square);
        b.Press(Square[0]);
        for (int i = 1; i < 4; i++) b.MoveTo(Square[i], 6);
        // Stops 1.5 units above the last dot, well outside the 0.6 radius, so that the final
        // approach can be made slowly.
        b.MoveTo(Square[4] + new Vector3(0, 1.5f, 0), 4);
        Assert.False(b.Controller.win);
        // Moves 0.1875 units a frame and stops on the frame of the win. The sixth step is 0.5625
        // from the dot, the first one inside 0.6. A longer move would run past the frame the next
        // checks need.
        for (int frame = 0; frame < 20 && !b.Controller.win; frame++) b.MoveTo(Square[4] + new Vector3(0, 1.5f * (1 - frame / 8f), 0));

        // The frame of the last dot: the completion sound, the line closed, nothing else yet.
        Assert.True(b.Controller.win);
        Assert.Equal(1, b.Played(b.Complete));
        Assert.Equal(Square[4], b.LooseEnd);
        Assert.Equal(0, b.Overlays);
        Assert.False(b.Animation.activeSelf);
        Assert.Equal(0f, b.Finish.color.a);

        b.App.Frame();
        Assert.Equal(1, b.Overlays);
        Assert.True(b.Animation.activeSelf);
        Assert.False(b.Display.activeSelf);
        // The fade goes by elapsed time and takes one second, so the first frame at 60 a second
        // changes each alpha by 1/60.
        Assert.Equal(1 / 60f, b.Finish.color.a, 4);
        Assert.Equal(1 - 1 / 60f, b.Line.material.color.a, 4);
        Assert.Equal(Color.black.WithAlpha(1 - 1 / 60f), b.Line.material.color);

        b.App.Run(1f);
        // Checked as a bound, since the last step may carry the alpha slightly past its end.
        Assert.True(b.Finish.color.a >= 1f);
        Assert.True(b.Line.material.color.a <= 0f);
        b.App.Run(2f);
        Assert.Equal(1, b.Overlays);
        Assert.Equal(1, b.Played(b.Complete));
        Assert.Equal(4, b.Played(b.Tick));
    }

    [Fact]
    public void OnlyTheFirstPressAfterCompletionSounds()
    {
        var b = new Board(Square);
        b.DrawAll(Square);
        Assert.True(b.Controller.win);
        // The drawing ends with the finger still down, so lifting it must not be taken for the
        // press that sounds.
        b.Release(); // the finger that finished the drawing
        Assert.Equal(0, b.Played(b.WinClick));
        b.App.Host.Tap(100, 600);
        Assert.Equal(1, b.Played(b.WinClick));
        b.App.Host.Tap(900, 200);
        b.App.Host.Tap(640, 360);
        Assert.Equal(1, b.Played(b.WinClick));
    }

    [Fact]
    public void WithoutTheOptionalSoundsAndAnimationTheGameStillCompletes()
    {
        var b = new Board(Square, optionals: false);
        b.DrawAll(Square);
        Assert.True(b.Controller.win);
        b.App.Frame();
        // Takes the path of the first press after the win with no clip set; the log check below
        // would show an error from it.
        b.App.Host.Tap(640, 360);
        b.App.Run(1.2f);
        Assert.Equal(1, b.Overlays);
        Assert.True(b.Finish.color.a >= 1f);
        Assert.Equal(4, b.Played(b.Tick));
        Assert.DoesNotContain(b.App.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void PassingOverTheNextDotWithoutPressingDoesNothing()
    {
        // A mouse moving with no button down is not a finger on the glass.
        var b = new Board(Square);
        var s = Board.Screen(Square[1]);
        // Moves the pointer without Held. Board.Screen counts Y from the top and the input from
        // the bottom, hence 720 - Y.
        b.App.Host.Input.Position = new Vector2(s.X, 720 - s.Y);
        b.App.Frame(5);
        Assert.Equal(1, b.Controller.position);
        Assert.False(b.Display.activeSelf);
        Assert.Equal(new[] { Square[0], Square[0] }, b.Vertices);
    }
}
