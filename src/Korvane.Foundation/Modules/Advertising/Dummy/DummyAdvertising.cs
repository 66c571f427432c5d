using Korvane.Advertising;
using Korvane.Cheats;
using Korvane.Install;
using Korvane.Modules.Services;
using Korvane.Platform.Ecs;

namespace Korvane.Modules.Advertising.Dummy;

/// <summary>
/// The advertising of builds without a mediation SDK (the desktop): always available, and every
/// showing completes at once as watched without showing anything. Each showing still publishes an
/// impression into the world, so the advertising statistics and achievements run as on a phone.
/// </summary>
public class DummyAdvertising : IAdvertising
{
    public const string Network = "dummy";
    public const string AdUnit = "dummy_ad_unit";
    public const double ImpressionRevenue = 0.1;

    private readonly World world;

    public DummyAdvertising(World world)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
    }

    public virtual bool IsInterstitialAvailable => true;

    public virtual bool IsRewardedAvailable => true;

    public virtual Task<AdResult> ShowRewarded(string placement)
    {
        SendImpressionData(AdType.Rewarded);
        return Task.FromResult(AdResult.Completed(Network, AdUnit));
    }

    public virtual Task<AdResult> ShowInterstitial(string placement)
    {
        SendImpressionData(AdType.Interstitial);
        return Task.FromResult(AdResult.Completed(Network, AdUnit));
    }

    public virtual void CacheRewarded()
    {
    }

    public virtual void CacheInterstitial()
    {
    }

    public virtual void Initialize()
    {
    }

    private void SendImpressionData(AdType type) =>
        world.GetEvent<AdImpressionEvent>().NextFrame(new AdImpressionEvent(type, string.Empty, Network, Network, Network, ImpressionRevenue, 0));
}

/// <summary>Installs the dummy advertising, with the debug switch that skips rewarded advertisements.</summary>
[ScriptableModule("Advertising")]
public sealed class DummyAdvertisingModule : ScriptableModule
{
    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<IAdvertising>();
    }

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        await resolver.Get<IUserTrackingService>();
        var cheatProperties = await resolver.Get<ICheatGamePropertiesRegistry>();
        await resolver.Get<FeatureToggles.Features>();

        cheatProperties.Register(AdGameProperties.AdNoRewarded);
        await resolver.Register<IAdvertising>().ToAsync<DummyAdvertising>();
    }

    /// <summary>A debug entry: shows a rewarded advertisement as a top-level flow, when no other flow blocks it.</summary>
#pragma warning disable IDE0051, CA1822 // reached from a debug tool by name, not from the game
    private void ShowRewarded(string placement) => World.Default.InitiateFlow<ShowRewardedAdFlow, bool>(new ShowRewardedAdFlow(placement));
#pragma warning restore IDE0051, CA1822
}
