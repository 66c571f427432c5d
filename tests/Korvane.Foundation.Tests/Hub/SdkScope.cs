using Xunit;
using Korvane.Platform.Sdk;

namespace Korvane.Foundation.Tests.Hub;

/// <summary>
/// Installs a recording analytics client for one test and puts the previous one back. Test
/// classes that use it share the collection below, so they never swap the client under each other.
/// </summary>
public sealed class SdkScope : IDisposable
{
    public const string Collection = "Process-wide hub state";

    private readonly IMobileAnalyticsSdk previous;

    public SdkScope(bool activated = true)
    {
        previous = MobileAnalyticsSdk.Current;
        Sdk = new RecordingMobileAnalyticsSdk(activated);
        MobileAnalyticsSdk.Current = Sdk;
    }

    public RecordingMobileAnalyticsSdk Sdk { get; }

    public void Dispose() => MobileAnalyticsSdk.Current = previous;
}

[CollectionDefinition(SdkScope.Collection, DisableParallelization = true)]
public sealed class ProcessWideHubStateCollection
{
}
