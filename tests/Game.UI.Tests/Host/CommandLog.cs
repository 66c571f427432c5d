using Korvane.Platform.Sdk;

namespace Game.UI.Tests.Host;

/// <summary>
/// The "command" reports the hub makes of every top-level command, caught for as long as the log
/// lives, so that a test reads which commands a flow executed.
/// </summary>
public sealed class CommandLog : IDisposable
{
    private readonly IMobileAnalyticsSdk previous = MobileAnalyticsSdk.Current;
    private readonly RecordingMobileAnalyticsSdk sdk = new();

    public CommandLog() => MobileAnalyticsSdk.Current = sdk;

    /// <summary>How many reported commands were of type <paramref name="commandName"/>.</summary>
    public int Count(string commandName) => sdk.EventsNamed("command").Count(e => e.Json.Contains(commandName, StringComparison.Ordinal));

    public void Dispose() => MobileAnalyticsSdk.Current = previous;
}
