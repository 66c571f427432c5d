using Korvane.Collections;
using Korvane.Install;
using Korvane.OutsideSdks;
using Korvane.Modules.UserData;
using Korvane.Platform.Logging;

namespace Korvane.Modules.Services;

/// <summary>
/// Announces the attribution SDK's marker once the tracking consent is settled (and, on Apple
/// platforms, the SDK has rechecked the tracking status). Starting the SDK is the SDK's own affair.
/// </summary>
[ScriptableModule("Services")]
public sealed class AdjustModule : OutsideServiceModule
{
    public const int ModulePriority = ScriptableModulePriority.EARLY;

    public override int Priority => ModulePriority;

    public IAdjustSdk? Sdk { get; set; }

    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<SdkInitializationMarkers.Adjust>();
    }

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        await resolver.Get<IUserTrackingService>();
        if (IsApplePlatform)
        {
            Log.Info("Adjust.checkForNewAttStatus()");
            (Sdk ?? OutsideSdk.Adjust).CheckForNewAttStatus();
        }

        resolver.Register<SdkInitializationMarkers.Adjust>().To(new SdkInitializationMarkers.Adjust());
    }
}

/// <summary>
/// Waits, for the whole run if need be, for the first install attribution the attribution SDK
/// delivers; later ones are ignored. One per process, attached at engine load.
/// </summary>
public sealed class AttributionListener
{
    private readonly TaskCompletionSource<AdjustAttribution> first = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private IAdjustSdk? source;

    public Task<AdjustAttribution> FirstAttribution => first.Task;

    /// <summary>Listens to <paramref name="sdk"/> alone, and to it once however often it is called.</summary>
    public void Attach(IAdjustSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        if (source is not null)
        {
            source.AttributionChanged -= HandleAttribution;
        }

        sdk.AttributionChanged -= HandleAttribution;
        sdk.AttributionChanged += HandleAttribution;
        source = sdk;
    }

    public void HandleAttribution(AdjustAttribution? attribution)
    {
        if (attribution is not null)
        {
            first.TrySetResult(attribution);
        }
    }
}
