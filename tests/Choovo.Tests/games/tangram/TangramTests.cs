using Choovo.Content;
using Choovo.Games.Tangram;
using Controller = global::Tangram.Controller;
using Piece = global::Tangram.BasePiece;

namespace Choovo.Tests.Games.Tangram;

/// <summary>The opening, a piece's trip from the tray and back or home, the tremble, and the win.</summary>
public class TangramTests
{
    static float Tilt(Piece p) { float z = Mathf.ToEuler(p.transform.rotation).Z; return z > 180 ? z - 360 : z; }

    [Fact]
    public void TheFigureShowsFinishedForTwoSecondsThenThePiecesFlyEasedIntoTheirSlotsAtTheirTrueSizes()
    {
        var f = new TangramFixture();
        var first = f.Pieces[0];
        var homes = f.Pieces.Select(p => p.startPos).ToArray();

        // A press on a piece during the pause is ignored, even held and moved.
        f.Carry(first, first.startPos + new Vector3(2, 1, 0), frames: 20);
        f.App.Run(1.6f);
        Assert.True(f.C.waiting);
        Assert.All(f.Pieces, p => Assert.True(p.starting && p.transform.position == p.startPos && p.transform.localScale == Vector3.One));

        // Half way through the flight every piece is on its eased path, shrinking in step.
        f.App.Run(0.3f);
        Assert.False(f.C.waiting);
        float e = Mathf.SmoothStep(0, 1, f.C.timer);
        Assert.InRange(f.C.timer, 0.2f, 0.4f);
        for (int j = 0; j < f.Pieces.Count; j++)
        {
            var p = f.Pieces[j];
            Assert.True(Vector3.Distance(Vector3.Lerp(homes[j], f.C.targetPositions[j], e), p.transform.position) < 1e-4f);
            Assert.Equal(Mathf.Lerp(1, p.scale, e), p.transform.localScale.X, 4);
        }

        f.App.Run(0.75f);
        Assert.False(f.C.starting);
        Assert.All(f.Pieces, p => Assert.False(p.starting));
        // Seven slots one unit wide with gaps of 0.1, at the controller's height.
        var xs = new[] { -2.9f, -1.8f, -0.7f, 0.4f, 1.5f, 2.6f, 3.7f };
        var extents = new float[7];
        for (int j = 0; j < 7; j++)
        {
            var p = f.Pieces[j];
            Assert.Equal(xs[j], p.inventoryPos.X, 4);
            Assert.Equal(TangramScene.TrayY, p.inventoryPos.Y, 4);
            Assert.Equal(p.inventoryPos, p.transform.position);
            var outline = TangramFixture.WorldOutline(p);
            extents[j] = MathF.Max(outline.Max(v => v.X) - outline.Min(v => v.X), outline.Max(v => v.Y) - outline.Min(v => v.Y));
        }
        // The tray keeps the pieces' sizes to each other: all shrink alike, until the largest fills its one-unit
        // slot (its touch outline is 1.1 of its drawn size), and a small triangle stays half a large one.
        Assert.All(f.Pieces, p => Assert.Equal(f.Pieces[0].scale, p.scale, 5));
        Assert.Equal(1.1f, extents.Max(), 3);
        var kinds = f.Pieces.Select(p => TangramScene.Current.Pieces.First(d => d.Name == p.name).Kind).ToArray();
        float Size(PieceKind k) => f.Pieces.Where((p, j) => kinds[j] == k).Select(p => p.extent * p.scale).First();
        Assert.Equal(0.5f, Size(PieceKind.Small) / Size(PieceKind.Large), 2);
    }

    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(1.51f, false)]
    [InlineData(0f, true)]
    [InlineData(4f, false)]
    public void APieceLetGoWithinReachGlidesHomeForGoodOtherwiseBackToItsSlotShrinking(float distance, bool home)
    {
        var f = new TangramFixture().Opened();
        var p = f["Large1"];
        var slot = p.inventoryPos;
        // Released to the right of home or below it (the tray side); the pointer carries the pivot exactly.
        var dir = distance > 2 ? new Vector3(0, -1, 0) : new Vector3(1, 0, 0);
        f.Carry(p, p.startPos + dir * distance, release: false);
        Assert.Equal(Vector3.One, p.transform.localScale); // full size in the hand
        Assert.Equal(Piece.HeldOrder, p.GetComponent<SpriteRenderer>().sortingOrder);
        f.App.Host.Input.Held = false;
        f.App.Frame();

        Assert.Equal(home, p.snapped);
        Assert.Equal(Piece.DroppedOrder, p.GetComponent<SpriteRenderer>().sortingOrder);
        Assert.Equal(Quaternion.Identity, p.transform.rotation);
        Assert.Equal(!home, p.GetComponent<Collider2D>().enabled);
        int sounds = f.App.Audio.Played.Count(v => v.Clip == Sounds.Pop);
        Assert.Equal(home ? 1 : 0, sounds);

        f.App.Run(0.25f);
        Assert.True(p.IsGliding); // a third of a second home, a whole second back
        if (!home) Assert.InRange(p.transform.localScale.X, p.scale + 0.01f, 0.99f);
        int frames = f.Settle();
        Assert.InRange(frames + 15, home ? 19 : 59, home ? 22 : 62);
        Assert.Equal(home ? p.startPos : slot, p.transform.position);
        Assert.Equal(home ? Vector3.One : new Vector3(p.scale, p.scale, p.scale), p.transform.localScale);
        Assert.Equal(0, f.Celebrations);
    }

    [Fact]
    public void AHeldPieceTremblesOnlyWithinReachKeepsItsTiltOutsideAndIsStraightenedOnRelease()
    {
        var f = new TangramFixture().Opened();
        var p = f["Large2"];
        f.Carry(p, p.startPos + new Vector3(0, -2.5f, 0), release: false);
        Assert.Equal(Quaternion.Identity, p.transform.rotation); // carried, still out of reach

        var input = f.App.Host.Input;
        var angles = new List<float>();
        input.Position = TangramFixture.Screen(p.startPos + new Vector3(0, -1.4f, 0));
        for (int i = 0; i < 40; i++) { f.App.Frame(); angles.Add(Tilt(p)); }
        Assert.All(angles, a => Assert.InRange(a, -1.0001f, 1.0001f));
        Assert.True(angles.Max() > 0.9f && angles.Min() < -0.9f, "the piece should swing both ways");

        // Out of reach again: whatever tilt it had stays until the release.
        input.Position = TangramFixture.Screen(p.startPos + new Vector3(0, -1.6f, 0));
        f.App.Frame(2);
        var tilt = p.transform.rotation;
        f.App.Frame(10);
        Assert.Equal(tilt, p.transform.rotation);
        input.Held = false;
        f.App.Frame();
        Assert.Equal(Quaternion.Identity, p.transform.rotation);
        Assert.False(p.snapped);
    }

    [Fact]
    public void ATapOnATrayPieceOrAPieceAlreadyHomeChangesNothingForGood()
    {
        var f = new TangramFixture().Opened();
        var a = f["Ear1"];
        var b = f["Box"];
        f.Carry(b, b.startPos);
        f.Settle();
        Assert.True(b.snapped);

        // Tapping a piece in the tray: it grows in the hand, then returns to its tray size.
        f.App.Host.Input.QuickClick(TangramFixture.Screen(a.transform.position));
        f.App.Frame(2);
        f.Settle();
        Assert.Equal(a.inventoryPos, a.transform.position);
        Assert.Equal(a.scale, a.transform.localScale.X, 5);

        // The piece at home is out of reach of the pointer: pressing and dragging there moves nothing.
        f.App.Host.Input.Position = TangramFixture.Screen(b.startPos);
        f.App.Host.Input.Held = true;
        f.App.Frame();
        f.App.Host.Input.Position += new Vector2(-300, -200);
        f.App.Frame(5);
        f.App.Host.Input.Held = false;
        f.App.Frame();
        Assert.Equal(b.startPos, b.transform.position);
        Assert.False(b.dragging);
    }

    [Fact]
    public void TheLastPieceHomeStartsTheCelebrationOnceAndTheFireworksStopEmittingEightSecondsLater()
    {
        var f = new TangramFixture().Opened();
        var pieces = f.Pieces.ToList();
        foreach (var p in pieces.Take(6)) { f.Carry(p, p.startPos); f.Settle(); }
        Assert.False(f.C.win);
        Assert.Equal(0, f.Celebrations);
        Assert.False(f.C.fireworks.activeSelf);

        var last = pieces[6];
        f.Carry(last, last.startPos, release: false);
        f.App.Host.Input.Held = false;
        f.App.Frame(); // the release: home, though its glide has only just begun
        Assert.True(last.snapped && last.IsGliding);
        Assert.True(f.C.win);
        Assert.True(f.C.showOverlay);
        Assert.Equal(1, f.Celebrations);
        Assert.True(f.C.fireworks.activeSelf);
        Assert.True(f.C.fire.gameObject.activeSelf && f.C.fire.playing);
        var rockets = f.C.fireworks.GetComponent<ParticleSystem>();
        Assert.True(rockets.emissionRate > 0);

        f.App.Run(7.9f);
        Assert.True(rockets.emissionRate > 0);
        Assert.True(rockets.particleCount > 0 || f.C.fireworks.GetComponentsInChildren<ParticleSystem>().Any(s => s.particleCount > 0));
        Assert.False(f.C.fire.playing); // the sparkles stop by themselves after their own time
        f.App.Run(0.15f);
        Assert.Equal(0f, rockets.emissionRate);
        Assert.Equal(0f, f.C.fire.system.emissionRate);

        // The rockets already flying burst and fade out; no second celebration ever comes.
        f.App.Run(5f);
        Assert.Equal(0, rockets.particleCount);
        Assert.Equal(1, f.Celebrations);
        Assert.DoesNotContain(f.App.Platform.Log, l => l.level == "error");
    }
}
