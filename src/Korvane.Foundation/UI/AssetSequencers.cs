/*
 * Builds the sequencer controllers of an asset node from JSON, in two phases. While the asset is
 * read, each definition becomes a controller on the node, its steps are added in file order, and
 * it is registered on the asset instance under its name. Steps that need view variables or events
 * cannot be made yet, so they record their keys on the instance and are wrapped in a DeferredStep.
 * When such a step first plays, it makes the real step from the instance's view, which must be set
 * by then.
 */
using System.Numerics;
using System.Text.Json;
using Korvane.Platform.Binding;
using Korvane.Platform.Screens;
using Korvane.Platform.Tweening;

namespace Korvane.UI;

/// <summary>
/// The named sequencers of an asset node: <c>"sequencers": [{"name": "pop", "steps": [...]}]</c>,
/// each step <c>{"type": "scale", "target": "Icon", "to": 1.2, "duration": 0.2, "ease": "OutBack",
/// "delay": 0, "flow": "Join"}</c>. Steps that use view keys find them in the view when they first play.
/// </summary>
internal static class AssetSequencers
{
    /// <summary>
    /// Step targets are searched for during this call, so the nodes below this one must exist
    /// before it runs.
    /// </summary>
    public static void Read(ViewAssetInstance instance, ViewNode node, JsonElement sequencers)
    {
        foreach (var definition in sequencers.EnumerateArray())
        {
            var name = Text(definition, "name");
            var controller = node.Add(new SequencerController(name));
            if (definition.TryGetProperty("ignoreTimeScale", out var unscaled))
            {
                controller.IgnoreTimeScale = unscaled.GetBoolean();
            }

            if (definition.TryGetProperty("steps", out var steps))
            {
                foreach (var step in steps.EnumerateArray())
                {
                    controller.Steps.Add(Step(instance, node, step));
                }
            }

            // Registered only once all steps have been read, so a definition with a faulty step
            // throws before it gets an entry here.
            instance.Sequencers[name] = controller;
        }
    }

    private static SequencerStep Step(ViewAssetInstance instance, ViewNode owner, JsonElement element)
    {
        var type = Text(element, "type");
        // A missing, null or empty "target" means the owner itself. A path that finds no node
        // throws instead of falling back, so a misspelt name shows up at load and does not animate
        // the wrong node.
        var target = element.TryGetProperty("target", out var path) && path.GetString() is { Length: > 0 } p
            ? owner.Find(p) ?? throw new FormatException($"step target '{p}' is not a node below '{owner.Name}'")
            : owner;
        // Read for each step type, though some, such as "active" and the sync steps, make no use
        // of it.
        var duration = Number(element, "duration", 0.2f);
        // Defaults differ by type: "rotate" goes to 0, "scale", "fade" and "fill" to 1, "move"
        // needs its pair, and "active" without "value" hides the target. The "invokeEvent" lambda
        // reads its element again at first play, so the JSON document must still be open then; the
        // sync steps capture just the key text.
        SequencerStep step = type switch
        {
            "move" => new MoveStep(target, Vector(element, "to"), duration),
            "rotate" => new RotateStep(target, Number(element, "to", 0f), duration),
            "scale" => new ScaleStep(target, Number(element, "to", 1f), duration),
            "fade" => new FadeStep(target, Number(element, "to", 1f), duration),
            "fill" => new FillStep(target, Number(element, "to", 1f), duration),
            "active" => new SetActiveStep(target, element.TryGetProperty("value", out var active) && active.GetBoolean()),
            "wait" => new WaitStep(duration),
            "moveToNamed" => new MoveToNamedTargetTweenAction(target, Text(element, "name"), duration),
            "rotateToNamed" => new RotateToNamedTransformTweenAction(target, Text(element, "name"), duration),
            "invokeEvent" => Deferred(instance, owner, new AssetKeyUse(Text(element, "event"), null, IsEvent: true), view => new InvokeViewEventVoidAnimationStep(view.FindEvent<ViewEventVoid>(Text(element, "event")))),
            "syncInt" => Sync(instance, owner, element, typeof(int), v => new SyncViewVariableIntAnimationStep((ViewVariable<int>)v)),
            "syncFloat" => Sync(instance, owner, element, typeof(float), v => new SyncViewVariableFloatAnimationStep((ViewVariable<float>)v)),
            "syncString" => Sync(instance, owner, element, typeof(string), v => new SyncViewVariableStringAnimationStep((ViewVariable<string>)v)),
            "syncBool" => Sync(instance, owner, element, typeof(bool), v => new SyncViewVariableBoolAnimationStep((ViewVariable<bool>)v)),
            "syncBigDouble" => Sync(instance, owner, element, typeof(Korvane.Numerics.BigDouble), v => new SyncViewVariableBigDoubleAnimationStep((ViewVariable<Korvane.Numerics.BigDouble>)v)),
            "fillVar" => FillVariables(instance, owner, target, element, duration),
            _ => throw new FormatException($"unknown sequencer step type '{type}'"),
        };
        // Only tween steps carry an ease. DeferredStep is not one, so an "ease" on a step over
        // view keys is not read.
        if (step is NodeTweenStep tween && element.TryGetProperty("ease", out var ease))
        {
            tween.Ease = Enum.Parse<Ease>(ease.GetString() ?? "Linear");
        }

        // For a deferred step, delay and flow are set on the wrapper; the step made later keeps
        // its own defaults.
        step.Delay = Number(element, "delay", 0f);
        step.FlowType = element.TryGetProperty("flow", out var flow) ? Enum.Parse<StepFlow>(flow.GetString() ?? "Append") : StepFlow.Append;
        return step;
    }

    /// <summary>
    /// The type given here must match the cast inside make. The key is recorded with that type, but
    /// the lookup at play time is untyped, so a variable of another type fails in the cast.
    /// </summary>
    private static DeferredStep Sync(ViewAssetInstance instance, ViewNode owner, JsonElement element, Type type, Func<ViewVariable, SequencerStep> make)
    {
        var key = Text(element, "variable");
        return Deferred(instance, owner, new AssetKeyUse(key, type), view => make(view.FindAnyVariable(key) ?? throw new KeyNotFoundException($"No view variable '{key}'")));
    }

    private static DeferredStep FillVariables(ViewAssetInstance instance, ViewNode owner, ViewNode target, JsonElement element, float duration)
    {
        var from = Text(element, "from");
        var to = Text(element, "to");
        // Deferred records a single key, so the "from" key is recorded here and "to" by the call
        // below.
        instance.StepKeys.Add((owner, new AssetKeyUse(from, typeof(float))));
        return Deferred(instance, owner, new AssetKeyUse(to, typeof(float)), view =>
            new FillImageVariableAnimationStep(target.GetOrAdd<ImageComponent>(), view.FindVariable<float>(from), view.FindVariable<float>(to)) { Duration = duration });
    }

    /// <summary>
    /// Recording the key and wrapping the step belong together: the key is known at load, while
    /// make runs only at first play.
    /// </summary>
    private static DeferredStep Deferred(ViewAssetInstance instance, ViewNode owner, AssetKeyUse key, Func<IViewContext, SequencerStep> make)
    {
        instance.StepKeys.Add((owner, key));
        return new DeferredStep(instance, make);
    }

    private static string Text(JsonElement element, string property) =>
        element.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new FormatException($"sequencer needs the text \"{property}\"");

    private static float Number(JsonElement element, string property, float fallback) =>
        element.TryGetProperty(property, out var value) ? value.GetSingle() : fallback;

    /// <summary>
    /// Needs at least two elements and ignores further ones: [10, -4, 7] gives (10, -4).
    /// </summary>
    private static Vector2 Vector(JsonElement element, string property) =>
        element.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.Array && value.GetArrayLength() >= 2
            ? new Vector2(value[0].GetSingle(), value[1].GetSingle())
            : throw new FormatException($"step needs \"{property}\" as a pair of numbers");

    /// <summary>A step over view keys, made when it first plays, in the view the asset was made for.</summary>
    private sealed class DeferredStep(ViewAssetInstance instance, Func<IViewContext, SequencerStep> make) : SequencerStep
    {
        /// <summary>
        /// Null until the first play, then kept, so later plays reuse the same step and do not look
        /// its keys up again.
        /// </summary>
        private SequencerStep? made;

        public override string DisplayName => made?.DisplayName ?? "View step";

        protected override void AddContent(Sequence inner, SequencerController controller)
        {
            // If the view is missing or make throws, nothing is stored, and the next play tries
            // again.
            made ??= make(instance.View ?? throw new InvalidOperationException($"{instance.File}: a sequencer step played before its view was made"));
            made.AddTweenToSequence(inner, controller);
        }

        /// <summary>
        /// Before the first play no step exists, so there is nothing to reset.
        /// </summary>
        public override void ResetToInitialState() => made?.ResetToInitialState();
    }
}
