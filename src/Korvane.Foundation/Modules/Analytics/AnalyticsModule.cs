using Korvane.Analytics;
using Korvane.Install;

namespace Korvane.Modules.Analytics;

/// <summary>Installs the analytics dispatcher; the same instance serves as <see cref="IAnalytics"/> and <see cref="IAnalyticsRegistration"/>.</summary>
internal sealed class AnalyticsModule : IScriptableModule
{
    private readonly string moduleName;

    public AnalyticsModule()
    {
        moduleName = "Analytics";
    }

    public string name => moduleName;

    public bool IsPlatformSupported(string platform) => true;

    public void Setup(ScriptableModule.ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<IAnalytics>();
        setup.Provides<IAnalyticsRegistration>();
    }

    public async Task Install(ScriptableModule.Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var analytics = await resolver.Register<IAnalytics>().ToAsync<Analytics>();
        resolver.Register<IAnalyticsRegistration>().To(analytics);
    }

    public void PreInstall()
    {
    }

    public void PostInstall()
    {
    }
}
