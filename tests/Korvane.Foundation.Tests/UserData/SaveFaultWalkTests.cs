using Korvane.Platform.Logging;
using Korvane.Platform.Storage;
using Xunit;

namespace Korvane.Foundation.Tests.UserData;

/// <summary>
/// Fails each file operation of one start (load, re-save, backup, a later save) in turn and
/// checks that the start after it still loads the newest tree or the one before, and that
/// every failure was reported.
/// </summary>
[Collection(SaveLogCollection.Name)]
public class SaveFaultWalkTests
{
    /// <summary>Before the faulted start: two earlier starts left main, backup and the tree at 2.</summary>
    private static InMemoryStorage Prepared()
    {
        var storage = new InMemoryStorage();
        var first = SaveStart.Load(storage);
        first.CommitAndSave(1);
        var second = SaveStart.Load(storage);
        second.CommitAndSave(2);
        return storage;
    }

    private static void FaultedStart(InMemoryStorage storage)
    {
        var start = SaveStart.Load(storage);
        start.CommitAndSave(3);
    }

    public static TheoryData<int> Operations()
    {
        var storage = Prepared();
        storage.ClearCalls();
        FaultedStart(storage);
        var data = new TheoryData<int>();
        for (var i = 0; i < storage.Calls.Count; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Fact]
    public void The_walk_covers_every_kind_of_operation_of_load_and_save()
    {
        var storage = Prepared();
        storage.ClearCalls();
        FaultedStart(storage);
        var kinds = storage.Calls.Select(c => c.Operation).ToHashSet();
        Assert.Superset(new HashSet<StorageOperation> { StorageOperation.DirectoryExists, StorageOperation.Exists, StorageOperation.ReadAllBytes, StorageOperation.WriteAllBytes, StorageOperation.Move, StorageOperation.Copy }, kinds);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_failure_at_any_operation_leaves_the_newest_or_the_previous_tree(int failAt)
    {
        var storage = Prepared();
        storage.ClearCalls();
        StorageCall? failed = null;
        var index = 0;
        storage.FailWhen = c =>
        {
            if (index++ != failAt)
            {
                return false;
            }

            failed = c;
            return true;
        };

        using var log = CaptureLogSink.Attach();
        var start = SaveStart.Load(storage);
        start.CommitAndSave(3);
        storage.FailWhen = null;

        Assert.NotNull(failed);
        var reported = start.Analytics.Events.Count + log.Errors.Count();
        Assert.True(reported > 0, $"failure of {failed} was not reported");

        var next = SaveStart.Load(storage);
        Assert.NotNull(next.Service.LoadedFrom);
        Assert.Empty(next.Analytics.Events);
        Assert.InRange(next.Data.Counter.Value, 2, 3);
    }
}
