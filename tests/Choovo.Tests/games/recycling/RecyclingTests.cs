/*
 * Plays the recycling scene through a simulated pointer and checks how a dragged piece reaches its
 * bin. Each test builds its own RecyclingFixture, picks a piece by its bin number, moves the
 * pointer through f.App.Host and lets time pass with Frame or Run. It then reads the piece, the
 * lid's animator flags and the controller's counters. The order of calls matters: Release only
 * ends the drag, and a piece within reach is sorted in the frame that follows.
 */
using Choovo.Games.Recycling;
using Trash = global::Recycling.Trash;

namespace Choovo.Tests.Games.Recycling;

public class SortingTests
{
    /// <summary>Straight above the centre of bin 1, so that the screen round trip leaves the distance exact.</summary>
    static Vector3 AboveBin(RecyclingFixture f, int bin, float distance) => f.Bin(bin).transform.position + new Vector3(0, distance, 0);

    /// <summary>
    /// The two distances straddle the edge of a bin's reach: 1.5 must still sort and 1.52 must not,
    /// so a change of only 0.02 in the reach makes one of the cases fail.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(1.52f, false)]
    public void ReleasedWithinReachOfItsBinThePieceIsSortedInTheNextFrameOtherwiseItGlidesBackInOneSecond(float distance, bool sorted)
    {
        var f = new RecyclingFixture();
        var piece = f.PieceOf(1);
        var spawn = piece.spawn;
        f.Drag(piece, AboveBin(f, 1, distance), release: false);
        Assert.Equal(distance, piece.Distance, 4);
        f.App.Host.Release();
        Assert.True(piece.IsAlive); // the release frame itself sorts nothing
        // Letting go already takes the piece one step below the layer it has while dragged; its
        // starting layer returns only when the glide has ended, as checked last.
        Assert.Equal(Trash.DragLayer - 1, piece.GetComponent<SpriteRenderer>().sortingOrder);

        f.App.Frame();
        Assert.Equal(!sorted, piece.IsAlive);
        Assert.Equal(sorted ? 1 : 0, f.SortSounds);
        Assert.Equal(sorted ? 11 : 12, f.C.trashCount);
        if (sorted)
        {
            Assert.False(f.LidOpen(1));
            Assert.True(f.Lid(1).GetBool("Close"));
            return;
        }
        // One frame has run since the release, so 58 more make 59 and the piece must still be
        // gliding. The next is the 60th, which is one second at 60 frames a second.
        f.App.Frame(58);
        Assert.True(piece.lerping);
        f.App.Frame();
        Assert.False(piece.lerping);
        Assert.Equal(spawn, piece.transform.position);
        Assert.Equal(piece.startLayer, piece.GetComponent<SpriteRenderer>().sortingOrder);
    }

    [Fact]
    public void AVeryShortDragThatEndsWithinReachStillSorts()
    {
        var f = new RecyclingFixture();
        var piece = f.PieceOf(2);
        // Pressed on the piece, the finger jumps onto the bin in one frame and lets go at once.
        f.Drag(piece, f.Bin(2).transform.position, frames: 1);
        f.App.Frame();
        Assert.False(piece.IsAlive);
        Assert.Equal(1, f.SortSounds);
    }

    [Fact]
    public void HeldOverAnotherBinThePieceOpensNothingAndIsNotSortedThere()
    {
        var f = new RecyclingFixture();
        var piece = f.PieceOf(0);
        // The wrong bin whose way back stays farthest from the piece's own bin: the glide back must not
        // pass through its own bin's reach, where it would rightly be sorted on the way.
        int wrong = Enumerable.Range(1, 3).OrderByDescending(b => DistanceToSegment(f.Bin(0).transform.position, f.Bin(b).transform.position, piece.spawn)).First();
        // Guards the premise of the test: should the layout change so that the way home crosses
        // the right bin's reach, it fails here and not later with a puzzling sort.
        Assert.True(DistanceToSegment(f.Bin(0).transform.position, f.Bin(wrong).transform.position, piece.spawn) > RecyclingContent.Reach);

        f.Drag(piece, f.Bin(wrong).transform.position, release: false);
        f.App.Frame(30);
        Assert.All(Enumerable.Range(0, 4), b => Assert.False(f.Lid(b).GetBool("Open")));
        f.App.Host.Release();
        // Longer than the one-second glide, so the piece must stand exactly on its spawn again.
        f.App.Run(1.1f);
        Assert.True(piece.IsAlive);
        Assert.Equal(piece.spawn, piece.transform.position);
        Assert.Equal(0, f.SortSounds);
        Assert.Equal(12, f.C.trashCount);
    }

    /// <summary>
    /// Shortest distance from p to the stretch between a and b. The share t along the stretch is
    /// clamped to 0..1, so a point beyond an end is measured to that end: for p (0,3,0), a (1,0,0),
    /// b (5,0,0), t is -4/16, becomes 0, and the result is the distance to a, about 3.16. The ends
    /// must differ, or t is 0/0.
    /// </summary>
    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + t * ab);
    }

    [Fact]
    public void TheLidOpensWithinReachClosesWhenThePieceLeavesAndWhenItIsSorted()
    {
        var f = new RecyclingFixture();
        var piece = f.PieceOf(3);
        var lid = f.Lid(3).GetComponent<Lid>();
        f.Drag(piece, f.Bin(3).transform.position, release: false);
        Assert.True(f.LidOpen(3));
        f.App.Run(0.3f);
        Assert.Equal(Lid.OpenDegrees, lid.angle, 1);
        // The piece shivers while it is near its bin.
        var tilts = new List<float>();
        // The tilt is sampled over 20 frames because a single frame could catch the shiver at any
        // angle; only the spread between extremes shows movement.
        for (int i = 0; i < 20; i++) { f.App.Frame(); tilts.Add(RecyclingFixture.Tilt(piece)); }
        Assert.True(tilts.Max() - tilts.Min() > 5f, $"tilts {tilts.Min()}..{tilts.Max()}");

        // Three units up is well outside the reach, yet the finger still holds the piece, so the
        // lid must close because of distance alone.
        var away = f.App.Host.ScreenOf(f.Bin(3).transform.position + new Vector3(0, 3f, 0));
        f.App.Host.MoveTo(away.X, away.Y, 6);
        Assert.False(f.LidOpen(3));
        Assert.True(f.Lid(3).GetBool("Close"));
        f.App.Run(0.4f);
        Assert.Equal(0f, lid.angle, 1);
        // Leaving the reach must also end the shiver exactly upright, with no leftover tilt.
        Assert.Equal(piece.baseRotation, piece.transform.rotation);

        var back = f.App.Host.ScreenOf(f.Bin(3).transform.position);
        f.App.Host.MoveTo(back.X, back.Y, 6);
        Assert.True(f.LidOpen(3));
        f.App.Host.Release();
        f.App.Frame();
        Assert.False(piece.IsAlive);
        // Open and Close are separate flags, so both are checked: one set without the other
        // cleared would leave the lid with two orders.
        Assert.True(f.Lid(3).GetBool("Close"));
        Assert.False(f.Lid(3).GetBool("Open"));
        f.App.Run(0.4f);
        Assert.Equal(0f, lid.angle, 1);
    }

    [Fact]
    public void APressWithoutADragGrowsThePieceAndTheReleaseGivesBackItsSizeAndOrder()
    {
        var f = new RecyclingFixture();
        var piece = f.Pieces[0];
        var sr = piece.GetComponent<SpriteRenderer>();
        // Taken before the press, since the press changes scale and order at once.
        var (scale, order, at) = (piece.transform.localScale, sr.sortingOrder, piece.transform.position);
        f.App.Host.PressWorld(at);
        Assert.Equal(scale + new Vector3(0.75f, 0.75f, 0), piece.transform.localScale);
        Assert.Equal(order + 1, sr.sortingOrder);
        f.App.Host.Release();
        f.App.Frame(5);
        Assert.Equal(scale, piece.transform.localScale);
        Assert.Equal(order, sr.sortingOrder);
        Assert.Equal(at, piece.transform.position);
        Assert.False(piece.lerping);
    }

    [Fact]
    public void IdleWigglesWaitTheirTimeOnlyWhileNoPointerIsPressedAndEndUpright()
    {
        var f = new RecyclingFixture();
        foreach (var p in f.Pieces) Assert.InRange(p.wiggleTime, 0f, p.wiggleChance);
        var piece = f.Pieces[0];
        // All clocks are parked at 100 seconds so that only the chosen piece, set to 0.5 below,
        // can start a wiggle during the test.
        foreach (var p in f.Pieces) { p.wiggleTime = 100f; p.wiggleTimer = 0; }
        piece.wiggleTime = 0.5f;

        // A finger held on the empty path: no wiggle clock moves.
        f.App.Host.Press(640, 705);
        // Two seconds are four times the chosen piece's wait, so a clock that ran on under the
        // finger would have started the wiggle.
        f.App.Run(2f);
        Assert.All(f.Pieces, p => Assert.Equal(0f, p.wiggleTimer));
        Assert.False(piece.wiggle);
        f.App.Host.Release();

        // 0.45 s and then 0.1 s more straddle the wait of 0.5 s; they also show that the count
        // starts from zero at the release.
        f.App.Run(0.45f);
        Assert.False(piece.wiggle);
        f.App.Run(0.1f);
        Assert.True(piece.wiggle);
        Assert.InRange(piece.wiggleTime, 0f, piece.wiggleChance);
        piece.wiggleTime = 100f; // no second wiggle in this test
        var tilts = new List<float>();
        for (int i = 0; i < 60; i++) { f.App.Frame(); tilts.Add(RecyclingFixture.Tilt(piece)); }
        // The lower bound proves that the piece really tilts, the upper one that it keeps to the
        // scene's limit, with 0.01 for rounding.
        Assert.InRange(tilts.Max(), 3f, RecyclingScene.IdleWiggle + 0.01f);
        Assert.True(piece.lerpBackRot);
        f.App.Run(0.34f);
        Assert.False(piece.lerpBackRot);
        Assert.Equal(piece.baseRotation, piece.transform.rotation);
    }

    [Fact]
    public void TheLastPieceRemovesThePanelAndShowsTheCelebrationOnce()
    {
        var f = new RecyclingFixture();
        Assert.NotNull(GameObject.Find("Panel"));
        Assert.Equal(12, f.C.trashCount);
        Assert.Equal(12, f.C.trashObjects.Count);
        Assert.Equal(12, f.SortAll());
        Assert.Equal(0, f.C.trashCount);
        Assert.Empty(f.C.trashObjects);
        Assert.Null(GameObject.Find("Panel"));
        Assert.Equal(1, f.Overlays);
        // Asking again with an empty list must not bring up a second celebration.
        f.C.UpdateTrashList();
        f.App.Run(3f);
        Assert.Equal(1, f.Overlays);
        Assert.Equal(12, f.SortSounds);
        Assert.DoesNotContain(f.App.Platform.Log, l => l.level == "error");
    }
}
