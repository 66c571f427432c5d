namespace Korvane.UserData;

/// <summary>Records what a commit changes: nodes added or changed, and nodes removed.</summary>
public abstract class UdDataChangeSet
{
    /// <summary>A change set that records nothing.</summary>
    public static UdDataChangeSet None { get; } = new UdNilDataChangeSet();

    /// <summary>The node was added or changed.</summary>
    public abstract void Update(UdObjectBase node);

    /// <summary>The node was removed.</summary>
    public abstract void Delete(UdObjectBase node);

    /// <summary>
    /// Fills <paramref name="keys"/> with the node's path from the top down: the keys of the node
    /// and its ancestors without the root and the root record, which have none.
    /// </summary>
    protected static void FillPath(UdObjectBase node, List<string?> keys)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(keys);
        keys.Clear();
        for (var current = node; current is not null; current = current.MyParent)
        {
            keys.Add(current.MyKey);
        }

        keys.RemoveRange(keys.Count - Math.Min(2, keys.Count), Math.Min(2, keys.Count));
        keys.Reverse();
    }
}

/// <summary>The change set whose operations do nothing.</summary>
public sealed class UdNilDataChangeSet : UdDataChangeSet
{
    public override void Update(UdObjectBase node)
    {
    }

    public override void Delete(UdObjectBase node)
    {
    }
}
