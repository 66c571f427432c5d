/*
 * Checks the text the debug log adapter writes for an event and the log level at which it stays
 * silent. Each test sets Log.MinimumLevel, sends the event from UpgradePower and reads the result
 * from the capture sink. The level is shared static state, so it is saved before the test and put
 * back in Dispose.
 */
using Korvane.Analytics;
using Korvane.Analytics.DebugLog;
using Korvane.Foundation.Tests.GameProperties;
using Korvane.Platform.Logging;
using Xunit;

namespace Korvane.Foundation.Tests.Analytics.DebugLog;

public sealed class DebugLogAdapterTests : IDisposable
{
    // Opened before the fields below are made: what the constructor sets process-wide stays with this test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private readonly GamePropertiesFixture game = new();
    /// <summary>
    /// Read before any test body changes the level, so Dispose can restore it.
    /// </summary>
    private readonly LogLevel previousLevel = Log.MinimumLevel;
    private readonly CaptureLogSink log = CaptureLogSink.Attach();

    public void Dispose()
    {
        // Undone in the reverse of the order the fields were made, with the process scope closed
        // last because the others were set up inside it.
        log.Dispose();
        Log.MinimumLevel = previousLevel;
        game.Dispose();
        processScope.Dispose();
    }

    private static BakedAnalyticsEvent UpgradePower()
    {
        var key = new AnalyticsArg("key", "P");
        // The child must be added before key goes into the collection, which stores a copy of the
        // struct.
        key.Add(new AnalyticsArg("level", 7));
        var source = new AnalyticsUntypedEvent("upgrade_power", new AnalyticsArgCollection().Add(key));
        return new BakedAnalyticsEvent(source.Name, source.Args, source);
    }

    [Fact]
    public void An_event_with_a_child_argument_is_logged_as_one_message_of_three_lines()
    {
        Log.MinimumLevel = LogLevel.Info;
        var adapter = new DebugLogAnalyticsAdapter(game.Model);

        adapter.Send(UpgradePower());
        // Sent twice so that text left over from the first message would show up in the second.
        adapter.Send(UpgradePower());

        Assert.Equal("DebugLog", adapter.Name);
        // The child's line is not indented below its parent, and each line, including the last,
        // ends with a newline.
        var expected = "Analytics: upgrade_power\n - key = P\n - level = 7\n";
        Assert.Equal(new[] { expected, expected }, log.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_editor_form_ends_with_the_class_of_the_source_event()
    {
        Log.MinimumLevel = LogLevel.Info;
        var adapter = new DebugLogAnalyticsAdapter(game.Model, includeSourceType: true);

        adapter.Send(UpgradePower());

        Assert.Equal(
            "Analytics: upgrade_power\n - key = P\n - level = 7\n\nKorvane.Analytics.AnalyticsUntypedEvent\n",
            Assert.Single(log.Messages(LogLevel.Info)));
    }

    [Theory]
    [InlineData(LogLevel.Warning)]
    [InlineData(LogLevel.Error)]
    public void The_adapter_is_silent_unless_information_messages_are_logged(LogLevel level)
    {
        // Events can carry purchase data: a build that logs only errors must not print them.
        Log.MinimumLevel = level;
        var adapter = new DebugLogAnalyticsAdapter(game.Model);

        adapter.Send(UpgradePower());
        // Flush is covered as well: neither call may leave an entry at any level.
        adapter.Flush();

        Assert.Empty(log.Entries);
    }
}
