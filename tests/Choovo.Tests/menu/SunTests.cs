/*
 * Checks after thirty simulated seconds that the sun's rays have turned about half a circle,
 * centred behind a face that has not turned.
 */
namespace Choovo.Tests.Menu;

public class SunTests
{
    [Fact]
    public void TheSunsRaysTurnWhileItsFaceStaysUpright()
    {
        var app = new App();
        app.Run(30f);
        var face = GameObject.Find("Sun").transform;
        var rays = GameObject.Find("SunRays").transform;
        Assert.True(MathF.Abs(Quaternion.Dot(face.rotation, Quaternion.Identity)) > 0.9999f, $"the face turned: {face.rotation}");
        // About six degrees a second: half a turn in half a minute, the rays behind the face.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(rays.rotation, Quaternion.Identity)), 0f, 1f)) * 180f / MathF.PI;
        // The dot with the identity is the cosine of half the angle, so a half turn gives 0, and 2
        // × acos(0) is 180°.
        Assert.InRange(turned, 170f, 190f);
        Assert.Equal(face.position.X, rays.position.X, 3);
        Assert.Equal(face.position.Y, rays.position.Y, 3);
        Assert.True(rays.GetComponent<SpriteRenderer>().sortingOrder < face.GetComponent<SpriteRenderer>().sortingOrder);
    }
}
