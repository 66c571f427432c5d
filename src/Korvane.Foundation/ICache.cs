namespace Korvane;

/// <summary>Reads cached assets by path.</summary>
public interface ICache<out T>
{
    T Get(string path);
}

/// <summary>A cache that also lists its paths.</summary>
public interface IEnumerableCache<out T> : ICache<T>
{
    IEnumerable<string> EnumeratePaths();
}
