using Korvane.Platform.Screens;

namespace Game.UI.Widgets.CollectibleCards;

// The page widgets of the card screens: what their routes hand them. Their states are registered
// with the state provider by the screens themselves, as for every game widget.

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
