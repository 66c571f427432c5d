using Game.Domain.Models.LocationChests;
using Game.UI.Views.LocationEvents;
using Korvane.Advertising;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.LocationEvents;

/// <summary>The chest popup: what opening costs, and the two ways to open it. It grants nothing itself.</summary>
public sealed class LocationChestScreenWidget : Widget
{
    public LocationChestScreenWidget(string locationChestKey)
    {
        LocationChestKey = locationChestKey ?? throw new ArgumentNullException(nameof(locationChestKey));
    }

    public string LocationChestKey { get; }

    public Action? OnClaim { get; init; }

    public Action? OnClaimByAd { get; init; }
}

// Installed only where an advertising provider is: the ad button reads it.
[SkipInstallWithoutDependency(typeof(IAdvertising))]
public sealed class LocationChestScreenState : ViewState<LocationChestScreenWidget>, ILocationChestScreenViewState
{
    [Inject] private LocationChestsModel chests = null!;
    [Inject] private World world = null!;
    [Inject] private IAdvertising advertising = null!;
    private Computed<LocationChestModel>? chest;

    public override string View => UiConstants.Views.LocationEvent.LocationChestScreen;

    public LocationChestModel Chest => chest!.Value;

    /// <summary>The world the screen lives in; the screen starts nothing through it.</summary>
    public World World => world;

    public string UnlockCurrencyKey => Chest.UnlockCurrency.Key;

    public int UnlockCost => Chest.UnlockCost;

    public int UnlockCurrencyAmount => Chest.UnlockCurrency.Amount;

    public bool CanUnlockWithAd => advertising.IsRewardedAvailable;

    public bool IsMegaChest => Chest.IsMegaChest;

    public override void InitState() => chest = new Computed<LocationChestModel>(Lifetime, () => chests.Get(Widget.LocationChestKey));

    // Neither action compares the amounts or asks for an advertisement: the asset disables the
    // buttons from the variables, and the chest flow checks again before it pays or shows anything.
    public void Claim() => Widget.OnClaim?.Invoke();

    public void WatchAdWithClaim() => Widget.OnClaimByAd?.Invoke();
}
