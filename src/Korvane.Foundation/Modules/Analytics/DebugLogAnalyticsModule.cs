/*
 * Fetches the analytics registration and the game properties from the resolver, then registers a
 * logging adapter built from them.
 */
using Korvane.Analytics;
using Korvane.Analytics.DebugLog;
using Korvane.GameProperties;
using Korvane.Install;

namespace Korvane.Modules.Analytics;

/// <summary>Adds the adapter that writes every delivered event to the log.</summary>
public sealed class DebugLogAnalyticsModule : CodeBuiltModule
{
    public override string name => "Debug Log Analytics";

    public override async Task Install(ScriptableModule.Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var registration = await resolver.Get<IAnalyticsRegistration>();
        var properties = await resolver.Get<GamePropertiesModel>();
        // With no current application the comparison is null against a value, hence false, and the
        // adapter is built as outside the editor.
        var isEditor = App.Current?.Platform == GamePlatform.EDITOR;
        registration.RegisterAdapter(new DebugLogAnalyticsAdapter(properties, isEditor));
    }
}
