using Korvane.Analytics;
using Korvane.Install;
using Korvane.Platform.Frame;
using Korvane.Modules.UserData;
using Korvane.Platform.Logging;

namespace Korvane.Modules.Services;

/// <summary>
/// An outside-analytics module that plugs an analytics adapter in once the SDK of marker
/// <typeparamref name="TMarker"/> has started; the adapter receives only the events sent afterwards.
/// </summary>
public abstract class SdkAnalyticsAdapterModule<TMarker> : OutsideServiceModule
    where TMarker : class
{
    public override int Priority => ScriptableModulePriority.NORMAL;

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        await resolver.Get<TMarker>();
        var registration = await resolver.Get<IAnalyticsRegistration>();
        registration.RegisterAdapter(CreateAdapter());
    }

    protected abstract IAnalyticsAdapter CreateAdapter();
}
