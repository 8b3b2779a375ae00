using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>The engine's unit sphere (diameter 1) as a Raylib mesh, with a small lit shader.</summary>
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

    public static unsafe Mesh Upload()
    {
        var (pos, nor, uv, idx) = Build();
        var mesh = new Mesh(pos.Length, idx.Length / 3);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords(); mesh.AllocIndices();
        for (int k = 0; k < pos.Length; k++)
        {
            mesh.Vertices[k * 3] = pos[k].X; mesh.Vertices[k * 3 + 1] = pos[k].Y; mesh.Vertices[k * 3 + 2] = pos[k].Z;
            mesh.Normals[k * 3] = nor[k].X; mesh.Normals[k * 3 + 1] = nor[k].Y; mesh.Normals[k * 3 + 2] = nor[k].Z;
            mesh.TexCoords[k * 2] = uv[k].X; mesh.TexCoords[k * 2 + 1] = uv[k].Y;
        }
        for (int k = 0; k < idx.Length; k++) mesh.Indices[k] = idx[k];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    // The model matrix handed to the shader maps into target pixels (x right, y down, z toward the
    // viewer), so the light is given in that space: from the upper left, in front.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float d = max(dot(normalize(fragNormal), normalize(vec3(-0.45, -0.55, 0.7))), 0.0);
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb * (0.6 + 0.45 * d), c.a);
        }
        """;
}
