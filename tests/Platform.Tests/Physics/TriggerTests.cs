/*
 * Tests how PhysicsWorld turns overlaps between trigger and other colliders into enter and exit
 * messages. Objects are placed in the active scene of one SceneManager, and its physics world
 * compares the overlaps at each Step with those of the step before. TriggerJournal records the
 * messages an object receives, in order. Moving, disabling or destroying an object therefore shows
 * up in a journal only after the next Step.
 */
using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;
using Xunit;

namespace Platform.Tests.Physics;

public sealed class TriggerJournal : Component, ITriggerReceiver
{
    public List<string> Log { get; } = new();

    public void OnTriggerEnter(Collider other) => Log.Add("enter " + other.SceneObject.Name);

    public void OnTriggerExit(Collider other) => Log.Add("exit " + other.SceneObject.Name);
}

public class TriggerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no scene or occupant carries
    /// over.
    /// </summary>
    private readonly SceneManager scenes = new();

    private PhysicsWorld Physics => scenes.Physics;

    /// <summary>
    /// The journal sits on the same object as the collider, which is how the messages reach it.
    /// </summary>
    private (SceneObject Obj, TriggerJournal Journal) Trigger(string name, Vector3 at, Vector3 size)
    {
        var obj = new SceneObject(name, scenes.ActiveScene) { Position = at };
        obj.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return (obj, obj.AddComponent<TriggerJournal>());
    }

    private SceneObject Ball(string name, Vector3 at, float radius = 0.5f)
    {
        var obj = new SceneObject(name, scenes.ActiveScene) { Position = at };
        obj.AddComponent(new SphereCollider { Radius = radius });
        return obj;
    }

    [Fact]
    public void Entering_staying_and_leaving_send_one_enter_and_one_exit_to_both_sides()
    {
        var (_, journal) = Trigger("Finish", new Vector3(0, 1, 86), new Vector3(14, 4, 2));
        var hero = Ball("Hero", new Vector3(0, 1, 80));
        var heroJournal = hero.AddComponent<TriggerJournal>();

        Physics.Step();
        // The finish box spans x -7 to 7 and z 85 to 87, so this point is just inside its edge.
        // The second of the two steps that follow must stay silent.
        hero.Position = new Vector3(6.9f, 1, 85.5f);
        Physics.Step();
        Physics.Step();
        hero.Position = new Vector3(0, 1, 90);
        Physics.Step();

        Assert.Equal(new[] { "enter Hero", "exit Hero" }, journal.Log);
        Assert.Equal(new[] { "enter Finish", "exit Finish" }, heroJournal.Log);
    }

    [Fact]
    public void An_occupant_destroyed_or_disabled_inside_leaves_at_the_next_step_and_a_later_entry_fires_again()
    {
        var (finish, journal) = Trigger("Finish", Vector3.Zero, new Vector3(4, 4, 4));
        var destroyed = Ball("Destroyed", Vector3.Zero);
        var disabled = Ball("Disabled", Vector3.Zero);
        Physics.Step();

        SceneObject.Destroy(destroyed);
        disabled.SetActive(false);
        // Still just the two enters: neither destroying nor disabling sends an exit by itself.
        Assert.Equal(2, journal.Log.Count);
        Physics.Step();
        // The exit of the destroyed object can still read its name, so the collider has to remain
        // usable until that message is sent.
        Assert.Equal(new[] { "enter Destroyed", "enter Disabled", "exit Destroyed", "exit Disabled" }, journal.Log);
        var occupants = new List<Collider>();
        // The list is supplied by the caller and filled by the call.
        PhysicsWorld.GetOccupants(finish.GetComponent<Collider>()!, occupants);
        Assert.Empty(occupants);

        disabled.SetActive(true);
        Physics.Step();
        Assert.Equal("enter Disabled", journal.Log[^1]);
    }

    [Fact]
    public void Colliders_of_one_object_and_two_solid_colliders_never_trigger()
    {
        var (obj, journal) = Trigger("Self", Vector3.Zero, Vector3.One);
        // This sphere overlaps the trigger on its own object, which must not count as an entry.
        obj.AddComponent(new SphereCollider { Radius = 1 });
        var a = Ball("A", new Vector3(5, 0, 0));
        var aJournal = a.AddComponent<TriggerJournal>();
        // A and B overlap, being 0.5 apart with radii of 0.5, but neither is a trigger.
        Ball("B", new Vector3(5.5f, 0, 0));

        Physics.Step();

        Assert.Empty(journal.Log);
        Assert.Empty(aJournal.Log);
    }

    /// <summary>
    /// The trigger spans -1 to 1 on each axis. The first sphere reaches exactly 1, and touching
    /// counts. The corner sphere is 0.4 away on two axes, about 0.57 in all, which exceeds its
    /// radius although its bounding box overlaps. The capsules are 0.2 and 0.3 from the surface
    /// against a radius of 0.25. The turned box reaches 0.707 towards the trigger, to 0.943, while
    /// the straight one stops at 1.05. Each case is a function because the turned box must also
    /// rotate its object.
    /// </summary>
    public static TheoryData<string, Func<SceneObject, Collider>, Vector3, bool> ShapeCases => new()
    {
        { "sphere touching the face", o => new SphereCollider { Radius = 0.5f }, new Vector3(1.5f, 0, 0), true },
        { "sphere off the corner", o => new SphereCollider { Radius = 0.5f }, new Vector3(1.4f, 1.4f, 0), false },
        { "capsule lying across the top", o => new CapsuleCollider { Radius = 0.25f, Height = 10, Direction = CapsuleDirection.X }, new Vector3(0, 1.2f, 0), true },
        { "capsule standing beside", o => new CapsuleCollider { Radius = 0.25f, Height = 4 }, new Vector3(1.3f, 0, 0), false },
        { "box turned into reach", o => { o.Rotation = MathX.FromEuler(0, 45, 0); return new BoxCollider { Size = Vector3.One }; }, new Vector3(1.65f, 0, 0), true },
        { "box just out of reach", o => new BoxCollider { Size = Vector3.One }, new Vector3(1.55f, 0, 0), false },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Box_sphere_and_capsule_volumes_overlap_a_box_trigger_where_they_touch(string what, Func<SceneObject, Collider> make, Vector3 at, bool inside)
    {
        var (_, journal) = Trigger("Box", Vector3.Zero, new Vector3(2, 2, 2));
        var other = new SceneObject(what, scenes.ActiveScene) { Position = at };
        other.AddComponent(make(other));

        Physics.Step();

        Assert.Equal(inside, journal.Log.Count == 1);
    }

    [Fact]
    public void A_steady_step_allocates_nothing()
    {
        for (var i = 0; i < 50; i++)
        {
            // Pairs stand 3 units apart and reach 0.5 each way, so a ball meets its own trigger
            // and no neighbour.
            Trigger("T" + i, new Vector3(i * 3, 0, 0), Vector3.One);
            Ball("B" + i, new Vector3(i * 3, 0, 0));
        }

        // The first step sends the enters, which grow the journals and allocate. Measuring starts
        // once the overlaps no longer change.
        Physics.Step();
        Physics.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            Physics.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
