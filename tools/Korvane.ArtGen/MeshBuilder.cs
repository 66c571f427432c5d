using System.Globalization;
using System.Numerics;
using System.Text;

namespace Korvane.ArtGen;

/// <summary>
/// Builds a flat-shaded low-poly mesh out of convex pieces, each face in one colour, in the world's
/// space (+X right, +Y up, +Z forward, the ground at height 0). Every face is turned to look away from
/// the centre of the piece it belongs to, so pieces never need their corners written in a set order.
/// The mesh is written as an OBJ file whose positions carry their colours; the file's space is the
/// mirror image of the world's, as the game's model reader expects.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> corners = new();
    private readonly List<Vector4> colours = new();
    private readonly List<(int Start, int Count)> faces = new();
    private readonly Stack<Matrix4x4> placements = new();
    private readonly Random random;

    public MeshBuilder(int seed)
    {
        random = new Random(seed);
        placements.Push(Matrix4x4.Identity);
    }

    /// <summary>How much each face's brightness is varied at random, so that the facets read.</summary>
    public float Shimmer { get; set; } = 0.06f;

    public int FaceCount => faces.Count;

    public Random Random => random;

    /// <summary>Pieces added inside <paramref name="body"/> are placed by <paramref name="placement"/>, then by the enclosing placements.</summary>
    public void Placed(Matrix4x4 placement, Action body)
    {
        ArgumentNullException.ThrowIfNull(body);
        placements.Push(placement * placements.Peek());
        try
        {
            body();
        }
        finally
        {
            placements.Pop();
        }
    }

    public static Matrix4x4 At(float x, float y, float z, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        Matrix4x4.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f) * Matrix4x4.CreateTranslation(x, y, z);

    public float Range(float from, float to) => from + ((float)random.NextDouble() * (to - from));

    /// <summary>One face of a piece whose centre is <paramref name="inside"/>, both in the current placement's space.</summary>
    public void Face(Vector4 colour, Vector3 inside, params Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var m = placements.Peek();
        var placed = points.Select(p => Vector3.Transform(p, m)).ToArray();
        var centre = Vector3.Transform(inside, m);
        var normal = Vector3.Cross(placed[1] - placed[0], placed[2] - placed[0]);
        var middle = placed.Aggregate(Vector3.Zero, (sum, p) => sum + p) / placed.Length;
        if (Vector3.Dot(normal, middle - centre) < 0f)
        {
            Array.Reverse(placed);
        }

        var shade = 1f + Range(-Shimmer, Shimmer);
        var c = new Vector4(Math.Clamp(colour.X * shade, 0f, 1f), Math.Clamp(colour.Y * shade, 0f, 1f), Math.Clamp(colour.Z * shade, 0f, 1f), colour.W);
        faces.Add((corners.Count, placed.Length));
        foreach (var p in placed)
        {
            corners.Add(p);
            colours.Add(c);
        }
    }

    /// <summary>A face with one colour per corner (a soft-edged shadow, say), unshimmered.</summary>
    public void Face(Vector3 inside, (Vector3 Point, Vector4 Colour)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var m = placements.Peek();
        var placed = points.Select(p => (Point: Vector3.Transform(p.Point, m), p.Colour)).ToArray();
        var centre = Vector3.Transform(inside, m);
        var normal = Vector3.Cross(placed[1].Point - placed[0].Point, placed[2].Point - placed[0].Point);
        if (Vector3.Dot(normal, placed[0].Point - centre) < 0f)
        {
            Array.Reverse(placed);
        }

        faces.Add((corners.Count, placed.Length));
        foreach (var (point, colour) in placed)
        {
            corners.Add(point);
            colours.Add(colour);
        }
    }

    /// <summary>A box of <paramref name="size"/> around <paramref name="centre"/>.</summary>
    public void Box(Vector3 centre, Vector3 size, Vector4 colour, Vector4? top = null)
    {
        var h = size / 2f;
        Vector3 P(float x, float y, float z) => centre + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Face(colour, centre, P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1));
        Face(top ?? colour, centre, P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1));
        Face(colour, centre, P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1));
        Face(colour, centre, P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));
        Face(colour, centre, P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1));
        Face(colour, centre, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));
    }

    /// <summary>
    /// A turned piece of <paramref name="sides"/> sides standing on <paramref name="bottom"/>: radius
    /// <paramref name="r0"/> at the foot to <paramref name="r1"/> at the top (0 makes a cone), its top
    /// shifted by <paramref name="lean"/>. <paramref name="ribs"/> above 0 pulls every other corner in by
    /// that share, for ribbed stems.
    /// </summary>
    public void Frustum(Vector3 bottom, float r0, float r1, float height, int sides, Vector4 colour, Vector4? cap = null, float phase = 0f, Vector3 lean = default, float ribs = 0f, bool bottomCap = true)
    {
        var top = bottom + new Vector3(0f, height, 0f) + lean;
        var inside = (bottom + top) / 2f;
        var ring0 = new Vector3[sides];
        var ring1 = new Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = phase + (2f * MathF.PI * i / sides);
            var k = ribs > 0f && i % 2 == 1 ? 1f - ribs : 1f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * k;
            ring0[i] = bottom + (dir * r0);
            ring1[i] = top + (dir * r1);
        }

        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            if (r1 <= 0f)
            {
                Face(colour, inside, ring0[i], ring0[j], top);
            }
            else
            {
                Face(colour, inside, ring0[i], ring0[j], ring1[j], ring1[i]);
            }
        }

        if (bottomCap && r0 > 0f)
        {
            Face(colour, inside, ring0);
        }

        if (r1 > 0f)
        {
            Face(cap ?? colour, inside, ring1);
        }
    }

    /// <summary>A faceted lump: an icosahedron of the given radii whose corners are pushed in and out at random by <paramref name="rough"/>.</summary>
    public void Rock(Vector3 centre, Vector3 radii, Vector4 colour, float rough = 0.18f, float flatBottom = float.NaN)
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] v =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        int[] f =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var points = new Vector3[v.Length];
        for (var i = 0; i < v.Length; i++)
        {
            var unit = Vector3.Normalize(v[i]) * (1f + Range(-rough, rough));
            var p = centre + (unit * radii);
            if (!float.IsNaN(flatBottom))
            {
                p.Y = MathF.Max(p.Y, flatBottom);
            }

            points[i] = p;
        }

        for (var i = 0; i < f.Length; i += 3)
        {
            Face(colour, centre, points[f[i]], points[f[i + 1]], points[f[i + 2]]);
        }
    }

    /// <summary>A flat disc lying on the ground, dark in the middle and fading out to its rim.</summary>
    public void SoftDisc(float radius, int sides, float height)
    {
        var inside = new Vector3(0f, height - 1f, 0f);
        var dark = new Vector4(1f, 1f, 1f, 1f);
        var soft = new Vector4(1f, 1f, 1f, 0.75f);
        var gone = new Vector4(1f, 1f, 1f, 0f);
        var centre = new Vector3(0f, height, 0f);
        for (var i = 0; i < sides; i++)
        {
            var a0 = 2f * MathF.PI * i / sides;
            var a1 = 2f * MathF.PI * (i + 1) / sides;
            Vector3 P(float a, float r) => new(MathF.Cos(a) * r, height, MathF.Sin(a) * r);
            Face(inside, [(centre, dark), (P(a0, radius * 0.55f), soft), (P(a1, radius * 0.55f), soft)]);
            Face(inside, [(P(a0, radius * 0.55f), soft), (P(a0, radius), gone), (P(a1, radius), gone), (P(a1, radius * 0.55f), soft)]);
        }
    }

    /// <summary>The mesh as OBJ text: each corner once, "v x y z r g b [a]" (x mirrored), then the faces wound for the mirrored space.</summary>
    public string ToObj(string title)
    {
        var text = new StringBuilder();
        text.Append("# ").Append(title).Append('\n');
        text.Append("# Written by tools/Korvane.ArtGen; edit the generator, not this file.\n");
        var inv = CultureInfo.InvariantCulture;
        for (var i = 0; i < corners.Count; i++)
        {
            var p = corners[i];
            var c = colours[i];
            text.Append(inv, $"v {-p.X:0.####} {p.Y:0.####} {p.Z:0.####} {c.X:0.###} {c.Y:0.###} {c.Z:0.###}");
            if (c.W < 1f)
            {
                text.Append(inv, $" {c.W:0.###}");
            }

            text.Append('\n');
        }

        foreach (var (start, count) in faces)
        {
            text.Append('f');
            for (var k = count - 1; k >= 0; k--)
            {
                text.Append(' ').Append((start + k + 1).ToString(inv));
            }

            text.Append('\n');
        }

        return text.ToString();
    }
}
