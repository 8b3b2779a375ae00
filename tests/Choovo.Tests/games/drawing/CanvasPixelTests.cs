/*
 * Checks the drawing canvas pixel by pixel: discs, lines, the bucket, stamps, clearing and the
 * size of its texture. Most tests call a Canvas method directly on a small DrawingFixture, 200 by
 * 100 unless told otherwise, and then read the pixel bytes or the recorded Discs and Stamps.
 * ReferenceDisc and ReferenceFill spell out the painting rules plainly, and the canvas must match
 * them exactly. The dragged stamp instead goes through touches and frames, and the size test
 * builds a canvas without the fixture. Row 0 is the bottom row of the canvas.
 */
namespace Choovo.Tests.Games.Drawing;

public class CanvasPixelTests
{
    /// <summary>
    /// Red is also the paint colour the canvas starts with: several tests expect it without setting
    /// paintColor.
    /// </summary>
    static readonly Color32 Red = new(255, 0, 0, 255), White = new(255, 255, 255, 255), Black = new(0, 0, 0, 255);

    /// <summary>The disc rule written out the long way: k over 4r², dx and dy from −r to r − 1, centre clamped.</summary>
    static HashSet<(int, int)> ReferenceDisc(int x, int y, int r, int w, int h)
    {
        var set = new HashSet<(int, int)>();
        // The centre is pushed in from the edges: (199, 99) with radius 10 on 200 by 100 becomes
        // (190, 90). If the radius is more than half a side the disc still sticks out, and the set
        // is not clipped, so callers must do that.
        int cx = x < r ? r : x > w - r ? w - r : x, cy = y < r ? r : y > h - r ? h - r : y;
        for (int k = 0; k < 4 * r * r; k++)
        {
            // k walks row by row through a square of 2r by 2r. For r = 1 it visits −1 and 0 on
            // both axes, and only (0, 0) is nearer than 1.
            int dy = k / (2 * r) - r, dx = k % (2 * r) - r;
            if (dx * dx + dy * dy < r * r) set.Add((cx + dx, cy + dy));
        }
        return set;
    }

    [Theory]
    [InlineData(100, 50, 24)]
    [InlineData(0, 0, 24)]       // the corner: the centre moves in by the radius
    [InlineData(199, 99, 10)]
    [InlineData(200, 100, 7)]    // texture coordinate 1: right and top edge
    [InlineData(57, 13, 1)]      // radius 1 is a single pixel
    [InlineData(40, 60, 2)]
    public void DiscPaintsExactlyThePixelsOfTheRule(int x, int y, int r)
    {
        var f = new DrawingFixture();
        f.Canvas.brushSize = r;
        // The paint's alpha of 40 is chosen to differ from the 255 expected on the canvas.
        f.Canvas.paintColor = new Color32(10, 20, 30, 40);
        f.Canvas.DrawCircle(x, y);
        var want = ReferenceDisc(x, y, r, f.W, f.H);
        for (int py = 0; py < f.H; py++)
            for (int px = 0; px < f.W; px++)
            {
                var c = f.Px(px, py);
                if (want.Contains((px, py))) Assert.Equal(new Color32(10, 20, 30, 255), c); // alpha is always 255
                else Assert.Equal(default, c);
            }
        Assert.All(want, p => Assert.True(p.Item1 >= 0 && p.Item1 < f.W && p.Item2 >= 0 && p.Item2 < f.H, "the whole disc lies inside"));
    }

    /// <summary>
    /// The expected pixels are worked out by hand here, so an error shared by the canvas and
    /// ReferenceDisc would still show. With radius 24, an offset of 23 gives 529, under 576, while
    /// 24 gives exactly 576 and stays out.
    /// </summary>
    [Fact]
    public void CornerDiscIsWholeWithItsCentreTheRadiusInFromBothEdges()
    {
        var f = new DrawingFixture();
        f.Canvas.brushSize = 24;
        f.Canvas.DrawCircle(0, 0);
        // The centre at (24, 24): the disc reaches row and column 1 (the rule is strict) and 47.
        Assert.Equal(Red, f.Px(24, 24));
        Assert.Equal(Red, f.Px(24, 1));
        Assert.Equal(Red, f.Px(1, 24));
        Assert.Equal(Red, f.Px(47, 24));
        Assert.Equal(Red, f.Px(24, 47));
        Assert.Equal(default, f.Px(24, 0));
        Assert.Equal(default, f.Px(0, 24));
        Assert.Equal(default, f.Px(48, 24));
        Assert.Equal(default, f.Px(24, 48));
    }

    /// <summary>
    /// Squared, −3 gives the same 9 as 3, so a negative radius has to be told apart by its sign. A
    /// new canvas is all zero bytes, which is what makes untouched pixels easy to check.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void NoRadiusPaintsNothing(int r)
    {
        var f = new DrawingFixture();
        f.Canvas.brushSize = r;
        f.Canvas.DrawCircle(50, 50);
        Assert.All(f.Canvas.pixels, b => Assert.Equal(0, b));
    }

    /// <summary>
    /// With radius 500 the centre moves to (500, 500). Even the nearest canvas pixel, (199, 99), is
    /// then 301² + 401² = 251402 away against a limit of 250000, so that case must paint nothing.
    /// With radius 51 the point (0, 99) becomes (51, 49), and the disc sticks out by one row at the
    /// bottom.
    /// </summary>
    [Theory]
    [InlineData(60, 10, 10)]
    [InlineData(500, 100, 50)]
    [InlineData(51, 0, 99)]
    public void BrushWiderThanTheCanvasIsClippedToIt(int r, int x, int y)
    {
        var f = new DrawingFixture(); // 200 × 100: a radius above 50 is more than half the height
        f.Canvas.brushSize = r;
        f.Canvas.DrawCircle(x, y);
        var want = ReferenceDisc(x, y, r, f.W, f.H).Where(p => p.Item1 >= 0 && p.Item1 < f.W && p.Item2 >= 0 && p.Item2 < f.H).ToHashSet();
        // Equal counts together with red on each wanted pixel rule out strays; unpainted pixels
        // have alpha 0 and are not counted.
        Assert.Equal(want.Count, f.Count(c => c.a == 255));
        Assert.All(want, p => Assert.Equal(Red, f.Px(p.Item1, p.Item2)));
    }

    /// <summary>
    /// The spacing is size / 2 + 1 in whole numbers, 13 for both 24 and 25, and 3 for 4. The first
    /// disc comes at the spacing less one, so the start itself gets none, and the last is the final
    /// multiple that fits within 100 points.
    /// </summary>
    [Theory]
    [InlineData(24, new[] { 12, 25, 38, 51, 64, 77, 90 })]
    [InlineData(25, new[] { 12, 25, 38, 51, 64, 77, 90 })]
    [InlineData(4, new[] { 2, 5, 8, 11, 14, 17, 20, 23, 26, 29, 32, 35, 38, 41, 44, 47, 50, 53, 56, 59, 62, 65, 68, 71, 74, 77, 80, 83, 86, 89, 92, 95, 98 })]
    public void LineDrawsADiscOnEveryHalfBrushPlusOnethPointAfterTheStart(int size, int[] offsets)
    {
        var f = new DrawingFixture(300, 200);
        f.Canvas.brushSize = size;
        // The fractions are cut off, not rounded: 80.2 and 80.9 both become row 80, so the line is
        // level.
        f.Canvas.DrawLine(new Vector2(100.7f, 80.2f), new Vector2(200.9f, 80.9f));
        Assert.Equal(offsets.Select(o => (100 + o, 80)), f.Canvas.Discs);
    }

    /// <summary>
    /// At size 1 the spacing is 1 / 2 + 1 = 1, so no point is skipped. The line moves 30 across and
    /// 15 up, which makes 31 points in 31 different columns, each a single pixel.
    /// </summary>
    [Fact]
    public void LineOfBrushSizeOneCoversEveryPointAndSizeZeroPaintsNothing()
    {
        var f = new DrawingFixture(300, 200);
        f.Canvas.brushSize = 1;
        f.Canvas.DrawLine(new Vector2(10, 20), new Vector2(40, 35));
        Assert.Equal(31, f.Canvas.Discs.Count); // the start and every point to the end
        Assert.Equal((10, 20), f.Canvas.Discs[0]);
        Assert.Equal((40, 35), f.Canvas.Discs[^1]);
        Assert.Equal(31, f.Count(c => c == Red));

        var g = new DrawingFixture(300, 200);
        g.Canvas.brushSize = 0;
        g.Canvas.DrawLine(new Vector2(10, 20), new Vector2(40, 35));
        Assert.All(g.Canvas.pixels, b => Assert.Equal(0, b));
    }

    /// <summary>A white page with a black ring of 1-pixel lines around a white inside, and a light grey patch.</summary>
    static DrawingFixture Page()
    {
        var f = new DrawingFixture();
        f.Fill(White);
        // Both ends are included, so each side is 41 pixels long and the corners are shared.
        for (int i = 20; i <= 60; i++) { f.Set(i, 20, Black); f.Set(i, 60, Black); f.Set(20, i, Black); f.Set(60, i, Black); }
        // The darkest channel, 105, is exactly 150 below white; the patch above it misses by one,
        // in red alone.
        for (int y = 0; y < 10; y++) for (int x = 150; x < 160; x++) f.Set(x, y, new Color32(105, 110, 120, 255));
        for (int y = 10; y < 20; y++) for (int x = 150; x < 160; x++) f.Set(x, y, new Color32(104, 200, 200, 255));
        return f;
    }

    [Fact]
    public void BucketFillsWhatIsWithinTheMarginOfWhiteAndStopsAtBlackLines()
    {
        var f = Page();
        f.Canvas.paintColor = Red;
        // The margin of 150 is the canvas's own default, as the test does not set it.
        f.Canvas.FloodFill(5, 5);
        Assert.Equal(Red, f.Px(0, 0));
        Assert.Equal(Red, f.Px(199, 99));
        Assert.Equal(Red, f.Px(155, 5));                          // 105 is still within 150 of 255
        Assert.Equal(new Color32(104, 200, 200, 255), f.Px(155, 15)); // 104 is not
        Assert.Equal(Black, f.Px(20, 40));
        Assert.Equal(White, f.Px(40, 40));                        // inside the ring: untouched
        // The outer square less the inner one, 1681 − 1521 = 160, means no line pixel was lost or
        // painted over.
        Assert.Equal(41 * 41 - 39 * 39, f.Count(c => c == Black));

        // The second fill starts inside the ring and must not leak out, so the count is the whole
        // inside, 1521.
        f.Canvas.paintColor = new Color32(0, 0, 255, 255);
        f.Canvas.FloodFill(40, 40);
        Assert.Equal(39 * 39, f.Count(c => c == new Color32(0, 0, 255, 255)));
    }

    [Fact]
    public void BucketOnThePaintColourOrOnAClearedCanvasWithTheClearRgbChangesNothing()
    {
        var f = Page();
        f.Canvas.paintColor = White;
        var before = f.Snapshot();
        f.Canvas.FloodFill(5, 5);
        Assert.Equal(before, f.Canvas.pixels);

        var g = new DrawingFixture(controller: true); // started: cleared to white with alpha 0
        Assert.Equal(new Color32(255, 255, 255, 0), g.Px(7, 7));
        // This paint differs from the cleared canvas in alpha only. Neighbours are skipped by
        // their RGB, so the fill has nowhere to go.
        g.Canvas.paintColor = new Color32(255, 255, 255, 255);
        before = g.Snapshot();
        g.Canvas.FloodFill(7, 7);
        Assert.Equal(before, g.Canvas.pixels);

        // A paint with another RGB does fill the same canvas, so alpha 0 by itself does not stop
        // the bucket.
        g.Canvas.paintColor = Red;
        g.Canvas.FloodFill(7, 7);
        Assert.Equal(g.W * g.H, g.Count(c => c == Red));
    }

    /// <summary>
    /// The bucket paints the neighbours it accepts, never the start pixel outright. A white pixel
    /// among black ones, 255 away against a margin of 150, therefore stays white. Starts outside
    /// the canvas, including the width and height themselves, are ignored.
    /// </summary>
    [Fact]
    public void LonePixelWithFarNeighboursIsNotFilledAndEdgeHitsFillNothing()
    {
        var f = new DrawingFixture();
        f.Fill(Black);
        f.Set(50, 50, White);
        f.Canvas.paintColor = Red;
        var before = f.Snapshot();
        f.Canvas.FloodFill(50, 50);
        Assert.Equal(before, f.Canvas.pixels);

        f.Fill(White);
        before = f.Snapshot();
        f.Canvas.FloodFill(f.W, 10);
        f.Canvas.FloodFill(10, f.H);
        f.Canvas.FloodFill(-1, 10);
        Assert.Equal(before, f.Canvas.pixels);
    }

    /// <summary>
    /// The start pixel gets its paint on the way back: (0, 0) accepts (1, 0), which then looks left
    /// and paints (0, 0). The alphas, 7 on the canvas and 4 in the paint, must both end as 255.
    /// </summary>
    [Fact]
    public void BucketPaintsOpaqueAndAStartPixelIsPaintedThroughItsNeighbours()
    {
        var f = new DrawingFixture();
        f.Fill(new Color32(250, 250, 250, 7));
        f.Canvas.paintColor = new Color32(1, 2, 3, 4);
        f.Canvas.FloodFill(0, 0);
        Assert.Equal(f.W * f.H, f.Count(c => c == new Color32(1, 2, 3, 255)));
    }

    /// <summary>The bucket rule written out the long way: breadth-first over two queues, each accepted neighbour
    /// painted at once, in the order up, right, left, down.</summary>
    static void ReferenceFill(byte[] px, int w, int h, int x, int y, Color32 paint, int m)
    {
        // Each pixel takes four bytes, red, green, blue and alpha, row after row.
        int o = (x + y * w) * 4;
        var s = new Color32(px[o], px[o + 1], px[o + 2], px[o + 3]);
        // The start is compared with alpha included, unlike the neighbours below.
        if (s == paint) return;
        var qx = new Queue<int>(); var qy = new Queue<int>();
        qx.Enqueue(x); qy.Enqueue(y);
        while (qx.Count > 0)
        {
            int cx = qx.Dequeue(), cy = qy.Dequeue();
            foreach (var (nx, ny) in new[] { (cx, cy - 1), (cx + 1, cy), (cx - 1, cy), (cx, cy + 1) })
            {
                if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                int n = (nx + ny * w) * 4;
                // The paint's RGB marks a pixel as done and also acts as a wall. Without this test
                // a paint within the margin of the start colour would be accepted again and again,
                // and the loop would not end.
                if (px[n] == paint.r && px[n + 1] == paint.g && px[n + 2] == paint.b) continue;
                // Neighbours are judged against the start colour, not the pixel they were reached
                // from, so a slow gradient stops at the margin. The sums are ints, so 250 + 150
                // does not wrap.
                bool ok = px[n] >= s.r - m && px[n] <= s.r + m && px[n + 1] >= s.g - m && px[n + 1] <= s.g + m && px[n + 2] >= s.b - m && px[n + 2] <= s.b + m;
                if (!ok) continue;
                qx.Enqueue(nx); qy.Enqueue(ny);
                // Painting on acceptance, before the pixel leaves the queue, keeps it from being
                // queued twice.
                px[n] = paint.r; px[n + 1] = paint.g; px[n + 2] = paint.b; px[n + 3] = 255;
            }
        }
    }

    /// <summary>
    /// Margin 0 accepts only the start's exact RGB, and 255 accepts anything but pixels already in
    /// the paint's RGB.
    /// </summary>
    [Theory]
    [InlineData(1, 150)]
    [InlineData(2, 60)]
    [InlineData(3, 0)]
    [InlineData(4, 255)]
    [InlineData(5, 150)]
    public void BucketPaintsExactlyWhatTheBreadthFirstRuleReaches(int seed, int margin)
    {
        var rng = new System.Random(seed);
        var f = new DrawingFixture(90, 70);
        f.Canvas.floodFillMargin = margin;
        // Blobs of a few colours (some equal to the paint but for alpha), with thin dark lines across.
        var colours = new[] { new Color32(255, 255, 255, 255), new Color32(250, 240, 235, 0), new Color32(20, 20, 20, 255), new Color32(200, 0, 0, 9), new Color32(120, 130, 140, 255) };
        // Blocks of 3 + seed by 2 + seed pixels share a colour, and rng.Next(0, 6) / 5 is 1 once
        // in six, which speckles them with the next colour.
        for (int y = 0; y < f.H; y++)
            for (int x = 0; x < f.W; x++)
                f.Set(x, y, colours[((x / (3 + seed)) * 7 + (y / (2 + seed)) * 3 + rng.Next(0, 6) / 5) % colours.Length]);
        // The fills pile up on one canvas, so later ones start from what earlier ones left.
        for (int k = 0; k < 40; k++)
        {
            var want = f.Snapshot();
            int sx = rng.Next(f.W), sy = rng.Next(f.H);
            // Every third paint has the RGB of one of the blob colours, so walls of the paint's
            // own colour occur too.
            var paint = k % 3 == 0 ? new Color32(200, 0, 0, 255) : new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)(k % 2 == 0 ? 255 : 9));
            f.Canvas.paintColor = paint;
            // The reference paints into the copy taken before the fill, and the whole arrays are
            // then compared, alpha included.
            ReferenceFill(want, f.W, f.H, sx, sy, paint, margin);
            f.Canvas.FloodFill(sx, sy);
            Assert.Equal(want, f.Canvas.pixels);
        }
    }

    /// <summary>A 3 × 2 stamp: bottom row red, transparent, half-transparent blue; top row green, green, white.</summary>
    static Texture2D SmallStamp()
    {
        var t = new Texture2D(3, 2);
        t.SetPixelsBottomUp(new[]
        {
            new Color(1, 0, 0, 1), new Color(0, 0, 0, 0), new Color(0, 0, 1, 0.5f),
            new Color(0, 1, 0, 1), new Color(0, 1, 0, 1), new Color(1, 1, 1, 1),
        });
        return t;
    }

    [Fact]
    public void StampAtTheCornerSitsOnRowOneAndTransparentPixelsKeepTheCanvas()
    {
        // The stamp's six pixels are nearly all different, so a flipped or shifted stamp shows up.
        var f = new DrawingFixture(init: c => c.customBrushes = new[] { SmallStamp() });
        f.Fill(new Color32(9, 9, 9, 200));
        f.Canvas.DrawCustomBrush(0, 0); // nothing loaded yet: nothing drawn
        Assert.Equal(f.W * f.H, f.Count(c => c == new Color32(9, 9, 9, 200)));

        f.Canvas.GetCurrentBrush();
        Assert.Equal((3, 2, 1), (f.Canvas.customBrushWidth, f.Canvas.customBrushHeight, f.Canvas.customBrushWidthHalf));
        f.Canvas.DrawCustomBrush(0, 0);
        Assert.Equal(new Color32(9, 9, 9, 200), f.Px(0, 0));    // row 0 is never stamped
        Assert.Equal(new Color32(255, 0, 0, 255), f.Px(0, 1));
        Assert.Equal(new Color32(9, 9, 9, 200), f.Px(1, 1));    // transparent: canvas kept
        Assert.Equal(new Color32(0, 0, 255, 128), f.Px(2, 1));  // the stamp's alpha replaces the canvas's
        Assert.Equal(new Color32(0, 255, 0, 255), f.Px(0, 2));
        Assert.Equal(new Color32(255, 255, 255, 255), f.Px(2, 2));
        // Six stamp pixels less the transparent one leave five changed.
        Assert.Equal(f.W * f.H - 5, f.Count(c => c == new Color32(9, 9, 9, 200)));

        // The top right corner: the stamp's top row on the top row, its right column on the right.
        f.Canvas.DrawCustomBrush(f.W, f.H);
        Assert.Equal(new Color32(255, 255, 255, 255), f.Px(f.W - 1, f.H - 1));
        Assert.Equal(new Color32(255, 0, 0, 255), f.Px(f.W - 3, f.H - 2));
    }

    /// <summary>
    /// The stamp is 12 pixels wide, so stamps of one touch must be at least 12 apart however fast
    /// the finger moves.
    /// </summary>
    [Theory]
    [InlineData(1f)]   // a slow drag, a pixel a frame
    [InlineData(7f)]   // a quick one
    public void A_dragged_stamp_lands_once_per_touch_then_a_stamp_width_apart_never_as_a_band(float step)
    {
        var f = new DrawingFixture(300, 100, init: c => { c.customBrushes = new[] { Texture2D.Solid(12, 12, new Color32(0, 0, 255, 255)) }; c.drawMode = 1; });
        f.Canvas.GetCurrentBrush();
        f.Press(20, 50);
        f.App.Frame(30); // a finger resting on the canvas
        Assert.Single(f.Canvas.Stamps);
        for (float x = 20; x <= 260; x += step) { f.MoveTo((int)x, 50); f.App.Frame(); }
        f.Host.Release();
        f.App.Frame();
        var xs = f.Canvas.Stamps.Select(s => s.x).ToList();
        Assert.All(xs.Zip(xs.Skip(1)), p => Assert.True(p.Second - p.First >= 12, $"stamps at {p.First} and {p.Second}"));
        // A stamp can come up to one step late, so gaps stay below 12 + 7 = 19. Over 240 pixels
        // that allows at least 12 stamps, and at most 20 gaps of 12 plus the first stamp, 21.
        Assert.InRange(xs.Count, 240 / 19, 240 / 12 + 1);
        // A new touch lays a stamp at once, even on top of the last one.
        f.Canvas.Stamps.Clear();
        f.Press(260, 50);
        f.Host.Release();
        f.App.Frame();
        Assert.Single(f.Canvas.Stamps);
    }

    [Fact]
    public void StampLargerThanTheCanvasIsClipped()
    {
        var big = Texture2D.Solid(300, 150, new Color32(0, 0, 255, 255));
        var f = new DrawingFixture(init: c => c.customBrushes = new[] { big });
        f.Canvas.GetCurrentBrush();
        f.Canvas.DrawCustomBrush(100, 50);
        f.Canvas.DrawCustomBrush(0, 0);
        f.Canvas.DrawCustomBrush(199, 99);
        // Row 0 is never stamped, so even a stamp larger than the canvas covers 200 × 99 pixels.
        Assert.Equal(f.W * (f.H - 1), f.Count(c => c == new Color32(0, 0, 255, 255)));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void ClearWithoutAPageGivesTheClearColourWithAlphaZeroAndUploadsAtOnce()
    {
        var f = new DrawingFixture(init: c => c.clearColor = new Color32(12, 34, 56, 255));
        f.Fill(Red);
        // The version is read after the fill, so the rise of exactly one belongs to ClearImage
        // alone, without a frame passing.
        int version = f.Canvas.tex.Version;
        f.Canvas.ClearImage();
        Assert.Equal(f.W * f.H, f.Count(c => c == new Color32(12, 34, 56, 0)));
        Assert.Equal(version + 1, f.Canvas.tex.Version);
        // The texture holds the same picture, its top row first.
        Assert.All(f.Canvas.tex.GetPixels32(), c => Assert.Equal(new Color32(12, 34, 56, 0), c));
    }

    /// <summary>
    /// The margin scales with the screen height: 32 × 720 / 480 = 48, which leaves 1280 − 48 = 1232
    /// columns. The size is read right after AddComponent, so it must be ready before any frame
    /// runs.
    /// </summary>
    [Fact]
    public void SizeFollowsTheScreenAndTheRescaledMargin()
    {
        var app = App.Bare();
        Choovo.Shell.Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.white);
        var c = new GameObject("C").AddComponent<global::Drawing.Canvas>(); // default margin: 32 of 480 reference pixels
        Assert.Equal((1280 - 48, 720), (c.texWidth, c.texHeight));
        Assert.Equal(1232 * 720 * 4, c.pixels.Length);
        Assert.All(c.pixels.Take(4096), b => Assert.Equal(0, b));
        Assert.Equal(FilterMode.Point, c.tex.filterMode);
        Assert.Same(c.tex, c.material.GetTexture("_MainTex"));
        // The quad starts at the screen's left edge and ends 48 pixels before its right edge.
        var cam = Camera.main;
        // The quad spans −0.5 to 0.5 in its own space, so these two points are the middles of its
        // left and right edges.
        var left = cam.WorldToScreenPoint(c.transform.TransformPoint(new Vector3(-0.5f, 0, 0)));
        var right = cam.WorldToScreenPoint(c.transform.TransformPoint(new Vector3(0.5f, 0, 0)));
        Assert.Equal(0f, left.X, 2);
        Assert.Equal(1232f, right.X, 2);
    }
}
