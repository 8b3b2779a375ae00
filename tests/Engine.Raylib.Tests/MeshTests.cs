using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

public class MeshTests
{
    [Fact]
    public void Sphere_has_poles_on_z_and_the_picture_top_at_plus_z()
    {
        var (pos, normal, uv, _) = SphereMesh.Build(8, 12);
        for (int i = 0; i < pos.Length; i++)
        {
            Assert.Equal(0.5f, pos[i].Length(), 4);
            Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(pos[i]), normal[i]), 4);
            Assert.InRange(uv[i].X, 0f, 1f);
            // v runs from the top row (0) at +z to the bottom row (1) at -z.
            Assert.Equal(MathF.Cos(uv[i].Y * MathF.PI) * 0.5f, pos[i].Z, 4);
        }
    }

    /// <summary>Seen from outside each face must run counter-clockwise in the engine's view (camera looking
    /// along +z, x right, y up), which makes its cross product point inward; the other way round the
    /// renderer would cull the near side and show the far side mirrored.</summary>
    [Fact]
    public void Sphere_faces_are_wound_for_the_engine_view()
    {
        var (pos, _, _, idx) = SphereMesh.Build(8, 12);
        int checkedFaces = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = pos[idx[t]], b = pos[idx[t + 1]], c = pos[idx[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-10f) continue; // collapsed at the poles
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f) < 0, $"face {t / 3} faces outward");
            checkedFaces++;
        }
        Assert.True(checkedFaces > idx.Length / 3 / 2);
    }

    /// <summary>Longitude must increase to the viewer's right on the near side, else pictures read mirrored.
    /// Turned like the game's globe (x by -90°) the near side is local +y.</summary>
    [Fact]
    public void Sphere_picture_is_not_mirrored_from_outside()
    {
        var (pos, _, uv, _) = SphereMesh.Build(8, 12);
        var turn = Mathf.Euler(-90, 0, 0);
        int near = -1;
        for (int i = 0; i < pos.Length; i++)
        {
            var w = Vector3.Transform(pos[i], turn);
            if (MathF.Abs(w.Y) < 1e-3f && MathF.Abs(w.X) < 1e-3f && w.Z < 0) { near = i; break; }
        }
        Assert.True(near >= 0);
        int right = near + 1; // next slice on the same ring
        Assert.True(uv[right].X > uv[near].X);
        Assert.True(Vector3.Transform(pos[right], turn).X > Vector3.Transform(pos[near], turn).X);
    }
}
