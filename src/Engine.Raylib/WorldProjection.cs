using System.Numerics;

namespace Engine.RaylibBackend;

/// <summary>Maps world points through one camera to pixels of its target with the origin at the top left
/// (Raylib's convention), the same mapping as <see cref="Camera.WorldToScreenPoint"/> with y flipped.</summary>
public readonly struct WorldProjection
{
    /// <summary>World to target pixels; z comes out scaled like x and pointing toward the viewer, which
    /// keeps the mapping a rotation (no mirror) so that mesh winding survives.</summary>
    public readonly Matrix4x4 Matrix;
    public readonly float PixelsPerUnit;
    /// <summary>The camera's viewport in target pixels, top-left origin.</summary>
    public readonly float ViewX, ViewY, ViewWidth, ViewHeight;
    /// <summary>The camera's rotation about the view axis, in degrees counter-clockwise.</summary>
    public readonly float RollDegrees;

    public WorldProjection(Camera cam, int targetWidth, int targetHeight)
    {
        var r = cam.rect;
        float pw = targetWidth * r.width, ph = targetHeight * r.height;
        float ox = targetWidth * r.x, oy = targetHeight * r.y;
        float ppu = cam.orthographicSize > 0f ? ph / (2f * cam.orthographicSize) : 0f;
        PixelsPerUnit = ppu;
        ViewX = ox; ViewWidth = pw; ViewHeight = ph;
        ViewY = targetHeight - oy - ph;
        var t = cam.transform;
        var rot = t.rotation;
        RollDegrees = RollOf(rot);
        Matrix = Matrix4x4.CreateTranslation(-t.position)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot))
            * Matrix4x4.CreateScale(ppu, -ppu, -ppu)
            * Matrix4x4.CreateTranslation(ox + pw * 0.5f, targetHeight - (oy + ph * 0.5f), 0f);
    }

    public Vector2 ToPixels(Vector3 world)
    {
        var p = Vector3.Transform(world, Matrix);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The angle about z of a rotation, degrees counter-clockwise (the sprite's on-screen turn).</summary>
    public static float RollOf(Quaternion q)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X) * (180f / MathF.PI);
    }
}
