using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Physics;

/// <summary>
/// The trigger step of one scene manager's colliders. Each <see cref="Step"/> tests every pair of
/// live colliders of which at least one is a trigger (sorted along X so that only neighbours are
/// tested) and compares the result with the last step's: a new overlap sends enter, an ended one
/// sends exit, to the <see cref="ITriggerReceiver"/> components of both objects. A collider that
/// is destroyed or disabled while inside a trigger leaves it too: its exit is sent at the next
/// step, so a trigger never keeps a departed occupant. Colliders of one object never trigger each
/// other. Callbacks run after the whole diff, in the order the overlaps were found. Main thread
/// only; a steady step allocates nothing.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> colliders = new();
    private readonly List<TriggerEvent> pendingExits = new();
    private List<TriggerEvent> events = new();
    private List<TriggerEvent> delivering = new();
    private Collider[] sweep = Array.Empty<Collider>();
    private Shape[] shapes = Array.Empty<Shape>();
    private int sweepCount;
    private bool sweepDirty;
    private int stepNumber;

    /// <summary>Live colliders taking part in the step.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Runs <see cref="Step"/> in the frame loop's physics step.</summary>
    public IDisposable AttachTo(FrameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var step = new PhysicsStep(this);
        loop.AddStep(FramePhase.Physics, step);
        return new Detach(loop, step);
    }

    /// <summary>The colliders currently inside <paramref name="trigger"/>, in the order they entered.</summary>
    public static void GetOccupants(Collider trigger, List<Collider> result)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        ArgumentNullException.ThrowIfNull(result);
        if (trigger.Occupants == null)
        {
            return;
        }

        foreach (var occupant in trigger.Occupants)
        {
            result.Add(occupant.Collider);
        }
    }

    public void Step()
    {
        stepNumber++;
        events.AddRange(pendingExits);
        pendingExits.Clear();
        RefreshSweep();

        for (var i = 0; i < sweepCount; i++)
        {
            var collider = sweep[i];
            shapes[i] = collider.ComputeShape();
            collider.WorldBounds = shapes[i].Bounds;
        }

        SortSweep();
        for (var i = 0; i < sweepCount; i++)
        {
            var x = sweep[i];
            var xBounds = x.WorldBounds;
            for (var j = i + 1; j < sweepCount; j++)
            {
                var y = sweep[j];
                var yBounds = y.WorldBounds;
                if (yBounds.Min.X > xBounds.Max.X)
                {
                    break;
                }

                if ((!x.IsTrigger && !y.IsTrigger) || !xBounds.Overlaps(yBounds) || ReferenceEquals(x.SceneObject, y.SceneObject)
                    || !Shape.Overlap(shapes[i], shapes[j]))
                {
                    continue;
                }

                if (x.IsTrigger)
                {
                    Touch(x, y);
                }

                if (y.IsTrigger)
                {
                    Touch(y, x);
                }
            }
        }

        // Occupants not seen this step have left.
        for (var i = 0; i < sweepCount; i++)
        {
            var trigger = sweep[i];
            var occupants = trigger.Occupants;
            if (occupants == null || occupants.Count == 0)
            {
                continue;
            }

            var write = 0;
            for (var read = 0; read < occupants.Count; read++)
            {
                var occupant = occupants[read];
                if (occupant.SeenStep == stepNumber && trigger.IsTrigger)
                {
                    occupants[write++] = occupant;
                }
                else
                {
                    events.Add(new TriggerEvent(trigger, occupant.Collider, false));
                }
            }

            occupants.RemoveRange(write, occupants.Count - write);
        }

        Deliver();
    }

    internal void Register(Collider collider)
    {
        colliders.Add(collider);
        sweepDirty = true;
    }

    internal void Unregister(Collider collider)
    {
        if (!colliders.Remove(collider))
        {
            return;
        }

        sweepDirty = true;

        // It leaves every trigger it is inside, and a trigger going away lets its occupants go.
        foreach (var trigger in colliders)
        {
            var occupants = trigger.Occupants;
            if (occupants == null)
            {
                continue;
            }

            for (var i = 0; i < occupants.Count; i++)
            {
                if (ReferenceEquals(occupants[i].Collider, collider))
                {
                    occupants.RemoveAt(i);
                    pendingExits.Add(new TriggerEvent(trigger, collider, false));
                    break;
                }
            }
        }

        if (collider.Occupants is { Count: > 0 } own)
        {
            foreach (var occupant in own)
            {
                pendingExits.Add(new TriggerEvent(collider, occupant.Collider, false));
            }

            own.Clear();
        }
    }

    private void Touch(Collider trigger, Collider other)
    {
        var occupants = trigger.Occupants ??= new List<Collider.Occupant>(4);
        for (var i = 0; i < occupants.Count; i++)
        {
            if (ReferenceEquals(occupants[i].Collider, other))
            {
                var seen = occupants[i];
                seen.SeenStep = stepNumber;
                occupants[i] = seen;
                return;
            }
        }

        occupants.Add(new Collider.Occupant { Collider = other, SeenStep = stepNumber });
        events.Add(new TriggerEvent(trigger, other, true));
    }

    private void RefreshSweep()
    {
        if (!sweepDirty)
        {
            return;
        }

        sweepDirty = false;
        if (sweep.Length < colliders.Count)
        {
            var size = Math.Max(16, colliders.Count * 2);
            sweep = new Collider[size];
            shapes = new Shape[size];
        }

        Array.Clear(sweep);
        colliders.CopyTo(sweep);
        sweepCount = colliders.Count;
    }

    // Insertion sort by the left edge: the order barely changes between frames, so this is
    // close to one pass. Ties keep their order, which keeps callbacks deterministic.
    private void SortSweep()
    {
        for (var i = 1; i < sweepCount; i++)
        {
            var collider = sweep[i];
            var shape = shapes[i];
            var key = collider.WorldBounds.Min.X;
            var j = i - 1;
            while (j >= 0 && sweep[j].WorldBounds.Min.X > key)
            {
                sweep[j + 1] = sweep[j];
                shapes[j + 1] = shapes[j];
                j--;
            }

            sweep[j + 1] = collider;
            shapes[j + 1] = shape;
        }
    }

    private void Deliver()
    {
        if (events.Count == 0)
        {
            return;
        }

        // Callbacks may destroy colliders, whose exits then queue for the next step.
        (events, delivering) = (delivering, events);
        foreach (var e in delivering)
        {
            Send(e.Trigger, e.Other, e.Enter);
            Send(e.Other, e.Trigger, e.Enter);
        }

        delivering.Clear();
    }

    private static void Send(Collider to, Collider other, bool enter)
    {
        if (to.IsDestroyed || !to.IsAttached || !to.SceneObject.IsLive)
        {
            return;
        }

        var components = to.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerReceiver receiver || components[i].IsDestroyed)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    receiver.OnTriggerEnter(other);
                }
                else
                {
                    receiver.OnTriggerExit(other);
                }
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    private readonly record struct TriggerEvent(Collider Trigger, Collider Other, bool Enter);

    private sealed class PhysicsStep(PhysicsWorld physics) : IFrameStep
    {
        public void Run(in FrameTime time) => physics.Step();
    }

    private sealed class Detach(FrameLoop loop, IFrameStep step) : IDisposable
    {
        public void Dispose() => loop.RemoveStep(FramePhase.Physics, step);
    }
}
