/*
 * Turns the JSON text of one content file into a validated AnimatorController. Read parses the
 * text, walks parameters first and then layers with their nested states and transitions, and hands
 * the finished lists to the controller's constructor, which checks that names are unique and
 * references resolve. RegisterKind passes Read on as the reader for its kind, so both routes share
 * the same parsing and checks.
 */
using Korvane.Platform.Assets;

namespace Korvane.Platform.Animation;

/// <summary>
/// Reads an animator controller from its content file (kind "animator", format in content/README.md):
/// parameters, then layers with their states (clip length, loop, speed, speed parameter, events) and
/// transitions (from, to, duration, exit time, conditions).
/// </summary>
public static class AnimatorControllerReader
{
    public const string Kind = "animator";

    /// <summary>Lets a catalogue list animator controller files.</summary>
    public static void RegisterKind(AssetKindRegistry kinds) => ContentJson.RegisterKind(kinds, Kind, Read);

    public static AnimatorController Read(string fileName, string json)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(json);
        var read = new ContentJson("Animator controller", fileName);
        using var document = read.Parse(json);
        var root = document.RootElement;
        // ToList runs the projection at once, here and below, so every element is read while the
        // parsed document is still open; a lazy sequence would touch it after disposal.
        var parameters = read.List(root, "parameters", string.Empty).Select((p, i) => new AnimatorParameter(
            read.Text(p, "name", $"parameters[{i}]"),
            read.Enum<AnimatorParameterType>(p, "type", $"parameters[{i}]"),
            read.Number(p, "default", $"parameters[{i}]", 0))).ToList();
        var layers = read.List(root, "layers", string.Empty).Select((l, i) =>
        {
            var at = $"layers[{i}]";
            var states = read.List(l, "states", at).Select((s, j) =>
            {
                // Paths grow with nesting, so a second event of the first layer's third state is
                // reported at layers[0].states[2].events[1].
                var stateAt = $"{at}.states[{j}]";
                return new AnimatorStateDefinition(
                    read.Text(s, "name", stateAt),
                    read.Number(s, "length", stateAt),
                    read.Flag(s, "loop", stateAt),
                    read.Number(s, "speed", stateAt, 1),
                    read.OptionalText(s, "speedParameter", stateAt),
                    read.List(s, "events", stateAt, optional: true).Select((e, k) => new AnimationClipEvent(
                        read.Text(e, "name", $"{stateAt}.events[{k}]"),
                        read.Number(e, "time", $"{stateAt}.events[{k}]"))).ToList());
            }).ToList();
            var transitions = read.List(l, "transitions", at, optional: true).Select((t, j) =>
            {
                var transitionAt = $"{at}.transitions[{j}]";
                // A null source means the transition leaves any state, and a null exit time stays
                // distinct from 0, so neither gets a substitute value.
                return new AnimatorTransition(
                    read.OptionalText(t, "from", transitionAt),
                    read.Text(t, "to", transitionAt),
                    read.Number(t, "duration", transitionAt, 0),
                    read.OptionalNumber(t, "exitTime", transitionAt),
                    read.List(t, "conditions", transitionAt, optional: true).Select((c, k) => new AnimatorCondition(
                        read.Text(c, "parameter", $"{transitionAt}.conditions[{k}]"),
                        read.Enum<AnimatorConditionMode>(c, "mode", $"{transitionAt}.conditions[{k}]"),
                        read.Number(c, "threshold", $"{transitionAt}.conditions[{k}]", 0))).ToList());
            }).ToList();
            return new AnimatorLayerDefinition(read.Text(l, "name", at), read.Text(l, "default", at), states, transitions);
        }).ToList();

        // Only the constructor is guarded: its ArgumentException, for example for a transition to
        // an undeclared state, becomes a fault of this reader with the original kept as its cause.
        try
        {
            return new AnimatorController(fileName, parameters, layers);
        }
        catch (ArgumentException exception)
        {
            throw read.Fault(exception.Message, exception);
        }
    }
}
