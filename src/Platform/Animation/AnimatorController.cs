namespace Korvane.Platform.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEquals,
}

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0);

/// <summary>A named moment of a clip, at a normalised time (0 = start, 1 = end).</summary>
public sealed record AnimationClipEvent(string Name, float Time);

public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0);

/// <summary>
/// A way out of a state (or, with no source, out of any state): taken when every condition holds and, with
/// an exit time, once the state has played that far; the states then blend for <see cref="Duration"/> seconds.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, float Duration, float? ExitTime, IReadOnlyList<AnimatorCondition> Conditions);

/// <summary>
/// A state plays one clip of <see cref="Length"/> seconds at <see cref="Speed"/>, multiplied by the float
/// parameter <see cref="SpeedParameter"/> when one is named.
/// </summary>
public sealed record AnimatorStateDefinition(string Name, float Length, bool Loop, float Speed, string? SpeedParameter, IReadOnlyList<AnimationClipEvent> Events);

public sealed record AnimatorLayerDefinition(string Name, string DefaultState, IReadOnlyList<AnimatorStateDefinition> States, IReadOnlyList<AnimatorTransition> Transitions);

/// <summary>What an animator plays: its parameters and its layers of states and transitions.</summary>
public sealed class AnimatorController
{
    public AnimatorController(string name, IReadOnlyList<AnimatorParameter> parameters, IReadOnlyList<AnimatorLayerDefinition> layers)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(layers);
        Name = name;
        Parameters = parameters;
        Layers = layers;
        Validate();
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    public IReadOnlyList<AnimatorLayerDefinition> Layers { get; }

    private void Validate()
    {
        if (Layers.Count == 0)
        {
            throw new ArgumentException($"Animator controller '{Name}' has no layer");
        }

        var parameters = new HashSet<string>(StringComparer.Ordinal);
        foreach (var parameter in Parameters)
        {
            if (!parameters.Add(parameter.Name))
            {
                throw new ArgumentException($"Animator controller '{Name}' names parameter '{parameter.Name}' twice");
            }
        }

        foreach (var layer in Layers)
        {
            var states = new HashSet<string>(StringComparer.Ordinal);
            foreach (var state in layer.States)
            {
                if (!states.Add(state.Name))
                {
                    throw new ArgumentException($"Layer '{layer.Name}' of animator controller '{Name}' has two states '{state.Name}'");
                }

                if (state.Length <= 0)
                {
                    throw new ArgumentException($"State '{state.Name}' of animator controller '{Name}' needs a positive clip length, not {state.Length}");
                }

                if (state.SpeedParameter != null && !parameters.Contains(state.SpeedParameter))
                {
                    throw new ArgumentException($"State '{state.Name}' of animator controller '{Name}' uses unknown parameter '{state.SpeedParameter}'");
                }
            }

            if (!states.Contains(layer.DefaultState))
            {
                throw new ArgumentException($"Layer '{layer.Name}' of animator controller '{Name}' starts in unknown state '{layer.DefaultState}'");
            }

            foreach (var transition in layer.Transitions)
            {
                foreach (var end in new[] { transition.From, transition.To })
                {
                    if (end != null && !states.Contains(end))
                    {
                        throw new ArgumentException($"A transition of layer '{layer.Name}' of animator controller '{Name}' names unknown state '{end}'");
                    }
                }

                foreach (var condition in transition.Conditions)
                {
                    if (!parameters.Contains(condition.Parameter))
                    {
                        throw new ArgumentException($"A transition to '{transition.To}' of animator controller '{Name}' tests unknown parameter '{condition.Parameter}'");
                    }
                }
            }
        }
    }
}
