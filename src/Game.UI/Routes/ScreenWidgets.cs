using Korvane.Platform.Screens;

namespace Game.UI.Widgets;

// The page widgets of the menu and card screens: what their routes hand them. Their states are registered
// with the state provider by the screens themselves, as for every game widget.

/// <summary>The two-tab screen of the mastery menu and the inventory.</summary>
public sealed class MasteryInventoryTabsWidget : StatefulWidget
{
    /// <summary>True to open on the inventory tab, false on the mastery tab.</summary>
    public bool InitialTabIsInventory { get; init; }

    public Action? OnClose { get; init; }
}

public sealed class ShopMenuWidget : StatefulWidget
{
    public Action? OnClose { get; init; }
}

/// <summary>The detail popup of one broken card, with its repair.</summary>
public sealed class BrokenCardWidget : StatefulWidget
{
    public BrokenCardWidget(string brokenCardGuid)
    {
        BrokenCardGuid = brokenCardGuid ?? throw new ArgumentNullException(nameof(brokenCardGuid));
    }

    public string BrokenCardGuid { get; }

    public Action? OnClose { get; init; }
}
