using Korvane.Advertising;
using Korvane.Analytics;
using Korvane.Cheats;
using Korvane.FeatureToggles;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Modules.Services;
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.Platform.Reactive;

namespace Korvane.Modules.Advertising.MaxSdk;

/// <summary>
/// Installs advertising over the ad-mediation SDK once the tracking consent is settled. The SDK
/// starts in the background: until it is ready nothing reads as available.
/// </summary>
[ScriptableModule("Advertising")]
public sealed class AdvertisingMaxSdkModule : ScriptableModule
{
    public const string OpenAdDebuggerButton = "MaxSdk - Open Ad Debugger";

    // A setting of the module asset.
    public MaxSdkAdConfiguration adConfiguration = new();

    /// <summary>The SDK to drive; the process's when not set.</summary>
    public IMaxSdk? Sdk { get; set; }

    /// <summary>The adapter this module installed; null before its install.</summary>
    public AdvertisingApplovinMaxSdk? Advertising { get; private set; }

    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<IAdvertising>();
    }

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        await resolver.Get<IUserTrackingService>();
        var buttons = await resolver.Get<ICheatButtonsRegistry>();
        var cheatProperties = await resolver.Get<ICheatGamePropertiesRegistry>();
        var features = await resolver.Get<FeatureToggles.Features>();

        cheatProperties.Register(AdGameProperties.AdNoRewarded);
        cheatProperties.Register(MaxSdkGameProperties.RewardedAlwaysAvailable);

        // Both toggles are applied in turn: where both exist, the second one's rotation wins.
        var configuration = (adConfiguration ?? new MaxSdkAdConfiguration())
            .WithRotation(features, MaxSdkFeatureToggles.RotatedRewardedAdUnitsAndroid)
            .WithRotation(features, MaxSdkFeatureToggles.RotatedRewardedAdUnitsIOS);

        var advertising = new AdvertisingApplovinMaxSdk(
            await resolver.Get<Lifetime>(),
            await resolver.Get<IAnalytics>(),
            await resolver.Get<GamePropertiesModel>(),
            configuration,
            await resolver.Get<World>(),
            Sdk ?? MaxSdkPlatform.Current);
        resolver.Register<IAdvertising>().To(advertising);
        Advertising = advertising;

        advertising.Initialize().Forget();
        buttons.RegisterAction(OpenAdDebuggerButton, advertising.ShowMediationDebugger);
    }
}
