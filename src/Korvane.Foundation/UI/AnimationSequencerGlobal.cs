/*
 * Keeps sets of animation controllers under key pairs and runs one operation on a whole set,
 * giving back a task to await. The static binding and its dynamic subclass put their controller
 * into the registry when applied and move it when the key changes, so a pair finds controllers
 * only after such an apply or a direct Register. The named operations pass a delegate to
 * PlayInternal, which counts the calls it starts and polls that count on the frame loop; the "All"
 * variants repeat this over several secondary keys, together or one after another. The remaining
 * binders bypass the registry and drive the controller or emitter they were given from view
 * events, activation or a bool variable.
 */
using Korvane.Platform.Binding;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Scoping;
using Korvane.Platform.Screens;

namespace Korvane.UI;

/// <summary>
/// The process-wide registry through which flows drive screen animations by a pair of keys
/// (primary, secondary): every operation runs on every controller registered under the pair and
/// completes, on a later update pass and never at once, when all of them have called back.
/// </summary>
public static class AnimationSequencerGlobal
{
    // The process's registry; a test host's scope keeps its own, as it keeps its own screens.
    private static readonly ProcessWide<Dictionary<(string? Primary, string? Secondary), HashSet<SequencerController>>> Registries = new(static () => new Dictionary<(string? Primary, string? Secondary), HashSet<SequencerController>>());

    /// <summary>
    /// Looked up again on each access, so the dictionary returned depends on the scope in force at
    /// that moment.
    /// </summary>
    public static Dictionary<(string? Primary, string? Secondary), HashSet<SequencerController>> Dict => Registries.Value;

    /// <summary>
    /// The bool is ignored. Finish runs before the delegate returns, so a rewind adds nothing to
    /// the wait beyond the one update pass every PlayInternal takes.
    /// </summary>
    public static readonly Action<SequencerController, bool, Action> RewindCall = static (controller, _, finish) =>
    {
        controller.Rewind(includeDelay: true);
        finish();
    };

    public static readonly Action<SequencerController, bool, Action> CompleteCall = static (controller, _, finish) =>
    {
        controller.Complete(withCallbacks: true);
        finish();
    };

    public static readonly Action<SequencerController, bool, Action> ClearPlayingSequenceCall = static (controller, _, finish) =>
    {
        controller.ClearPlayingSequence();
        finish();
    };

    /// <summary>
    /// Finish is handed to the controller rather than called here, so the count stays raised until
    /// the controller calls back. The two directed variants below do the same and also forward the
    /// bool, as resetFirst or completeFirst.
    /// </summary>
    public static readonly Action<SequencerController, bool, Action> PlayCall = static (controller, _, finish) => controller.Play(finish);

    public static readonly Action<SequencerController, bool, Action> PlayForwardCall = static (controller, resetFirst, finish) => controller.PlayForward(resetFirst, finish);

    public static readonly Action<SequencerController, bool, Action> PlayBackwardsCall = static (controller, completeFirst, finish) => controller.PlayBackwards(completeFirst, finish);

    public static void Register(string? primary, string? secondary, SequencerController controller) => GetCollection(primary, secondary).Add(controller);

    /// <summary>
    /// Asking for an unknown pair creates its empty set first, so unregistering something that was
    /// not registered does nothing to other pairs but leaves an entry in Dict.
    /// </summary>
    public static void Unregister(string? primary, string? secondary, SequencerController controller) => GetCollection(primary, secondary).Remove(controller);

    /// <summary>
    /// Returns the live set, not a copy, and creates it when missing. Null is a valid half of the
    /// pair and differs from an empty string.
    /// </summary>
    public static HashSet<SequencerController> GetCollection(string? primary, string? secondary)
    {
        if (!Dict.TryGetValue((primary, secondary), out var set))
        {
            // Controllers are compared by reference, so registering the same instance twice under
            // one pair keeps one entry and a single Unregister removes it.
            set = new HashSet<SequencerController>(ReferenceEqualityComparer.Instance);
            Dict.Add((primary, secondary), set);
        }

        return set;
    }

    public static Task Rewind(string? primary, string? secondary) => PlayInternal(primary, secondary, RewindCall, false);

    public static Task Complete(string? primary, string? secondary) => PlayInternal(primary, secondary, CompleteCall, false);

    public static Task ClearPlayingSequence(string? primary, string? secondary) => PlayInternal(primary, secondary, ClearPlayingSequenceCall, false);

    public static Task Play(string? primary, string? secondary) => PlayInternal(primary, secondary, PlayCall, false);

    public static Task PlayForward(string? primary, string? secondary, bool resetFirst) => PlayInternal(primary, secondary, PlayForwardCall, resetFirst);

    public static Task PlayBackwards(string? primary, string? secondary, bool completeFirst) => PlayInternal(primary, secondary, PlayBackwardsCall, completeFirst);

    /// <summary>
    /// Goes key by key, although a rewind finishes at once: each key waits for its own update pass,
    /// so three keys take at least three passes and the last one rewinds after the second pass.
    /// </summary>
    public static Task RewindAll(string? primary, IEnumerable<string?> secondary) => PlayInternalSequenced(primary, secondary, RewindCall, false);

    public static Task CompleteAll(string? primary, IEnumerable<string?> secondary) => PlayInternalSequenced(primary, secondary, CompleteCall, false);

    public static Task ClearPlayingSequenceAll(string? primary, IEnumerable<string?> secondary) => PlayInternalSequenced(primary, secondary, ClearPlayingSequenceCall, false);

    public static Task PlayAllParallel(string? primary, IEnumerable<string?> secondary) => PlayInternalParallel(primary, secondary, PlayCall, false);

    public static Task PlayAllSequenced(string? primary, IEnumerable<string?> secondary) => PlayInternalSequenced(primary, secondary, PlayCall, false);

    public static Task PlayAllForwardParallel(string? primary, IEnumerable<string?> secondary, bool resetFirst) => PlayInternalParallel(primary, secondary, PlayForwardCall, resetFirst);

    public static Task PlayAllForwardSequenced(string? primary, IEnumerable<string?> secondary, bool resetFirst) => PlayInternalSequenced(primary, secondary, PlayForwardCall, resetFirst);

    public static Task PlayAllBackwardsParallel(string? primary, IEnumerable<string?> secondary, bool completeFirst) => PlayInternalParallel(primary, secondary, PlayBackwardsCall, completeFirst);

    public static Task PlayAllBackwardsSequenced(string? primary, IEnumerable<string?> secondary, bool completeFirst) => PlayInternalSequenced(primary, secondary, PlayBackwardsCall, completeFirst);

    /// <summary>
    /// Starts <paramref name="call"/> on every controller of the pair now (an exception stops the
    /// walk and reaches the caller) and gives a task for the moment all have called back, which
    /// completes at an update pass after this one, even when nothing was started.
    /// </summary>
    public static Task PlayInternal(string? primary, string? secondary, Action<SequencerController, bool, Action> call, bool argument)
    {
        ArgumentNullException.ThrowIfNull(call);
        var set = GetCollection(primary, secondary);
        // An empty set is logged but is not a failure for the caller: the loop starts nothing, the
        // count stays 0 and the task completes at the next pass.
        if (set.Count == 0)
        {
            Log.Error("Failed to play animation sequencer (" + primary + ", " + secondary + "): no sequencers found");
        }

        var counter = new RunningCounter();
        // Walks a snapshot because a call may run code that registers a controller, and adding to
        // a set during its own foreach throws. A controller added during the walk is not started;
        // one removed during it still is.
        foreach (var controller in set.ToArray())
        {
            // With two controllers, Play leaves the count at 2 after the walk, while Rewind takes
            // it 1, 0, 1, 0. Touching 0 midway ends nothing, as the wait starts only after the
            // walk.
            counter.Count++;
            call(controller, argument, counter.Finish);
        }

        return WaitWhileRunning(counter);
    }

    /// <summary>
    /// Starts all keys in the same call, then waits for the slowest. Being async, it delivers a
    /// null argument or a controller's exception through the task, and an exception keeps later
    /// keys from starting. With no keys the task is already complete on return.
    /// </summary>
    public static async Task PlayInternalParallel(string? primary, IEnumerable<string?> secondary, Action<SequencerController, bool, Action> call, bool argument)
    {
        ArgumentNullException.ThrowIfNull(secondary);
        var tasks = new List<Task>();
        foreach (var key in secondary)
        {
            tasks.Add(PlayInternal(primary, key, call, argument));
        }

        await Task.WhenAll(tasks);
    }

    public static async Task PlayInternalSequenced(string? primary, IEnumerable<string?> secondary, Action<SequencerController, bool, Action> call, bool argument)
    {
        ArgumentNullException.ThrowIfNull(secondary);
        // The next key is fetched only after the previous one has finished, so the sequence is
        // enumerated across frames; a List changed meanwhile would throw here. An exception skips
        // the remaining keys.
        foreach (var key in secondary)
        {
            await PlayInternal(primary, key, call, argument);
        }
    }

    private static async Task WaitWhileRunning(RunningCounter counter)
    {
        // Taken once, so the whole wait stays on the loop that was current when the operation
        // started.
        var loop = FrameLoop.Current;
        // Tests after waiting, which gives at least one pass even for a count of 0. A callback is
        // noticed at the next pass, not at the moment it arrives.
        do
        {
            await loop.NextFrame();
        }
        while (counter.Count > 0);
    }

    private sealed class RunningCounter
    {
        /// <summary>
        /// One delegate is shared by all controllers of a walk and cannot tell them apart, so each
        /// must call it exactly once: a second call would stand in for another controller still
        /// playing, and a missing one keeps the task pending.
        /// </summary>
        public RunningCounter() => Finish = () => Count--;

        public int Count { get; set; }

        public Action Finish { get; }
    }
}

/// <summary>Registers a controller under a fixed pair of keys when it is applied.</summary>
public class AnimationSequencerGlobalStaticBinding : Applicator
{
    /// <summary>
    /// The pair of the latest Apply, kept because the current key may have changed since and the
    /// controller must leave the set it actually joined. Until the first Apply both halves are
    /// null.
    /// </summary>
    private (string? Primary, string? Secondary) lastId;

    public AnimationSequencerGlobalStaticBinding(SequencerController controller, string? primaryKey, string? secondaryKey)
    {
        Controller = controller ?? throw new ArgumentNullException(nameof(controller));
        PrimaryKey = primaryKey;
        SecondaryKey = secondaryKey;
    }

    public SequencerController Controller { get; }

    public string? PrimaryKey { get; }

    public string? SecondaryKey { get; }

    public (string? Primary, string? Secondary) LastId => lastId;

    /// <summary>The component is disabled: the controller leaves the registry until the next apply.</summary>
    public void OnDisable() => AnimationSequencerGlobal.Unregister(lastId.Primary, lastId.Secondary, Controller);

    protected override void Apply()
    {
        // Leaves the old pair before joining the new one; otherwise a controller whose key goes
        // from "a" to "b" would answer to both.
        AnimationSequencerGlobal.Unregister(lastId.Primary, lastId.Secondary, Controller);
        lastId = (PrimaryKey, CurrentSecondary());
        AnimationSequencerGlobal.Register(lastId.Primary, lastId.Secondary, Controller);
    }

    /// <summary>
    /// Read on each Apply, so an override can supply a key that changes over time.
    /// </summary>
    protected virtual string? CurrentSecondary() => SecondaryKey;
}

/// <summary>Registers a controller under a primary key and the current value of a string variable (a list item's id).</summary>
public sealed class AnimationSequencerGlobalDynamicBinding(SequencerController controller, string? primaryKey, ViewVariableReference<string> secondaryKey)
    : AnimationSequencerGlobalStaticBinding(controller, primaryKey, null)
{
    /// <summary>
    /// The base receives null as its fixed key, so SecondaryKey stays null here; LastId shows the
    /// key in use.
    /// </summary>
    protected override string? CurrentSecondary() => Resolve(secondaryKey).Value;
}

/// <summary>Plays its controller forwards, from the start, when a view event fires; rewinds it backwards when a state binds.</summary>
public sealed class PlayAnimationSequencer(string playEvent, SequencerController controller) : BindingBehaviour, IAutoViewListener
{
    public bool ResetOnActivate { get; init; } = true;

    public override void Setup(Korvane.Platform.Reactive.Lifetime viewLifetime)
    {
        ArgumentNullException.ThrowIfNull(viewLifetime);
        var evt = (Context ?? throw new InvalidOperationException($"'{ObjectName}' has no view context")).FindEvent<ViewEventVoid>(playEvent);
        // Held in a local so that the instance added is the one removed when the lifetime ends.
        Action play = () => controller.PlayForward(resetFirst: true);
        evt.AddListener(play);
        viewLifetime.Register(() => evt.RemoveListener(play));
    }

    public void Activate()
    {
        if (ResetOnActivate)
        {
            // Plays backwards rather than calling Rewind, and passes no callback, so nothing waits
            // for it.
            controller.PlayBackwards(completeFirst: false);
        }
    }

    public void Deactivate()
    {
    }
}

/// <summary>Plays its controller forwards while a bool variable is true and backwards when it turns false.</summary>
public sealed class ToggleAnimationSequencerApplicator(SequencerController target, ViewVariableReference<bool> source) : Applicator, IAutoViewListener
{
    public bool RewindOnActivate { get; init; } = true;

    /// <summary>False in the asset tools, where nothing plays.</summary>
    public static bool IsPlaying { get; set; } = true;

    protected override void Apply()
    {
        // Read before the untracked block so that the source stays a dependency, while reactive
        // values touched by the controller as it starts do not become one.
        var on = Resolve(source).Value;
        using (Korvane.Platform.Reactive.Reactive.Untracked())
        {
            // Only Apply checks this switch; Activate rewinds either way.
            if (!IsPlaying)
            {
                return;
            }

            if (on)
            {
                target.PlayForward(resetFirst: false);
            }
            else
            {
                target.PlayBackwards(completeFirst: false);
            }
        }
    }

    public void Activate()
    {
        if (RewindOnActivate)
        {
            target.Rewind(includeDelay: true);
        }
    }

    public void Deactivate()
    {
    }
}

/// <summary>Bursts its particle emitter (with its children) when a view event fires.</summary>
public sealed class PlayParticleSystem(string playEvent, SpriteBurstEmitter system) : BindingBehaviour
{
    public override void Setup(Korvane.Platform.Reactive.Lifetime viewLifetime)
    {
        ArgumentNullException.ThrowIfNull(viewLifetime);
        // A lifetime that has already ended gets no listener, and the return comes before the
        // context check, so a missing context does not throw in that case.
        if (viewLifetime.IsDisposed)
        {
            return;
        }

        var evt = (Context ?? throw new InvalidOperationException($"'{ObjectName}' has no view context")).FindEvent<ViewEventVoid>(playEvent);
        Action play = () => system.Play(withChildren: true);
        evt.AddListener(play);
        viewLifetime.Register(() => evt.RemoveListener(play));
    }
}
