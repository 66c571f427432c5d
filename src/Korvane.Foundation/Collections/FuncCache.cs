namespace Korvane.Collections;

/// <summary>The cache interface over a plain function from path to asset.</summary>
public class FuncCache<T> : ICache<T>
{
    private readonly Func<string, T> getter;

    public FuncCache(Func<string, T> getter) => this.getter = getter ?? throw new ArgumentNullException(nameof(getter));

    public T Get(string path) => getter(path);
}

/// <summary>The enumerable cache interface over two functions; the paths are asked anew at every call.</summary>
public class FuncEnumerableCache<T> : FuncCache<T>, IEnumerableCache<T>
{
    private readonly Func<IEnumerable<string>> pathsGetter;

    public FuncEnumerableCache(Func<string, T> getter, Func<IEnumerable<string>> pathsGetter)
        : base(getter) => this.pathsGetter = pathsGetter ?? throw new ArgumentNullException(nameof(pathsGetter));

    public IEnumerable<string> EnumeratePaths() => pathsGetter();
}
