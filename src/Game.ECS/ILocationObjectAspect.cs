using Game.ECS.Core;

namespace Game.ECS;

/// <summary>
/// A placed location object (a deposit or an event) as the shared search, destroy and spawn systems see
/// it: the saved object it shows, how near the destination must come to take it, its removal, and what
/// those systems read of the saved object itself.
/// </summary>
/// <typeparam name="TModel">The saved object's model.</typeparam>
public interface ILocationObjectAspect<TModel> : IAspect, IFilterExtension
    where TModel : class
{
    /// <summary>The saved object on screen; none until the spawn system sets it.</summary>
    TModel? Model { get; set; }

    /// <summary>How near the destination must come for the object to take it (its own radius).</summary>
    float Reach { get; }

    ref PositionComponent Position { get; }

    bool IsDestroyed { get; }

    /// <summary>Starts the count-down to removal; an object already marked keeps its running count-down.</summary>
    void MarkDestroyed(float secondsToDestroy);

    /// <summary>The saved object's unique id, which events name it by.</summary>
    static abstract string GuidOf(TModel model);

    /// <summary>The index of the spawn point the saved object stands on.</summary>
    static abstract int IndexOf(TModel model);

    /// <summary>Gone in the saved game (a destroyed deposit, a finished event): not spawned, not searched nearby.</summary>
    static abstract bool IsGone(TModel model);

    /// <summary>The address of the object template the saved object is drawn from.</summary>
    static abstract string TemplateOf(TModel model);
}
