/*
 * Covers how a LifetimeController ends its Lifetime and what was registered on it. Cleanup
 * actions, disposables and nested lifetimes share one list that is run backwards, once, when the
 * controller is disposed. The class belongs to the global log collection because one test adds a
 * sink to the process-wide Log and must not see or disturb messages from parallel tests.
 */
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Xunit;

namespace Platform.Tests.Reactive;

[Collection(GlobalLogCollection.Name)]
public class LifetimeTests
{
    [Fact]
    public void Actions_run_in_reverse_order_once_and_nested_lifetimes_end_in_their_slot()
    {
        var log = new List<string>();
        var root = new LifetimeController();
        root.Lifetime.Register(() => log.Add("first"));
        // The child takes its place among the parent's registrations at this point, so it ends
        // after \"disposable\" and before \"first\".
        var child = root.Lifetime.CreateNested();
        child.Lifetime.Register(() => log.Add("child"));
        root.Lifetime.Register(new Disposable(() => log.Add("disposable")));
        root.Lifetime.Register(() => log.Add("last"));

        root.Dispose();
        // A second Dispose must do nothing; otherwise each entry would appear in the log twice.
        root.Dispose();

        Assert.Equal(new[] { "last", "disposable", "child", "first" }, log);
        Assert.True(child.IsDisposed);
        Assert.True(root.Lifetime.IsDisposed);
    }

    [Fact]
    public void Child_ended_early_leaves_the_parent_and_runs_only_once()
    {
        var runs = 0;
        using var root = new LifetimeController();
        var child = new LifetimeController(root.Lifetime);
        child.Lifetime.Register(() => runs++);
        // Ending the child first must detach it or leave it inert, so that the root's end does not
        // run its action again.
        child.Dispose();
        root.Dispose();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Registering_on_an_ended_lifetime_runs_at_once_and_nesting_is_born_ended()
    {
        var root = new LifetimeController();
        root.Dispose();
        var ran = false;
        // No later end will come for this lifetime, so the action runs inside Register instead of
        // being kept.
        root.Lifetime.Register(() => ran = true);
        Assert.True(ran);
        Assert.True(root.Lifetime.CreateNested().IsDisposed);
        Assert.True(root.Lifetime.CancellationToken.IsCancellationRequested);
    }

    [Fact]
    public void Cancellation_token_is_cancelled_at_the_end()
    {
        var root = new LifetimeController();
        // Taken before the end, so the test sees a live token change state.
        var token = root.Lifetime.CancellationToken;
        Assert.False(token.IsCancellationRequested);
        root.Dispose();
        Assert.True(token.IsCancellationRequested);
        Assert.False(Lifetime.Eternal.CancellationToken.CanBeCanceled);
    }

    [Fact]
    public void Failing_action_is_logged_and_the_others_still_run()
    {
        using var capture = new CaptureLogSink();
        Log.AddSink(capture);
        var ran = new List<int>();
        var root = new LifetimeController();
        root.Lifetime.Register(() => ran.Add(1));
        // Registered in the middle, so in reverse order it fails after 3 has run and before 1. The
        // list { 3, 1 } shows that the failure did not stop the rest or escape Dispose.
        root.Lifetime.Register(() => throw new InvalidOperationException("boom"));
        root.Lifetime.Register(() => ran.Add(3));
        root.Dispose();
        Log.RemoveSink(capture);

        Assert.Equal(new[] { 3, 1 }, ran);
        Assert.Contains(capture.Messages(LogLevel.Exception), m => m.Contains("boom", StringComparison.Ordinal));
    }

    private sealed class Disposable(Action onDispose) : IDisposable
    {
        public void Dispose() => onDispose();
    }
}
