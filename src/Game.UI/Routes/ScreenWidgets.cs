using Korvane.Platform.Screens;

namespace Game.UI.Widgets;

// The page widgets of the menu and card screens: what their routes hand them. Their states are registered
// with the state provider by the screens themselves, as for every game widget.

/// <summary>The main menu, the root screen over the location.</summary>
public sealed class MainMenuWidget : StatefulWidget
{
}

public sealed class ShopMenuWidget : StatefulWidget
{
    public Action? OnClose { get; init; }
}

public sealed class StarRoadMenuWidget : StatefulWidget
{
    public Action? OnClose { get; init; }
}

/// <summary>The dialog that pays out the reached levels of one star lock.</summary>
public sealed class StarRoadClaimDialogWidget : StatefulWidget
{
    public StarRoadClaimDialogWidget(string starLockKey)
    {
        StarLockKey = starLockKey ?? throw new ArgumentNullException(nameof(starLockKey));
    }

    public string StarLockKey { get; }

    public Action? OnClaim { get; init; }
}

/// <summary>The seven-day calendar of one daily reward.</summary>
public sealed class DailyRewardsWidget : StatefulWidget
{
    public DailyRewardsWidget(string dailyRewardKey)
    {
        DailyRewardKey = dailyRewardKey ?? throw new ArgumentNullException(nameof(dailyRewardKey));
    }

    public string DailyRewardKey { get; }

    public Action? OnClaim { get; init; }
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
