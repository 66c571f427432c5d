using Korvane.UserData;

namespace Korvane.DropSystem;

/// <summary>
/// The saved queue of rewards waiting to be opened, keyed by GUID. Opened in the order of their
/// indexes, which only grow while entries wait and start again at 0 once the queue is empty.
/// </summary>
public sealed class UdDropRepo : UdRepo<UdDrop>
{
    public UdDropRepo(UdArgs args)
        : base(args, static a => new UdDrop(a))
    {
        DropFormatter.RegisterWithSaveFormat();
    }

    public bool IsEmpty => Lookup.Count == 0;

    /// <summary>The entry with the lowest index; of equal indexes the one enumerated first. Throws on an empty queue.</summary>
    public UdDrop First
    {
        get
        {
            UdDrop? first = null;
            foreach (var drop in Lookup)
            {
                if (first == null || drop.Index < first.Index)
                {
                    first = drop;
                }
            }

            return first ?? throw new InvalidOperationException("The drop queue is empty");
        }
    }

    public bool Contains(string guid) => Lookup.ContainsKey(guid);

    public new UdDrop Get(string guid) => Lookup.Get(guid);

    /// <summary>Takes the entry out of the queue; the returned record still reads its values.</summary>
    public UdDrop Dequeue(string guid)
    {
        var drop = Lookup.Get(guid);
        Lookup.Remove(guid);
        return drop;
    }

    /// <summary>Queues <paramref name="drop"/> under a new GUID behind every waiting entry.</summary>
    public UdDrop CreateInternal(Drop drop, DropSourceType sourceType, string sourceName, string sourceKey)
    {
        var guid = Guid.NewGuid().ToString("D");
        var index = 0;
        var any = false;
        foreach (var waiting in Lookup)
        {
            index = any ? Math.Max(index, waiting.Index) : waiting.Index;
            any = true;
        }

        var record = Lookup.Create(guid);
        record.Set(drop, any ? index + 1 : 0, sourceType, sourceName, sourceKey);
        return record;
    }
}

/// <summary>One queued reward with its place in the queue and its source.</summary>
public sealed class UdDrop : UdObject
{
    private readonly UdValue<Drop> drop;
    private readonly UdValue<int> index;
    private readonly UdValue<int> sourceType;
    private readonly UdValue<string> sourceName;
    private readonly UdValue<string> sourceKey;

    public UdDrop(UdArgs args)
        : base(args)
    {
        drop = new UdValue<Drop>(Child("drop"));
        index = new UdValue<int>(Child("ind"));
        sourceType = new UdValue<int>(Child("src_type"));
        sourceName = new UdValue<string>(Child("src_name"));
        sourceKey = new UdValue<string>(Child("src_key"));
    }

    public string Guid => MyKey!;

    public Drop Drop => drop.Value;

    public int Index => index.Value;

    public DropSourceType SourceType => (DropSourceType)sourceType.Value;

    public string SourceName => sourceName.Value;

    public string SourceKey => sourceKey.Value;

    public void Set(Drop value, int queueIndex, DropSourceType type, string name, string key)
    {
        drop.Value = value;
        index.Value = queueIndex;
        sourceType.Value = (int)type;
        sourceName.Value = name;
        sourceKey.Value = key;
    }
}
