/*
 * Checks the sliding puzzle through its drags, its win, its shuffle, and its pictures and sound.
 * The drag and win tests open the real scene with SlideFixture, overwrite the board with Lay, then
 * press, move and release the scripted pointer while frames run. The shuffle tests build a bare
 * nine-slot board instead, so that they choose difficulty and seed and can call Shuffle and Slide
 * directly. The gap is kept in the static Tile.empty, which boards share, so a test must read it
 * before another board starts to move.
 */
using Choovo.Games.Slide;
using Choovo.Shell;
using Controller = global::Slide.Controller;
using Tile = global::Slide.BasePiece;
using MissingTile = global::Slide.EmptyPiece;

namespace Choovo.Tests.Games.Slide;

/// <summary>
/// A press on a tile beside the gap books its move at once, swapping the tile's position with
/// Tile.empty. The release then keeps or undoes that move by how far the tile was dragged, so these
/// tests check slot numbers and world positions separately.
/// </summary>
public class DragTests
{
    // Two moves from solved: the gap in the centre, tile 4 to its right and tile 3 to its left.
    static readonly int[] TwoMovesAway = { 0, 1, 2, 3, -1, 4, 6, 7, 5 };

    /// <summary>
    /// The two fractions lie just either side of a third: 0.30 sends the tile back to slot 3, 0.34
    /// sends it on to slot 4.
    /// </summary>
    [Theory]
    [InlineData(0.30f, 3, false)]
    [InlineData(0.34f, 4, true)]
    public void AThirdOfTheWayDecidesAndTheTileGlidesTheRestInAnEighthOfASecond(float fraction, int endSlot, bool moved)
    {
        var f = new SlideFixture();
        f.Lay(TwoMovesAway);
        var tile = f.TileAt(3);
        // The button stays down so that the tile can be measured while it still follows the
        // finger, before the release starts the glide.
        f.Drag(3, 4, fraction, release: false);
        Assert.True(MathF.Abs(tile.transform.position.X - (f.SlotCentre(3).X + fraction * SlideScene.Spacing)) < 1e-3f);
        Assert.Equal(f.SlotCentre(3).Y, tile.transform.position.Y);
        f.App.Host.Release();

        Assert.Equal(endSlot, tile.position);
        Assert.Equal(moved ? 3 : 4, Tile.empty);
        // Both cases take eight frames though one tile has 0.30 of the spacing to cover and the
        // other 0.66: the glide has a fixed duration, not a fixed speed.
        Assert.Equal(8, f.SettleFrames()); // 1/8 s at 60 frames a second: the eighth frame lands it
        Assert.Equal(f.SlotCentre(endSlot), SlideFixture.XY(tile.transform.position));
        Assert.Equal(1, f.Sounds);
        Assert.False(f.C.won);
    }

    [Fact]
    public void ATapOnANeighbourLeavesTheBoardAsItWasButSounds()
    {
        var f = new SlideFixture();
        f.Lay(TwoMovesAway);
        // Tile 4 stands in slot 5, right of the gap. A tap moves it by nothing, which is under a
        // third, so its slot and the gap end as they began, yet the release still sounds once.
        f.App.Host.TapWorld(new Vector3(f.SlotCentre(5), 0));
        f.SettleFrames();
        Assert.Equal(TwoMovesAway, f.Board);
        Assert.Equal(4, Tile.empty);
        Assert.Equal(f.SlotCentre(5), SlideFixture.XY(f.TileAt(5).transform.position));
        Assert.Equal(1, f.Sounds);
    }

    [Fact]
    public void DraggedPastTheGapTheTileStopsOnItsSlotAndStaysThere()
    {
        var f = new SlideFixture();
        f.Lay(TwoMovesAway);
        var tile = f.TileAt(1);
        f.Drag(1, 4, 1.6f, release: false); // down, past the centre slot
        Assert.Equal(f.SlotCentre(4), SlideFixture.XY(tile.transform.position));
        // 0.2 of the way is under the third that decides a move, so a tile still following the
        // finger would go home from here. Having reached the gap's slot, it no longer follows.
        var back = f.App.Host.ScreenOf(new Vector3(f.SlotCentre(1) + (f.SlotCentre(4) - f.SlotCentre(1)) * 0.2f, 0));
        f.App.Host.MoveTo(back.X, back.Y, frames: 6);
        Assert.Equal(f.SlotCentre(4), SlideFixture.XY(tile.transform.position));
        f.App.Host.Release();
        f.SettleFrames();
        Assert.Equal(4, tile.position);
        Assert.Equal(1, Tile.empty);
    }

    [Fact]
    public void SidewaysFingerMovementNeverTakesTheTileOffItsLine()
    {
        var f = new SlideFixture();
        f.Lay(TwoMovesAway);
        var tile = f.TileAt(7);
        f.App.Host.PressWorld(new Vector3(f.SlotCentre(7), 0));
        // Slot 7 is straight below the gap, so only the upward 1.1 may count. The 1.7 to the right
        // must leave X exactly as it was.
        var wild = f.App.Host.ScreenOf(new Vector3(f.SlotCentre(7) + new Vector2(1.7f, 1.1f), 0));
        f.App.Host.MoveTo(wild.X, wild.Y, frames: 6);
        Assert.Equal(f.SlotCentre(7).X, tile.transform.position.X);
        Assert.InRange(tile.transform.position.Y, f.SlotCentre(7).Y, f.SlotCentre(4).Y);
    }

    [Fact]
    public void DiagonalNeighboursAndFarTilesIgnorePresses()
    {
        var f = new SlideFixture();
        f.Lay(TwoMovesAway);
        // With the gap in the centre, the four corners are the slots that share no side with it.
        // Each is dragged all the way to the gap, and the silence shows that no tile was ever
        // picked up.
        foreach (int slot in new[] { 0, 2, 6, 8 })
        {
            f.Drag(slot, 4, 1f);
            f.SettleFrames();
        }
        Assert.Equal(TwoMovesAway, f.Board);
        Assert.Equal(4, Tile.empty);
        Assert.Equal(0, f.Sounds);
    }

    [Fact]
    public void ASecondPressOnAHeldTileIsIgnored()
    {
        var f = new SlideFixture();
        f.Lay(TwoMovesAway);
        var tile = f.TileAt(3);
        f.Drag(3, 4, 0.5f, release: false);
        // The message goes straight to the tile because the pointer cannot press twice without a
        // release. The move to slot 4 is already booked, so acting on a second press would book
        // the way back to slot 3.
        Messaging.Invoke(tile, "OnMouseDown");
        Assert.Equal(4, tile.position);
        Assert.Equal(3, Tile.empty);
        f.App.Host.Release();
        f.SettleFrames();
        Assert.Equal(4, tile.position);
        Assert.Equal(new[] { 0, 1, 2, -1, 3, 4, 6, 7, 5 }, f.Board);
    }

    [Fact]
    public void PressingAGlidingTileTakesItUnderTheFinger()
    {
        var f = new SlideFixture();
        f.Lay(TwoMovesAway);
        var tile = f.TileAt(3);
        f.Drag(3, 4, 0.6f); // completed: gliding on to slot 4
        f.App.Frame();
        Assert.True(tile.IsGliding);
        // The press lands where the tile is now, between slots 3 and 4, so taking hold of it must
        // stop the glide without a jump.
        f.App.Host.PressWorld(tile.transform.position);
        Assert.True(tile.IsHeld);
        Assert.False(tile.IsGliding);
        var held = tile.transform.position;
        f.App.Frame(3);
        Assert.True(Vector3.Distance(held, tile.transform.position) < 1e-4f); // a still finger holds it still
        f.App.Host.Release();
        f.SettleFrames();
        Assert.Equal(4, tile.position); // a touch that does not move it leaves the move already made
        Assert.Equal(3, Tile.empty);
    }
}

public class WinTests
{
    [Fact]
    public void TheOverlayComesOnceOnTheFrameAfterTheWinAndTheMissingTileFadesIn()
    {
        var f = new SlideFixture();
        // One move from solved: tile 5 waits in slot 8, straight below the gap in slot 5.
        f.Lay(0, 1, 2, 3, 4, -1, 6, 7, 5);
        var missing = f.C.emptyPiece.GetComponent<SpriteRenderer>();
        Assert.Equal(0f, missing.color.a);
        f.App.Host.PressWorld(new Vector3(f.SlotCentre(8), 0)); // the move is booked on the press

        int frames = 0;
        // The pointer is still down here, so the win comes from the booked move alone. The count
        // fails the test after a few frames instead of looping for ever.
        while (!f.C.won) { f.App.Frame(); Assert.True(++frames < 5); }
        Assert.True(f.C.winned);
        Assert.Equal(0, f.Celebrations);
        // The pieces include the missing one, which may have no collider; none counts as disabled.
        Assert.All(f.C.pieces, p => Assert.False(p.GetComponent<BoxCollider2D>()?.enabled ?? false));
        f.App.Frame();
        Assert.Equal(1, f.Celebrations);
        Assert.False(f.TileAt(5).IsHeld); // the win lets go of the held tile, its move kept

        // The fade gains about 0.01 a frame: near 0.49 some 49 frames after the win, and full well
        // within the 100 frames that follow.
        f.App.Frame(48);
        Assert.InRange(missing.color.a, 0.48f, 0.51f);
        f.App.Host.Release();
        f.App.Frame(100);
        Assert.Equal(1, f.Celebrations);
        Assert.True(missing.color.a >= 1f);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7, -1 }, f.Board);
        Assert.Equal(f.SlotCentre(5), SlideFixture.XY(f.TileAt(5).transform.position));
    }

    [Fact]
    public void AfterTheWinTilesIgnorePresses()
    {
        var f = new SlideFixture();
        f.Lay(0, 1, 2, 3, 4, -1, 6, 7, 5);
        f.Drag(8, 5, 1f);
        f.App.Run(0.5f);
        int sounds = f.Sounds;
        // Slot 7 is beside the gap in slot 8, so before the win this drag would have been a legal
        // move.
        f.Drag(7, 8, 1f); // clear of the celebration's buttons in the middle
        f.App.Run(0.5f);
        Assert.All(f.C.basePieces, t => Assert.False(t.GetComponent<BoxCollider2D>().enabled));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7, -1 }, f.Board);
        Assert.Equal(sounds, f.Sounds);
    }
}

public class ShuffleTests
{
    /// <summary>A board of its own: slots two units apart, each tile's collider exactly two units wide.</summary>
    sealed class Board
    {
        public readonly App App = App.Bare();
        public readonly Controller C;
        public readonly List<Tile> Tiles = new();

        public Board(int difficulty, int seed)
        {
            Random.InitState(seed);
            Chrome.MainCamera("Camera", new Vector3(0, 0, -10), Color.black);
            var control = new GameObject("Controller");
            var slots = new GameObject[9];
            // The tiles refer to the control object before it has its Controller, and the
            // Controller needs all nine slots, so the whole board is wired up between this call
            // and EndConstruction.
            App.Runtime.BeginConstruction();
            for (int i = 0; i < 9; i++)
            {
                slots[i] = new GameObject("Slot" + i);
                // Slots run row by row from the top left: slot 0 is at (-2, 2), slot 5 at (2, 0),
                // slot 8 at (2, -2).
                slots[i].transform.position = new Vector3((i % 3 - 1) * 2, (1 - i / 3) * 2, 0);
                // Slot 8 starts as the gap: it has a position but no tile and no collider.
                if (i == 8) break;
                slots[i].AddComponent<BoxCollider2D>(b => b.size = new Vector2(2, 2));
                // The callbacks would share the loop variable, so each tile gets its own copy of
                // the number.
                int type = i;
                Tiles.Add(slots[i].AddComponent<Tile>(t => { t.type = type; t.control = control; }));
            }
            C = control.AddComponent<Controller>(c => { c.pieces = slots; c.difficulty = difficulty; });
            App.Runtime.EndConstruction();
        }

        /// <summary>
        /// Slot 8 gives (2 + 2) % 2 = 0 and its neighbour 7 gives (2 + 1) % 2 = 1, so each step of
        /// the gap flips it.
        /// </summary>
        public int GapParity => (Tile.empty / 3 + Tile.empty % 3) % 2;

        /// <summary>Parity of the arrangement of the nine slots (the gap counted as a ninth piece).</summary>
        public int PermutationParity
        {
            get
            {
                var at = new int[9];
                foreach (var t in Tiles) at[t.position] = t.type;
                at[Tile.empty] = 8;
                // Each swap sends the piece in slot i to its own slot, until i holds its own. With
                // the gap in slot 7 and tile 7 in slot 8, one swap sorts the board, so the parity
                // is 1.
                int swaps = 0;
                for (int i = 0; i < 9; i++)
                    while (at[i] != i) { (at[i], at[at[i]]) = (at[at[i]], at[i]); swaps++; }
                return swaps % 2;
            }
        }
    }

    [Theory]
    [InlineData(49)]
    [InlineData(50)]
    [InlineData(7)]
    public void AShuffleMakesExactlyItsNumberOfLegalMovesAndNeverLeavesTheBoardSolved(int difficulty)
    {
        for (int seed = 0; seed < 25; seed++)
        {
            var b = new Board(difficulty, seed);
            b.App.Frame();
            // Each move swaps the gap with a neighbour: both the gap's chequerboard colour and the
            // arrangement's parity flip, so they tell how many moves were made, mod 2.
            Assert.Equal(difficulty % 2, b.GapParity);
            // An odd shuffle can never end solved, as the solved board has parity 0. An even one
            // that is repeated adds an even number of moves, so the parity still matches.
            Assert.Equal(difficulty % 2, b.PermutationParity);
            Assert.False(b.C.CheckWin());
            Assert.All(b.Tiles, t => Assert.Equal(b.C.positions[t.position], SlideFixture.XY(t.transform.position)));
        }
    }

    [Fact]
    public void AShuffleThatEndsSolvedIsFollowedByAnotherWholeShuffle()
    {
        int returned = 0;
        for (int seed = 0; seed < 40; seed++)
        {
            // Two moves from solved come back to it whenever the second undoes the first.
            var probe = new Board(2, seed);
            // No frame has run, so this is a single shuffle by hand, which may end solved. The
            // second board has the same seed but starts through a frame, where a solved result is
            // shuffled again.
            probe.C.Shuffle();
            if (probe.C.CheckWin()) returned++;

            var b = new Board(2, seed);
            b.App.Frame();
            Assert.False(b.C.CheckWin());
            Assert.Equal(0, b.PermutationParity); // 2, 4, 6... moves, never an odd count
        }
        // Proves that the seeds really reach the solved case. From the corner, one of the gap's
        // three next steps undoes the first, so about 13 of 40 is expected if steps are equally
        // likely.
        Assert.InRange(returned, 5, 30);
    }

    [Fact]
    public void NeighboursExactlyAColliderWidthAwayMoveButDiagonalOnesDoNot()
    {
        var b = new Board(0, 1);
        b.App.Frame();
        Assert.True(b.C.CheckWin()); // nothing to shuffle with a difficulty of 0
        Assert.False(b.Tiles[4].Slide()); // diagonal to the gap in slot 8
        Assert.False(b.Tiles[0].Slide());
        Assert.True(b.Tiles[7].Slide()); // straight left of it, exactly 2 away
        Assert.Equal(7, Tile.empty);
        // Tile 4 was refused while the gap was in slot 8. Now it drops from (0, 0) to slot 7 at
        // (0, -2), at once and without a glide.
        Assert.True(b.Tiles[4].Slide()); // now straight above the gap
        Assert.Equal(4, Tile.empty);
        Assert.Equal(new Vector3(0, -2, 0), b.Tiles[4].transform.position);
    }
}

public class PictureTests
{
    [Fact]
    public void EachVisitShowsADifferentPictureOfAtLeastThree()
    {
        var app = new App("Slide", seed: 3);
        var seen = new List<string>();
        for (int visit = 0; visit < 6; visit++)
        {
            if (visit > 0) app.Runtime.Scenes.LoadNow(app.Runtime, "Slide");
            app.Frame();
            var textures = app.Runtime.AllComponents<SpriteRenderer>().Where(r => r.gameObject.name.StartsWith("Tile") || r.gameObject.name == "MissingTile")
                .Select(r => r.sprite.texture.name).Distinct().ToList();
            seen.Add(Assert.Single(textures)); // all nine tiles cut from one picture
        }
        // Only visits in a row must differ; a picture may return later.
        for (int i = 1; i < seen.Count; i++) Assert.NotEqual(seen[i - 1], seen[i]);
        Assert.True(seen.Distinct().Count() >= 3);
        Assert.True(SlideContent.All.Length >= 3);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void TheTilesSoundIsAudibleAndShorterThanTwoGlides()
    {
        var clip = SlideSounds.Tile;
        Assert.All(clip.samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        Assert.InRange(clip.samples.Max(MathF.Abs), 0.3f, 1f);
        // A glide lasts an eighth of a second, so two make the upper limit of 0.25.
        Assert.InRange(clip.length, 0.1f, 0.25f);
    }

    [Fact]
    public void EveryPictureIsPaintedFromThePictureSetIntoRoundedTiles()
    {
        var app = App.Bare();
        foreach (var c in SlideContent.All)
        {
            Assert.All(c.Items, i => Assert.NotNull(Texture2D.Load(Choovo.Content.Art.PicturePath(i.Picture))));
            var tex = SlideArt.Texture(c);
            Assert.Equal((768, 768), (tex.width, tex.height));
            for (int slot = 0; slot < 9; slot++)
            {
                // The texture is three by three cells of 256 pixels, so slot 5 starts at (512,
                // 256).
                int x0 = slot % 3 * 256, y0 = slot / 3 * 256;
                Assert.Equal(0, tex.GetPixel(x0, y0).a); // a rounded corner
                Assert.Equal(255, tex.GetPixel(x0 + 128, y0 + 128).a);
                // Something is drawn on every tile: the smooth background alone has hardly any sharp edges.
                int edges = 0;
                // A margin of 16 pixels keeps the tile's own rounded border out of the count. x
                // stops one short because each pixel is compared with its right neighbour. That
                // makes 224 x 223 = 49,952 pairs, of which more than 300 must differ sharply.
                for (int y = y0 + 16; y < y0 + 240; y++)
                    for (int x = x0 + 16; x < x0 + 239; x++)
                    {
                        Color32 a = tex.GetPixel(x, y), b = tex.GetPixel(x + 1, y);
                        if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > 60) edges++;
                    }
                Assert.True(edges > 300, $"{c.Name} tile {slot} looks empty ({edges} edge pixels)");
            }
        }
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }
}
