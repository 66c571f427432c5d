/*
 * Runs a state machine per layer over normalised clip time and reports the clip events passed; it
 * computes no poses. The constructor resolves names to parameter indexes and state objects, so a
 * step works on arrays. Animators.Step calls Update on each animator, which steps the layers in
 * order; a layer first looks for a transition, then advances its current state and the one being
 * entered, firing events through the owner. Parameter values belong to the animator and are shared
 * by its layers, so a trigger used up by one layer is gone for those after it.
 */
using Korvane.Platform.Logging;

namespace Korvane.Platform.Animation;

/// <summary>Hears the clip events of an animator, during the animation step.</summary>
public interface IAnimationEventReceiver
{
    /// <summary>
    /// Called synchronously in the middle of a layer's advance, before the new time is stored, so
    /// GetCurrentStateInfo still gives the time from before the advance. An exception thrown here
    /// is logged by the animator and does not stop the step.
    /// </summary>
    void OnAnimationEvent(string name);
}

/// <summary>Where a layer's state stands: its name and how far it has played (1 per clip length; loops count on).</summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Animator.StringToHash(name) == ShortNameHash;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/>: keeps its parameters, moves each layer's state on by the
/// step's time and takes the first transition whose conditions hold (transitions from any state first, then
/// those of the current state, each in file order). While a transition blends, the state being entered plays
/// too and is the layer's next state. A clip event fires once each time its moment is passed, so a long
/// step over several loops fires it several times, in time order.
/// </summary>
public sealed class Animator
{
    /// <summary>
    /// One float per parameter whatever its type: bools and triggers are 0 or 1, and integers are
    /// exact only up to 16,777,216 in magnitude.
    /// </summary>
    private readonly float[] values;
    /// <summary>
    /// Same index as values; read only to tell which parameters are triggers to be cleared.
    /// </summary>
    private readonly AnimatorParameterType[] types;
    private readonly Dictionary<int, int> parameterByHash = new();
    private readonly Layer[] layers;
    /// <summary>
    /// Replaced as a whole and never changed in place, so that Fire can walk the array it started
    /// with.
    /// </summary>
    private IAnimationEventReceiver[] receivers = Array.Empty<IAnimationEventReceiver>();

    public Animator(AnimatorController controller)
    {
        Controller = controller ?? throw new ArgumentNullException(nameof(controller));
        values = new float[controller.Parameters.Count];
        types = new AnimatorParameterType[controller.Parameters.Count];
        for (var i = 0; i < controller.Parameters.Count; i++)
        {
            var parameter = controller.Parameters[i];
            // Add throws when two parameters share a name or their names hash alike, so an id
            // cannot silently point at the wrong parameter.
            parameterByHash.Add(StringToHash(parameter.Name), i);
            values[i] = parameter.DefaultValue;
            types[i] = parameter.Type;
        }

        // Must come after the parameters are registered, because states and transitions look up
        // their parameter indexes while they are built.
        layers = controller.Layers.Select(l => new Layer(this, l)).ToArray();
    }

    public AnimatorController Controller { get; }

    /// <summary>Multiplies every clip's playback.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// While false, Update does nothing: time, blends and events stand still, but parameters can
    /// still be set and triggers stay raised for later.
    /// </summary>
    public bool Enabled { get; set; } = true;

    public int LayerCount => layers.Length;

    /// <summary>The id of a parameter or state name; compute it once and keep it.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The seed does not fit an int and the products overflow, so wrapping is part of the hash.
        // It works on the UTF-16 units, so case matters, and unlike string.GetHashCode it gives
        // the same id in each run.
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var c in name)
            {
                hash = (hash ^ c) * 16777619;
            }

            return hash;
        }
    }

    public void AddReceiver(IAnimationEventReceiver receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        // Nothing filters duplicates: a receiver added twice hears each event twice, and
        // RemoveReceiver takes out one entry at a time.
        receivers = [.. receivers, receiver];
    }

    public void RemoveReceiver(IAnimationEventReceiver receiver)
    {
        var at = Array.IndexOf(receivers, receiver);
        if (at >= 0)
        {
            receivers = [.. receivers[..at], .. receivers[(at + 1)..]];
        }
    }

    public float GetFloat(int id) => values[Index(id)];

    public void SetFloat(int id, float value) => Set(id, value);

    /// <summary>
    /// The cast drops the fraction, so a parameter set to 2.7 reads as 2. The accessors do not
    /// check the declared type.
    /// </summary>
    public int GetInteger(int id) => (int)values[Index(id)];

    public void SetInteger(int id, int value) => Set(id, value);

    public bool GetBool(int id) => values[Index(id)] != 0;

    public void SetBool(int id, bool value) => Set(id, value ? 1 : 0);

    /// <summary>
    /// The trigger stays raised until a transition with it among its conditions is taken or
    /// ResetTrigger clears it.
    /// </summary>
    public void SetTrigger(int id) => Set(id, 1);

    public void ResetTrigger(int id) => Set(id, 0);

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    /// <summary>
    /// During a blend this is still the state being left; the entered state takes its place only
    /// when the blend ends.
    /// </summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer) => layers[layer].Info(layers[layer].Current, layers[layer].CurrentTime);

    /// <summary>The state being entered while a transition blends; the default value otherwise.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer) =>
        layers[layer].Next is { } next ? layers[layer].Info(next, layers[layer].NextTime) : default;

    public bool IsInTransition(int layer) => layers[layer].Next != null;

    /// <summary>Jumps the layer to the named state at the given normalised time, dropping a running transition.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0)
    {
        // The time is stored as given and the state counts as freshly started: after a jump to
        // 0.5, the next advance fires an event at 0.5 but not one at 0.3.
        layers[layer].Play(StringToHash(state), normalizedTime);
    }

    /// <summary>One animation step.</summary>
    public void Update(float deltaTime)
    {
        if (!Enabled)
        {
            return;
        }

        for (var i = 0; i < layers.Length; i++)
        {
            // The scaled time also drives the blends, so a Speed of 2 halves the real duration of
            // a transition.
            layers[i].Update(deltaTime * Speed);
        }
    }

    private void Set(int id, float value) => values[Index(id)] = value;

    /// <summary>
    /// Getters and setters pass through here, so an unknown id throws instead of being ignored.
    /// </summary>
    private int Index(int id)
    {
        if (parameterByHash.TryGetValue(id, out var index))
        {
            return index;
        }

        throw new ArgumentException($"Animator controller '{Controller.Name}' has no parameter with id {id}", nameof(id));
    }

    private void Fire(string name)
    {
        // Holding on to the array means a receiver added or removed by a handler counts from the
        // next event, not the one being delivered.
        var current = receivers;
        for (var i = 0; i < current.Length; i++)
        {
            try
            {
                current[i].OnAnimationEvent(name);
            }
            catch (Exception exception)
            {
                // Caught per receiver, so one that fails does not keep the others from hearing the
                // event or cut the step short.
                Log.Exception(exception);
            }
        }
    }

    /// <summary>
    /// A state's definition with its lookups done once; the playing time is kept in the layer, not
    /// here.
    /// </summary>
    private sealed class State
    {
        public State(Animator owner, AnimatorStateDefinition definition)
        {
            Definition = definition;
            NameHash = StringToHash(definition.Name);
            // -1 stands for no speed parameter. A name the controller does not declare throws
            // here, while the animator is built.
            SpeedParameter = definition.SpeedParameter == null ? -1 : owner.parameterByHash[StringToHash(definition.SpeedParameter)];
            // Advance fires events in array order, so this sort is what gives time order within a
            // loop.
            Events = definition.Events.OrderBy(e => e.Time).ToArray();
        }

        public AnimatorStateDefinition Definition { get; }

        public int NameHash { get; }

        public int SpeedParameter { get; }

        public AnimationClipEvent[] Events { get; }
    }

    private sealed class Transition
    {
        public Transition(Animator owner, Dictionary<string, State> states, AnimatorTransition definition)
        {
            // Null means the transition may start from any state.
            From = definition.From == null ? null : states[definition.From];
            To = states[definition.To];
            Duration = definition.Duration;
            ExitTime = definition.ExitTime;
            Conditions = definition.Conditions.Select(c => (owner.parameterByHash[StringToHash(c.Parameter)], c.Mode, c.Threshold)).ToArray();
        }

        public State? From { get; }

        public State To { get; }

        public float Duration { get; }

        public float? ExitTime { get; }

        public (int Parameter, AnimatorConditionMode Mode, float Threshold)[] Conditions { get; }
    }

    private sealed class Layer
    {
        private readonly Animator owner;
        private readonly State[] states;
        private readonly Transition[] transitions;
        /// <summary>
        /// This field and transitionDuration mean something only while Next is set; starting a
        /// transition resets both.
        /// </summary>
        private float transitionElapsed;
        private float transitionDuration;
        /// <summary>
        /// True until the state's first advance, so that an event exactly at its starting time
        /// fires once.
        /// </summary>
        private bool currentFresh = true;
        private bool nextFresh;

        public Layer(Animator owner, AnimatorLayerDefinition definition)
        {
            this.owner = owner;
            // Throws on two states with the same name. Transitions share these objects, which is
            // why states can be compared by reference later.
            var byName = definition.States.ToDictionary(s => s.Name, s => new State(owner, s), StringComparer.Ordinal);
            states = definition.States.Select(s => byName[s.Name]).ToArray();

            // Transitions from any state are tried first.
            transitions = definition.Transitions.OrderBy(t => t.From == null ? 0 : 1).Select(t => new Transition(owner, byName, t)).ToArray();
            Current = byName[definition.DefaultState];
        }

        public State Current { get; private set; }

        public float CurrentTime { get; private set; }

        public State? Next { get; private set; }

        public float NextTime { get; private set; }

        /// <summary>
        /// The speed includes the state's own speed parameter but not the animator's overall Speed.
        /// </summary>
        public AnimatorStateInfo Info(State state, float time) =>
            new(state.NameHash, state.Definition.Name, time, state.Definition.Length, state.Definition.Speed * SpeedFactor(state), state.Definition.Loop);

        public void Play(int hash, float normalizedTime)
        {
            foreach (var state in states)
            {
                if (state.NameHash == hash)
                {
                    Current = state;
                    CurrentTime = normalizedTime;
                    currentFresh = true;
                    Next = null;
                    return;
                }
            }

            throw new ArgumentException($"Animator controller '{owner.Controller.Name}' has no state with id {hash}");
        }

        public void Update(float deltaTime)
        {
            // No transition can start while another blends. A trigger raised meanwhile stays
            // raised and is tried once the blend is over.
            if (Next == null)
            {
                TryStartTransition();
            }

            // The transition search comes first, so a state entered in this step already plays
            // this step's time. The state being left also keeps advancing and firing its events
            // during the blend.
            CurrentTime = Advance(Current, CurrentTime, ref currentFresh, deltaTime);
            if (Next is { } next)
            {
                NextTime = Advance(next, NextTime, ref nextFresh, deltaTime);
                transitionElapsed += deltaTime;
                // The starting step counts towards the blend: with a duration of 0.25 and steps of
                // 0.1 it ends in the third step, at 0.3.
                if (transitionElapsed >= transitionDuration)
                {
                    Current = next;
                    // The entered state carries on from the time it reached while blending, and
                    // taking over its fresh flag keeps its opening events from firing twice.
                    CurrentTime = NextTime;
                    currentFresh = nextFresh;
                    Next = null;
                }
            }
        }

        private void TryStartTransition()
        {
            foreach (var transition in transitions)
            {
                // An any-state transition is skipped when its target is already current; otherwise
                // a condition that stays true would restart the state again and again. A
                // transition that names its source may lead back to that same state.
                if (transition.From == null ? transition.To == Current : transition.From != Current)
                {
                    continue;
                }

                // The exit time is compared with the running count, not the position within a
                // loop: 2.5 on a looping state means after two and a half passes. It is a minimum,
                // so the transition stays open afterwards.
                if (transition.ExitTime is { } exit && CurrentTime < exit)
                {
                    continue;
                }

                if (!ConditionsHold(transition))
                {
                    continue;
                }

                ConsumeTriggers(transition);
                // Without a duration the layer switches at once and has no next state. The return
                // allows one transition per layer and step, even if the new state has one ready.
                if (transition.Duration <= 0)
                {
                    Current = transition.To;
                    CurrentTime = 0;
                    currentFresh = true;
                    return;
                }

                Next = transition.To;
                NextTime = 0;
                nextFresh = true;
                transitionElapsed = 0;
                transitionDuration = transition.Duration;
                return;
            }
        }

        private bool ConditionsHold(Transition transition)
        {
            // With no conditions the result is true, so such a transition depends on its exit time
            // alone, or starts at once if it has none.
            foreach (var (parameter, mode, threshold) in transition.Conditions)
            {
                var value = owner.values[parameter];
                var holds = mode switch
                {
                    AnimatorConditionMode.If => value != 0,
                    AnimatorConditionMode.IfNot => value == 0,
                    AnimatorConditionMode.Greater => value > threshold,
                    AnimatorConditionMode.Less => value < threshold,
                    AnimatorConditionMode.Equals => value == threshold,
                    _ => value != threshold,
                };
                if (!holds)
                {
                    return false;
                }
            }

            return true;
        }

        private void ConsumeTriggers(Transition transition)
        {
            // Runs only for the transition taken, so a trigger checked by a rejected one stays
            // raised. Other parameter types keep their values.
            foreach (var (parameter, _, _) in transition.Conditions)
            {
                if (owner.types[parameter] == AnimatorParameterType.Trigger)
                {
                    owner.values[parameter] = 0;
                }
            }
        }

        private float SpeedFactor(State state) => state.SpeedParameter < 0 ? 1 : owner.values[state.SpeedParameter];

        // Moves a state's time on and fires the events passed: those at t with from < t <= to (from <= t on
        // the state's first step, so an event at 0 fires when the state starts), once per loop passed.
        private float Advance(State state, float from, ref bool fresh, float deltaTime)
        {
            var definition = state.Definition;
            // Clip lengths per unit of time: a speed of 2 on a clip of length 4 gives 0.5, so a
            // step of 0.1 moves the state on by 0.05.
            var rate = definition.Speed * SpeedFactor(state) / definition.Length;
            // Time never runs backwards; a negative rate holds the state where it is.
            var to = from + MathF.Max(0, deltaTime * rate);
            if (!definition.Loop)
            {
                // A clip that does not loop stops at its end. From then on to equals from, so an
                // event at 1 is not fired again.
                to = MathF.Min(to, 1f);
            }

            var events = state.Events;
            if (events.Length > 0 && (to > from || fresh))
            {
                // Each loop touched by the step is visited. From 0.8 to 2.3, an event at 0.1 is
                // tested at 0.1, 1.1 and 2.1 and fires for the last two.
                var firstLoop = (int)MathF.Floor(from);
                var lastLoop = (int)MathF.Floor(to);
                for (var loop = firstLoop; loop <= lastLoop; loop++)
                {
                    for (var i = 0; i < events.Length; i++)
                    {
                        var at = loop + events[i].Time;
                        // The loop test matters when a clip that does not loop reaches exactly 1:
                        // the range then includes loop 1, where an event at 0 would otherwise fire
                        // a second time.
                        if ((at > from || (fresh && at == from)) && at <= to && (definition.Loop || loop == 0))
                        {
                            owner.Fire(events[i].Name);
                        }
                    }
                }
            }

            fresh = false;
            return to;
        }
    }
}

/// <summary>The animators of the loaded location, stepped once per frame in the animation phase, in the order they were added.</summary>
public sealed class Animators : Frame.IFrameStep
{
    /// <summary>
    /// Keys are held weakly, so an entry here does not keep a scene manager alive once nothing else
    /// uses it.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene.SceneManager, Animators> ByManager = new();

    private readonly List<Animator> animators = new();

    /// <summary>The animators of a scene manager's scenes, one set per manager; a host steps it in its frame.</summary>
    public static Animators For(Scene.SceneManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        return ByManager.GetValue(manager, static _ => new Animators());
    }

    public IReadOnlyList<Animator> All => animators;

    public void Add(Animator animator)
    {
        ArgumentNullException.ThrowIfNull(animator);
        // An animator added twice is stepped twice per frame, so callers pair each Add with one
        // Remove, as AnimationPlayer does when it is enabled and disabled.
        animators.Add(animator);
    }

    public bool Remove(Animator animator) => animators.Remove(animator);

    public void Step(float deltaTime)
    {
        // Count is read again on each pass, so an animator added by an event handler during the
        // step is still stepped in it; a foreach would throw when the list changed.
        for (var i = 0; i < animators.Count; i++)
        {
            animators[i].Update(deltaTime);
        }
    }

    void Frame.IFrameStep.Run(in Frame.FrameTime time) => Step(time.DeltaTime);
}
