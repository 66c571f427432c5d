using System.Numerics;

namespace Korvane.Platform.Navigation;

/// <summary>An obstacle cut out of a walkable area, in the ground plane (x, z).</summary>
public abstract record NavObstacle
{
    /// <summary>True when the ground point lies inside the obstacle grown by <paramref name="margin"/>.</summary>
    public abstract bool Covers(Vector2 point, float margin);
}

/// <summary>An axis-aligned box obstacle: centre and full size in the ground plane.</summary>
public sealed record NavBoxObstacle(Vector2 Center, Vector2 Size) : NavObstacle
{
    public override bool Covers(Vector2 point, float margin)
    {
        var d = Vector2.Abs(point - Center) - (Size * 0.5f);
        return d.X <= margin && d.Y <= margin;
    }
}

/// <summary>A round obstacle.</summary>
public sealed record NavCircleObstacle(Vector2 Center, float Radius) : NavObstacle
{
    public override bool Covers(Vector2 point, float margin) => Vector2.Distance(point, Center) <= Radius + margin;
}

/// <summary>An obstacle of any outline; the margin grows it by the distance to its edges.</summary>
public sealed record NavPolygonObstacle(IReadOnlyList<Vector2> Outline) : NavObstacle
{
    public override bool Covers(Vector2 point, float margin) =>
        NavGeometry.Contains(Outline, point) || (margin > 0 && NavGeometry.DistanceToOutline(Outline, point) <= margin);
}

/// <summary>
/// What a walkable area is made of before it is baked: outlines of walkable ground at one height, the
/// obstacles cut out of them, the cell size of the baked grid and the clearance kept from obstacles and
/// edges (an agent's radius).
/// </summary>
public sealed record NavAreaDefinition
{
    public float Height { get; init; }

    public float CellSize { get; init; } = 0.5f;

    public float Clearance { get; init; }

    public IReadOnlyList<IReadOnlyList<Vector2>> Walkable { get; init; } = Array.Empty<IReadOnlyList<Vector2>>();

    public IReadOnlyList<NavObstacle> Obstacles { get; init; } = Array.Empty<NavObstacle>();
}

/// <summary>Plane geometry of outlines in the ground plane.</summary>
public static class NavGeometry
{
    /// <summary>Even-odd test of a point against a closed outline.</summary>
    public static bool Contains(IReadOnlyList<Vector2> outline, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(outline);
        var inside = false;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < ((b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    public static float DistanceToOutline(IReadOnlyList<Vector2> outline, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(outline);
        var best = float.PositiveInfinity;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            best = MathF.Min(best, DistanceToSegment(point, outline[j], outline[i]));
        }

        return best;
    }

    public static float DistanceToSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared == 0 ? 0 : Math.Clamp(Vector2.Dot(point - a, ab) / lengthSquared, 0, 1);
        return Vector2.Distance(point, a + (ab * t));
    }
}
