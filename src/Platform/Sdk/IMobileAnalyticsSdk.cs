using Korvane.Platform.Scoping;

namespace Korvane.Platform.Sdk;

/// <summary>
/// The mobile analytics SDK as the framework sees it: an activation test, the raw-event report
/// with JSON text and the grouped error report. Nothing here queues or retries.
/// </summary>
public interface IMobileAnalyticsSdk
{
    bool IsActivated { get; }

    void ReportEvent(string name, string json);

    void ReportErrorGrouped(string groupId, string message);
}

/// <summary>
/// The process's analytics client. It starts inactive, so reports made before a host installs a
/// real client are dropped, as they would be before the SDK activates on a phone.
/// </summary>
public static class MobileAnalyticsSdk
{
    private static readonly ProcessWide<IMobileAnalyticsSdk> CurrentSdk = new(InactiveMobileAnalyticsSdk.Instance);

    public static IMobileAnalyticsSdk Current
    {
        get => CurrentSdk.Value;
        set => CurrentSdk.Value = value ?? InactiveMobileAnalyticsSdk.Instance;
    }
}

/// <summary>A client that never activates and ignores every report.</summary>
public sealed class InactiveMobileAnalyticsSdk : IMobileAnalyticsSdk
{
    public static readonly InactiveMobileAnalyticsSdk Instance = new();

    private InactiveMobileAnalyticsSdk()
    {
    }

    public bool IsActivated => false;

    public void ReportEvent(string name, string json)
    {
    }

    public void ReportErrorGrouped(string groupId, string message)
    {
    }
}
