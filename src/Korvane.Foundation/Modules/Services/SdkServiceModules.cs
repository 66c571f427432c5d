using Korvane.Collections;
using Korvane.Install;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;

namespace Korvane.Modules.Services;

/// <summary>
/// The base of the outside-service modules configured as assets. The desktop build has no vendor
/// SDKs, so each stands in with the local behaviour the framework relies on: the markers of the
/// SDKs that "start" arrive during their install, and the dependent modules wait for them.
/// </summary>
public abstract class ServiceStandInModule : ScriptableModule, IScriptableModuleWithPriority
{
    public abstract int Priority { get; }

    public override void Setup(ModuleSetup setup)
    {
    }

    public override Task Install(Resolver resolver) => Task.CompletedTask;
}

/// <summary>
/// Stands in for the mobile analytics SDK: it only announces the SDK's marker, so the modules that
/// wait for it go on. It starts no SDK, registers no analytics adapter and builds no sub-modules
/// (the attribution module is not among them yet).
/// </summary>
[ScriptableModule("Services")]
public sealed class AppMetricaModule : ServiceStandInModule, ISubModuleProvider
{
    public const int ModulePriority = -110;

    public override int Priority => ModulePriority;

    public IScriptableModule[] BuildSubModules() => Array.Empty<IScriptableModule>();

    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<SdkInitializationMarkers.AppMetrica>();
    }

    public override Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        resolver.Register<SdkInitializationMarkers.AppMetrica>().To(new SdkInitializationMarkers.AppMetrica());
        return Task.CompletedTask;
    }
}

/// <summary>
/// Stands in for the attribution SDK: it only announces the SDK's marker. It does not wait for the
/// tracking-consent step and sends no attribution events.
/// </summary>
[ScriptableModule("Services")]
public sealed class AdjustModule : ServiceStandInModule
{
    public override int Priority => ScriptableModulePriority.EARLY;

    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<SdkInitializationMarkers.Adjust>();
    }

    public override Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        resolver.Register<SdkInitializationMarkers.Adjust>().To(new SdkInitializationMarkers.Adjust());
        return Task.CompletedTask;
    }
}

/// <summary>A stand-in of the social SDK's module: it keeps its priority and installs nothing.</summary>
[ScriptableModule("Services")]
public sealed class FacebookModule : ServiceStandInModule
{
    public override int Priority => ScriptableModulePriority.EARLY;
}

/// <summary>A stand-in of the Firebase module: it keeps its priority and installs nothing.</summary>
[ScriptableModule("Services")]
public sealed class FirebaseModule : ServiceStandInModule
{
    public override int Priority => ScriptableModulePriority.EARLY;
}

/// <summary>
/// A stand-in of the cloud services (sign-in and cloud saves): it keeps its priority and installs
/// nothing. Not built: the wait for an internet connection and the services' initialisation.
/// </summary>
[ScriptableModule("Services")]
public sealed class CloudServicesModule : ServiceStandInModule
{
    public override int Priority => ScriptableModulePriority.LATE;
}

/// <summary>
/// A stand-in of the attribution bridge: the load-time hook only counts its one subscription, and
/// the install waits for both SDKs' markers and does nothing more. Not built: the attribution record
/// and handing it to the analytics SDK.
/// </summary>
[ScriptableModule("Services")]
public sealed class AppMetricaAdjustAttributionModule : ServiceStandInModule
{
    public const int ModulePriority = -200;

    private static int attributionSubscriptions;

    public override int Priority => ModulePriority;

    /// <summary>How many handlers are subscribed to attribution changes; never more than one.</summary>
    public static int AttributionSubscriptions => attributionSubscriptions;

    /// <summary>Load-time hook: replaces any earlier subscription of the handler by a single one.</summary>
    public static void RegisterAttributionCallback() => attributionSubscriptions = 1;

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        await resolver.Get<SdkInitializationMarkers.AppMetrica>();
        await resolver.Get<SdkInitializationMarkers.Adjust>();
    }
}

/// <summary>
/// A stand-in of an outside-analytics module: its install waits for the marker of the SDK
/// <typeparamref name="TMarker"/> and registers no analytics adapter yet.
/// </summary>
public abstract class SdkDependentModule<TMarker> : ServiceStandInModule
    where TMarker : class
{
    public override int Priority => ScriptableModulePriority.NORMAL;

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        await resolver.Get<TMarker>();
    }
}

[ScriptableModule("Services")]
public sealed class AppMetricaAdAchievementsAnalyticsModule : SdkDependentModule<SdkInitializationMarkers.AppMetrica>
{
}

[ScriptableModule("Services")]
public sealed class AdjustLevelProgressionAnalyticsAdapterModule : SdkDependentModule<SdkInitializationMarkers.Adjust>
{
}

[ScriptableModule("Services")]
public sealed class AdjustAdAchievementsAnalyticsModule : SdkDependentModule<SdkInitializationMarkers.Adjust>
{
}

/// <summary>
/// Sound modules: before the installs each starts preloading the sounds of its label, the first at
/// once and the rest on demand; the sound services read them through the cache.
/// </summary>
public abstract class SoundModuleBase : ServiceStandInModule
{
#pragma warning disable CA1051, SA1401 // a setting of the module asset
    public string label = string.Empty;
#pragma warning restore CA1051, SA1401

    public override int Priority => ScriptableModulePriority.LATE;

    /// <summary>The module's sound cache; null until pre-install.</summary>
    public LabelAssetCache<object>? Cache { get; private set; }

    public override void PreInstall()
    {
        Cache = new LabelAssetCache<object>();
        if (label.Length == 0)
        {
            Log.Warning("Sound module '" + name + "' has no label; it preloads nothing");
            return;
        }

        Cache.Preload(label, loadOnDemand: true).Forget();
    }
}

[ScriptableModule("Services")]
public sealed class SoundTrackModule : SoundModuleBase
{
}

[ScriptableModule("Services")]
public sealed class SoundEffectModule : SoundModuleBase
{
}
