using Korvane.Platform.Scoping;
using Xunit;

namespace Platform.Tests.Scoping;

/// <summary>
/// Process-wide values held apart per scope: what one test's host writes stays with it, what it did not
/// write reads through to the process, and values made on first use are made once per scope.
/// </summary>
public sealed class ProcessScopeTests
{
    private static readonly ProcessWide<string> Shared = new("process");
    private static readonly ProcessWide<List<int>> Made = new(static () => []);

    [Fact]
    public async Task A_scope_keeps_its_writes_reads_the_rest_through_and_makes_its_own_first_use_values()
    {
        // step: each test already runs in a scope of its own; a value it never wrote is the process's
        Assert.NotNull(ProcessScope.Current);
        Assert.Equal("process", Shared.Value);

        // step: two flows side by side write their own values and each keeps its own, across awaits
        var seen = await Task.WhenAll(Enumerable.Range(0, 2).Select(i => Task.Run(async () =>
        {
            using var scope = ProcessScope.Isolate();
            Shared.Value = "flow " + i;
            Made.Value.Add(i);
            await Task.Yield();
            return (Shared.Value, string.Join(",", Made.Value));
        })));
        Assert.Equal([("flow 0", "0"), ("flow 1", "1")], seen);

        // step: the test's own scope saw none of it
        Assert.Equal("process", Shared.Value);
        Assert.Empty(Made.Value);
    }

    [Fact]
    public async Task A_host_inside_a_host_joins_its_scope_and_a_shared_fixture_resumes_the_scope_it_opened()
    {
        var outer = ProcessScope.Current!;

        // step: entering again joins the open scope, and leaving the inner host does not end it
        using (ProcessScope.Enter())
        {
            Shared.Value = "outer";
            Assert.Same(outer, ProcessScope.Current);
        }

        Assert.Same(outer, ProcessScope.Current);
        Assert.Equal("outer", Shared.Value);

        // step: a fixture made in a flow of its own is resumed by a test, and the test's scope comes back after
        var fixture = await Task.Run(() =>
        {
            using var made = ProcessScope.Isolate();
            Shared.Value = "fixture";
            return ProcessScope.Current!;
        });
        using (fixture.Resume())
        {
            Assert.Equal("fixture", Shared.Value);
        }

        Assert.Same(outer, ProcessScope.Current);
        Assert.Equal("outer", Shared.Value);
    }
}
