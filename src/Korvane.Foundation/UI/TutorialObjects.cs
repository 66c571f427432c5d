using Korvane.Platform.Binding;
using Korvane.Platform.Logging;
using Korvane.Platform.Screens;

namespace Korvane.UI;

/// <summary>An element that the tutorial's dimming mask leaves visible while its node is active.</summary>
public sealed class TutorialHighlight : MaskHighlightComponent
{
}

public enum TutorialObjectActivationMode
{
    ActivateObject = 0,
}

/// <summary>
/// The process-wide registry of tutorial highlights by a pair of keys (primary, secondary): a
/// tutorial switches the highlights of its pair on while its popup is up.
/// </summary>
public static class TutorialObjectGlobal
{
    public static readonly Dictionary<(string? Primary, string? Secondary), HashSet<TutorialHighlight>> Dict = new();

    public static void Register(string? primary, string? secondary, TutorialHighlight tutorialObject) => GetCollection(primary, secondary).Add(tutorialObject);

    public static void Unregister(string? primary, string? secondary, TutorialHighlight tutorialObject) => GetCollection(primary, secondary).Remove(tutorialObject);

    public static HashSet<TutorialHighlight> GetCollection(string? primary, string? secondary)
    {
        if (!Dict.TryGetValue((primary, secondary), out var set))
        {
            set = new HashSet<TutorialHighlight>(ReferenceEqualityComparer.Instance);
            Dict.Add((primary, secondary), set);
        }

        return set;
    }

    public static void Enable(string? primary, string? secondary) => SetEnabled(primary, secondary, true);

    public static void Disable(string? primary, string? secondary) => SetEnabled(primary, secondary, false);

    public static void SetEnabled(string? primary, string? secondary, bool enabled)
    {
        var set = GetCollection(primary, secondary);
        if (set.Count == 0)
        {
            Log.Error("Failed to " + (enabled ? "enable" : "disable") + " tutorial object (" + primary + ", " + secondary + "): no found");
            return;
        }

        // A copy: switching an object may make its view register or unregister others.
        foreach (var highlight in set.ToArray())
        {
            if (highlight.Node is { } node)
            {
                node.ActiveSelf = enabled;
            }
        }
    }
}

/// <summary>Registers a highlight under fixed keys while its view is bound; binding hides it until a tutorial shows it.</summary>
public class TutorialObjectGlobalStaticBinding(TutorialHighlight tutorialObject, string? primaryKey, string? secondaryKey) : Applicator, IAutoViewListener
{
    private (string? Primary, string? Secondary) lastId;

    public TutorialObjectActivationMode ActivationMode { get; init; } = TutorialObjectActivationMode.ActivateObject;

    public (string? Primary, string? Secondary) LastId => lastId;

    public void Activate()
    {
        if (ActivationMode == TutorialObjectActivationMode.ActivateObject && Node is { } node)
        {
            node.ActiveSelf = false;
        }

        TutorialObjectGlobal.Register(lastId.Primary, lastId.Secondary, tutorialObject);
    }

    public void Deactivate() => TutorialObjectGlobal.Unregister(lastId.Primary, lastId.Secondary, tutorialObject);

    protected override void Apply()
    {
        TutorialObjectGlobal.Unregister(lastId.Primary, lastId.Secondary, tutorialObject);
        lastId = (primaryKey, CurrentSecondary());
        TutorialObjectGlobal.Register(lastId.Primary, lastId.Secondary, tutorialObject);
    }

    protected virtual string? CurrentSecondary() => secondaryKey;
}

/// <summary>Registers a highlight under a primary key and the current value of a string variable.</summary>
public sealed class TutorialObjectGlobalDynamicBinding(TutorialHighlight tutorialObject, string? primaryKey, ViewVariableReference<string> secondaryKey)
    : TutorialObjectGlobalStaticBinding(tutorialObject, primaryKey, null)
{
    protected override string? CurrentSecondary() => Resolve(secondaryKey).Value;
}
