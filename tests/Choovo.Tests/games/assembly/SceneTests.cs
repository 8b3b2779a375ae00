/*
 * Checks the content and behaviour of the built assembly and jigsaw scenes. Some tests load a
 * scene and inspect its parts, tray and guide, letting the opening run first where resting places
 * matter. Others look straight at the jigsaw's edge table, piece texture and shape functions,
 * without playing. The last two win a game, one with the solver alone and one with a final drag by
 * hand, and follow what comes after. World positions convert at 72 pixels per unit with the
 * window's centre at (0, 0).
 */
using Assembly;
using Choovo.Games.Assembly;
using Choovo.Shell;

namespace Choovo.Tests.Games.Assembly;

/// <summary>The real scenes: their content, their win through the pointer, and the win scene's animation.</summary>
public class SceneTests
{
    static Inventory Inv(App app) => app.Find<Inventory>();
    /// <summary>
    /// Counts living objects, so a celebration that is already destroyed but still listed does not
    /// count.
    /// </summary>
    static int Celebrations(App app) => app.Runtime.Objects.Count(o => o.name == "Celebration" && o.IsAlive);

    /// <summary>True when a world rectangle keeps a finger's margin from the round back button (104 pixels
    /// across, its centre 70 pixels from the top left corner).</summary>
    static bool ClearOfBackButton(Rect r)
    {
        // The button's centre in world units: 70 pixels from the left is (70 - 640) / 72 = -7.92,
        // and 70 from the top is (360 - 70) / 72 = 4.03.
        var centre = new Vector2(70f / 72f - 640f / 72f, 360f / 72f - 70f / 72f);
        // Distance from the centre to the nearest point of the rectangle, axis by axis; an axis
        // gives 0 when the centre lies within the rectangle's span on it.
        float dx = MathF.Max(MathF.Max(r.xMin - centre.X, 0), centre.X - r.xMax), dy = MathF.Max(MathF.Max(r.yMin - centre.Y, 0), centre.Y - r.yMax);
        // The button's radius is 52 pixels, 0.72 units; with the 0.15 margin the rectangle must
        // stay about 0.87 units from the centre.
        return MathF.Sqrt(dx * dx + dy * dy) >= 52f / 72f + 0.15f;
    }

    [Fact]
    public void TheCarAndTheRocketTakeTurnsAndEachHasLayersAFreePartAndTwins()
    {
        var app = new App(AssemblyScene.Name);
        var seen = new List<string>();
        for (int visit = 0; visit < 3; visit++)
        {
            // The constructor already made the first visit. Later ones load the scene again in the
            // same app, which is what moves the turn on.
            if (visit > 0) app.GoTo(AssemblyScene.Name);
            app.Frame();
            seen.Add(AssemblyScene.Current.Name);
            var inv = Inv(app);
            var parts = inv.pieces.Select(p => p.GetComponent<BaseObject>()).ToList();
            Assert.True(inv.layers.Count >= 2, $"{AssemblyScene.Current.Name}: {inv.layers.Count} layers");
            Assert.True(inv.placeAnytimeObjects >= 1);
            Assert.Contains(parts, p => p.placeAnywhere && p.alternateTarget != null);
            Assert.All(parts, p => Assert.NotNull(p.spawn));
            Assert.NotNull(inv.mechanic);
            // Twins must stand farther apart than their reach, or a placed twin would block the other's place.
            foreach (var p in parts.Where(p => p.placeAnywhere))
                Assert.True(Vector3.Distance(p.startPos[0], p.startPos[1]) >= p.snapDistance, p.name);
        }
        Assert.Equal(new[] { "Car", "Rocket", "Car" }, seen);
    }

    [Theory]
    [InlineData("Assembly")]
    [InlineData("Assembly", 2)]
    [InlineData("Jigsaw")]
    [InlineData("Jigsaw", 2)]
    public void EveryPartWaitsInsideTheTrayBigEnoughForAFingerClearOfTheBackButtonAndOutOfReachOfItsPlace(string scene, int visit = 1)
    {
        var app = new App(scene);
        for (int v = 1; v < visit; v++) app.GoTo(scene);
        // Parts reach their slots during the opening, so measuring earlier would catch them on
        // their way.
        app.Run(3.2f);
        var tray = GameObject.Find("Tray").GetComponent<SpriteRenderer>().WorldBounds;
        var parts = Inv(app).pieces.Select(p => p.GetComponent<BaseObject>()).ToList();
        foreach (var p in parts)
        {
            var bounds = p.GetComponent<SpriteRenderer>().WorldBounds;
            var box = p.GetComponent<BoxCollider2D>();
            Assert.True(bounds.xMin >= tray.xMin && bounds.xMax <= tray.xMax && bounds.yMin >= tray.yMin && bounds.yMax <= tray.yMax, $"{p.name} {bounds} outside {tray}");
            // The collider's size is in the part's own units, so it is multiplied by the tray
            // scale to get what a finger meets in the world. The 1e-4 absorbs float rounding.
            Assert.True(box.size.X * p.transform.localScale.X >= Workshop.MinTouch - 1e-4f && box.size.Y * p.transform.localScale.Y >= Workshop.MinTouch - 1e-4f, p.name);
            // If a slot lay within snapping distance of a place, a part could be placed without
            // really being carried there.
            foreach (var target in p.startPos)
                Assert.True(Vector3.Distance(target, p.spawn.transform.position) > p.snapDistance, $"{p.name}'s slot is within reach of a place");
            Assert.True(ClearOfBackButton(bounds), p.name);
        }
        // The finished object (or board) also keeps clear of the back button.
        var guide = (GameObject.Find("Guide") ?? GameObject.Find("Board")).GetComponent<SpriteRenderer>().WorldBounds;
        Assert.True(ClearOfBackButton(guide), guide.ToString());
    }

    [Fact]
    public void TheJigsawIsNinePiecesOfOneLayerWithMatchingTabsAndBlanks()
    {
        var app = new App(JigsawScene.Name);
        app.Frame();
        var inv = Inv(app);
        Assert.Equal(9, inv.pieces.Length);
        Assert.Equal(new[] { 9 }, inv.layers);
        Assert.Equal(GameType.Jigsaw, inv.game);

        int rows = AssemblyContent.JigsawRows, cols = AssemblyContent.JigsawColumns;
        foreach (var pic in AssemblyContent.JigsawPictures)
        {
            int tabs = 0, blanks = 0;
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                {
                    var e = AssemblyArt.Edges(pic.Seed, r, c);
                    // Zero means a straight side, and it must occur exactly on the picture's
                    // border: a flat inner side fails just as a tab on the border does.
                    Assert.Equal(r == 0, e.top == 0);
                    Assert.Equal(c == 0, e.left == 0);
                    Assert.Equal(r == rows - 1, e.bottom == 0);
                    Assert.Equal(c == cols - 1, e.right == 0);
                    // Neighbours must carry opposite signs on the side they share: a tab of +1 on
                    // the right needs -1 on the left of the next column. Only right and bottom are
                    // compared, which covers each shared side once.
                    if (c < cols - 1) Assert.Equal(-e.right, AssemblyArt.Edges(pic.Seed, r, c + 1).left);
                    if (r < rows - 1) Assert.Equal(-e.bottom, AssemblyArt.Edges(pic.Seed, r + 1, c).top);
                    foreach (var side in new[] { e.top, e.right, e.bottom, e.left }) { if (side > 0) tabs++; if (side < 0) blanks++; }
                }
            // Each of the 12 inner edges of a 3 × 3 grid is a tab on one piece and a blank on the other.
            Assert.Equal(12, tabs);
            // Three rows of 2 upright joins plus two rows of 3 level joins make the 12.
            Assert.Equal(12, blanks);
        }
    }

    [Fact]
    public void APieceIsCutWithRealTabsAndBlanksItsNeighboursFillExactly()
    {
        var pic = AssemblyContent.JigsawPictures[0];
        float cell = AssemblyContent.JigsawCell;
        var centre = AssemblyArt.Edges(pic.Seed, 1, 1); // the middle piece has four inner sides
        var sprite = AssemblyArt.Piece(pic, 1, 1);
        // Reads the texture's opacity at a point measured from the piece's centre. X maps from
        // -half..+half to 0..width; Y is turned over because pixel rows run downwards, so (0, 0)
        // gives the middle pixel.
        float Alpha(Vector2 local)
        {
            var tex = sprite.texture;
            int x = (int)((local.X / sprite.size.X + 0.5f) * tex.width), y = (int)((0.5f - local.Y / sprite.size.Y) * tex.height);
            return ((Color)tex.GetPixel(x, y)).a;
        }
        var sides = new[] { (centre.top, Vector2.UnitY), (centre.right, Vector2.UnitX), (centre.bottom, -Vector2.UnitY), (centre.left, -Vector2.UnitX) };
        foreach (var (sign, n) in sides)
        {
            // Just beyond the middle of the side: painted for a tab; just inside it: cut away for a blank.
            var beyond = n * (cell / 2 + 0.2f * cell);
            // The two samples lie 0.7 and 0.3 of a cell from the centre, on either side of the
            // cell line at 0.5. Both comparisons test equality with the sign, so a missing tab and
            // an unwanted one both fail.
            var inside = n * (cell / 2 - 0.2f * cell);
            Assert.Equal(sign > 0, Alpha(beyond) > 0.9f);
            Assert.Equal(sign < 0, Alpha(inside) < 0.1f);
        }
        Assert.True(Alpha(Vector2.Zero) > 0.99f);
        Assert.True(Alpha(new Vector2(cell * 0.5f + 0.2f, cell * 0.5f + 0.2f)) < 0.01f); // beyond a corner: nothing

        // Where the middle piece has a blank, its neighbour's tab is solid at the same board point.
        var shape = AssemblyArt.PieceShape(centre, cell);
        // A shape function is negative inside the piece and is measured from that piece's own
        // centre. The right neighbour's centre is one cell further along X, so board points are
        // shifted back by a cell before asking it.
        var right = AssemblyArt.PieceShape(AssemblyArt.Edges(pic.Seed, 1, 2), cell);
        // The samples cover a strip around the shared side, from 0.3 to 0.7 of a cell in X, wide
        // enough to hold the tab or blank that crosses the line at 0.5.
        for (float y = -0.4f * cell; y <= 0.4f * cell; y += 0.02f * cell)
            for (float x = 0.3f * cell; x <= 0.7f * cell; x += 0.02f * cell)
            {
                var p = new Vector2(x, y);
                bool inMiddle = shape(p) < -0.01f, inRight = right(p - new Vector2(cell, 0)) < -0.01f;
                Assert.False(inMiddle && inRight, $"overlap at {p}");
                // Points within 0.01 of either outline are left out, since on the cut itself
                // neither piece need claim the point. Elsewhere in the strip one of the two must.
                if (MathF.Abs(shape(p)) > 0.01f && MathF.Abs(right(p - new Vector2(cell, 0))) > 0.01f && MathF.Abs(y) < 0.45f * cell)
                    Assert.True(inMiddle || inRight, $"gap at {p}");
            }
    }

    [Fact]
    public void SolvingTheJigsawShowsTheCelebrationInPlaceOnce()
    {
        var app = new App(JigsawScene.Name);
        // The opening has to be over before parts can be dragged.
        app.Run(3.2f);
        Assert.Equal(0, Celebrations(app));
        Solver.Solve(app, Inv(app));
        Assert.True(Inv(app).won);
        app.Run(1f);
        Assert.Equal(JigsawScene.Name, app.Scene);
        Assert.Equal(1, Celebrations(app));
        // Equality is exact: a snapped piece takes the position of its place, not one merely near
        // it.
        Assert.All(Inv(app).pieces, p => Assert.Equal(p.GetComponent<BaseObject>().startPos[0], p.transform.position));
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void FinishingTheCarLoadsTheWinSceneAtOnceWhoseAnimationBringsTheCelebrationAndPlayAgainBringsTheRocket()
    {
        var app = new App(AssemblyScene.Name);
        app.Run(3.2f);
        var inv = Inv(app);
        // Single also asserts that the car has exactly one part that may go on at any time. The
        // drag further down relies on this being the part left over.
        var last = inv.pieces.Select(p => p.GetComponent<BaseObject>()).Single(p => p.placeAnytime);
        // One drag per call lets the loop stop with a single part unplaced, so the test can make
        // the winning move itself and look at the very next frame.
        while (inv.pieces.Count(p => !p.GetComponent<BaseObject>().snapped) > 1)
            Solver.Solve(app, inv, maxDrags: 1);
        Assert.Equal(AssemblyScene.Name, app.Scene);

        // The last part: the win scene is there at the end of the frame of the snap, without a fade.
        var from = app.Host.ScreenOf(last.transform.position);
        app.Host.Press(from.X, from.Y);
        var to = app.Host.ScreenOf(last.startPos[0]);
        // Ten frames of movement make this a real drag rather than a jump to the target.
        app.Host.MoveTo(to.X, to.Y, 10);
        app.Host.Release();
        app.Frame();
        Assert.Equal(AssemblyScene.WinScene, app.Scene);
        Assert.False(TransitionFade.IsCovering);
        Assert.NotNull(GameObject.Find("Finished Car"));

        // The celebration comes with the animation's event, once.
        app.Run(0.3f);
        // At 0.3 seconds the celebration must still be absent, which shows that the animation
        // brings it and not the loading of the scene.
        Assert.Equal(0, Celebrations(app));
        app.Run(4f);
        Assert.Equal(1, Celebrations(app));
        Assert.Equal("Happy", GameObject.Find("Finished Car").GetComponent<Animator>().CurrentState);

        // Play again: the other object's turn.
        app.Host.TapWorld(GameObject.Find("PlayAgain").transform.position);
        // Leaves time for the tap to be handled and the next scene to arrive.
        app.Run(3f);
        Assert.Equal(AssemblyScene.Name, app.Scene);
        Assert.Equal("Rocket", AssemblyScene.Current.Name);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }
}
