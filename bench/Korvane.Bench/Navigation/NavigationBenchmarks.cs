/*
 * Times one path query on an area that Setup builds anew for each cell size. A fixed number
 * sequence places the obstacles, so both sizes are compared on the same layout. Setup also proves
 * that the path exists, which lets the benchmark ignore the result of FindPath.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvane.Platform.Navigation;

namespace Korvane.Bench.Navigation;

/// <summary>A path corner to corner across a 100 × 100 m walkable area with 50 obstacles, at two cell sizes.</summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    /// <summary>
    /// Reused by every query, so the list itself is not allocated again in the measured code.
    /// </summary>
    private readonly List<Vector3> corners = new(64);
    private NavMesh area = null!;

    [Params(0.5f, 0.25f)]
    public float CellSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Obstacles on a jittered 7 × 7 lattice plus one long wall, placed by a fixed sequence.
        var obstacles = new List<NavObstacle>();
        uint state = 12345;
        float Next()
        {
            // The uint product wraps modulo 2^32, which is part of the generator.
            state = (state * 1664525) + 1013904223;
            // Drops the low 8 bits and divides the remaining 24 by 2^24. A float holds 24 bits
            // exactly, so the result stays below 1.
            return (state >> 8) / (float)(1 << 24);
        }

        for (var i = 0; i < 49; i++)
        {
            // Column is i % 7 and row is i / 7: i = 9 gives column 2, row 1 and a center from (36,
            // 23) up to (40, 27). The order of the Next calls fixes the layout, so adding or
            // moving one shifts every later obstacle.
            var center = new Vector2(10 + ((i % 7) * 13) + (Next() * 4), 10 + ((i / 7) * 13) + (Next() * 4));
            obstacles.Add(i % 3 == 0
                ? new NavCircleObstacle(center, 1 + (Next() * 2))
                : new NavBoxObstacle(center, new Vector2(2 + (Next() * 4), 2 + (Next() * 4))));
        }

        obstacles.Add(new NavBoxObstacle(new Vector2(50, 40), new Vector2(60, 1)));
        area = new NavMesh(new NavAreaDefinition
        {
            CellSize = CellSize,
            Clearance = 0.3f,
            Walkable = [[new(0, 0), new(100, 0), new(100, 100), new(0, 100)]],
            Obstacles = obstacles,
        });
        if (!area.FindPath(new Vector3(1, 0, 1), new Vector3(99, 0, 99), corners))
        {
            throw new InvalidOperationException("The benchmark area has no path across");
        }
    }

    [Benchmark]
    public int PathAcross()
    {
        area.FindPath(new Vector3(1, 0, 1), new Vector3(99, 0, 99), corners);
        return corners.Count;
    }
}
