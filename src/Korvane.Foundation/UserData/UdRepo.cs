namespace Korvane.UserData;

/// <summary>A saved repository: a record whose keyed collection of items sits under "list".</summary>
public class UdRepo<T> : UdObject
    where T : UdObjectBase
{
    public UdRepo(UdArgs args, Func<UdArgs, T> factory)
        : base(args)
    {
        Lookup = new UdDict<T>(Child("list"), factory);
    }

    public UdDict<T> Lookup { get; }

    public T Get(string key) => Lookup.Get(key);
}
