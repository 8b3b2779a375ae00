using System.Numerics;

namespace Engine;

public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>An orthographic camera looking along +z. Screen points are pixels with the origin at the
/// bottom left; viewport points run 0 to 1 across the camera's rect.</summary>
public sealed class Camera : Component
{
    float _orthographicSize = 5f, _depth;
    Color _backgroundColor = Color.Hex(0x87CEEB);
    CameraClearFlags _clearFlags = CameraClearFlags.SolidColor;
    Rect _rect = new(0, 0, 1, 1);
    RenderTexture _targetTexture;
    int _cullingMask = -1;

    /// <summary>Half the height of the view, in world units.</summary>
    public float orthographicSize { get => _orthographicSize; set => Set(ref _orthographicSize, value); }
    public Color backgroundColor { get => _backgroundColor; set => Set(ref _backgroundColor, value); }
    public CameraClearFlags clearFlags { get => _clearFlags; set => Set(ref _clearFlags, value); }
    public float depth { get => _depth; set => Set(ref _depth, value); }
    /// <summary>Normalised viewport rectangle on the screen (or the target).</summary>
    public Rect rect { get => _rect; set => Set(ref _rect, value); }
    public RenderTexture targetTexture { get => _targetTexture; set => Set(ref _targetTexture, value); }
    /// <summary>Layers drawn, as a bit mask over <see cref="GameObject.layer"/>.</summary>
    public int cullingMask { get => _cullingMask; set => Set(ref _cullingMask, value); }

    public static Camera main
    {
        get
        {
            Camera best = null;
            foreach (var c in Runtime.Current.AllComponents<Camera>())
                if (c.isActiveAndEnabled && c.gameObject.tag == "MainCamera" && (best == null || c.depth < best.depth)) best = c;
            return best;
        }
    }

    public static IEnumerable<Camera> allCameras => Runtime.Current.AllComponents<Camera>().Where(c => c.isActiveAndEnabled).OrderBy(c => c.depth);

    public float pixelWidth => targetTexture != null ? targetTexture.width * rect.width : Screen.width * rect.width;
    public float pixelHeight => targetTexture != null ? targetTexture.height * rect.height : Screen.height * rect.height;
    float OriginX => targetTexture != null ? targetTexture.width * rect.x : Screen.width * rect.x;
    float OriginY => targetTexture != null ? targetTexture.height * rect.y : Screen.height * rect.y;
    public float aspect => pixelHeight <= 0 ? 1f : pixelWidth / pixelHeight;

    /// <summary>The visible world rectangle at this camera's position (rotation about z ignored).</summary>
    public Rect WorldRect
    {
        get
        {
            var p = transform.position;
            float h = orthographicSize * 2f, w = h * aspect;
            return new Rect(p.X - w / 2f, p.Y - h / 2f, w, h);
        }
    }

    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        var p = transform.position;
        var off = new Vector3((v.X - 0.5f) * 2f * orthographicSize * aspect, (v.Y - 0.5f) * 2f * orthographicSize, v.Z);
        return p + Vector3.Transform(off, transform.rotation);
    }

    public Vector3 WorldToViewportPoint(Vector3 w)
    {
        var p = transform.position;
        var local = Vector3.Transform(w - p, Quaternion.Inverse(transform.rotation));
        float hw = orthographicSize * aspect, hh = orthographicSize;
        return new Vector3(hw == 0 ? 0.5f : local.X / (2f * hw) + 0.5f, hh == 0 ? 0.5f : local.Y / (2f * hh) + 0.5f, local.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s) =>
        new(pixelWidth == 0 ? 0 : (s.X - OriginX) / pixelWidth, pixelHeight == 0 ? 0 : (s.Y - OriginY) / pixelHeight, s.Z);

    public Vector3 ViewportToScreenPoint(Vector3 v) => new(OriginX + v.X * pixelWidth, OriginY + v.Y * pixelHeight, v.Z);

    /// <summary>z of the input is the distance in front of the camera; z = 0 lands on the camera's plane.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 s) => ViewportToWorldPoint(ScreenToViewportPoint(s));
    public Vector3 WorldToScreenPoint(Vector3 w) => ViewportToScreenPoint(WorldToViewportPoint(w));

    public bool Sees(GameObject go) => (cullingMask & (1 << go.layer)) != 0;
}
