using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Rendering;

/// <summary>An axis-aligned box: its centre and half its size.</summary>
public readonly record struct MeshBounds(Vector3 Center, Vector3 Extents)
{
    public static MeshBounds Of(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty)
        {
            return default;
        }

        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return new MeshBounds((min + max) * 0.5f, (max - min) * 0.5f);
    }
}

/// <summary>
/// A triangle mesh held in memory: positions, the triangles of its first sub-mesh (three indices each) and
/// the optional per-vertex channels (normals, tangents, colours, two texture-coordinate sets).
/// </summary>
public sealed class MeshData
{
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();

    public int[] Triangles { get; set; } = Array.Empty<int>();

    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    public Vector4[] Tangents { get; set; } = Array.Empty<Vector4>();

    public Vector4[] Colors { get; set; } = Array.Empty<Vector4>();

    public Vector2[] Uv0 { get; set; } = Array.Empty<Vector2>();

    public Vector2[] Uv1 { get; set; } = Array.Empty<Vector2>();

    public MeshBounds Bounds { get; set; }

    public void RecalculateBounds() => Bounds = MeshBounds.Of(Vertices);

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of its triangles' faces.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        for (var t = 0; t + 2 < Triangles.Length; t += 3)
        {
            var (a, b, c) = (Triangles[t], Triangles[t + 1], Triangles[t + 2]);

            // Clockwise triangles face the viewer in a left-handed world.
            var face = Vector3.Cross(Vertices[c] - Vertices[a], Vertices[b] - Vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(normals[i]);
        }

        Normals = normals;
    }

    /// <summary>Tangents along the first texture coordinate's u; without texture coordinates, none.</summary>
    public void RecalculateTangents()
    {
        if (Uv0.Length != Vertices.Length || Normals.Length != Vertices.Length)
        {
            Tangents = Array.Empty<Vector4>();
            return;
        }

        var sums = new Vector3[Vertices.Length];
        for (var t = 0; t + 2 < Triangles.Length; t += 3)
        {
            var (a, b, c) = (Triangles[t], Triangles[t + 1], Triangles[t + 2]);
            var e1 = Vertices[b] - Vertices[a];
            var e2 = Vertices[c] - Vertices[a];
            var d1 = Uv0[b] - Uv0[a];
            var d2 = Uv0[c] - Uv0[a];
            var det = (d1.X * d2.Y) - (d2.X * d1.Y);
            if (MathF.Abs(det) < 1e-12f)
            {
                continue;
            }

            var tangent = ((e1 * d2.Y) - (e2 * d1.Y)) / det;
            sums[a] += tangent;
            sums[b] += tangent;
            sums[c] += tangent;
        }

        var tangents = new Vector4[Vertices.Length];
        for (var i = 0; i < tangents.Length; i++)
        {
            // Made square to the normal.
            var n = Normals[i];
            var along = sums[i] - (n * Vector3.Dot(n, sums[i]));
            var unit = along == Vector3.Zero ? Vector3.UnitX : Vector3.Normalize(along);
            tangents[i] = new Vector4(unit, 1);
        }

        Tangents = tangents;
    }
}

/// <summary>Gives its object's renderer the mesh to draw.</summary>
public sealed class MeshFilter : Component
{
    public MeshData? SharedMesh { get; set; }
}
