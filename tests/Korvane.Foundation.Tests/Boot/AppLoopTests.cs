/*
 * Checks the app loop once the start-up is over: when update passes run, how deep links and the
 * back key are served, and how the game stops after a failed command. Each test builds a
 * BootHarness, boots it with Started(), changes something between frames, and calls Tick to let
 * the loop react. The runners in the harness append to the shared BootScript, so the assertions
 * compare whole recorded lists. Hooks on the script that the first pass must meet have to be set
 * before Started(), because that call already runs the pass whose IsFirstRun is true.
 */
using Korvane.Boot;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Xunit;

namespace Korvane.Foundation.Tests.Boot;

public sealed class AppLoopTests
{
    [Fact]
    public void Every_commit_and_every_request_lead_to_one_update_pass_after_the_first_run()
    {
        using var h = new BootHarness().Started();
        Assert.Equal([true], h.Script.UpdateRuns);

        // Five idle frames add no entry, so frames alone do not cause a pass.
        h.Tick(5);
        Assert.Equal([true], h.Script.UpdateRuns);

        h.AddCoins(1);
        h.Tick();
        Assert.Equal([true, false], h.Script.UpdateRuns);

        h.Boot.RootNavigatorKey.CurrentState!.Push(new PageRoute(new RouteSettings("settings"), () => new Empty()));
        // One frame would be enough for the pass; the two further ones would expose a second pass
        // for the same push.
        h.Tick(3);
        Assert.Equal([true, false, false], h.Script.UpdateRuns);
    }

    /// <summary>
    /// The push and the commit each ask for a pass when they come alone; made within one frame they
    /// share it, so the list grows by one entry, not two.
    /// </summary>
    [Fact]
    public void A_tap_that_opens_a_screen_and_runs_a_command_makes_one_update_pass()
    {
        using var h = new BootHarness().Started();
        var tapped = false;
        var tap = new FrameStep(() =>
        {
            // The step runs again on later frames, so without the flag three ticks would push
            // three screens and commit three times.
            if (!tapped)
            {
                tapped = true;
                h.Boot.RootNavigatorKey.CurrentState!.Push(new PageRoute(new RouteSettings("shop"), () => new Empty()));
                h.AddCoins(1);
            }
        });
        // Registering the step in the UiInput phase makes the push and the commit happen inside a
        // frame, as a real tap does, and not between two ticks.
        h.Loop.AddStep(FramePhase.UiInput, tap);

        h.Tick(3);

        Assert.Equal([true, false], h.Script.UpdateRuns);
        Assert.Equal(["{\"route\":\"shop\"}"], h.Sdk.EventsNamed("route").Select(e => e.Json));
    }

    /// <summary>
    /// UpdateRunner records a run before it awaits the hook, so the list shows [true] while the
    /// first run is still held open by the gate. The commit made meanwhile must neither start a
    /// second run beside it nor get lost.
    /// </summary>
    [Fact]
    public void A_commit_while_the_update_flow_runs_starts_it_once_more_afterwards()
    {
        using var h = new BootHarness();
        var gate = new TaskCompletionSource();
        // Only the first run waits for the gate; later ones complete at once, so the follow-up
        // pass can finish within the ticks below.
        h.Script.OnUpdate = flow => flow.IsFirstRun ? gate.Task : Task.CompletedTask;
        h.Started();
        Assert.Equal([true], h.Script.UpdateRuns);

        h.AddCoins(2);
        h.Tick(3);
        Assert.Equal([true], h.Script.UpdateRuns);

        gate.SetResult();
        h.Tick(3);
        Assert.Equal([true, false], h.Script.UpdateRuns);
    }

    [Fact]
    public void Deep_links_wait_for_a_blocking_flow_and_only_the_latest_pending_one_runs()
    {
        using var h = new BootHarness().Started();
        h.Platform.NotifyLinkActivated("korvane://first");
        h.Platform.NotifyLinkActivated("korvane://second");
        // Both links arrived before this frame, so the second replaced the first, which never
        // reaches the runner.
        h.Tick();
        Assert.Equal(["korvane://second"], h.Script.DeeplinkRuns);

        var blocking = new TaskCompletionSource();
        // This flow stays open until its task source is completed, which holds back both the link
        // and the commit that follow.
        _ = h.App.InitiateFlow(new AppActionFlow(() => blocking.Task), true);
        h.Platform.NotifyLinkActivated("korvane://third");
        h.AddCoins(1);
        h.Tick(10);
        Assert.Equal(["korvane://second"], h.Script.DeeplinkRuns);
        // Counted after the ten blocked frames, so the check below measures only what the release
        // brings.
        var updatesBefore = h.Script.UpdateRuns.Count;

        // The link runs first in the pass that finds the flow finished; that pass then sees the commit.
        blocking.SetResult();
        h.Tick();
        Assert.Equal(["korvane://second", "korvane://third"], h.Script.DeeplinkRuns);
        Assert.Equal(updatesBefore + 1, h.Script.UpdateRuns.Count);
    }

    /// <summary>
    /// Traces two stacks: the system navigator lies over the root navigator, and a key press goes
    /// to the uppermost screen above the first ones. Only pages marked with PopOnBack close by key.
    /// </summary>
    [Fact]
    public void The_back_key_closes_the_top_screen_first_and_starts_the_quit_flow_only_on_the_first_screen()
    {
        using var h = new BootHarness().Started();
        var root = h.Boot.RootNavigatorKey.CurrentState!;
        root.Push(new PageRoute(new RouteSettings("settings"), () => new Empty()).PopOnBack());

        // Step: a screen the key can close goes.
        h.PressBack();
        Assert.Equal("loader", root.TopmostRoute!.Name);
        Assert.Equal(0, h.Script.QuitRuns);

        // Step: a popup over every screen goes first, and one the key cannot close keeps it from the screens under it.
        var system = h.Boot.SystemNavigatorKey.CurrentState!;
        root.Push(new PageRoute(new RouteSettings("settings"), () => new Empty()).PopOnBack());
        system.Push(new PageRoute(new RouteSettings("tip"), () => new Empty()).PopOnBack());
        system.Push(new PageRoute(new RouteSettings("tutorial"), () => new Empty()));
        h.PressBack();
        Assert.Equal(("tutorial", "settings"), (system.TopmostRoute!.Name, root.TopmostRoute!.Name));
        // The key cannot remove "tutorial", so the test pops it itself; the next press then closes
        // "tip", and the one after it "settings".
        system.Pop();
        h.PressBack();
        Assert.Equal(("system", "settings"), (system.TopmostRoute!.Name, root.TopmostRoute!.Name));
        h.PressBack();
        Assert.Equal("loader", root.TopmostRoute!.Name);

        // Step: a screen the key cannot close keeps it: nothing closes and the game is not quit from under it.
        root.Push(new PageRoute(new RouteSettings("claim"), () => new Empty()));
        h.PressBack();
        Assert.Equal(("claim", 0), (root.TopmostRoute!.Name, h.Script.QuitRuns));
        root.Pop();

        // Step: on the first screen the key asks to quit.
        h.PressBack();
        Assert.Equal(1, h.Script.QuitRuns);
        Assert.Equal("loader", root.TopmostRoute!.Name);
    }

    [Fact]
    public void A_faulted_update_pass_is_logged_and_reported_and_the_loop_goes_on()
    {
        using var h = new BootHarness();
        var fail = true;
        // The lambda reads the captured variable on each run, so clearing it later mends the
        // following passes without a new hook.
        h.Script.OnUpdate = _ => fail ? Task.FromException(new InvalidOperationException("event table broken")) : Task.CompletedTask;
        h.Started();

        Assert.Contains(BootLoader.UpdatePassFailedMessage + "InvalidOperationException: event table broken", h.Logs.Errors);
        Assert.Contains(h.Sdk.Errors, e => e.Message.Contains("event table broken", StringComparison.Ordinal));

        fail = false;
        h.AddCoins(1);
        h.Tick(2);
        // The faulted run still counts as the first one: the next pass gets IsFirstRun false.
        Assert.Equal([true, false], h.Script.UpdateRuns);
        h.Platform.NotifyLinkActivated("korvane://after");
        h.Tick();
        Assert.Equal(["korvane://after"], h.Script.DeeplinkRuns);
    }

    /// <summary>
    /// With empty tables both dialog keys lack a text, which costs two localization errors and
    /// brings the fallback texts; the order of the stop is the same in both cases.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_command_left_open_stops_the_game_in_its_fixed_order(bool emptyTables)
    {
        using var h = new BootHarness(b =>
        {
            if (emptyTables)
            {
                b.AddLocalization("Core", [], []);
            }
            else
            {
                b.AddLocalization("Core", [BootLoader.UnhandledErrorKey, BootLoader.UnhandledErrorQuitKey], ["Etwas ist schiefgelaufen", "Beenden"]);
            }
        });
        h.Script.WorldInstallers = 3;
        h.Started();

        var events = h.Script.Events;
        var loop = h.Loop;
        // The sink, the scene hook and the lifetime hook write to the one list the script uses, so
        // entries from different sources can be compared by order.
        using var sink = new RecordingSink(events, loop);
        Log.AddSink(sink);
        h.Scenes.SceneLoaded += scene => events.Add($"{loop.FrameCount}: scene {scene.Name}, time scale {loop.TimeScale}");
        // The state is read at the moment the lifetime ends, which shows that screens and
        // templates went before the modules did.
        h.Boot.ModulesLifetime!.Register(() => events.Add(
            $"{loop.FrameCount}: modules lifetime; screens {(h.Boot.RootNavigatorKey.CurrentState is null ? "stopped" : "running")}, templates {(h.Engine.Screens.LoadTemplate("UI/Shop") is null ? "gone" : "kept")}"));

        // The handler changes the coins and then throws; the exception reaches the caller here,
        // and the loop notices the open transaction only on its next frame.
        Assert.Throws<InvalidOperationException>(() => h.AddCoins(1, fail: true));
        var frame = loop.FrameCount;
        h.Tick(4);

        // The filter drops the script module's own lifetime entry and the localization errors,
        // which are counted separately below. The hook's entry stays, since it starts with a frame
        // number.
        Assert.Equal(
        [
            $"{frame + 1}: error {BootLoader.TransactionOpenedMessage}",
            $"{frame + 1}: scene {BootLoader.EmptyScene}, time scale 0",
            $"{frame + 2}: modules lifetime; screens stopped, templates gone",

            // The world takes removed groups out at its next update, in the order they were removed.
            "group 2 disposed",
            "group 1 disposed",
            "group 0 disposed",
        ], events.Where(e => !e.StartsWith("modules lifetime ended", StringComparison.Ordinal) && !e.Contains("error Localization key", StringComparison.Ordinal)).ToList());

        // Keys without a text are reported by the localization service; the dialog falls back.
        Assert.Equal(emptyTables ? 2 : 0, events.Count(e => e.Contains("error Localization key", StringComparison.Ordinal)));

        var dialog = Assert.Single(h.Dialogs.Shown);
        Assert.Equal("submit", dialog.Kind);
        Assert.Equal("Korvane Test", dialog.Title);
        Assert.Equal(emptyTables ? BootLoader.UnhandledErrorFallback : "Etwas ist schiefgelaufen", dialog.Message);
        Assert.Equal(emptyTables ? BootLoader.UnhandledErrorQuitFallback : "Beenden", dialog.Close);
        Assert.Equal((string.Empty, string.Empty), (dialog.Decide, dialog.Cancel));

        // The loop has ended; the quit waits for the answer, whatever it is.
        var updates = h.Script.UpdateRuns.Count;
        h.Tick(5);
        Assert.Equal(updates, h.Script.UpdateRuns.Count);
        Assert.False(h.Platform.IsQuitRequested);
        // Even cancelling answers the dialog; the quit request follows within the next frame.
        h.Dialogs.Cancel(dialog.Id);
        h.Tick();
        Assert.True(h.Platform.IsQuitRequested);
    }

    private sealed class FrameStep(Action run) : IFrameStep
    {
        public void Run(in FrameTime time) => run();
    }

    private sealed class RecordingSink(List<string> events, Platform.Frame.FrameLoop loop) : ILogSink, IDisposable
    {
        public void Write(LogEntry entry)
        {
            // Only the exact level Error is recorded; entries of level Exception are left out.
            if (entry.Level == LogLevel.Error)
            {
                events.Add($"{loop.FrameCount}: error {entry.Condition}");
            }
        }

        /// <summary>
        /// The log's sink list outlives the test, so the sink must be taken off or later tests
        /// would write to this list.
        /// </summary>
        public void Dispose() => Log.RemoveSink(this);
    }
}
