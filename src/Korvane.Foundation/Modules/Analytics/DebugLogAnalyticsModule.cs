using Korvane.Analytics;
using Korvane.Analytics.DebugLog;
using Korvane.GameProperties;
using Korvane.Install;

namespace Korvane.Modules.Analytics;

/// <summary>Adds the adapter that writes every delivered event to the log.</summary>
public sealed class DebugLogAnalyticsModule : IScriptableModule
{
    public string name => "Debug Log Analytics";

    public bool IsPlatformSupported(string platform) => true;

    public void Setup(ScriptableModule.ModuleSetup setup)
    {
    }

    public async Task Install(ScriptableModule.Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var registration = await resolver.Get<IAnalyticsRegistration>();
        var properties = await resolver.Get<GamePropertiesModel>();
        var isEditor = App.Current?.Platform == GamePlatform.EDITOR;
        registration.RegisterAdapter(new DebugLogAnalyticsAdapter(properties, isEditor));
    }

    public void PreInstall()
    {
    }

    public void PostInstall()
    {
    }
}
