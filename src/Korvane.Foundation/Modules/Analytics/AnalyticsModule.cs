/*
 * Builds one dispatcher and binds it under both its sending and its registration interface, so
 * adapters registered through one receive the events sent through the other.
 */
using Korvane.Analytics;
using Korvane.Install;

namespace Korvane.Modules.Analytics;

/// <summary>Installs the analytics dispatcher; the same instance serves as <see cref="IAnalytics"/> and <see cref="IAnalyticsRegistration"/>.</summary>
internal sealed class AnalyticsModule : CodeBuiltModule
{
    public override string name => "Analytics";

    public override void Setup(ScriptableModule.ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<IAnalytics>();
        setup.Provides<IAnalyticsRegistration>();
    }

    public override async Task Install(ScriptableModule.Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var analytics = await resolver.Register<IAnalytics>().ToAsync<Analytics>();
        // Binds the instance built above; building a second one would leave its adapters without
        // events.
        resolver.Register<IAnalyticsRegistration>().To(analytics);
    }
}
