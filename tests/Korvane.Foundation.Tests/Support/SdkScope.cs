using Korvane.Platform.Sdk;
using Xunit;

namespace Korvane.Foundation.Tests.Support;

/// <summary>
/// Installs a recording analytics client for one test and puts the previous one back; the client
/// stays with the test's scope, so tests beside it keep theirs.
/// </summary>
public sealed class SdkScope : IDisposable
{
    // Opened before anything else is made and closed last: what the host sets process-wide stays with its test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private readonly IMobileAnalyticsSdk previous;

    public SdkScope(bool activated = true)
    {
        previous = MobileAnalyticsSdk.Current;
        Sdk = new RecordingMobileAnalyticsSdk(activated);
        MobileAnalyticsSdk.Current = Sdk;
    }

    public RecordingMobileAnalyticsSdk Sdk { get; }

    public void Dispose()
    {
        MobileAnalyticsSdk.Current = previous;
        processScope.Dispose();
    }
}
