using Choovo.Content;
using Choovo.Shell;
using RecyclingController = global::Recycling.Controller;
using Trash = global::Recycling.Trash;

namespace Choovo.Games.Recycling;

/// <summary>Stretches the park's sky, lawn and path across the whole view on any window shape; the
/// lawn and the path meet at the same height in the design rectangle, so the bins always stand on the
/// path.</summary>
public class ParkLayout : Component, IScreenLayout
{
    public SpriteRenderer sky, lawn, path, edge;
    /// <summary>The patch the rubbish lies on, with its wide and tall pictures and places.</summary>
    public SpriteRenderer patch;
    public Sprite widePatch, tallPatch;
    public Vector3 widePatchAt, widePatchScale;
    public ScreenFit fit;
    /// <summary>Each lying piece with its places on a wide and on a tall window.</summary>
    public readonly List<(global::Recycling.Trash piece, Vector3 wide, Vector3 tall)> pieces = new();
    /// <summary>The flowers under the patch and the herbs beside it, with their places on a tall window.</summary>
    public readonly List<(SpriteRenderer picture, Vector3 tall)> decorations = new();

    public void OnScreenLayout(Camera camera)
    {
        bool tall = fit != null && fit.Tall;
        if (patch != null && patch.IsAlive && tallPatch != null)
        {
            patch.sprite = tall ? tallPatch : widePatch;
            var p = RecyclingContent.TallPatch;
            patch.transform.position = tall ? new Vector3(p.center.X, p.center.Y, widePatchAt.Z) : widePatchAt;
            patch.transform.localScale = tall ? Vector3.One : widePatchScale;
        }
        foreach (var (piece, wide, high) in pieces)
        {
            if (piece == null || !piece.IsAlive) continue;
            var to = tall ? high : wide;
            if (piece.spawn == to) continue;
            piece.spawn = to;
            // One lying there moves with its place; one carried stays under the finger and, let go, glides to it.
            if (!piece.dragging && !piece.lerping) piece.transform.position = to;
        }
        StretchPark(camera, tall ? RecyclingContent.TallHorizon : RecyclingScene.Horizon);
    }

    /// <summary>The sky, lawn and path fill the view whatever its shape; only the horizon differs on a tall window.</summary>
    void StretchPark(Camera camera, float horizon)
    {
        float half = camera.orthographicSize;
        float width = 2f * half * camera.aspect + 1f;
        float cy = camera.transform.position.Y, cx = camera.transform.position.X;
        float top = cy + half + 0.5f, bottom = cy - half - 0.5f;
        Stretch(sky, cx, horizon - 0.2f, top, width);
        Stretch(lawn, cx, RecyclingScene.PathTop, horizon, width);
        Stretch(path, cx, bottom, RecyclingScene.PathTop, width);
        Stretch(edge, cx, RecyclingScene.PathTop - 0.06f, RecyclingScene.PathTop + 0.12f, width);
    }

    static void Stretch(SpriteRenderer sr, float cx, float from, float to, float width)
    {
        if (sr == null || sr.sprite == null) return;
        var size = sr.sprite.size;
        sr.transform.position = new Vector3(cx, (from + to) / 2f, 0);
        sr.transform.localScale = new Vector3(width / size.X, MathF.Max(0.01f, to - from) / size.Y, 1);
    }
}
