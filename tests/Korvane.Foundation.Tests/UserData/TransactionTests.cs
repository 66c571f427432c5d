/*
 * Pins down how a UdRoot transaction gates writes, counts versions and notifies. Writes between
 * begin and commit mark nodes as modified; the commit closes the transaction first and then calls
 * the handlers of the modified nodes. The root's counter rises at every successful begin, while a
 * node's version cell moves only with a commit that changed that node, and computed values and
 * reactions follow those changes.
 */
using Korvane.Platform.Reactive;
using Korvane.UserData;
using Xunit;

namespace Korvane.Foundation.Tests.UserData;

public class TransactionTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test starts with its own root at
    /// version 0.
    /// </summary>
    private readonly UdRoot<TreeData> root = TreeData.NewRoot();

    private TreeData Data => root.Value;

    [Fact]
    public void Begin_while_open_fails_naming_the_open_transaction_and_leaves_it_open()
    {
        // BeginTransaction returns the raised counter, so the first call gives 1.
        Assert.Equal(1, root.BeginTransaction("A"));
        var error = Assert.Throws<InvalidOperationException>(() => root.BeginTransaction("B"));
        Assert.Equal("Transaction already active: A", error.Message);
        Assert.True(root.TryGetActiveTransaction(out var id));
        Assert.Equal("A", id);
        // The refused begin used up no number: the counter stays at 1.
        Assert.Equal(1, root.TransactionVersion);

        root.CommitTransaction(null);
        Assert.False(root.TryGetActiveTransaction(out id));
        Assert.Null(id);
    }

    [Fact]
    public void Commit_without_transaction_fails_and_every_begin_raises_the_counter()
    {
        var error = Assert.Throws<InvalidOperationException>(() => root.CommitTransaction(null));
        Assert.Equal("Transaction not active", error.Message);
        Assert.Equal(0, root.TransactionVersion);

        for (var i = 1; i <= 3; i++)
        {
            Assert.Equal(i, root.BeginTransaction("noop"));
            root.CommitTransaction(UdDataChangeSet.None);
        }

        Assert.Equal(3, root.TransactionVersion);
        // A leaf that was never written reports the root's counter, not a count of its own
        // changes.
        Assert.Equal(3, Data.Deep.Stats.Level.TransactionVersion);
    }

    [Fact]
    public void Null_id_is_rejected_before_any_state_changes()
    {
        // The argument is checked before the counter rises, so the rejected call leaves version 0
        // and no open transaction.
        var error = Assert.Throws<ArgumentNullException>(() => root.BeginTransaction(null!));
        Assert.Equal("transactionId", error.ParamName);
        Assert.Equal(0, root.TransactionVersion);
        Assert.False(root.IsTransactionActive);
    }

    [Fact]
    public void Writes_outside_a_transaction_fail_and_change_nothing()
    {
        var level = Data.Deep.Stats.Level;
        // Both ways of marking a node, assigning and calling Dirty, pass the same check before
        // they touch the value or the modified flag.
        Assert.Equal("Cannot modify user data outside of transaction", Assert.Throws<InvalidOperationException>(() => level.Value = 3).Message);
        Assert.Equal("Cannot modify user data outside of transaction", Assert.Throws<InvalidOperationException>(level.Dirty).Message);
        Assert.Equal(0, level.Value);
        Assert.False(level.IsValueModified);
    }

    [Fact]
    public void Each_changed_node_notifies_once_in_tree_order_with_the_transaction_closed()
    {
        var order = new List<string>();
        // The asserts run inside the handler, and a handler's exception leaves CommitTransaction,
        // so a failed one fails the test.
        void Watch(UdObjectBase node, string name) => node.SelfChanged += () =>
        {
            Assert.False(root.IsTransactionActive);
            Assert.Throws<InvalidOperationException>(() => Data.Coins.Value = 99);
            order.Add(name);
        };

        Watch(Data.Coins, "coins");
        Watch(Data.Deep.Stats.Level, "level");
        Watch(Data.Deep.Stats.Name, "name");
        Watch(Data.Flag, "flag");

        root.BeginTransaction("cmd");
        Data.Flag.Value = true;
        Data.Deep.Stats.Level.Value = 0; // same value still counts
        Data.Deep.Stats.Level.Value = 2;
        Data.Coins.Value = 10;
        root.CommitTransaction(null);

        // Flag was written first but comes last, because the order is that of the tree. Two writes
        // to Level give one call, and the unwritten Name gives none.
        Assert.Equal(new[] { "coins", "level", "flag" }, order);

        order.Clear();
        // A commit without writes calls nobody, which shows that the previous commit cleared the
        // modified marks.
        root.BeginTransaction("nothing");
        root.CommitTransaction(null);
        Assert.Empty(order);
    }

    [Fact]
    public void A_failing_handler_leaves_the_transaction_closed_and_the_rest_pending_until_the_next_commit()
    {
        var flagNotified = 0;
        Data.Coins.SelfChanged += () => throw new InvalidOperationException("handler");
        Data.Flag.SelfChanged += () => flagNotified++;

        root.BeginTransaction("cmd");
        Data.Coins.Value = 1;
        Data.Flag.Value = true;
        // The exception from the Coins handler reaches the caller, and Flag, which comes later in
        // the tree, is not reached.
        Assert.Throws<InvalidOperationException>(() => root.CommitTransaction(null));

        Assert.False(root.IsTransactionActive);
        Assert.False(Reactive.IsTracking);
        Assert.Equal(0, flagNotified);
        Assert.True(Data.Flag.IsValueModified);

        // An empty transaction is enough to deliver the pending Flag change. This commit does not
        // throw, so Coins, whose handler already ran, is not notified again.
        root.BeginTransaction("next");
        root.CommitTransaction(null);
        Assert.Equal(1, flagNotified);
    }

    [Fact]
    public void Transaction_scopes_commit_on_dispose()
    {
        var notified = 0;
        Data.Coins.SelfChanged += () => notified++;
        using (root.BeginTransactionScope("scope"))
        {
            Assert.True(root.IsTransactionActive);
            Data.Coins.Value = 5;
        }

        using (new UdTransactionScope(root, "ctor"))
        {
            // Dirty notifies without a new value, which brings both the versions and the
            // notifications to 2.
            Data.Coins.Dirty();
        }

        Assert.False(root.IsTransactionActive);
        Assert.Equal(2, root.TransactionVersion);
        Assert.Equal(2, notified);
    }

    [Fact]
    public void Version_cells_follow_commits_and_drive_computed_values()
    {
        using var owner = new LifetimeController();
        var calls = 0;
        // The text reads Name and Level only; calls counts how often it is computed.
        var text = new Computed<string>(owner.Lifetime, () => { calls++; return $"{Data.Deep.Stats.Name.Value}:{Data.Deep.Stats.Level.Value}"; });
        Assert.Equal("hero:0", text.Value);

        root.BeginTransaction("untouched");
        // A commit that changes only Coins leaves the cached text alone, so calls stays at 1.
        Data.Coins.Value = 7;
        root.CommitTransaction(null);
        Assert.Equal("hero:0", text.Value);
        Assert.Equal(1, calls);

        root.BeginTransaction("level");
        Data.Deep.Stats.Level.Value = 4;
        root.CommitTransaction(null);
        Assert.Equal("hero:4", text.Value);
        Assert.Equal(2, calls);

        // Seen accepts a write with no transaction open, and the text does not read it, so nothing
        // is computed again.
        Data.Deep.Stats.Seen.Value = 1;
        Assert.Equal("hero:4", text.Value);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Reactions_see_committed_values_at_the_next_flush()
    {
        using var owner = new LifetimeController();
        var seen = new List<int>();
        // With fireImmediately off, the starting 0 is not delivered. The flush after the commit
        // passes on the final 2 and skips the intermediate 1.
        Reactive.Reaction(owner.Lifetime, () => Data.Deep.Stats.Level.Value, seen.Add, fireImmediately: false);
        using (root.BeginTransactionScope("a"))
        {
            Data.Deep.Stats.Level.Value = 1;
            Data.Deep.Stats.Level.Value = 2;
        }

        Reactive.Flush();
        Assert.Equal(new[] { 2 }, seen);
    }

    [Fact]
    public void Writes_inside_a_computation_register_no_dependency()
    {
        using var owner = new LifetimeController();
        root.BeginTransaction("inside");
        var calls = 0;
        var computed = new Computed<int>(owner.Lifetime, () =>
        {
            calls++;
            Data.Coins.Value = 3;
            return 1;
        });
        _ = computed.Value;
        // If writing Coins had made the computation depend on it, this second write could cause
        // another run; calls staying at 1 shows that it did not.
        Data.Coins.Value = 4;
        _ = computed.Value;
        root.CommitTransaction(null);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Version_cells_start_at_the_open_transaction_and_move_to_the_committing_one()
    {
        Assert.Equal(0, Data.Coins.VersionCellValue);
        root.BeginTransaction("one");
        root.CommitTransaction(null);
        root.BeginTransaction("two");
        // A node built while transaction 2 is open starts its cell at 2, not at 0.
        var late = new StatsData(new UdArgs(Data.Deep, "late"));
        Assert.Equal(2, late.Level.VersionCellValue);
        Data.Coins.Value = 1;
        root.CommitTransaction(null);
        root.BeginTransaction("three");
        root.CommitTransaction(null);
        // Coins was last changed in transaction 2, so the empty third one leaves its cell there.
        // Flag was never written and stays at 0, while TransactionVersion on the late node follows
        // the root to 3.
        Assert.Equal(2, Data.Coins.VersionCellValue);
        Assert.Equal(0, Data.Flag.VersionCellValue);
        Assert.Equal(3, late.Level.TransactionVersion);
    }
}
