/*
 * Turns one JSON element of an asset into a binding behaviour and the list of view keys that
 * behaviour uses, returned together. The element's "type" picks a case, which adds or finds the
 * component it needs on the node and hands it to the behaviour. Variables are only named here, by
 * typed references, and not looked up in a view. Required texts that are missing raise a
 * FormatException, while optional properties fall back to defaults, so a bad asset mostly fails
 * while it is read.
 */
using System.Text.Json;
using Korvane.Numerics;
using Korvane.Platform.Binding;
using Korvane.Platform.Screens;

namespace Korvane.UI;

/// <summary>
/// The behaviours an asset lists by "type", with the keys each uses: adapters that publish a
/// variable under their "name", and applicators and binders that read or fire keys.
/// </summary>
internal static class AssetBehaviours
{
    /// <summary>
    /// A tuple's items are evaluated left to right, so the use that Ref hands out inside the
    /// constructor call is set before the key array reads it. A new case must keep that order, and
    /// must list each key its behaviour reads or fires, since callers learn of them only from this
    /// list.
    /// </summary>
    public static (BindingBehaviour Behaviour, IReadOnlyList<AssetKeyUse> Keys) Create(ViewAssetInstance instance, ViewNode node, JsonElement element)
    {
        var type = Text(element, "type");
        switch (type)
        {
            // Both names are literal texts of the asset, so no view key is reported. In the
            // dynamic form "primary" stays literal, and "secondary" names a string variable whose
            // key is reported.
            case "TutorialObjectStatic":
                return (new TutorialObjectGlobalStaticBinding(node.GetOrAdd<TutorialHighlight>(), Text(element, "primary"), Text(element, "secondary")), Array.Empty<AssetKeyUse>());
            case "TutorialObjectDynamic":
                return (new TutorialObjectGlobalDynamicBinding(node.GetOrAdd<TutorialHighlight>(), Text(element, "primary"), Ref<string>(element, "secondary", out var tutorialSecondary)), new[] { tutorialSecondary });
            case "CurrencyFlySourceStatic":
                // A missing "secondary", or one that is not a text, becomes "shared" here; the
                // dynamic form below has no such default and throws instead.
                return (new CurrencyFlyAnimationSourceStaticBinding(Text(element, "primary"), Optional(element, "secondary") ?? "shared"), Array.Empty<AssetKeyUse>());
            case "CurrencyFlySourceDynamic":
                return (new CurrencyFlyAnimationSourceDynamicBinding(Text(element, "primary"), Ref<string>(element, "secondary", out var source)), new[] { source });
            case "CurrencyFlyDestinationStatic":
                return (new CurrencyFlyAnimationDestinationStaticBinding(Text(element, "primary"), Optional(element, "secondary") ?? "shared"), Array.Empty<AssetKeyUse>());
            case "CurrencyFlyDestinationDynamic":
                return (new CurrencyFlyAnimationDestinationDynamicBinding(Text(element, "primary"), Ref<string>(element, "secondary", out var destination)), new[] { destination });
            case "PlayParticleSystem":
                // Locals of a switch share one scope across its cases, so a new case needs
                // variable names not yet taken by another.
                var burstEvent = Text(element, "event");
                // An event is reported with a null variable type and IsEvent set, which tells it
                // apart from a variable of any type.
                return (new PlayParticleSystem(burstEvent, node.GetOrAdd<SpriteBurstEmitter>()), new[] { new AssetKeyUse(burstEvent, null, IsEvent: true) });
            case "SequencerStatic":
                return (new AnimationSequencerGlobalStaticBinding(instance.Sequencer(Text(element, "sequencer")), Text(element, "primary"), Text(element, "secondary")), Array.Empty<AssetKeyUse>());
            case "SequencerDynamic":
                return (new AnimationSequencerGlobalDynamicBinding(instance.Sequencer(Text(element, "sequencer")), Text(element, "primary"), Ref<string>(element, "secondary", out var secondary)), new[] { secondary });
            case "PlayAnimationSequencer":
                var playEvent = Text(element, "event");
                return (new PlayAnimationSequencer(playEvent, instance.Sequencer(Text(element, "sequencer")))
                {
                    // Absent means true: the right side of the "or" runs only when the property
                    // exists, so just an explicit false turns the reset off.
                    ResetOnActivate = !element.TryGetProperty("resetOnActivate", out var reset) || reset.GetBoolean(),
                }, new[] { new AssetKeyUse(playEvent, null, IsEvent: true) });
            case "ToggleAnimationSequencer":
                return (new ToggleAnimationSequencerApplicator(instance.Sequencer(Text(element, "sequencer")), Ref<bool>(element, "source", out var toggle))
                {
                    RewindOnActivate = !element.TryGetProperty("rewindOnActivate", out var rewind) || rewind.GetBoolean(),
                }, new[] { toggle });
            case "IntToFloat":
                return (new IntToFloatAdapter(Text(element, "name"), Ref<int>(element, "source", out var i)), new[] { i });
            case "BoolToFloat":
                return (new BoolToFloatAdapter(Text(element, "name"), Ref<bool>(element, "source", out var b))
                {
                    TrueFloat = Number(element, "trueFloat", 1f),
                    FalseFloat = Number(element, "falseFloat", 0f),
                }, new[] { b });
            case "FloatToPercent":
                return (new FloatToPercentAdapter(Text(element, "name"), Ref<float>(element, "source", out var p)), new[] { p });
            case "FloatToMultiplier":
                // The number is read as a float and the cast drops its fraction, so 10.9 gives 10;
                // without the property it is 100.
                return (new FloatToMultiplierAdapter(Text(element, "name"), Ref<float>(element, "source", out var m)) { Precision = (int)Number(element, "precision", 100f) }, new[] { m });
            case "BigDoubleToFloat":
                return (new BigDoubleToFloatAdapter(Text(element, "name"), Ref<BigDouble>(element, "source", out var d)), new[] { d });
            case "BigDoubleRatio":
                // This behaviour reads two variables, so both uses are reported.
                return (new BigDoubleRatioAdapter(Text(element, "name"), Ref<BigDouble>(element, "numerator", out var n), Ref<BigDouble>(element, "denominator", out var q)), new[] { n, q });
            case "AnimatedInt":
                return (new AnimatedIntAdapter(Text(element, "name"), Ref<int>(element, "source", out var a))
                {
                    Delay = Number(element, "delay", 0.2f),
                    PositiveAnimationDuration = Number(element, "positiveDuration", 0.2f),
                    NegativeAnimationDuration = Number(element, "negativeDuration", 0.2f),
                }, new[] { a });
            case "MultiCondition":
                return MultiCondition(element);
            case "BoolToImageColor":
                // Both colours are required here, so the white and black defaults of the
                // applicator do not apply to assets.
                return (new BoolToImageColorApplicator(node.GetOrAdd<ImageComponent>(), Ref<bool>(element, "source", out var c))
                {
                    TrueColor = ViewAssetLoader.ParseColor(Text(element, "trueColor")),
                    FalseColor = ViewAssetLoader.ParseColor(Text(element, "falseColor")),
                }, new[] { c });
            case "FillAnimated":
                return (new ImageFillAmountAnimatedApplicator(node.GetOrAdd<ImageComponent>(), Ref<float>(element, "source", out var f)) { Delay = Number(element, "delay", 0.2f) }, new[] { f });
            case "DisabledButtonClick":
                var key = Text(element, "event");
                return (new DisabledButtonClickBinder(node.GetOrAdd<ButtonComponent>(), key), new[] { new AssetKeyUse(key, null, IsEvent: true) });
            default:
                throw new FormatException($"unknown behaviour type '{type}'");
        }
    }

    /// <summary>
    /// Without "mode", or with a JSON null there, the mode is "All". Enum.Parse is case-sensitive,
    /// so "all" would raise an ArgumentException. Without "conditions" the adapter is returned with
    /// none added and an empty key list.
    /// </summary>
    private static (BindingBehaviour, IReadOnlyList<AssetKeyUse>) MultiCondition(JsonElement element)
    {
        var adapter = new MultiConditionAdapter(Text(element, "name"))
        {
            Mode = Enum.Parse<MultiConditionMode>(element.TryGetProperty("mode", out var mode) ? mode.GetString() ?? "All" : "All"),
        };
        // Condition appends to this list as it builds each condition, so keys follow the order of
        // the conditions, and a variable tested twice is listed twice.
        var keys = new List<AssetKeyUse>();
        if (element.TryGetProperty("conditions", out var conditions))
        {
            foreach (var condition in conditions.EnumerateArray())
            {
                adapter.Conditions.Add(Condition(condition, keys));
            }
        }

        return (adapter, keys);
    }

    /// <summary>
    /// The property that names the variable also chooses the comparison type, tested in the order
    /// int, float, bool. An element with both "int" and "float" therefore becomes an integer
    /// condition, and its "float" is neither read nor reported.
    /// </summary>
    private static Condition Condition(JsonElement element, List<AssetKeyUse> keys)
    {
        var op = Text(element, "op");
        if (element.TryGetProperty("int", out _))
        {
            var right = Ref<int>(element, "int", out var use);
            keys.Add(use);
            // The constant is cut to a whole number: "value": 2.7 compares against 2, and a
            // missing value against 0.
            return new MultiConditionAdapter_Integer.Constant(right, Enum.Parse<IntegerComparer>(op), (int)Number(element, "value", 0f));
        }

        if (element.TryGetProperty("float", out _))
        {
            var right = Ref<float>(element, "float", out var use);
            keys.Add(use);
            return new MultiConditionAdapter_Float.Constant(right, Enum.Parse<FloatComparer>(op), Number(element, "value", 0f));
        }

        // A bool condition takes no "value"; the comparison rests on "op" alone.
        if (element.TryGetProperty("bool", out _))
        {
            var right = Ref<bool>(element, "bool", out var use);
            keys.Add(use);
            return new MultiConditionAdapter_Boolean.Constant(right, Enum.Parse<BooleanComparer>(op));
        }

        throw new FormatException("a condition needs one of \"int\", \"float\" or \"bool\"");
    }

    /// <summary>
    /// Makes the reference and its key use from the same key and the same T, so the type reported
    /// for a variable is the type the behaviour will ask for.
    /// </summary>
    private static ViewVariableReference<T> Ref<T>(JsonElement element, string property, out AssetKeyUse use)
    {
        var key = Text(element, property);
        use = new AssetKeyUse(key, typeof(T));
        return new ViewVariableReference<T>(key);
    }

    /// <summary>
    /// The kind is tested before GetString, so a number or a JSON null gives the FormatException
    /// naming the property. An empty text passes.
    /// </summary>
    private static string Text(JsonElement element, string property) =>
        element.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new FormatException($"behaviour needs the text \"{property}\"");

    /// <summary>
    /// Treats a value of the wrong kind like a missing one, so the caller's default applies to
    /// both.
    /// </summary>
    private static string? Optional(JsonElement element, string property) =>
        element.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>
    /// The fallback covers only a missing property; one that is present but not a number, even a
    /// JSON null, makes GetSingle throw.
    /// </summary>
    private static float Number(JsonElement element, string property, float fallback) =>
        element.TryGetProperty(property, out var value) ? value.GetSingle() : fallback;
}
