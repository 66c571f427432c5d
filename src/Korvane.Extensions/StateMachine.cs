using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;

namespace Korvane;

/// <summary>A state of an entity's state machine.</summary>
public interface IFsmStateBase
{
    string Name { get; }

    void Exit(Entity entity);
}

/// <summary>
/// A state marked by component <typeparamref name="TComponent"/>: entering sets it on the owner, leaving
/// removes it, so one system per state can filter the owners in that state. State objects are made
/// once and shared by every machine of their kind.
/// </summary>
public class FsmState<TComponent> : IFsmStateBase
    where TComponent : struct
{
    private Stash<TComponent>? componentStash;

    public FsmState()
    {
        Name = typeof(TComponent).Name;
    }

    public string Name { get; }

    public void Enter(Entity entity, TComponent data) => StashOf(entity).Set(entity, data);

    public void Exit(Entity entity) => StashOf(entity).Remove(entity);

    // The store is remembered with its world and fetched again for an entity of another world.
    private Stash<TComponent> StashOf(Entity entity)
    {
        var world = entity.World ?? throw new ArgumentException("The state's entity is none", nameof(entity));
        if (componentStash == null || componentStash.World != world)
        {
            componentStash = world.GetStash<TComponent>();
        }

        return componentStash;
    }
}

/// <summary>
/// A sub-state: its own component <typeparamref name="TComponent"/> under the parent state's component.
/// Entering enters the parent first; leaving removes its own component first, then leaves the parent.
/// </summary>
public class FsmState<TParentComponent, TComponent> : IFsmStateBase
    where TParentComponent : struct
    where TComponent : struct
{
    private readonly FsmState<TParentComponent>? parent;
    private Stash<TComponent>? componentStash;

    public FsmState(FsmState<TParentComponent>? parent)
    {
        this.parent = parent;
        Name = (parent?.Name ?? string.Empty) + "." + typeof(TComponent).Name;
    }

    public string Name { get; }

    public void Enter(Entity entity, TParentComponent parentData, TComponent data)
    {
        parent?.Enter(entity, parentData);
        StashOf(entity).Set(entity, data);
    }

    public void Exit(Entity entity)
    {
        StashOf(entity).Remove(entity);
        parent?.Exit(entity);
    }

    private Stash<TComponent> StashOf(Entity entity)
    {
        var world = entity.World ?? throw new ArgumentException("The state's entity is none", nameof(entity));
        if (componentStash == null || componentStash.World != world)
        {
            componentStash = world.GetStash<TComponent>();
        }

        return componentStash;
    }
}

/// <summary>
/// The state machine of one owner entity, kept inside the owner's component
/// <typeparamref name="TComponent"/>. A value: change it through a reference to that component.
/// </summary>
public struct StateMachine<TComponent>
    where TComponent : struct
{
    private Entity entity;
    private IFsmStateBase? currentState;

    public StateMachine(Entity owner)
    {
        entity = owner;
        currentState = null;
        LastChangeFrame = 0;
    }

    public Entity Owner
    {
        readonly get => entity;
        set => entity = value;
    }

    public IFsmStateBase? CurrentState
    {
        readonly get => currentState;
        set => currentState = value;
    }

    /// <summary>The frame count of the last <c>GoTo</c>.</summary>
    public int LastChangeFrame { get; set; }

    /// <summary>True when the current state is that very state object.</summary>
    public readonly bool StateIs(IFsmStateBase? state) => ReferenceEquals(currentState, state);

    /// <summary>Leaves the current state, then enters <paramref name="state"/> (none leaves the machine stateless).</summary>
    public void GoTo<TData>(FsmState<TData>? state, TData data)
        where TData : struct
    {
        currentState?.Exit(entity);
        currentState = state;
        state?.Enter(entity, data);
        LastChangeFrame = CurrentFrame();
    }

    /// <summary>As <see cref="GoTo{TData}"/>, entering a sub-state through its parent.</summary>
    public void GoTo<TParentData, TData>(FsmState<TParentData, TData>? state, TParentData parentData, TData data)
        where TParentData : struct
        where TData : struct
    {
        currentState?.Exit(entity);
        currentState = state;
        state?.Enter(entity, parentData, data);
        LastChangeFrame = CurrentFrame();
    }

    private static int CurrentFrame() => (int)(FrameLoop.CurrentOrNull?.FrameCount ?? 0);
}
