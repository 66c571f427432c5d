/*
 * Builds the cube, plane, sphere, cylinder and capsule in code and hands out one shared mesh for
 * each. Get reads a Lazy field, whose first use runs BuildCube, BuildPlane or Lathe; the round
 * shapes are profiles, made by Arc or CylinderProfile, that Lathe turns about the vertical axis.
 * These builders end in Finish, which corrects the winding with OrientToNormals and then lets
 * Build check the channels and set the bounds. ObjModel calls Build directly, having settled its
 * own winding.
 */
using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Rendering;

/// <summary>
/// The built-in meshes, each one unit tall or wide and centred on the origin (the plane lies flat
/// at height 0; the capsule is half as wide as it is tall): renderers scale them by their size and
/// their object's scale. Each is built once and shared for the process.
/// </summary>
public static class Primitives
{
    /// <summary>Rows and columns of the plane: enough that a bent ground curves visibly.</summary>
    public const int PlaneDivisions = 16;

    private const int Sides = 20;

    /// <summary>
    /// Lazy runs the builder once even when threads race for it. The MeshData it holds can be
    /// changed, and a write reaches the renderers that share it.
    /// </summary>
    private static readonly Lazy<MeshData> CubeMesh = new(BuildCube);
    private static readonly Lazy<MeshData> PlaneMesh = new(BuildPlane);
    private static readonly Lazy<MeshData> SphereMesh = new(() => Lathe("Sphere", Arc(0.5f, 0f, -90f, 90f, 10)));
    private static readonly Lazy<MeshData> CylinderMesh = new(() => Lathe("Cylinder", CylinderProfile()));
    /// <summary>
    /// Half spheres of radius 0.25 about heights -0.25 and 0.25 reach from -0.5 to 0.5; the band
    /// between the two arcs is the straight wall.
    /// </summary>
    private static readonly Lazy<MeshData> CapsuleMesh = new(() => Lathe("Capsule", [.. Arc(0.25f, -0.25f, -90f, 0f, 5), .. Arc(0.25f, 0.25f, 0f, 90f, 5)]));

    public static MeshData Get(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => CubeMesh.Value,
        PrimitiveShape.Plane => PlaneMesh.Value,
        PrimitiveShape.Sphere => SphereMesh.Value,
        PrimitiveShape.Cylinder => CylinderMesh.Value,
        PrimitiveShape.Capsule => CapsuleMesh.Value,
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "No such primitive mesh"),
    };

    /// <summary>
    /// A mesh of the given channels, checked: one normal and one texture coordinate per vertex, and
    /// whole triangles over existing vertices; its bounds are those of its vertices.
    /// </summary>
    public static MeshData Build(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
        {
            throw new ArgumentException($"Mesh '{name}' needs one normal and one texture coordinate per vertex ({vertices.Length} vertices, {normals.Length} normals, {uvs.Length} coordinates)");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}' has {indices.Length} indices, not whole triangles");
        }

        foreach (var index in indices)
        {
            // A negative index turns into a huge unsigned number, so one comparison covers both
            // ends of the range.
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Mesh '{name}' has index {index} outside its {vertices.Length} vertices");
            }
        }

        // Keeps the caller's arrays without copying them; the tangent, colour and second
        // coordinate channels stay empty.
        var mesh = new MeshData { Vertices = vertices, Normals = normals, Uv0 = uvs, Triangles = indices };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Turns every triangle so that it winds clockwise seen from the side its vertex normals face.</summary>
    public static void OrientToNormals(IReadOnlyList<Vector3> vertices, IReadOnlyList<Vector3> normals, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = indices[t];
            var b = indices[t + 1];
            var c = indices[t + 2];
            // For a clockwise triangle the cross product points at the viewer: (0,0,0), (0,0,1),
            // (1,0,1) gives (0,1,0), up. A negative dot product with the summed normals means it
            // faces away, and swapping two corners reverses it.
            var facing = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (Vector3.Dot(facing, normals[a] + normals[b] + normals[c]) < 0f)
            {
                indices[t + 1] = c;
                indices[t + 2] = b;
            }
        }
    }

    private static MeshData BuildCube()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // u must not be parallel to n, or the cross product is zero and the face collapses to
            // a line.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var first = vertices.Count;
            for (var k = 0; k < 4; k++)
            {
                // k walks round the square, so corners 0, 1, 2 and 0, 2, 3 are its two halves.
                // Faces share no vertices, 24 in all, which keeps the cube's edges hard.
                var su = k is 1 or 2 ? 0.5f : -0.5f;
                var sv = k >= 2 ? 0.5f : -0.5f;
                vertices.Add((n * 0.5f) + (u * su) + (v * sv));
                normals.Add(n);
                uvs.Add(new Vector2(su + 0.5f, sv + 0.5f));
            }

            indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }

        return Finish("Cube", vertices, normals, uvs, indices);
    }

    private static MeshData BuildPlane()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        const int n = PlaneDivisions;
        for (var row = 0; row <= n; row++)
        {
            for (var col = 0; col <= n; col++)
            {
                var u = (float)col / n;
                var v = (float)row / n;
                vertices.Add(new Vector3(u - 0.5f, 0f, v - 0.5f));
                normals.Add(Vector3.UnitY);
                uvs.Add(new Vector2(u, v));
            }
        }

        for (var row = 0; row < n; row++)
        {
            for (var col = 0; col < n; col++)
            {
                // b lies one row beyond a: row 1, column 2 gives a = 19, b = 36 and the triangles
                // 19, 36, 37 and 19, 37, 20.
                var a = (row * (n + 1)) + col;
                var b = a + n + 1;
                indices.AddRange([a, b, b + 1, a, b + 1, a + 1]);
            }
        }

        return Finish("Plane", vertices, normals, uvs, indices);
    }

    /// <summary>A profile point of a turned shape: distance from the axis, height, and the normal in the profile's plane.</summary>
    private readonly record struct ProfilePoint(float Radius, float Y, Vector2 Normal);

    /// <summary>
    /// Points along a circle with both ends included, so steps must be at least 1; 0 degrees points
    /// away from the axis and 90 up. From -90 to 90 in 10 steps, i = 3 is -36 degrees.
    /// </summary>
    private static List<ProfilePoint> Arc(float radius, float centreY, float fromDegrees, float toDegrees, int steps)
    {
        var points = new List<ProfilePoint>();
        for (var i = 0; i <= steps; i++)
        {
            var angle = (fromDegrees + ((toDegrees - fromDegrees) * i / steps)) * MathF.PI / 180f;
            var normal = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Rounding can put the cosine at a pole just below zero; Lathe recognises a pole by a
            // radius of 0.
            points.Add(new ProfilePoint(MathF.Max(0f, radius * normal.X), centreY + (radius * normal.Y), normal));
        }

        return points;
    }

    /// <summary>
    /// Rim points appear twice, once with the cap's normal and once with the wall's, so the edge is
    /// shaded sharp.
    /// </summary>
    private static List<ProfilePoint> CylinderProfile()
    {
        var down = new Vector2(0f, -1f);
        var side = new Vector2(1f, 0f);
        var up = new Vector2(0f, 1f);
        return
        [
            new(0f, -0.5f, down), new(0.5f, -0.5f, down),
            new(0.5f, -0.5f, side), new(0.5f, 0.5f, side),
            new(0.5f, 0.5f, up), new(0f, 0.5f, up),
        ];
    }

    /// <summary>Turns a profile (bottom to top) about the vertical axis; consecutive points with the same place start a new band.</summary>
    private static MeshData Lathe(string name, List<ProfilePoint> profile)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        foreach (var p in profile)
        {
            // The last column repeats the first one's place with u = 1; shared vertices would run
            // the texture backwards across the final segment.
            for (var s = 0; s <= Sides; s++)
            {
                var angle = 2f * MathF.PI * s / Sides;
                var (sin, cos) = MathF.SinCos(angle);
                vertices.Add(new Vector3(p.Radius * cos, p.Y, p.Radius * sin));
                normals.Add(Vector3.Normalize(new Vector3(p.Normal.X * cos, p.Normal.Y, p.Normal.X * sin)));
                uvs.Add(new Vector2((float)s / Sides, p.Y + 0.5f));
            }
        }

        for (var ring = 0; ring + 1 < profile.Count; ring++)
        {
            // Doubled points only change the normal; a band between them would have no area.
            if (profile[ring].Radius == profile[ring + 1].Radius && profile[ring].Y == profile[ring + 1].Y)
            {
                continue;
            }

            for (var s = 0; s < Sides; s++)
            {
                var a = (ring * (Sides + 1)) + s;
                var b = a + Sides + 1;
                // At radius 0 a ring is a single point, so a and a + 1 coincide and this triangle
                // would be empty; the next test does the same for b and b + 1. The cylinder thus
                // gets 20 + 40 + 20 triangles.
                if (profile[ring].Radius > 0f)
                {
                    indices.AddRange([a, b, a + 1]);
                }

                if (profile[ring + 1].Radius > 0f)
                {
                    indices.AddRange([a + 1, b, b + 1]);
                }
            }
        }

        return Finish(name, vertices, normals, uvs, indices);
    }

    private static MeshData Finish(string name, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uvs, List<int> indices)
    {
        var triangles = indices.ToArray();
        // Works in place, so it comes before Build, which keeps this same array. Thanks to it,
        // builders may list a triangle's corners in either direction.
        OrientToNormals(vertices, normals, triangles);
        return Build(name, [.. vertices], [.. normals], [.. uvs], triangles);
    }
}
