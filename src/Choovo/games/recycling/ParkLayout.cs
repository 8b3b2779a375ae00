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

    public void OnScreenLayout(Camera camera)
    {
        float half = camera.orthographicSize;
        float width = 2f * half * camera.aspect + 1f;
        float cy = camera.transform.position.Y, cx = camera.transform.position.X;
        float top = cy + half + 0.5f, bottom = cy - half - 0.5f;
        Stretch(sky, cx, RecyclingScene.Horizon - 0.2f, top, width);
        Stretch(lawn, cx, RecyclingScene.PathTop, RecyclingScene.Horizon, width);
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
