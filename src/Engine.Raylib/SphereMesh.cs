using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>The engine's unit sphere (diameter 1) as a Raylib mesh, lit by its vertex colours.</summary>
/// <remarks>
/// Layout: the poles lie on local z (the texture's top row at +z), longitude runs with u so that the
/// picture reads unmirrored from outside. Triangles are wound for the engine's view, where the camera
/// looks along +z with x right and y up: seen from outside a face runs counter-clockwise, which makes
/// its (b − a) × (c − a) point into the sphere.
/// </remarks>
internal static class SphereMesh
{
    public const int Rings = 24, Slices = 48;

    /// <summary>Positions, outward normals, texture coordinates and triangle indices.</summary>
    public static (Vector3[] pos, Vector3[] normal, Vector2[] uv, ushort[] index) Build(int rings = Rings, int slices = Slices)
    {
        int n = (rings + 1) * (slices + 1);
        var pos = new Vector3[n];
        var nor = new Vector3[n];
        var uv = new Vector2[n];
        for (int i = 0; i <= rings; i++)
        {
            float th = MathF.PI * i / rings;
            for (int j = 0; j <= slices; j++)
            {
                float ph = MathF.Tau * j / slices;
                var d = new Vector3(MathF.Sin(th) * MathF.Cos(ph), -MathF.Sin(th) * MathF.Sin(ph), MathF.Cos(th));
                int k = i * (slices + 1) + j;
                pos[k] = d * 0.5f;
                nor[k] = d;
                uv[k] = new Vector2((float)j / slices, (float)i / rings);
            }
        }
        var idx = new ushort[rings * slices * 6];
        int t = 0;
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < slices; j++)
            {
                ushort a = (ushort)(i * (slices + 1) + j), b = (ushort)(a + slices + 1), c = (ushort)(a + 1), d = (ushort)(b + 1);
                idx[t++] = a; idx[t++] = b; idx[t++] = c;
                idx[t++] = b; idx[t++] = d; idx[t++] = c;
            }
        return (pos, nor, uv, idx);
    }

    /// <summary>The mesh on the device, with a colour per vertex for <see cref="Light"/>, and its normals.</summary>
    public static unsafe (Mesh mesh, Vector3[] normals) Upload()
    {
        var (pos, nor, uv, idx) = Build();
        var mesh = new Mesh(pos.Length, idx.Length / 3);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords(); mesh.AllocColors(); mesh.AllocIndices();
        for (int k = 0; k < pos.Length; k++)
        {
            mesh.Vertices[k * 3] = pos[k].X; mesh.Vertices[k * 3 + 1] = pos[k].Y; mesh.Vertices[k * 3 + 2] = pos[k].Z;
            mesh.Normals[k * 3] = nor[k].X; mesh.Normals[k * 3 + 1] = nor[k].Y; mesh.Normals[k * 3 + 2] = nor[k].Z;
            mesh.TexCoords[k * 2] = uv[k].X; mesh.TexCoords[k * 2 + 1] = uv[k].Y;
        }
        for (int k = 0; k < pos.Length * 4; k++) mesh.Colors[k] = 255;
        for (int k = 0; k < idx.Length; k++) mesh.Indices[k] = idx[k];
        Raylib.UploadMesh(ref mesh, true);
        return (mesh, nor);
    }

    // The model matrix maps into target pixels (x right, y down, z toward the viewer), so the light is
    // given in that space: from the upper left, in front.
    static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.45f, -0.55f, 0.7f));

    /// <summary>Shading of a vertex whose normal, turned by the model matrix, is <paramref name="n"/>:
    /// an ambient part and a diffuse part, at most full brightness.</summary>
    public static float Shade(Vector3 n) => MathF.Min(1f, 0.6f + 0.45f * MathF.Max(Vector3.Dot(Vector3.Normalize(n), LightDirection), 0f));

    /// <summary>Lights the sphere for this draw by its vertex colours, with the light fixed on screen while the
    /// sphere turns. The window library's own shader then draws it: a shader of its own would cost the
    /// software GL a compile of some ten milliseconds in the first frame.</summary>
    public static unsafe void Light(ref Mesh mesh, Vector3[] normals, Matrix4x4 model, bool lit)
    {
        if (mesh.Colors == null) return;
        for (int k = 0; k < normals.Length; k++)
        {
            byte v = lit ? (byte)MathF.Round(255f * Shade(Vector3.TransformNormal(normals[k], model))) : (byte)255;
            byte* c = mesh.Colors + k * 4;
            c[0] = v; c[1] = v; c[2] = v; c[3] = 255;
        }
        Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, normals.Length * 4, 0);
    }
}
