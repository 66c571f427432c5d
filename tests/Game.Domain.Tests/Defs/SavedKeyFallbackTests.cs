/*
 * Checks that a saved key is kept while it is still defined and otherwise gives way to the
 * fallback, and that just the stale case is logged.
 */
using Game.Domain.Defs;
using Korvane.Platform.Logging;
using Xunit;

namespace Game.Domain.Tests.Defs;

public sealed class SavedKeyFallbackTests
{
    private static readonly HashSet<string> Defined = ["x1", "x2"];

    [Theory]
    [InlineData("x2", "x2")]
    [InlineData(null, "x1")]
    [InlineData("", "x1")]
    [InlineData("x9", "x1")]
    public void A_stale_or_empty_key_falls_back(string? saved, string expected)
    {
        Assert.Equal(expected, SavedKeyFallback.Resolve(saved, Defined.Contains, "x1", "power multiplier"));
    }

    [Fact]
    public void Only_a_stale_key_is_warned_about()
    {
        using var logs = CaptureLogSink.Attach();

        SavedKeyFallback.Resolve(null, Defined.Contains, "x1", "power multiplier");
        // The fallback may itself be null. The key is not in the defined set, so it is warned
        // about, while the null key above stays silent.
        SavedKeyFallback.Resolve("removed_location", Defined.Contains, null, "location");

        var warnings = logs.Messages(LogLevel.Warning).ToList();
        Assert.Contains("The saved location 'removed_location' has no definition", warnings);
        Assert.DoesNotContain(warnings, w => w.Contains("power multiplier", StringComparison.Ordinal));
    }
}
