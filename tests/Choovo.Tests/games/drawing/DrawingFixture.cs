using Choovo.Shell;

namespace Choovo.Tests.Games.Drawing;

/// <summary>A canvas that also records where its discs were asked for.</summary>
public class RecordingCanvas : global::Drawing.Canvas
{
    public readonly List<(int x, int y)> Discs = new();
    public readonly List<(int x, int y)> Stamps = new();
    public override void DrawCustomBrush(int x, int y)
    {
        Stamps.Add((x, y));
        base.DrawCustomBrush(x, y);
    }
    public override void DrawCircle(int x, int y)
    {
        Discs.Add((x, y));
        base.DrawCircle(x, y);
    }
}

/// <summary>A bare app whose screen is <c>w</c> × <c>h</c> pixels, a main camera, and a canvas that covers the whole
/// screen (no margin), so that texel (x, y) lies under screen pixel (x + 0.5, h − y − 0.5) from the top left.</summary>
sealed class DrawingFixture
{
    public readonly App App = App.Bare();
    public readonly RecordingCanvas Canvas;
    public readonly global::Drawing.Controller Controller;
    public readonly int W, H;

    public DrawingFixture(int w = 200, int h = 100, bool controller = false, Action<RecordingCanvas> init = null)
    {
        W = w; H = h;
        App.Runtime.ScreenWidth = w;
        App.Runtime.ScreenHeight = h;
        Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.white);
        var go = new GameObject("DrawingCanvas");
        Canvas = go.AddComponent<RecordingCanvas>(c => { c.screenSizeAdjust = Vector2.Zero; init?.Invoke(c); });
        if (controller) Controller = go.AddComponent<global::Drawing.Controller>(c => c.colors = Palette);
        App.Frame();
        Canvas.Discs.Clear();
    }

    public static readonly Color32[] Palette =
    {
        new(255, 0, 0, 255), new(0, 200, 0, 255), new(0, 0, 255, 255), new(255, 255, 255, 255),
    };

    public HeadlessHost Host => App.Host;

    /// <summary>Top-left screen point over the centre of texel (x, y).</summary>
    public Vector2 ScreenOf(int x, int y) => new(x + 0.5f, H - y - 0.5f);
    public void Press(int x, int y) { var p = ScreenOf(x, y); Host.Press(p.X, p.Y); }
    public void MoveTo(int x, int y) { var p = ScreenOf(x, y); Host.MoveTo(p.X, p.Y); }

    public Color32 Px(int x, int y) => Canvas.PixelAt(x, y);

    /// <summary>Every pixel set to one colour (no upload).</summary>
    public void Fill(Color32 c)
    {
        for (int i = 0; i < Canvas.pixels.Length; i += 4)
        {
            Canvas.pixels[i] = c.r; Canvas.pixels[i + 1] = c.g; Canvas.pixels[i + 2] = c.b; Canvas.pixels[i + 3] = c.a;
        }
    }

    public void Set(int x, int y, Color32 c)
    {
        int o = (x + y * W) * 4;
        Canvas.pixels[o] = c.r; Canvas.pixels[o + 1] = c.g; Canvas.pixels[o + 2] = c.b; Canvas.pixels[o + 3] = c.a;
    }

    public byte[] Snapshot() => (byte[])Canvas.pixels.Clone();

    public int Count(Func<Color32, bool> where)
    {
        int n = 0;
        for (int y = 0; y < H; y++) for (int x = 0; x < W; x++) if (where(Px(x, y))) n++;
        return n;
    }

    public IEnumerable<string> Errors => App.Platform.Log.Where(l => l.level == "error").Select(l => l.message);
}
