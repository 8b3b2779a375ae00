/*
 * Checks the camera's conversions between screen pixels, viewport fractions and world points, and
 * which camera counts as the main one. The constructor gives each test a fresh 1280x720 headless
 * host and an orthographic camera at (3, 1, -10). Each row of Points holds one point in all three
 * spaces, so the theory can test six conversions against it.
 */
using System.Numerics;
using Engine;
using Engine.Headless;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Half the visible width in world units: half height 5 times the 16:9 aspect, about 8.89, so
    /// the right edge lies near x = 11.89.
    /// </summary>
    const float HalfWidth = 5f * 16f / 9f;
    readonly Camera cam;

    public CameraTests()
    {
        _ = new HeadlessHost(1280, 720);
        cam = World.MainCamera(new Vector3(3, 1, -10));
    }

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3, Vector3, Vector3> Points => new()
    {
        // screen pixels (z = distance in front), viewport, world
        { new(640, 360, 10), new(0.5f, 0.5f, 10), new(3, 1, 0) },
        { new(1280, 720, 10), new(1, 1, 10), new(3 + HalfWidth, 6, 0) },
        { new(0, 0, 0), new(0, 0, 0), new(3 - HalfWidth, -4, -10) },
        { new(1280, 0, 4), new(1, 0, 4), new(3 + HalfWidth, -4, -6) },
        { new(320, 540, 10), new(0.25f, 0.75f, 10), new(3 - HalfWidth / 2, 3.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Screen_viewport_and_world_points_convert_both_ways(Vector3 screen, Vector3 viewport, Vector3 world)
    {
        Near(world, cam.ScreenToWorldPoint(screen));
        Near(screen, cam.WorldToScreenPoint(world));
        Near(viewport, cam.ScreenToViewportPoint(screen));
        Near(screen, cam.ViewportToScreenPoint(viewport));
        Near(world, cam.ViewportToWorldPoint(viewport));
        Near(viewport, cam.WorldToViewportPoint(world));
    }

    [Fact]
    public void World_rect_and_main_camera_follow_size_position_and_tag()
    {
        var r = cam.WorldRect;
        Assert.Equal(3 - HalfWidth, r.xMin, 3);
        Assert.Equal(6f, r.yMax, 3);
        Assert.Equal(16f / 9f, cam.aspect, 4);
        Assert.Same(cam, Camera.main);

        // Neither a second camera nor its lower depth changes the answer, and it does not step in
        // when the tagged camera is switched off.
        var untagged = new GameObject("other").AddComponent<Camera>();
        untagged.depth = -5;
        Assert.Same(cam, Camera.main);
        cam.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void A_camera_drawn_into_a_viewport_rect_maps_that_rect()
    {
        // The rect covers pixels 640 to 1280, so its centre is x = 960 and its aspect 640 / 720 =
        // 8/9.
        cam.rect = new Rect(0.5f, 0f, 0.5f, 1f); // right half of the screen
        Near(new Vector3(3, 1, 0), cam.ScreenToWorldPoint(new Vector3(960, 360, 10)));
        Assert.Equal(8f / 9f, cam.aspect, 4);
        Near(new Vector3(960, 360, 10), cam.WorldToScreenPoint(new Vector3(3, 1, 0)));
    }
}
