using System.Numerics;

namespace Korvane.Platform.Navigation;

/// <summary>
/// A walkable area baked into a grid of square cells in the ground plane: a cell is walkable when its
/// centre lies on walkable ground, outside every obstacle and at least the clearance away from them.
/// Paths are found over the cells with A* (eight neighbours, no cutting of blocked corners) and then
/// pulled straight wherever the grid has a clear line. Queries allocate nothing once the buffers have
/// grown to the area's size.
/// </summary>
public sealed class NavMesh
{
    private const float Diagonal = 1.41421356f;

    private readonly bool[] walkable;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly int[] closed;
    private readonly int[] heap;
    private readonly int[] heapIndex;

    // The open cells form a binary heap ordered by these priorities.
    private readonly float[] priorities;
    private readonly List<int> cellPath = new(256);
    private int search;
    private int heapCount;

    public NavMesh(NavAreaDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (definition.CellSize <= 0)
        {
            throw new ArgumentException("The cell size of a walkable area must be positive, not " + definition.CellSize, nameof(definition));
        }

        if (definition.Walkable.Count == 0 || definition.Walkable.Any(o => o.Count < 3))
        {
            throw new ArgumentException("A walkable area needs at least one outline of three or more points", nameof(definition));
        }

        Height = definition.Height;
        CellSize = definition.CellSize;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var outline in definition.Walkable)
        {
            foreach (var point in outline)
            {
                min = Vector2.Min(min, point);
                max = Vector2.Max(max, point);
            }
        }

        Origin = min;
        Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / CellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / CellSize));
        var count = Width * Depth;
        walkable = new bool[count];
        cost = new float[count];
        parent = new int[count];
        seen = new int[count];
        closed = new int[count];
        heap = new int[count];
        heapIndex = new int[count];
        priorities = new float[count];
        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                walkable[(z * Width) + x] = IsOpenGround(definition, CellCenter2(x, z));
                WalkableCells += walkable[(z * Width) + x] ? 1 : 0;
            }
        }
    }

    public float Height { get; }

    public float CellSize { get; }

    /// <summary>The corner of the grid with the smallest x and z.</summary>
    public Vector2 Origin { get; }

    public int Width { get; }

    public int Depth { get; }

    public int WalkableCells { get; }

    /// <summary>True when the point's column of the grid is walkable (height is not looked at).</summary>
    public bool IsWalkable(Vector3 point) => TryCell(point, out var cell) && walkable[cell];

    /// <summary>
    /// The nearest point of the walkable area to <paramref name="point"/> within <paramref name="maxDistance"/>
    /// (measured in space, the area's height included); false when none is that near.
    /// </summary>
    public bool SamplePosition(Vector3 point, out Vector3 hit, float maxDistance)
    {
        hit = default;
        var flat = new Vector2(point.X, point.Z);
        var dy = point.Y - Height;
        if (MathF.Abs(dy) > maxDistance)
        {
            return false;
        }

        if (TryCell(point, out var own) && walkable[own])
        {
            hit = new Vector3(point.X, Height, point.Z);
            return true;
        }

        var reach = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        var (cx, cz) = CellOf(flat);
        var best = float.PositiveInfinity;
        for (var z = Math.Max(0, cz - reach); z <= Math.Min(Depth - 1, cz + reach); z++)
        {
            for (var x = Math.Max(0, cx - reach); x <= Math.Min(Width - 1, cx + reach); x++)
            {
                if (!walkable[(z * Width) + x])
                {
                    continue;
                }

                // Kept a hair inside the cell, so that the point found is in this cell and not on its neighbour's edge.
                var inset = CellSize * 0.001f;
                var cellMin = Origin + (new Vector2(x, z) * CellSize);
                var nearest = Vector2.Clamp(flat, cellMin + new Vector2(inset), cellMin + new Vector2(CellSize - inset));
                var distance = Vector2.DistanceSquared(nearest, flat) + (dy * dy);
                if (distance < best)
                {
                    best = distance;
                    hit = new Vector3(nearest.X, Height, nearest.Y);
                }
            }
        }

        return best <= maxDistance * maxDistance;
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with a path from <paramref name="from"/> to <paramref name="to"/>: the
    /// start, the turning points and the end, each moved onto the walkable area first. False (and no corners)
    /// when either end is off the area beyond reach or no walkable way joins them.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, float endReach = 10f)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        if (!SamplePosition(from, out var start, endReach) || !SamplePosition(to, out var end, endReach))
        {
            return false;
        }

        TryCell(start, out var startCell);
        TryCell(end, out var endCell);
        if (!Search(startCell, endCell))
        {
            return false;
        }

        corners.Add(start);
        var anchor = start;
        for (var i = 1; i < cellPath.Count; i++)
        {
            var next = i == cellPath.Count - 1 ? end : CellCenter(cellPath[i]);
            if (!HasLineOfSight(anchor, next))
            {
                anchor = CellCenter(cellPath[i - 1]);
                corners.Add(anchor);
            }
        }

        corners.Add(end);
        return true;
    }

    /// <summary>True when every cell the ground segment between the points crosses is walkable.</summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b)
    {
        var p = (new Vector2(a.X, a.Z) - Origin) / CellSize;
        var q = (new Vector2(b.X, b.Z) - Origin) / CellSize;
        var x = (int)MathF.Floor(p.X);
        var z = (int)MathF.Floor(p.Y);
        var endX = (int)MathF.Floor(q.X);
        var endZ = (int)MathF.Floor(q.Y);
        var d = q - p;
        var stepX = Math.Sign(d.X);
        var stepZ = Math.Sign(d.Y);
        var deltaX = stepX == 0 ? float.PositiveInfinity : MathF.Abs(1 / d.X);
        var deltaZ = stepZ == 0 ? float.PositiveInfinity : MathF.Abs(1 / d.Y);
        var nextX = stepX == 0 ? float.PositiveInfinity : (stepX > 0 ? x + 1 - p.X : p.X - x) * deltaX;
        var nextZ = stepZ == 0 ? float.PositiveInfinity : (stepZ > 0 ? z + 1 - p.Y : p.Y - z) * deltaZ;
        var steps = Math.Abs(endX - x) + Math.Abs(endZ - z);
        for (var i = 0; i <= steps; i++)
        {
            if (!IsWalkableCell(x, z))
            {
                return false;
            }

            if (x == endX && z == endZ)
            {
                return true;
            }

            // Through a corner exactly: both side cells must be open.
            if (MathF.Abs(nextX - nextZ) < 1e-6f)
            {
                if (!IsWalkableCell(x + stepX, z) || !IsWalkableCell(x, z + stepZ))
                {
                    return false;
                }

                x += stepX;
                z += stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
                i++;
            }
            else if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }
        }

        return IsWalkableCell(endX, endZ);
    }

    /// <summary>
    /// Where a straight move from <paramref name="from"/> towards <paramref name="to"/> ends inside the area:
    /// the target when it is walkable, else the move along one axis only (sliding along an edge), else no move.
    /// </summary>
    public Vector3 ClampMove(Vector3 from, Vector3 to)
    {
        if (IsWalkable(to))
        {
            return to with { Y = Height };
        }

        var alongX = new Vector3(to.X, Height, from.Z);
        if (to.X != from.X && IsWalkable(alongX))
        {
            return alongX;
        }

        var alongZ = new Vector3(from.X, Height, to.Z);
        if (to.Z != from.Z && IsWalkable(alongZ))
        {
            return alongZ;
        }

        return from;
    }

    private static bool IsOpenGround(NavAreaDefinition definition, Vector2 point)
    {
        // Indexed, not walked with foreach: the lists are interfaces, whose enumerators are boxed,
        // and this runs for every cell of the area.
        var onGround = false;
        var walkable = definition.Walkable;
        for (var i = 0; i < walkable.Count; i++)
        {
            var outline = walkable[i];
            if (NavGeometry.Contains(outline, point) && (definition.Clearance <= 0 || NavGeometry.DistanceToOutline(outline, point) >= definition.Clearance))
            {
                onGround = true;
                break;
            }
        }

        if (!onGround)
        {
            return false;
        }

        var obstacles = definition.Obstacles;
        for (var i = 0; i < obstacles.Count; i++)
        {
            if (obstacles[i].Covers(point, definition.Clearance))
            {
                return false;
            }
        }

        return true;
    }

    private bool Search(int startCell, int endCell)
    {
        cellPath.Clear();
        search++;
        heapCount = 0;
        var (ex, ez) = (endCell % Width, endCell / Width);
        cost[startCell] = 0;
        parent[startCell] = -1;
        seen[startCell] = search;
        Push(startCell, Heuristic(startCell, ex, ez));
        while (heapCount > 0)
        {
            var current = Pop();
            if (current == endCell)
            {
                for (var cell = endCell; cell >= 0; cell = parent[cell])
                {
                    cellPath.Add(cell);
                }

                cellPath.Reverse();
                return true;
            }

            closed[current] = search;
            var cx = current % Width;
            var cz = current / Width;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if ((dx == 0 && dz == 0) || !IsWalkableCell(cx + dx, cz + dz))
                    {
                        continue;
                    }

                    if (dx != 0 && dz != 0 && (!IsWalkableCell(cx + dx, cz) || !IsWalkableCell(cx, cz + dz)))
                    {
                        continue;
                    }

                    var next = ((cz + dz) * Width) + cx + dx;
                    if (closed[next] == search)
                    {
                        continue;
                    }

                    var tentative = cost[current] + (dx != 0 && dz != 0 ? Diagonal : 1f);
                    if (seen[next] == search && tentative >= cost[next])
                    {
                        continue;
                    }

                    cost[next] = tentative;
                    parent[next] = current;
                    var priority = tentative + Heuristic(next, ex, ez);
                    if (seen[next] == search)
                    {
                        DecreaseKey(next, priority);
                    }
                    else
                    {
                        seen[next] = search;
                        Push(next, priority);
                    }
                }
            }
        }

        return false;
    }

    // The octile distance, slightly raised so that ties go towards the goal.
    private float Heuristic(int cell, int ex, int ez)
    {
        var dx = Math.Abs((cell % Width) - ex);
        var dz = Math.Abs((cell / Width) - ez);
        return (Math.Max(dx, dz) + ((Diagonal - 1) * Math.Min(dx, dz))) * 1.001f;
    }

    private void Push(int cell, float priority)
    {
        priorities[cell] = priority;
        heap[heapCount] = cell;
        heapIndex[cell] = heapCount;
        SiftUp(heapCount++);
    }

    private void DecreaseKey(int cell, float priority)
    {
        priorities[cell] = priority;
        SiftUp(heapIndex[cell]);
    }

    private int Pop()
    {
        var top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapIndex[heap[0]] = 0;
            SiftDown(0);
        }

        return top;
    }

    private void SiftUp(int at)
    {
        var p = priorities;
        var cell = heap[at];
        while (at > 0)
        {
            var up = (at - 1) / 2;
            if (p[heap[up]] <= p[cell])
            {
                break;
            }

            heap[at] = heap[up];
            heapIndex[heap[at]] = at;
            at = up;
        }

        heap[at] = cell;
        heapIndex[cell] = at;
    }

    private void SiftDown(int at)
    {
        var p = priorities;
        var cell = heap[at];
        while (true)
        {
            var child = (at * 2) + 1;
            if (child >= heapCount)
            {
                break;
            }

            if (child + 1 < heapCount && p[heap[child + 1]] < p[heap[child]])
            {
                child++;
            }

            if (p[heap[child]] >= p[cell])
            {
                break;
            }

            heap[at] = heap[child];
            heapIndex[heap[at]] = at;
            at = child;
        }

        heap[at] = cell;
        heapIndex[cell] = at;
    }

    private bool IsWalkableCell(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && walkable[(z * Width) + x];

    private (int X, int Z) CellOf(Vector2 flat)
    {
        var local = (flat - Origin) / CellSize;
        return ((int)MathF.Floor(local.X), (int)MathF.Floor(local.Y));
    }

    private bool TryCell(Vector3 point, out int cell)
    {
        var (x, z) = CellOf(new Vector2(point.X, point.Z));

        // A point on the far edge of the grid belongs to the last cell.
        x = x == Width && point.X <= Origin.X + (Width * CellSize) ? Width - 1 : x;
        z = z == Depth && point.Z <= Origin.Y + (Depth * CellSize) ? Depth - 1 : z;
        cell = (z * Width) + x;
        return (uint)x < (uint)Width && (uint)z < (uint)Depth;
    }

    private Vector2 CellCenter2(int x, int z) => Origin + (new Vector2(x + 0.5f, z + 0.5f) * CellSize);

    private Vector3 CellCenter(int cell)
    {
        var c = CellCenter2(cell % Width, cell / Width);
        return new Vector3(c.X, Height, c.Y);
    }
}
