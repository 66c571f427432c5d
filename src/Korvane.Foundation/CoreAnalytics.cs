using System.Text.Encodings.Web;
using System.Text.Json;
using Korvane.Platform.Sdk;

namespace Korvane;

/// <summary>
/// The framework's own reports ("command", "flow_initiate_failed", "route", "debug_timer") go
/// straight to the mobile analytics SDK's raw-event report, bypassing the analytics dispatcher and
/// its global arguments. While the SDK is not activated the reports are dropped, not queued.
/// </summary>
public static class CoreAnalytics
{
    // Keys and names can hold quotes, back-slashes or control characters; the serializer escapes
    // them. Relaxed escaping keeps non-Latin text readable in the back end.
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>True when a report made now would reach the SDK.</summary>
    public static bool IsActive => MobileAnalyticsSdk.Current.IsActivated;

    public static void ReportEvent(string name, string json)
    {
        var sdk = MobileAnalyticsSdk.Current;
        if (sdk.IsActivated)
        {
            sdk.ReportEvent(name, json);
        }
    }

    /// <summary>
    /// Reports a map whose values are strings, numbers, booleans or nested maps of the same kind.
    /// </summary>
    public static void ReportEvent(string name, IReadOnlyDictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!IsActive)
        {
            return;
        }

        ReportEvent(name, ToJson(data));
    }

    /// <summary>The framework's JSON writer: a map of strings, numbers, booleans and nested maps as JSON text.</summary>
    internal static string ToJson(object data) =>
        JsonSerializer.Serialize<object>(data, JsonOptions);
}
