/*
 * Compares the order in which a commit notifies nodes with a simple model of that order. WatchAll
 * hooks a recording handler to the nodes reachable in the tree, the test edits the tree inside a
 * transaction, and the commit fills the notified list, which is then compared by path. The random
 * test gets its expected list from ExpectedOrder and the set of changed nodes; the other tests
 * spell theirs out for removed children, throwing handlers, nested commits and change sets. New
 * nodes must be watched before the commit, and the list cleared just before it.
 */
using Korvane.UserData;
using Xunit;

namespace Korvane.Foundation.Tests.UserData;

/// <summary>
/// The commit reaches only the nodes that changed, yet notifies them in the order of a walk over
/// the whole tree: records in declaration order, collections first themselves (when their keys
/// changed), then their children in iteration order.
/// </summary>
public class CommitWalkTests
{
    private readonly UdRoot<WalkData> root = new(a => new WalkData(a));
    private readonly List<UdObjectBase> notified = new();
    /// <summary>
    /// Compared by reference, so WatchAll can run again over the same tree without hooking a node
    /// twice, while a child created anew under an old key counts as a new node and gets its own
    /// handler.
    /// </summary>
    private readonly HashSet<UdObjectBase> watched = new(ReferenceEqualityComparer.Instance);

    private WalkData Data => root.Value;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void RandomCommandsNotifyInTheOrderOfAWholeTreeWalk(int seed)
    {
        // A fixed seed repeats the same commands on each run, so a failure can be reproduced.
        var random = new Random(seed);
        using (root.BeginTransactionScope("seed"))
        {
            for (var i = 0; i < 12; i++)
            {
                var bin = Data.Bins.Create("b" + i);
                for (var j = 0; j < 4; j++)
                {
                    bin.Items.Create("i" + j);
                }
            }
        }

        for (var command = 0; command < 60; command++)
        {
            var changed = new HashSet<UdObjectBase>(ReferenceEqualityComparer.Instance);
            root.BeginTransaction("cmd");
            // Draws 0 to 5 steps; with 0 the transaction is empty and the commit must notify
            // nothing.
            for (var step = random.Next(0, 6); step > 0; step--)
            {
                ChangeSomething(random, changed);
            }

            // Run after the edits and before the commit, so that nodes created by this command are
            // heard too.
            WatchAll(Data);

            var expected = new List<UdObjectBase>();
            // The model walks the tree as it stands after the edits. A node that was changed and
            // then removed is in the set but can no longer be reached, so it drops out of the
            // expected list.
            ExpectedOrder(Data, changed, expected);
            notified.Clear();
            root.CommitTransaction(null);

            Assert.Equal(expected.Select(Describe), notified.Select(Describe));
        }
    }

    [Fact]
    public void AChildChangedAfterItsRemovalIsNotNotifiedAndHoldsNothingBack()
    {
        var kept = Create("kept");
        var gone = Create("gone");
        WatchAll(Data);

        root.BeginTransaction("cmd");
        Data.Bins.Remove("gone");
        // The removed child is still held by reference and accepts the write, but it is no longer
        // in the tree when the commit runs.
        gone.X.Value = 5;
        kept.Y.Value = 6;
        notified.Clear();
        root.CommitTransaction(null);
        Assert.Equal(new[] { "bins", "bins/kept/y" }, notified.Select(Describe));

        // A second commit shows that the removed child's pending change neither surfaces later nor
        // stops its former neighbours from being notified.
        root.BeginTransaction("next");
        kept.Y.Value = 7;
        notified.Clear();
        root.CommitTransaction(null);
        Assert.Equal(new[] { "bins/kept/y" }, notified.Select(Describe));
    }

    [Fact]
    public void AFailingHandlerInsideACollectionLeavesTheRestForTheNextCommit()
    {
        var first = Create("first");
        var second = Create("second");
        WatchAll(Data);
        // Added after the recording handler, so the path of x is already in the list when this one
        // throws.
        first.X.SelfChanged += () => throw new InvalidOperationException("handler");

        root.BeginTransaction("cmd");
        first.X.Value = 1;
        first.Y.Value = 2;
        second.X.Value = 3;
        Data.Tail.Value = 4;
        notified.Clear();
        Assert.Throws<InvalidOperationException>(() => root.CommitTransaction(null));
        Assert.Equal(new[] { "bins/first/x" }, notified.Select(Describe));

        // Later changes join the ones still pending; each notifies once, in tree order.
        root.BeginTransaction("next");
        Data.Head.Value = 5;
        second.Y.Value = 6;
        notified.Clear();
        root.CommitTransaction(null);
        // The value x of the first bin is not notified again, although its handler threw; a repeat
        // would throw here too. The y of the first bin, the x of the second and the tail are left
        // over from the failed commit, while head and the second y are new.
        Assert.Equal(new[] { "head", "bins/first/y", "bins/second/x", "bins/second/y", "tail" }, notified.Select(Describe));

        root.BeginTransaction("quiet");
        notified.Clear();
        root.CommitTransaction(null);
        Assert.Empty(notified);
    }

    [Fact]
    public void ACommitRunFromAHandlerNotifiesEveryNodeOnce()
    {
        var bin = Create("bin");
        WatchAll(Data);
        // The handler opens and commits a transaction while the outer commit is still notifying,
        // with y and tail not yet reached.
        bin.X.SelfChanged += () =>
        {
            if (bin.X.Value == 1)
            {
                root.BeginTransaction("from handler");
                Data.Head.Value = 9;
                bin.Y.Value = 9;
                root.CommitTransaction(null);
            }
        };

        root.BeginTransaction("cmd");
        bin.X.Value = 1;
        bin.Y.Value = 2;
        Data.Tail.Value = 3;
        notified.Clear();
        root.CommitTransaction(null);

        // Head stands before the bins in the tree but comes after x, since it changes only once
        // the handler of x has run. The y value was written in both transactions, 2 and then 9,
        // yet is notified once.
        Assert.Equal(new[] { "bins/bin/x", "head", "bins/bin/y", "tail" }, notified.Select(Describe));
        Assert.Equal(9, bin.Y.Value);

        root.BeginTransaction("quiet");
        notified.Clear();
        root.CommitTransaction(null);
        Assert.Empty(notified);
    }

    [Fact]
    public void ChangeSetsReportInTheSameOrder()
    {
        var a = Create("a");
        var b = Create("b");
        var changes = new UdDebugStringDataChangeSet();
        root.BeginTransaction("cmd");
        // The edits run roughly from the end of the tree to its start, so the report below can
        // match only if it follows the tree and not the order of writing.
        Data.Tail.Value = 1;
        b.Y.Value = 2;
        a.X.Value = 3;
        Data.Bins.Remove("a");
        Data.Bins.Create("c");
        Data.Head.Value = 4;
        root.CommitTransaction(changes);

        // The write to a/x has no line of its own because a is gone by the commit. The new child c
        // is printed whole at the collection's place, ahead of the change inside b.
        Assert.Equal(" + head/ = 4\n - bins/a/\n + bins/c/ = {\"x\":0,\"y\":0,\"items\":{}}\n + bins/b/y/ = 2\n + tail/ = 1\n", changes.Stringify());
    }

    [Fact]
    public void ACommitThatChangesOneValueAllocatesNothing()
    {
        var bin = Create("bin");
        var bytes = SteadyState.AllocatedBytes(() =>
        {
            root.BeginTransaction("cmd");
            // The increment gives a new value on each run, so every measured commit has a real
            // change to deliver. No recording handler is hooked in this test, as its list could
            // allocate.
            bin.X.Value++;
            root.CommitTransaction(null);
        });

        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// The scope ends on return, so the creation is committed before the caller gets the bin and
    /// cannot mix with the changes under test.
    /// </summary>
    private BinData Create(string key)
    {
        using (root.BeginTransactionScope("create " + key))
        {
            return Data.Bins.Create(key);
        }
    }

    /// <summary>
    /// Makes one random edit and records the node that should notify for it. When no bins are left,
    /// the guarded cases match nothing and the step does nothing.
    /// </summary>
    private void ChangeSomething(Random random, HashSet<UdObjectBase> changed)
    {
        var bins = Data.Bins.ToArray();
        switch (random.Next(0, 7))
        {
            case 0:
                Write(Data.Head, changed);
                break;
            case 1:
                Write(Data.Tail, changed);
                break;
            case 2 when bins.Length > 0:
                var bin = bins[random.Next(bins.Length)];
                Write(random.Next(2) == 0 ? bin.X : bin.Y, changed);
                break;
            case 3 when bins.Length > 0:
                var items = bins[random.Next(bins.Length)].Items.ToArray();
                if (items.Length > 0)
                {
                    Write(items[random.Next(items.Length)].Count, changed);
                }

                break;
            case 4 when bins.Length > 0:
                var removed = bins[random.Next(bins.Length)];
                Data.Bins.Remove(removed);
                changed.Add(Data.Bins);
                break;
            case 5:
                var key = "n" + random.Next(0, 30);
                // Create throws on an existing key, so a key already drawn is skipped and nothing
                // is recorded.
                if (!Data.Bins.ContainsKey(key))
                {
                    Data.Bins.Create(key);
                    changed.Add(Data.Bins);
                }

                break;
            case 6 when bins.Length > 0:
                var owner = bins[random.Next(bins.Length)];
                var itemKey = "j" + random.Next(0, 5);
                // Toggles the key. Two toggles in one command leave the same keys as before, but
                // the collection is still expected to notify.
                if (owner.Items.ContainsKey(itemKey))
                {
                    owner.Items.Remove(itemKey);
                }
                else
                {
                    owner.Items.Create(itemKey);
                }

                changed.Add(owner.Items);
                break;
        }
    }

    private static void Write(UdValue<int> value, HashSet<UdObjectBase> changed)
    {
        value.Value++;
        changed.Add(value);
    }

    /// <summary>What a walk over every node of the tree would notify.</summary>
    private static void ExpectedOrder(UdObjectBase node, HashSet<UdObjectBase> changed, List<UdObjectBase> order)
    {
        // A record is not reported itself; the walk just passes through to its children in their
        // order.
        if (node is UdObject record)
        {
            foreach (var child in record.Children)
            {
                ExpectedOrder(child, changed, order);
            }

            return;
        }

        if (changed.Contains(node))
        {
            order.Add(node);
        }

        // A collection of child nodes matches here because IEnumerable is covariant: a sequence of
        // BinData is also one of UdObjectBase. Plain values do not match, so the walk ends at
        // them.
        if (node is IEnumerable<UdObjectBase> collection)
        {
            foreach (var child in collection)
            {
                ExpectedOrder(child, changed, order);
            }
        }
    }

    private void WatchAll(UdObjectBase node)
    {
        if (watched.Add(node))
        {
            node.SelfChanged += () => notified.Add(node);
        }

        var children = node is UdObject record ? record.Children : node as IEnumerable<UdObjectBase> ?? [];
        foreach (var child in children)
        {
            WatchAll(child);
        }
    }

    private static string Describe(UdObjectBase node) => node.GetPath();
}

public sealed class BinData : UdObject
{
    public BinData(UdArgs args)
        : base(args)
    {
        X = new UdValue<int>(Child("x"));
        Y = new UdValue<int>(Child("y"));
        Items = new UdDict<ItemData>(Child("items"), a => new ItemData(a));
    }

    public UdValue<int> X { get; }

    public UdValue<int> Y { get; }

    public UdDict<ItemData> Items { get; }
}

/// <summary>
/// The collection stands between two plain values, so a test can see whether notifications before,
/// inside and after it keep their order.
/// </summary>
public sealed class WalkData : UdObject
{
    public WalkData(UdArgs args)
        : base(args)
    {
        Head = new UdValue<int>(Child("head"));
        Bins = new UdDict<BinData>(Child("bins"), a => new BinData(a));
        Tail = new UdValue<int>(Child("tail"));
    }

    public UdValue<int> Head { get; }

    public UdDict<BinData> Bins { get; }

    public UdValue<int> Tail { get; }
}
