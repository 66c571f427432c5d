/*
 * Checks how the keyed child collections and the list and dictionary values of a ShelfData tree
 * behave under transactions. An edit shows in the tree at once, while handlers and the change set
 * hear of it at commit, so the tests inspect the state before the commit and the notification
 * count or printed changes after it. xUnit makes a new instance of the class for each test, so
 * every test starts from a fresh root. Loading goes through the byte helpers of NodeTests and
 * needs no transaction.
 */
using Korvane.Platform.Reactive;
using Korvane.UserData;
using MessagePack;
using Xunit;

namespace Korvane.Foundation.Tests.UserData;

public class CollectionTests
{
    private readonly UdRoot<ShelfData> root = ShelfData.NewRoot();

    private ShelfData Shelf => root.Value;

    [Fact]
    public void Create_remove_create_of_one_key_reports_the_new_child_twice_and_notifies_once()
    {
        var notified = 0;
        Shelf.Items.SelfChanged += () => notified++;
        var changes = new UdDebugStringDataChangeSet();

        root.BeginTransaction("t");
        var first = Shelf.Items.Create("a");
        Assert.True(Shelf.Items.Remove("a"));
        var second = Shelf.Items.Create("a");
        second.Count.Value = 5;
        // The log keeps the steps in order and does not fold them into a net result, so the remove
        // between the two adds is still listed.
        Assert.Equal(
            new[] { new ItemModification(ItemModificationType.Add, "a"), new ItemModification(ItemModificationType.Remove, "a"), new ItemModification(ItemModificationType.Add, "a") },
            Shelf.Items.Modifications);
        root.CommitTransaction(changes);

        Assert.NotSame(first, second);
        Assert.Same(second, Shelf.Items.Get("a"));
        // Both add lines show count 5, the value of the second child, because the text comes from
        // what the key holds at commit; the first child would have shown its default of 1. The
        // last line is the count's own change.
        Assert.Equal(" + items/a/ = {\"count\":5}\n + items/a/ = {\"count\":5}\n + items/a/count/ = 5\n", changes.Stringify());
        Assert.Equal(1, notified);
        Assert.Empty(Shelf.Items.Modifications);
        Assert.Empty(Shelf.Items.RemovedItems);
    }

    [Fact]
    public void Removal_is_reported_as_delete_and_the_child_is_gone_at_once()
    {
        using (root.BeginTransactionScope("add"))
        {
            Shelf.Items.Create("a");
            Shelf.Items.Create("b");
        }

        var changes = new UdDebugStringDataChangeSet();
        root.BeginTransaction("remove");
        Assert.True(Shelf.Items.Remove(Shelf.Items["a"]));
        // Removing a missing key returns false without throwing, and it adds no line to the change
        // text below.
        Assert.False(Shelf.Items.Remove("missing"));
        Assert.False(Shelf.Items.ContainsKey("a"));
        root.CommitTransaction(changes);

        Assert.Equal(" - items/a/\n", changes.Stringify());
        Assert.Throws<KeyNotFoundException>(() => Shelf.Items.Get("a"));
        Assert.Throws<KeyNotFoundException>(() => Shelf.Repo.Get("a"));
    }

    [Fact]
    public void Keyed_collection_rules_and_messages()
    {
        Assert.Equal("Cannot modify user data outside of transaction", Assert.Throws<InvalidOperationException>(() => Shelf.Items.GetOrCreate("a", out _)).Message);
        // The collection is still empty here, so the transaction check must come before the key
        // lookup; otherwise this would return false.
        Assert.Equal("Cannot modify user data outside of transaction", Assert.Throws<InvalidOperationException>(() => Shelf.Items.Remove("a")).Message);

        using (root.BeginTransactionScope("t"))
        {
            Shelf.Items.GetOrCreate("a", out var created);
            Assert.True(created);
            Assert.Equal("item with same key already exist", Assert.Throws<ArgumentException>(() => Shelf.Items.Create("a")).Message);
            // The rejected Create leaves no trace: the single entry is the add made by
            // GetOrCreate.
            Assert.Single(Shelf.Items.Modifications);
        }

        // With the key present nothing has to be written, so the same call that threw above now
        // works outside a transaction.
        var existing = Shelf.Items.GetOrCreate("a", out var createdAgain);
        Assert.False(createdAgain);
        Assert.Same(Shelf.Items["a"], existing);
        Assert.True(Shelf.Items.Contains(existing));
    }

    [Fact]
    public void Collection_notifies_before_its_children_and_only_when_its_keys_changed()
    {
        var order = new List<string>();
        Shelf.Items.SelfChanged += () => order.Add("items");
        using (root.BeginTransactionScope("add"))
        {
            var a = Shelf.Items.Create("a");
            // Subscribing inside the transaction is early enough, since handlers run at commit.
            a.Count.SelfChanged += () => order.Add("a.count");
            a.Count.Value = 2;
        }

        Assert.Equal(new[] { "items", "a.count" }, order);

        order.Clear();
        using (root.BeginTransactionScope("change"))
        {
            Shelf.Items["a"].Count.Value = 3;
        }

        // A change to a child's value does not count as a change of the collection that holds it.
        Assert.Equal(new[] { "a.count" }, order);
    }

    [Fact]
    public void Insertion_order_survives_removals_in_iteration_and_bytes()
    {
        using (root.BeginTransactionScope("fill"))
        {
            Shelf.Items.Create("c");
            Shelf.Items.Create("a");
            Shelf.Items.Create("b");
        }

        using (root.BeginTransactionScope("shuffle"))
        {
            Shelf.Items.Remove("a");
            Shelf.Items.Create("d");
            Shelf.Items.Create("a");
        }

        // A key created again goes to the end and does not take back its old place: c, a, b
        // becomes c, b after the removal, then c, b, d, then c, b, d, a.
        Assert.Equal(new[] { "c", "b", "d", "a" }, Shelf.Items.Select(i => i.MyKey));
        Assert.Equal("{\"c\":{\"count\":1},\"b\":{\"count\":1},\"d\":{\"count\":1},\"a\":{\"count\":1}}", Shelf.Items.ToString());
    }

    [Fact]
    public void Loading_creates_missing_children_quietly_overwrites_existing_ones_in_place_and_keeps_the_rest()
    {
        ItemData kept, overwritten;
        using (root.BeginTransactionScope("fill"))
        {
            kept = Shelf.Items.Create("kept");
            overwritten = Shelf.Items.Create("over");
            overwritten.Count.Value = 4;
        }

        var bytes = NodeTests.Write((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(2);
            w.Write("over");
            w.WriteMapHeader(1);
            w.Write("count");
            w.Write(9);
            w.Write("fresh");
            // Nil in place of a child's map still creates the child, which then keeps its default
            // count of 1.
            w.WriteNil();
        });
        var notified = 0;
        Shelf.Items.SelfChanged += () => notified++;

        NodeTests.Load(Shelf.Items, bytes);

        Assert.Same(overwritten, Shelf.Items["over"]);
        Assert.Equal(9, overwritten.Count.Value);
        Assert.Same(kept, Shelf.Items["kept"]);
        Assert.Equal(1, Shelf.Items["fresh"].Count.Value);
        Assert.Empty(Shelf.Items.Modifications);
        // An empty commit would deliver anything the load had left pending, so a count of zero
        // after it shows that loading queues no notification.
        using (root.BeginTransactionScope("after"))
        {
        }

        Assert.Equal(0, notified);
    }

    [Fact]
    public void List_value_changes_are_one_change_per_commit()
    {
        var notified = 0;
        Shelf.Tags.SelfChanged += () => notified++;
        Assert.Equal("Cannot modify user data outside of transaction", Assert.Throws<InvalidOperationException>(() => Shelf.Tags.Add(1)).Message);
        Assert.Empty(Shelf.Tags);

        using (root.BeginTransactionScope("fill"))
        {
            // The four edits give 1,2,3, then 0,1,2,3, then 0,10,2,3, then 0,10,2, and the commit
            // reports them as one change.
            Shelf.Tags.AddRange(new[] { 1, 2, 3 });
            Shelf.Tags.Insert(0, 0);
            Shelf.Tags[1] = 10;
            Shelf.Tags.RemoveAt(3);
        }

        Assert.Equal(new[] { 0, 10, 2 }, Shelf.Tags);
        Assert.Equal(1, notified);

        using (root.BeginTransactionScope("remove missing"))
        {
            // Nothing is removed, yet the value is marked as changed, which is why the count below
            // goes from 1 to 2.
            Assert.False(Shelf.Tags.Remove(7));
        }

        Assert.Equal(2, notified);

        using (root.BeginTransactionScope("in place"))
        {
            // AsList hands out the stored list itself, as the final text shows. Dirty marks the
            // value as changed after such a direct edit, and calling it twice still gives one
            // notification.
            Shelf.Tags.AsList().Add(4);
            Shelf.Tags.Dirty();
            Shelf.Tags.Dirty();
        }

        Assert.Equal(3, notified);
        Assert.Equal(3, Shelf.Tags.IndexOf(4));
        Assert.Equal("[0,10,2,4]", Shelf.Tags.ToString());
    }

    [Fact]
    public void Dict_value_rejects_an_existing_key_without_changing_and_remove_always_counts()
    {
        var notified = 0;
        Shelf.Counts.SelfChanged += () => notified++;
        using (root.BeginTransactionScope("fill"))
        {
            Shelf.Counts.Add("a", 1);
            Shelf.Counts["b"] = 2;
        }

        root.BeginTransaction("bad add");
        // The duplicate key is refused before the value is marked, so the flag stays false and "a"
        // keeps 1. Removing a missing key, by contrast, returns false but does set the flag.
        Assert.Throws<ArgumentException>(() => Shelf.Counts.Add("a", 5));
        Assert.False(Shelf.Counts.IsValueModified);
        Assert.False(Shelf.Counts.Remove("zzz"));
        Assert.True(Shelf.Counts.IsValueModified);
        root.CommitTransaction(null);

        // One notification comes from the fill and one from the Remove that found nothing.
        Assert.Equal(2, notified);
        Assert.Equal(1, Shelf.Counts["a"]);
        Assert.Throws<KeyNotFoundException>(() => Shelf.Counts["zzz"]);
        Assert.Equal("{\"a\":1,\"b\":2}", Shelf.Counts.ToString());
    }

    [Fact]
    public void Computed_values_over_collections_recompute_after_their_changes()
    {
        using var owner = new LifetimeController();
        var total = new Computed<int>(owner.Lifetime, () => Shelf.Items.Sum(i => i.Count.Value) + Shelf.Tags.Count);
        Assert.Equal(0, total.Value);
        using (root.BeginTransactionScope("a"))
        {
            Shelf.Items.Create("a").Count.Value = 3;
            Shelf.Tags.Add(1);
        }

        Assert.Equal(4, total.Value);
        // The set of keys stays the same here, so the result moves from 3 + 1 to 10 + 1 only if
        // the computed value also follows the counts it read inside the children.
        using (root.BeginTransactionScope("b"))
        {
            Shelf.Items["a"].Count.Value = 10;
        }

        Assert.Equal(11, total.Value);
    }
}
