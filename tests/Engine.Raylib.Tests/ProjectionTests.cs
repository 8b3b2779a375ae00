/*
 * Checks that WorldProjection, which the renderer draws with, agrees with the engine's own Camera.
 * One test sends points through both and compares pixels for several cameras; the other checks the
 * sign of the matrix determinant. The engine measures screen y from the bottom and the projection
 * from the top, so expected heights are flipped.
 */
using System.Numerics;
using Engine;
using Engine.Headless;
using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

public class ProjectionTests
{
    /// <summary>
    /// Position, orthographic size, viewport, roll in degrees, then screen width and height. The
    /// rows add one difficulty at a time: a plain view, an off-centre zoom, a partial viewport and
    /// a rolled camera.
    /// </summary>
    public static TheoryData<Vector3, float, Rect, float, int, int> Cameras => new()
    {
        { new Vector3(0, 0, -10), 5f, new Rect(0, 0, 1, 1), 0f, 1280, 720 },
        { new Vector3(3.5f, -2f, -10), 2.5f, new Rect(0, 0, 1, 1), 0f, 1920, 1080 },
        { new Vector3(1, 1, -10), 4f, new Rect(0.25f, 0.1f, 0.5f, 0.6f), 0f, 1280, 720 },
        { new Vector3(-2, 0.5f, -10), 3f, new Rect(0, 0, 1, 1), 35f, 800, 600 },
    };

    /// <summary>The renderer's matrix must land every point where the engine's own camera math (used by
    /// pointer picking) says it is, or taps and pictures disagree.</summary>
    [Theory, MemberData(nameof(Cameras))]
    public void Matrix_matches_camera_math_with_y_flipped(Vector3 pos, float size, Rect rect, float roll, int w, int h)
    {
        // WorldToScreenPoint takes no screen size, so the host gets the same w and h as the
        // projection.
        var host = new HeadlessHost(w, h);
        var go = new GameObject("cam");
        go.transform.position = pos;
        go.transform.rotation = Mathf.Euler(0, 0, roll);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        cam.rect = rect;
        var proj = new WorldProjection(cam, w, h);

        foreach (var p in new[] { Vector3.Zero, new Vector3(4, -3, 0), new Vector3(-7.5f, 2.25f, 5), pos })
        {
            var expected = cam.WorldToScreenPoint(p);
            var got = proj.ToPixels(p);
            Assert.Equal(expected.X, got.X, 2);
            Assert.Equal(h - expected.Y, got.Y, 2);
        }
        // The orthographic size is half the view's height in world units. In the third row, 720 *
        // 0.6 / (2 * 4) = 54 pixels per unit.
        Assert.Equal(h * rect.height / (2 * size), proj.PixelsPerUnit, 3);
        Assert.Equal(roll, proj.RollDegrees, 2);
        // Top edge of the viewport counted from the top of the screen: 720 - 720 * (0.1 + 0.6) =
        // 216 in the third row.
        Assert.Equal(h - h * (rect.y + rect.height), proj.ViewY, 2);
    }

    [Fact]
    public void Projection_keeps_handedness_so_mesh_winding_survives()
    {
        var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        // A negative determinant would mirror the scene and reverse the winding of triangles, so
        // culling would remove the wrong faces.
        Assert.True(new WorldProjection(cam, 1280, 720).Matrix.GetDeterminant() > 0);
    }
}
