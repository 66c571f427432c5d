using Korvane.Platform.Sdk;

namespace Game.UI.Tests.Host;

/// <summary>
/// The hub's own reports, caught for as long as the log lives: "command" for every top-level
/// command a flow executed, "flow_initiate_failed" for every flow refused because another ran.
/// </summary>
public sealed class CommandLog : IDisposable
{
    private readonly IMobileAnalyticsSdk previous = MobileAnalyticsSdk.Current;
    private readonly RecordingMobileAnalyticsSdk sdk = new();

    public CommandLog() => MobileAnalyticsSdk.Current = sdk;

    /// <summary>How many reported commands were of type <paramref name="commandName"/>.</summary>
    public int Count(string commandName) => Reports("command", commandName);

    /// <summary>How many times a flow of type <paramref name="flowName"/> was refused.</summary>
    public int Refused(string flowName) => Reports("flow_initiate_failed", flowName);

    private int Reports(string eventName, string typeName) => sdk.EventsNamed(eventName).Count(e => e.Json.Contains(typeName, StringComparison.Ordinal));

    public void Dispose() => MobileAnalyticsSdk.Current = previous;
}
