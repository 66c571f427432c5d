/*
 * Checks that CoreAnalytics.ReportEvent turns a map into JSON for the current SDK client and sends
 * nothing while that client is inactive. SdkScope supplies a recording client for each test.
 */
using System.Text.Json;
using Korvane.Foundation.Tests.Support;
using Xunit;

namespace Korvane.Foundation.Tests;

public class CoreAnalyticsTests
{
    [Fact]
    public void Map_is_serialised_with_escaping_and_nesting()
    {
        using var scope = new SdkScope();
        // The nested key holds a quote and a backslash and its value a newline; left unescaped,
        // they would break the JSON or change on the way back.
        var data = new Dictionary<string, object?>
        {
            ["flow"] = new Dictionary<string, object?> { ["Odd\"Key\\"] = "A/B/\n" },
            ["n"] = 42L,
            ["text"] = "Привет",
        };

        CoreAnalytics.ReportEvent("core_map", data);

        var json = Assert.Single(scope.Sdk.EventsNamed("core_map")).Json;
        var root = JsonDocument.Parse(json).RootElement;
        Assert.Equal("A/B/\n", root.GetProperty("flow").GetProperty("Odd\"Key\\").GetString());
        Assert.Equal(42, root.GetProperty("n").GetInt64());
        // Looks at the raw text, since parsing would hide Unicode escapes: Cyrillic has to be
        // written as it is.
        Assert.Contains("Привет", json, StringComparison.Ordinal);
    }

    [Fact]
    public void Nothing_reaches_an_inactive_client()
    {
        using var scope = new SdkScope(activated: false);
        CoreAnalytics.ReportEvent("core_off", "{}");
        // Both overloads, ready-made JSON and map, must respect the inactive client.
        CoreAnalytics.ReportEvent("core_off", new Dictionary<string, object?>());
        Assert.Empty(scope.Sdk.Events);
    }
}
