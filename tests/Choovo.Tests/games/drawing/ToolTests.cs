/*
 * Tests the drawing tools below the level of a whole scene: the controller's modes, colours,
 * stamps and pages, the buttons and panels that slide, the colour picker, and the resizing of
 * textures. Most controller tests build a DrawingFixture, call the controller or press a point,
 * then read the canvas through Px and Count. Components get their settings in the callback given
 * to AddComponent, and usually a frame is run before they are used. The expected positions and
 * pixels follow from the sizes chosen in each test.
 */
using Choovo.Shell;
using BrushButton = global::Drawing.BrushButton;
using SlidePanel = global::Drawing.SlidePanel;

namespace Choovo.Tests.Games.Drawing;

public class ControllerTests
{
    /// <summary>
    /// Green has to match entry 1 of the fixture's palette, since SetColor(1) is checked against
    /// it.
    /// </summary>
    static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 200, 0, 255), White = new(255, 255, 255, 255);

    /// <summary>A started controller with four colour buttons in a row, the stamp of a 2 × 2 picture loaded-able.</summary>
    static (DrawingFixture f, BrushButton[] buttons) WithButtons()
    {
        var f = new DrawingFixture(controller: true, init: c => c.customBrushes = new[] { Texture2D.Solid(2, 2, new Color32(1, 2, 3, 255)) });
        var ui = Chrome.Canvas("UI");
        // Buttons stand 60 apart: button 2 rests at (-50, -170), and sliding out changes just its
        // x, to -80.
        var gos = Enumerable.Range(0, 4).Select(i => { var go = new GameObject("B" + i); Chrome.Rect(go, ui.transform, new Vector2(1, 1), new Vector2(-50, -50 - 60 * i), new Vector2(80, 50)); return go; }).ToArray();
        // A glide of zero seconds puts a button in its place without waiting, so targets can be
        // checked right after a call.
        var buttons = gos.Select(go => go.AddComponent<BrushButton>(b => { b.allBrushes = gos; b.selectedPos = -80; b.glideSeconds = 0; })).ToArray();
        f.Controller.brushes = buttons;
        f.App.Frame();
        return (f, buttons);
    }

    /// <summary>
    /// Modes here are 0 brush, 1 stamp and 2 bucket. The 5 stands for a mode with no tool of its
    /// own and shows that just stamp mode is changed.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)] // stamp mode gives way to the brush
    [InlineData(2, 2)] // bucket mode stays
    [InlineData(5, 5)]
    public void SetColorKeepsBrushAndBucketAndLeavesStampMode(int mode, int after)
    {
        var (f, _) = WithButtons();
        f.Canvas.drawMode = mode;
        f.Controller.SetColor(1);
        Assert.Equal(after, f.Canvas.drawMode);
        Assert.Equal(1, f.Controller.selected);
        Assert.Equal(Green, f.Canvas.paintColor);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BucketAndBrushReuseTheLastColourAndShowItsButtonEvenAfterTheEraser(bool bucket)
    {
        var (f, buttons) = WithButtons();
        f.Controller.SetColor(2);
        f.Controller.SetStamp(0);
        Assert.Equal(1, f.Canvas.drawMode);
        f.Controller.SetEraser(3);
        // The eraser is brush mode with white paint and a flag. The selected index stays at 2, not
        // 3, and that is how the next tool finds its colour again.
        Assert.Equal((0, White, 2, true), (f.Canvas.drawMode, f.Canvas.paintColor, f.Controller.selected, f.Controller.eraser));

        if (bucket) f.Controller.SetBucket(); else f.Controller.SetBrush();
        Assert.Equal(bucket ? 2 : 0, f.Canvas.drawMode);
        Assert.Equal(new Color32(0, 0, 255, 255), f.Canvas.paintColor);
        // Exactly one button is out, that of the remembered colour, although the eraser was chosen
        // in between.
        Assert.Equal(new[] { false, false, true, false }, buttons.Select(b => b.IsOut));
        Assert.Equal(new Vector2(-80, -170), buttons[2].Target);
        Assert.Equal(new Vector2(-50, -50), buttons[0].Target);
        Assert.False(f.Controller.eraser || f.Canvas.erasing); // another tool puts the eraser away
    }

    [Theory]
    [InlineData(12.9f, 12)]
    [InlineData(1f, 1)]
    [InlineData(40.99f, 40)]
    public void BrushSizeIsTheSliderValueTruncated(float value, int size)
    {
        var f = new DrawingFixture(controller: true);
        var slider = new GameObject("S").AddComponent<Slider>();
        slider.maxValue = 64;
        slider.value = value;
        f.Controller.slider = slider;
        f.Controller.SetBrushSize();
        Assert.Equal(size, f.Canvas.brushSize);
    }

    [Fact]
    public void SetBrushSizeBeforeTheSceneStartsDoesNothing()
    {
        var app = App.Bare();
        Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.white);
        var go = new GameObject("C");
        var canvas = go.AddComponent<global::Drawing.Canvas>();
        var slider = new GameObject("S").AddComponent<Slider>();
        slider.maxValue = 64;
        slider.value = 33;
        var c = go.AddComponent<global::Drawing.Controller>(k => k.slider = slider);
        // No frame has run yet, so the controller has not started. Neither call may throw, and the
        // brush keeps its size of 24 until the same call is repeated after a frame.
        c.SetBrushSize();
        c.SetColor(0);
        Assert.Equal(24, canvas.brushSize);
        app.Frame();
        c.SetBrushSize();
        Assert.Equal(33, canvas.brushSize);
    }

    [Fact]
    public void StampModeStampsWhereTapped()
    {
        var (f, _) = WithButtons();
        f.Controller.SetStamp(0);
        f.Press(50, 50);
        // A 2 × 2 stamp tapped at (50, 50) covers columns and rows 49 and 50, four pixels in all.
        Assert.Equal(new Color32(1, 2, 3, 255), f.Px(49, 49));
        Assert.Equal(new Color32(1, 2, 3, 255), f.Px(50, 50));
        Assert.Equal(4, f.Count(c => c == new Color32(1, 2, 3, 255)));
        f.Controller.SetStamp(5); // no such stamp: nothing more is stamped
        f.Press(120, 50);
        Assert.Equal(4, f.Count(c => c == new Color32(1, 2, 3, 255)));
    }

    [Fact]
    public void PageIsResizedToTheCanvasHeightAndCentredOnWhite()
    {
        var page = Texture2D.Solid(600, 800, new Color32(0, 0, 255, 255));
        var f = new DrawingFixture(1000, 600, controller: false);
        // The controller is added by hand because the page must be set before it starts, and the
        // fixture is told not to make one.
        var c = f.Canvas.gameObject.AddComponent<global::Drawing.Controller>(k => { k.useImage = true; k.image = page; k.colors = DrawingFixture.Palette; });
        f.App.Frame();
        Assert.Equal((1000, 600), (c.newTex.width, c.newTex.height));
        // The 600 × 800 page shrinks to height 600 and so to width 450. Centred on 1000 columns it
        // leaves (1000 − 450) / 2 = 275 on each side, hence columns 275 to 724.
        for (int x = 0; x < 1000; x++)
        {
            // The white bands let the paper show through.
            var want = x >= 275 && x < 725 ? new Color32(0, 0, 255, 255) : new Color32(255, 255, 255, 0);
            Assert.Equal(want, f.Px(x, 0));
            Assert.Equal(want, f.Px(x, 599));
        }
        Assert.Equal((600, 800), (page.width, page.height)); // the scene's picture itself is not resized

        // Clearing goes back to the page, not to the clear colour.
        f.Canvas.paintColor = Red;
        // Filling from the left band turns the corner red, so the clear that follows has something
        // to undo.
        f.Canvas.FloodFill(10, 10);
        Assert.Equal(Red, f.Px(0, 0));
        c.ClearImage();
        Assert.Equal(new Color32(255, 255, 255, 0), f.Px(0, 0));
    }

    [Fact]
    public void PageWiderThanTheCanvasLosesItsOuterColumnsAndAMissingPageGivesABlankOne()
    {
        var wide = new Texture2D(8, 2);
        var px = wide.GetPixels32();
        // The left half is red and the right half blue. Writing into the array from GetPixels32
        // changes the texture itself; nothing is set back afterwards.
        for (int y = 0; y < 2; y++) for (int x = 0; x < 8; x++) px[y * 8 + x] = x < 4 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255);
        var f = new DrawingFixture(200, 100, controller: true);
        f.Controller.canvas = f.Canvas;
        f.Controller.UsePage(wide); // resized to 400 × 100, offset −100
        // An offset of −100 on a 400-wide page shows its columns 100 to 299. The colour change at
        // 200 lands in the middle of the canvas, so its two edges differ.
        Assert.Equal(new Color32(255, 0, 0, 255), f.Px(0, 50));
        Assert.Equal(new Color32(0, 0, 255, 255), f.Px(199, 50));

        f.Controller.UsePage(null);
        Assert.Null(f.Controller.newTex);
        Assert.Equal(new Color32(255, 255, 255, 0), f.Px(0, 50));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void WaveOverFourButtonsSelectsEachInTurnAndBackOnePerDelay()
    {
        var app = App.Bare();
        var ui = Chrome.Canvas("UI");
        var gos = Enumerable.Range(0, 4).Select(i => { var go = new GameObject("B" + i); Chrome.Rect(go, ui.transform, Vector2.One, new Vector2(-50, -60 * i), new Vector2(80, 50)); return go; }).ToArray();
        // Button 0 carries the wave while button 2 begins as the selected one, so the wave has to
        // take the selection over before it can run.
        var b = gos.Select((go, i) => go.AddComponent<BrushButton>(k => { k.allBrushes = gos; k.selectedPos = -90; k.wave = i == 0; k.selected = i == 2; k.delay = 0.1f; k.glideSeconds = 0; })).ToArray();
        var changes = new List<(int frame, int outIndex)>();
        for (int frame = 0; frame < 120; frame++)
        {
            app.Frame();
            int now = Array.FindIndex(b, x => x.IsOut);
            // Records a change of the button that is out, not every frame, which leaves the order
            // and the frame of each step.
            if (changes.Count == 0 || changes[^1].outIndex != now) changes.Add((frame, now));
        }
        Assert.Equal(new[] { 2, 0, 1, 2, 3, 2, 1, 0 }, changes.Select(c => c.outIndex));
        // Starts from the second entry: the time from the first selection to the start of the wave
        // is not a wave step. Eight entries give six gaps.
        var gaps = changes.Skip(1).Zip(changes.Skip(2), (a, c) => c.frame - a.frame).ToArray();
        Assert.All(gaps, g => Assert.InRange(g, 6, 7)); // 0.1 s of 1/60 s frames
        Assert.False(b[0].wave);
        Assert.True(b[0].waveDone);
        // The wave ends on button 0, which is out at x −90, while button 2, where it all began, is
        // back at its resting place.
        Assert.Equal(new Vector2(-90, 0), ((RectTransform)gos[0].GetComponent<RectTransform>()).anchoredPosition);
        Assert.Equal(new Vector2(-50, -120), gos[2].GetComponent<RectTransform>().anchoredPosition);
    }

    [Fact]
    public void ButtonsAndPanelsGlideToTheirPlaceAndPanelsToggle()
    {
        var app = App.Bare();
        var ui = Chrome.Canvas("UI");
        var go = new GameObject("P");
        var rt = Chrome.Rect(go, ui.transform, Vector2.One, new Vector2(200, -100), new Vector2(100, 100));
        // A horizontal panel moves in x and keeps its y; the other panel leaves the flag unset and
        // moves in y.
        var panel = go.AddComponent<SlidePanel>(p => { p.isHorizontal = true; p.selectedPos = -150; });
        var vgo = new GameObject("V");
        var vrt = Chrome.Rect(vgo, ui.transform, Vector2.One, new Vector2(-300, 400), new Vector2(100, 100));
        var vertical = vgo.AddComponent<SlidePanel>(p => { p.selectedPos = -360; });
        app.Frame();
        panel.Selected();
        vertical.Selected();
        Assert.True(panel.selected);
        app.Run(0.15f);
        // The upper bound of 199 leaves out the start at 200, so the panel must have moved.
        Assert.InRange(rt.anchoredPosition.X, -150f, 199f); // on its way
        app.Run(0.3f);
        Assert.Equal(new Vector2(-150, -100), rt.anchoredPosition);
        Assert.Equal(new Vector2(-300, -360), vrt.anchoredPosition);
        // Choosing the panel again sends it back to where it stood when it started.
        panel.Selected();
        app.Run(0.4f);
        Assert.False(panel.selected);
        Assert.Equal(new Vector2(200, -100), rt.anchoredPosition);
    }

    [Fact]
    public void ColourPickerTakesARandomColourAtCreationThenCyclesFromTheFirst()
    {
        var app = App.Bare();
        var cam = Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.black);
        var colours = new[] { Color.red, Color.green, Color.blue, Color.white };
        var picker = new GameObject("P").AddComponent<ColourPicker>(p => p.colour = colours);
        Assert.Same(cam, picker.camera);
        // The first colour is random, so the test can ask just that it is one of the four.
        Assert.Contains(cam.backgroundColor, colours);
        var seen = new List<Color>();
        for (int i = 0; i < 6; i++) { picker.Click(); seen.Add(cam.backgroundColor); }
        // Clicks begin at the first colour whatever the random one was, and the fifth click wraps
        // round to it.
        Assert.Equal(new[] { colours[0], colours[1], colours[2], colours[3], colours[0], colours[1] }, seen);

        // Without a main camera it keeps the scene's camera and draws nothing.
        var bare = App.Bare();
        var other = new GameObject("Cam").AddComponent<Camera>();
        other.backgroundColor = Color.black;
        var p2 = new GameObject("P").AddComponent<ColourPicker>(p => { p.colour = colours; p.camera = other; });
        Assert.Equal(Color.black, other.backgroundColor);
        p2.Click();
        Assert.Equal(Color.red, other.backgroundColor);
    }
}

/// <summary>
/// Checks the resizer in steps: how rows are shared among threads, that the number of threads does
/// not change the picture, where samples are taken, and sizes at the edge of what it can handle.
/// </summary>
public class TextureScaleTests
{
    /// <summary>
    /// Bounds are start and end pairs, with the end not included. Ten rows on four processors give
    /// 10 / 4 = 2 rows each, and the last band takes what is left, 6 to 10. No rows give no bands.
    /// </summary>
    [Theory]
    [InlineData(600, 1, new[] { 0, 600 })]
    [InlineData(600, 8, new[] { 0, 75, 75, 150, 150, 225, 225, 300, 300, 375, 375, 450, 450, 525, 525, 600 })]
    [InlineData(10, 4, new[] { 0, 2, 2, 4, 4, 6, 6, 10 })]
    [InlineData(3, 8, new[] { 0, 1, 1, 2, 2, 3 })] // at most one thread per row
    [InlineData(0, 8, new int[0])]
    public void BandsGiveEachWorkerItsShareAndTheCallerTheRest(int rows, int processors, int[] bounds)
    {
        var bands = global::Drawing.TextureScale.Bands(rows, processors);
        Assert.Equal(bounds, bands.SelectMany(b => new[] { b.start, b.end }));
    }

    /// <summary>
    /// The fixed seed makes two calls of one size return equal pictures, which the comparison
    /// between one and many threads needs.
    /// </summary>
    static Texture2D Noise(int w, int h)
    {
        var t = new Texture2D(w, h);
        var rng = new System.Random(3);
        var px = t.GetPixels32();
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256));
        return t;
    }

    [Fact]
    public void OneProcessorComputesOnTheCallerAndManyGiveTheSamePicture()
    {
        var app = App.Bare();
        var a = Noise(97, 61); var b = Noise(97, 61);
        global::Drawing.TextureScale.processorCountOverride = 1;
        global::Drawing.TextureScale.Bilinear(a, 40, 150);
        Assert.Equal(0, global::Drawing.TextureScale.LastThreadsStarted);
        global::Drawing.TextureScale.processorCountOverride = 8;
        global::Drawing.TextureScale.Bilinear(b, 40, 150);
        // Eight bands need seven threads because the caller works on one itself; the finish count
        // includes it and reaches eight.
        Assert.Equal(7, global::Drawing.TextureScale.LastThreadsStarted);
        Assert.Equal(8, global::Drawing.TextureScale.finishCount);
        Assert.Equal((40, 150), (b.width, b.height));
        Assert.Equal(a.GetPixels32(), b.GetPixels32());
    }

    [Fact]
    public void SamplesBetweenTheFourNeighbours()
    {
        var app = App.Bare();
        var t = new Texture2D(2, 2);
        // Listed from the bottom row, left to right: red grows to the right and green grows
        // upwards, so each channel of a sample tells its position on one axis.
        t.SetPixelsBottomUp(new[] { new Color(0, 0, 0, 1), new Color(1, 0, 0, 1), new Color(0, 1, 0, 1), new Color(1, 1, 0, 1) });
        int v = t.Version;
        global::Drawing.TextureScale.Bilinear(t, 4, 4);
        var c = t.GetPixelsBottomUp();
        // Steps of 1/4 of the source: column x samples at x/4, row y at y/4.
        Assert.Equal(new Color(0, 0, 0, 1), c[0]);
        // Column 3 samples at 3/4 = 0.75 between red 0 and 1. Column 2 of row 2 lies halfway on
        // both axes, so red and green are 0.5. Two decimals leave room for rounding to bytes.
        Assert.Equal(0.75f, c[3].r, 2);
        Assert.Equal(0.5f, c[2 * 4 + 2].r, 2);
        Assert.Equal(0.5f, c[2 * 4 + 2].g, 2);
        Assert.True(t.Version > v);
    }

    [Theory]
    [InlineData(10, 10, 0, 5)]
    [InlineData(10, 10, 5, 0)]
    [InlineData(0, 0, 5, 5)]
    [InlineData(1, 1, 6, 4)]   // a single pixel: no neighbour to the right or above
    [InlineData(1, 7, 3, 9)]
    public void EmptyOrTinySizesDoNotDivideByZeroOrReadPastTheSource(int sw, int sh, int w, int h)
    {
        var app = App.Bare();
        var t = Texture2D.Solid(sw, sh, new Color32(10, 20, 30, 255));
        global::Drawing.TextureScale.Bilinear(t, w, h);
        Assert.Equal((w, h), (t.width, t.height));
        // The colour can be compared just when source and target both have pixels. Blending equal
        // neighbours must give the same colour back, so anything else would come from outside the
        // source.
        if (sw > 0 && w > 0 && h > 0) Assert.All(t.GetPixels32(), p => Assert.Equal(new Color32(10, 20, 30, 255), p));
    }
}
