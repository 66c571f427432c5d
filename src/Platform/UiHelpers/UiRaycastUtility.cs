using System.Numerics;
using Korvane.Platform.Scoping;

namespace Korvane.Platform.UiHelpers;

/// <summary>The screen layer's event system as the helpers need it: every element under a point, topmost first.</summary>
public interface IUiEventSystem
{
    void RaycastAll(Vector2 screenPosition, List<object> results);
}

/// <summary>Finds the screen element under a point.</summary>
public static class UiRaycastUtility
{
    private static readonly List<object> Results = new();

    // One for the process; a test host's scope holds its own.
    private static readonly ProcessWide<IUiEventSystem?> Slot = new((IUiEventSystem?)null);

    /// <summary>The running event system; none before the screen layer starts.</summary>
    public static IUiEventSystem? Current
    {
        get => Slot.Value;
        set => Slot.Value = value;
    }

    /// <summary>
    /// The first element under <paramref name="screenPosition"/>, in the event system's order, that passes
    /// <paramref name="filter"/> (any element without one); false and none when there is no event system or no such element.
    /// </summary>
    public static bool Raycast(Vector2 screenPosition, out object? hit, Func<object, bool>? filter = null)
    {
        hit = null;
        if (Current is not { } events)
        {
            return false;
        }

        Results.Clear();
        events.RaycastAll(screenPosition, Results);
        foreach (var result in Results)
        {
            if (filter == null || filter(result))
            {
                hit = result;
                break;
            }
        }

        Results.Clear();
        return hit != null;
    }
}
