/*
 * Checks the vector and rotation helpers, the random point in a circle and the object and list
 * pools. The rotation tests turn unit vectors and compare where they land, or measure the angle
 * between two rotations, because equal rotations can have different components. Exact equality is
 * kept for results that must be returned unchanged, such as a clamped end point.
 */
using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Pools;
using Korvane.Platform.Random;
using Xunit;

namespace Platform.Tests.Mathematics;

public class MathXTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Look_rotation_is_left_handed_with_right_equal_to_up_cross_forward()
    {
        // Right is up cross forward: with up Y and forward X that is Y x X = -Z, so the local X
        // axis must land on -Z.
        var lookRight = MathX.LookRotation(Vector3.UnitX, Vector3.UnitY);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, lookRight));
        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, lookRight));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, lookRight));

        // +90 about Y is a turn to the right, as the Euler convention has it.
        Assert.True(MathX.Angle(MathX.FromEuler(0, 90, 0), lookRight) < 0.01f);

        var down = MathX.LookRotation(new Vector3(0, -1, 1));
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), Vector3.Transform(Vector3.UnitZ, down));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, down));

        // A zero direction has no heading and gives the identity. Looking straight up is the other
        // special case: the cross product with a Y up vector is zero, yet forward must still land
        // on Y.
        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.Zero));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathX.LookRotation(Vector3.UnitY)));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-20, 200, 10)]
    [InlineData(80, 359, 350)]
    [InlineData(0, 390, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var rotation = MathX.FromEuler(x, y, z);
        var euler = MathX.ToEuler(rotation);
        foreach (var angle in new[] { euler.X, euler.Y, euler.Z })
        {
            // InRange includes its upper bound, so 359.9999 is used to keep 360 itself out.
            Assert.InRange(angle, 0f, 359.9999f);
        }

        // Different Euler triples can describe the same turn, so the rotations are compared, not
        // the three angles. Only Y is also checked directly, wrapped first: 390 reads back as 30.
        Assert.True(MathX.Angle(rotation, MathX.FromEuler(euler)) < 0.05f, $"{euler}");
        Assert.Equal(MathX.Repeat360(y), euler.Y, 2);
    }

    [Fact]
    public void Slerp_holds_t_and_angles_measure_the_turn()
    {
        var from = Quaternion.Identity;
        var to = MathX.FromEuler(0, 90, 0);
        // A t outside 0 to 1 is clamped, so 2 gives the end and -1 the start.
        Assert.Equal(to, MathX.Slerp(from, to, 2f));
        Assert.Equal(from, MathX.Slerp(from, to, -1f));
        Assert.Equal(45f, MathX.Angle(from, MathX.Slerp(from, to, 0.5f)), 2);
        Assert.Equal(90f, MathX.Angle(Vector3.UnitX, Vector3.UnitZ), 3);
        // A zero vector has no direction; the angle is defined as 0 so that no NaN spreads.
        Assert.Equal(0f, MathX.Angle(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void Move_towards_never_passes_the_target()
    {
        Assert.Equal(new Vector3(0, 0, 1), MathX.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 1f));
        Assert.Equal(new Vector3(0, 0, 5), MathX.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 9f));
        Assert.Equal(3f, MathX.MoveTowards(2f, 3f, 5f));
    }

    [Fact]
    public void Points_inside_the_unit_circle_stay_inside()
    {
        var random = new SystemRandomSource(7);
        for (var i = 0; i < 200; i++)
        {
            // The small excess over 1 allows for float rounding of points on the rim.
            Assert.True(MathX.InsideUnitCircle(random).LengthSquared() <= 1.0001f);
        }
    }

    [Fact]
    public void An_object_pool_reuses_last_released_first_refuses_a_double_release_and_keeps_at_most_its_maximum()
    {
        var destroyed = new List<object>();
        // With room for one idle object, a is kept on release and b, released second, goes to
        // onDestroy.
        var pool = new ObjectPool<object>(() => new object(), onDestroy: destroyed.Add, maxSize: 1);
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        Assert.Throws<InvalidOperationException>(() => pool.Release(a));
        pool.Release(b);
        Assert.Equal(new[] { b }, destroyed);
        Assert.Same(a, pool.Get());
        // Two objects were created and one destroyed, which leaves one in total, and that one is
        // in use again.
        Assert.Equal((1, 1, 0), (pool.CountAll, pool.CountActive, pool.CountInactive));

        var list = ListPool<int>.Get();
        list.Add(3);
        ListPool<int>.Release(list);
        // The list went back holding a 3, and none of that content may reach the next user.
        Assert.Empty(ListPool<int>.Get());
    }
}
