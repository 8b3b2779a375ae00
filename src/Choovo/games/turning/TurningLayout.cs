using Choovo.Content;
using Choovo.Games.Slide;
using Choovo.Shell;
using TurningController = global::Turning.Controller;
using Tile = global::Turning.BasePiece;

namespace Choovo.Games.Turning;

/// <summary>Places the board and the goal picture for the window's shape: side by side on a wide
/// window, the goal under the board on a tall or squarish one, whichever shows the board larger; the
/// camera then fits that arrangement and the backdrop fills the view.</summary>
public class TurningLayout : Component, IScreenLayout
{
    public readonly record struct Arrangement(float Width, float Height, Vector2 Board, Vector2 Preview);

    /// <summary>Side by side. The design rectangle leaves the top-left corner, where the back button
    /// sits, clear of the board on every wide shape.</summary>
    public static readonly Arrangement Wide = new(15f, 9.6f, new Vector2(-2.25f, -0.2f), new Vector2(4.3f, 0.6f));
    /// <summary>Stacked: the board above, the goal below it. The back button takes a sixth of the view's
    /// height at the top left; the board's top stays below that band.</summary>
    public static readonly Arrangement Tall = new(9.0f, 15f, new Vector2(0f, 1.1f), new Vector2(0f, -4.9f));

    public ScreenFit fit;
    public Transform board, preview, backdrop;
    public List<Transform> bubbles = new();
    /// <summary>Each bubble's place as fractions of the view's width and height, and its size as a fraction of the height.</summary>
    public List<Vector3> bubbleSpots = new();
    public Arrangement current;

    /// <summary>The arrangement for a view of this aspect ratio: stacked only when that shows the board
    /// clearly larger (side by side reads better as "the picture and its goal").</summary>
    public static Arrangement For(float aspect)
    {
        float wide = ScreenFit.SizeFor(Wide.Width, Wide.Height, aspect), tall = ScreenFit.SizeFor(Tall.Width, Tall.Height, aspect);
        return tall < 0.9f * wide ? Tall : Wide;
    }

    public void OnScreenLayout(Camera camera)
    {
        current = For(camera.aspect);
        if (fit != null) { fit.designWidth = current.Width; fit.designHeight = current.Height; }
        camera.orthographicSize = ScreenFit.SizeFor(current.Width, current.Height, camera.aspect);
        var c = camera.transform.position;
        if (board != null) board.position = new Vector3(c.X + current.Board.X, c.Y + current.Board.Y, 0);
        if (preview != null) preview.position = new Vector3(c.X + current.Preview.X, c.Y + current.Preview.Y, 0);
        if (backdrop != null)
        {
            var view = camera.WorldRect;
            backdrop.position = new Vector3(c.X, c.Y, 10);
            backdrop.localScale = new Vector3(view.width + 1f, view.height + 1f, 1);
        }
        var v = camera.WorldRect;
        for (int i = 0; i < bubbles.Count && i < bubbleSpots.Count; i++)
        {
            var spot = bubbleSpots[i];
            bubbles[i].position = new Vector3(v.x + spot.X * v.width, v.y + spot.Y * v.height, 9);
            bubbles[i].localScale = new Vector3(spot.Z * v.height, spot.Z * v.height, 1);
        }
    }
}
