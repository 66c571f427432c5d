/*
 * Tests collider volumes against each other in world space and gives the axis-aligned box around
 * one. Shapes are immutable and come from the three factories, which fill the fields their kind
 * does not use with neutral values. Shape.Overlap picks a routine by kind: separating axes for two
 * boxes, alternating projection for a box against a ball or capsule, and segment distance for the
 * rest. It does not consult Bounds, so a caller wanting a cheap first rejection compares the
 * bounds itself.
 */
using System.Numerics;

namespace Korvane.Platform.Physics;

/// <summary>An axis-aligned box in world space.</summary>
internal readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    /// <summary>
    /// The boxes meet only if their intervals meet on all three axes; one gap is enough to part
    /// them. The comparisons include equality, so boxes sharing just a face, edge or corner
    /// overlap.
    /// </summary>
    public bool Overlaps(in Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X
        && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;
}

internal enum ShapeKind
{
    /// <summary>
    /// Being value 0, this makes default(Shape) a ball of radius 0 at the origin.
    /// </summary>
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A collider's volume in world space: a ball (point A and a radius), a capsule (segment A to B
/// and a radius) or an oriented box (centre A, rotation and half extents). Touching counts as
/// overlapping.
/// </summary>
internal readonly struct Shape
{
    private Shape(ShapeKind kind, Vector3 a, Vector3 b, float radius, Quaternion rotation, Vector3 half)
    {
        Kind = kind;
        A = a;
        B = b;
        Radius = radius;
        Rotation = rotation;
        Half = half;
    }

    public ShapeKind Kind { get; }

    public Vector3 A { get; }

    public Vector3 B { get; }

    public float Radius { get; }

    public Quaternion Rotation { get; }

    public Vector3 Half { get; }

    /// <summary>
    /// B repeats the centre, so the ball passes through the capsule code as a segment of no length.
    /// </summary>
    public static Shape Sphere(Vector3 centre, float radius) => new(ShapeKind.Sphere, centre, centre, radius, Quaternion.Identity, Vector3.Zero);

    public static Shape Capsule(Vector3 a, Vector3 b, float radius) => new(ShapeKind.Capsule, a, b, radius, Quaternion.Identity, Vector3.Zero);

    public static Shape Box(Vector3 centre, Quaternion rotation, Vector3 half) => new(ShapeKind.Box, centre, centre, 0f, rotation, half);

    public Bounds Bounds
    {
        get
        {
            if (Kind == ShapeKind.Box)
            {
                // The extent along each world axis of a rotated box.
                var m = Matrix4x4.CreateFromQuaternion(Rotation);
                // Row i of the matrix is the box's local axis i in world space, so each column
                // collects what the three half extents add along one world axis. Half extents (2,
                // 1, 1) turned 90 degrees about Z give an extent of (1, 2, 1).
                var extent = new Vector3(
                    (MathF.Abs(m.M11) * Half.X) + (MathF.Abs(m.M21) * Half.Y) + (MathF.Abs(m.M31) * Half.Z),
                    (MathF.Abs(m.M12) * Half.X) + (MathF.Abs(m.M22) * Half.Y) + (MathF.Abs(m.M32) * Half.Z),
                    (MathF.Abs(m.M13) * Half.X) + (MathF.Abs(m.M23) * Half.Y) + (MathF.Abs(m.M33) * Half.Z));
                return new Bounds(A - extent, A + extent);
            }

            var r = new Vector3(Radius);
            return new Bounds(Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
        }
    }

    /// <summary>
    /// The result does not depend on argument order: a mixed pair is swapped so that the box comes
    /// first.
    /// </summary>
    public static bool Overlap(in Shape x, in Shape y)
    {
        if (x.Kind == ShapeKind.Box && y.Kind == ShapeKind.Box)
        {
            return BoxesOverlap(x, y);
        }

        if (x.Kind == ShapeKind.Box)
        {
            return BoxAndRoundOverlap(x, y);
        }

        if (y.Kind == ShapeKind.Box)
        {
            return BoxAndRoundOverlap(y, x);
        }

        // Balls are capsules of no length.
        var reach = x.Radius + y.Radius;
        // Comparing squares avoids a square root. Balls of radius 1 and 2 with centres 3 apart
        // give 9 <= 9, a touch.
        return SegmentDistanceSquared(x.A, x.B, y.A, y.B) <= reach * reach;
    }

    private static bool BoxAndRoundOverlap(in Shape box, in Shape round)
    {
        // Into the box's own space, where it is the axis-aligned box of its half extents.
        var inverse = Quaternion.Inverse(box.Rotation);
        var a = Vector3.Transform(round.A - box.A, inverse);
        var b = Vector3.Transform(round.B - box.A, inverse);
        var radiusSquared = round.Radius * round.Radius;
        // With a single point, clamping it to the box gives the exact closest point, so no
        // iteration is needed.
        if (a == b)
        {
            return Vector3.DistanceSquared(a, Vector3.Clamp(a, -box.Half, box.Half)) <= radiusSquared;
        }

        // Closest points of two convex sets by alternating projection: it closes in on the
        // shortest distance from either side, and a few rounds settle it for these sizes.
        var onSegment = (a + b) * 0.5f;
        var best = float.MaxValue;
        for (var i = 0; i < 12; i++)
        {
            var onBox = Vector3.Clamp(onSegment, -box.Half, box.Half);
            onSegment = ClosestOnSegment(a, b, onBox);
            var distance = Vector3.DistanceSquared(onSegment, Vector3.Clamp(onSegment, -box.Half, box.Half));
            // Both points really lie on their shapes, so any pair within the radius proves an
            // overlap and the search can end early.
            if (distance <= radiusSquared)
            {
                return true;
            }

            // Stops once a round gains almost nothing. The first round cannot stop here, because
            // best starts at float.MaxValue.
            if (distance >= best - 1e-9f)
            {
                break;
            }

            best = distance;
        }

        // The ends are exact candidates too.
        return Vector3.DistanceSquared(a, Vector3.Clamp(a, -box.Half, box.Half)) <= radiusSquared
            || Vector3.DistanceSquared(b, Vector3.Clamp(b, -box.Half, box.Half)) <= radiusSquared;
    }

    // Separating axes of two oriented boxes: the three faces of each and the nine edge crossings.
    private static bool BoxesOverlap(in Shape x, in Shape y)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        var ax = Vector3.Transform(Vector3.UnitX, x.Rotation);
        var ay = Vector3.Transform(Vector3.UnitY, x.Rotation);
        var az = Vector3.Transform(Vector3.UnitZ, x.Rotation);
        var bx = Vector3.Transform(Vector3.UnitX, y.Rotation);
        var by = Vector3.Transform(Vector3.UnitY, y.Rotation);
        var bz = Vector3.Transform(Vector3.UnitZ, y.Rotation);
        axes[0] = ax;
        axes[1] = ay;
        axes[2] = az;
        axes[3] = bx;
        axes[4] = by;
        axes[5] = bz;
        var n = 6;
        Span<Vector3> first = [ax, ay, az];
        Span<Vector3> second = [bx, by, bz];
        foreach (var u in first)
        {
            foreach (var v in second)
            {
                var cross = Vector3.Cross(u, v);
                // Parallel edges give a cross product near zero, which has no usable direction and
                // is left out; n counts the axes actually filled.
                if (cross.LengthSquared() > 1e-8f)
                {
                    axes[n++] = cross;
                }
            }
        }

        var offset = y.A - x.A;
        for (var i = 0; i < n; i++)
        {
            var axis = axes[i];
            var rx = (MathF.Abs(Vector3.Dot(ax, axis)) * x.Half.X) + (MathF.Abs(Vector3.Dot(ay, axis)) * x.Half.Y) + (MathF.Abs(Vector3.Dot(az, axis)) * x.Half.Z);
            var ry = (MathF.Abs(Vector3.Dot(bx, axis)) * y.Half.X) + (MathF.Abs(Vector3.Dot(by, axis)) * y.Half.Y) + (MathF.Abs(Vector3.Dot(bz, axis)) * y.Half.Z);
            // The axis separates the boxes when their centres lie further apart along it than both
            // projected half widths. Cross products are not normalised, but both projections scale
            // alike. The small slack keeps touching boxes overlapping despite rounding: half
            // widths of 1 and 1 with centres 2 apart are not separated, 2.1 apart they are.
            if (MathF.Abs(Vector3.Dot(offset, axis)) > rx + ry + 1e-5f)
            {
                return false;
            }
        }

        return true;
    }

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 point)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // Without this a segment of no length would divide by zero below.
        if (lengthSquared <= 0f)
        {
            return a;
        }

        // Clamping keeps the result between the ends: for a segment from x = 0 to 4 and a point at
        // x = 6, t is 24 / 16 = 1.5, cut to 1, which gives b.
        var t = Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f);
        return a + (ab * t);
    }

    // The squared distance between segments p1-q1 and p2-q2 (either may be a point).
    private static float SegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s;
        float t;
        const float tiny = 1e-12f;
        if (a <= tiny && e <= tiny)
        {
            return r.LengthSquared();
        }

        // The first segment is a point, so only t matters: p1 is projected onto the second
        // segment.
        if (a <= tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = (a * e) - (b * b);
                // The denominator falls to zero for parallel segments, where s = 0 serves as a
                // start and t is then solved from it.
                s = denominator > tiny ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                // A t outside 0 to 1 is moved to the nearer end, and s must be solved again for
                // that end. For (0,0,0)-(2,0,0) and (3,1,0)-(3,5,0), t comes out as -0.25 and
                // becomes 0, s is 1.5 cut to 1, and the squared distance is 2.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        return Vector3.DistanceSquared(p1 + (d1 * s), p2 + (d2 * t));
    }
}
