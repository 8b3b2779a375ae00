using System.Numerics;

namespace Engine;

/// <summary>Triangles with per-vertex texture coordinates, in the local space of the object that holds them.</summary>
public sealed class MeshGeometry
{
    public Vector3[] vertices = Array.Empty<Vector3>();
    /// <summary>Texture coordinates, one per vertex: (0, 0) is the bottom left of a picture, (1, 1) its top right.</summary>
    public Vector2[] uv = Array.Empty<Vector2>();
    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] triangles = Array.Empty<int>();
    public int vertexCount => vertices.Length;

    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        triangles = Array.Empty<int>();
    }
}

/// <summary>Holds the mesh of its object (what a <see cref="MeshCollider"/> tests rays against).</summary>
public sealed class MeshFilter : Component
{
    public MeshGeometry mesh = new();
}

/// <summary>A collider made of a mesh's triangles: rays cast with <see cref="Physics.Raycast"/> hit it and
/// report the texture coordinate at the hit. Pointer messages (which pick 2D colliders) never reach it.</summary>
public sealed class MeshCollider : Component
{
    /// <summary>The mesh tested; when null, the mesh of a <see cref="MeshFilter"/> on the same object.</summary>
    public MeshGeometry sharedMesh;

    internal MeshGeometry EffectiveMesh => sharedMesh ?? GetComponent<MeshFilter>()?.mesh;
}

/// <summary>A half-line in world space.</summary>
public readonly struct Ray
{
    public readonly Vector3 origin, direction;
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public float distance;
    public MeshCollider collider;
    /// <summary>The texture coordinate at the hit, interpolated from the triangle's vertices.</summary>
    public Vector2 textureCoord;
    public int triangleIndex;
}

/// <summary>Ray casts against the mesh colliders of the running scene.</summary>
public static class Physics
{
    /// <summary>The nearest hit of the ray within <paramref name="maxDistance"/> on an enabled mesh collider
    /// of an active object; false when it meets none.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        foreach (var c in Runtime.Current.AllComponents<MeshCollider>())
        {
            if (!c.isActiveAndEnabled) continue;
            var mesh = c.EffectiveMesh;
            if (mesh == null || mesh.triangles.Length < 3) continue;
            var m = c.transform.localToWorldMatrix;
            var tris = mesh.triangles;
            var verts = mesh.vertices;
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int i0 = tris[t], i1 = tris[t + 1], i2 = tris[t + 2];
                if ((uint)i0 >= (uint)verts.Length || (uint)i1 >= (uint)verts.Length || (uint)i2 >= (uint)verts.Length) continue;
                var a = Vector3.Transform(verts[i0], m);
                var b = Vector3.Transform(verts[i1], m);
                var d = Vector3.Transform(verts[i2], m);
                if (!Intersect(ray, a, b, d, out float dist, out float u, out float v) || dist > best) continue;
                best = dist;
                found = true;
                var uv = mesh.uv;
                Vector2 tc = default;
                if (uv.Length == verts.Length) tc = uv[i0] * (1 - u - v) + uv[i1] * u + uv[i2] * v;
                hit = new RaycastHit { point = ray.GetPoint(dist), distance = dist, collider = c, textureCoord = tc, triangleIndex = t / 3 };
            }
        }
        return found;
    }

    /// <summary>Möller–Trumbore, both faces: barycentric (u, v) of the hit on triangle (a, b, c).</summary>
    static bool Intersect(in Ray ray, Vector3 a, Vector3 b, Vector3 c, out float dist, out float u, out float v)
    {
        dist = u = v = 0;
        var e1 = b - a; var e2 = c - a;
        var p = Vector3.Cross(ray.direction, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = ray.origin - a;
        u = Vector3.Dot(s, p) * inv;
        // A hair of tolerance, so that a ray exactly on the shared diagonal or an edge still hits.
        const float eps = 1e-6f;
        if (u < -eps || u > 1 + eps) return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(ray.direction, q) * inv;
        if (v < -eps || u + v > 1 + eps) return false;
        dist = Vector3.Dot(e2, q) * inv;
        if (dist < 0) return false;
        u = Math.Clamp(u, 0f, 1f);
        v = Math.Clamp(v, 0f, 1f - u);
        return true;
    }
}

/// <summary>Rays from a camera through screen points.</summary>
public static class CameraRays
{
    /// <summary>The ray of an orthographic camera through a screen pixel (origin bottom left): it starts on
    /// the camera's plane and runs along the camera's forward axis.</summary>
    public static Ray ScreenPointToRay(this Camera cam, Vector3 screen)
    {
        var origin = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        return new Ray(origin, cam.transform.forward);
    }
}
