/*
 * Checks how touches become paint on the drawing canvas: which discs a press or a move asks for,
 * when the texture is uploaded, and which touches are refused. Each test builds its own fixture
 * with a controller, drives the headless host's pointer or its extra touches, and reads back the
 * recorded disc centres, the pixel buffer or the texture's version. Places given to the fixture
 * are texels with y counted up from the bottom, so expected discs carry the same numbers as the
 * presses.
 */
namespace Choovo.Tests.Games.Drawing;

public class CanvasTouchTests
{
    /// <summary>
    /// Equals the first entry of the fixture's palette; no test here picks a colour, so they rely
    /// on the controller starting with that one.
    /// </summary>
    static readonly Color32 Red = new(255, 0, 0, 255);

    [Fact]
    public void ATouchThatBeginsPaintsOneDiscAndNoLine()
    {
        var f = new DrawingFixture(controller: true);
        f.Press(30, 40);
        Assert.Equal(new[] { (30, 40) }, f.Canvas.Discs);
        Assert.Equal(Red, f.Px(30, 40));
        // The position is kept at the texel's centre, hence the halves. A touch that begins has
        // its old position set to the new one, which leaves no distance to join.
        Assert.Equal(new Vector2(30.5f, 40.5f), f.Canvas.pixelUVs[0]);
        Assert.Equal(f.Canvas.pixelUVs[0], f.Canvas.pixelUVOlds[0]);
    }

    [Fact]
    public void MovesNoFartherThanTheBrushAreNotJoinedFartherOnesAre()
    {
        var f = new DrawingFixture(300, 200, controller: true);
        f.Canvas.brushSize = 24;
        f.Press(100, 100);
        f.MoveTo(123, 100); // not farther than the brush
        Assert.Equal(new[] { (100, 100), (123, 100) }, f.Canvas.Discs);
        f.Canvas.Discs.Clear();
        f.MoveTo(173, 100); // 50: a line of discs on every 13th point
        // The new place comes first, then the line, counted with 123 as point one: the 13th is
        // 135, then 148 and 161, while 174 would lie past the end.
        Assert.Equal(new[] { (173, 100), (135, 100), (148, 100), (161, 100) }, f.Canvas.Discs);
    }

    [Fact]
    public void NewStrokeDoesNotJoinThePreviousOneEvenWhenItBeginsOffTheCanvas()
    {
        var f = new DrawingFixture(300, 200, controller: true);
        f.Canvas.brushSize = 4;
        f.Press(20, 20);
        f.Host.Release();
        f.Press(250, 150);
        f.Host.Release();
        Assert.Equal(new[] { (20, 20), (250, 150) }, f.Canvas.Discs);

        // A press that begins outside the window and slides onto the canvas starts a stroke where it enters.
        f.Canvas.Discs.Clear();
        f.Host.Press(-50, 100);
        // The pointer is already down when it enters, 60 pixels from where it was pressed. That is
        // far beyond the brush of 4, so a remembered outside position would add a line of discs.
        f.MoveTo(10, 100);
        f.MoveTo(12, 100);
        Assert.Equal(new[] { (10, 100), (12, 100) }, f.Canvas.Discs);
    }

    [Fact]
    public void UploadsAtMostOnceAFrameOnlyAfterAChange()
    {
        var f = new DrawingFixture(300, 200, controller: true);
        var tex = f.Canvas.tex;
        // Read after the fixture's first frame, so uploads made while the canvas was set up are
        // not counted.
        int v = tex.Version;
        f.App.Frame(5);
        Assert.Equal(v, tex.Version);
        f.Press(10, 10);
        Assert.Equal(v + 1, tex.Version);
        for (int i = 1; i <= 10; i++) f.MoveTo(10 + 20 * i, 10 + 5 * i); // a line and a disc every frame
        Assert.Equal(v + 11, tex.Version);
        f.App.Frame(10);                                                 // held still
        Assert.Equal(v + 11, tex.Version);
        f.Host.Release();
        f.App.Frame(5);
        Assert.Equal(v + 11, tex.Version);
        // The texture shows the buffer: its top row first.
        var px = tex.GetPixels32();
        Assert.Equal(f.Px(210, 60), px[(f.H - 1 - 60) * f.W + 210]);
        Assert.Equal(Red, px[(f.H - 1 - 60) * f.W + 210]);
    }

    [Fact]
    public void BlockFillIgnoresTouchesAndUploadsNothing()
    {
        var f = new DrawingFixture(controller: true);
        f.Canvas.BlockFill();
        // Taken after the block is set, so only uploads caused by the touches could change it.
        int v = f.Canvas.tex.Version;
        var before = f.Snapshot();
        f.Press(50, 50);
        f.MoveTo(120, 60);
        f.Host.Release();
        Assert.Equal(before, f.Canvas.pixels);
        Assert.Equal(v, f.Canvas.tex.Version);
        f.Canvas.DeBlockFill();
        // The same place now paints, which shows that the block, not the spot, kept the first
        // press out.
        f.Press(50, 50);
        Assert.Equal(Red, f.Px(50, 50));
    }

    [Fact]
    public void TwentyFingersPaintAtOnceAndOtherIdsAreIgnored()
    {
        var f = new DrawingFixture(400, 100, controller: true);
        f.Canvas.brushSize = 2;
        var touches = f.Host.Input.ExtraTouches;
        // Ids 1 to 19 come as extra touches and the pointer's press below supplies finger 0, which
        // makes twenty. Nothing is handled until that press steps the app, so all begin together.
        for (int id = 1; id < 20; id++)
            touches.Add(new Touch { fingerId = id, phase = TouchPhase.Began, position = new Vector2(id * 20 + 0.5f, 50.5f) });
        touches.Add(new Touch { fingerId = 20, phase = TouchPhase.Began, position = new Vector2(390.5f, 20.5f) });
        touches.Add(new Touch { fingerId = -1, phase = TouchPhase.Began, position = new Vector2(390.5f, 80.5f) });
        f.Press(5, 50);
        Assert.Equal(20, f.Canvas.Discs.Count);
        Assert.Equal(Enumerable.Range(0, 20).Select(id => (id == 0 ? 5 : id * 20, 50)), f.Canvas.Discs);
        Assert.Equal(0, f.Px(390, 20).a);
        Assert.Equal(0, f.Px(390, 80).a);

        // Each finger joins only its own positions.
        touches.Clear();
        // From y 50 to 60 the line's discs fall on 51, 53, 55, 57 and 59. Finger 0 is still down
        // but has not moved, and must add none for the total to be 114.
        for (int id = 1; id < 20; id++)
            touches.Add(new Touch { fingerId = id, phase = TouchPhase.Moved, position = new Vector2(id * 20 + 0.5f, 60.5f) });
        f.Canvas.Discs.Clear();
        f.App.Frame();
        Assert.Equal(19 * 6, f.Canvas.Discs.Count); // a disc at the new place and five on the line (brush 2: every 2nd point)
        Assert.All(Enumerable.Range(1, 19), id => Assert.Equal(Red, f.Px(id * 20, 55)));
    }

    [Fact]
    public void UserInterfaceOverTheCanvasKeepsTouchesFromPaintingUnderIt()
    {
        var f = new DrawingFixture(controller: true);
        var ui = Choovo.Shell.Chrome.Canvas("UI");
        ui.referenceHeight = f.H;
        var go = new GameObject("Button");
        // With the reference height equal to the screen's, units are pixels: the button covers 0
        // to 40 both ways, so (20, 20) is under it and (100, 50) is clear.
        Choovo.Shell.Chrome.Rect(go, ui.transform, new Vector2(0, 0), new Vector2(20, 20), new Vector2(40, 40)).pivot = new Vector2(0.5f, 0.5f);
        go.AddComponent<Image>();
        f.Press(20, 20);
        f.Host.Release();
        Assert.Equal(0, f.Px(20, 20).a);
        f.Press(100, 50);
        Assert.Equal(Red, f.Px(100, 50));
    }

    [Fact]
    public void ModesOtherThanTheThreePaintNothingAndSwitchedOffStopsEverything()
    {
        var f = new DrawingFixture(controller: true);
        var before = f.Snapshot();
        f.Canvas.drawMode = 7;
        f.Press(50, 50);
        f.MoveTo(150, 50);
        f.Host.Release();
        Assert.Equal(before, f.Canvas.pixels);

        // Back to a mode that paints, so that only the stopped controller can explain the
        // unchanged pixels.
        f.Canvas.drawMode = 0;
        f.Controller.StopDrawing();
        f.Press(50, 50);
        f.Host.Release();
        Assert.Equal(before, f.Canvas.pixels);
        f.Controller.StartDrawing();
        f.Press(50, 50);
        Assert.Equal(Red, f.Px(50, 50));
    }
}
