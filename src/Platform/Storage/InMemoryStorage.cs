namespace Korvane.Platform.Storage;

/// <summary>One operation as <see cref="InMemoryStorage"/> saw it; <c>Path</c> is the first path argument.</summary>
public readonly record struct StorageCall(StorageOperation Operation, string Path, string? Destination);

/// <summary>
/// Headless persistent storage for tests. It keeps files and folders in memory, records every
/// call, and fails whichever calls <see cref="FailWhen"/> selects with an <see cref="IOException"/>.
/// A failed write leaves the first half of the bytes behind, as a full disk would.
/// </summary>
public sealed class InMemoryStorage : IPersistentStorage
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private readonly HashSet<string> directories = new(StringComparer.Ordinal);
    private readonly List<StorageCall> calls = new();
    private readonly object gate = new();

    public InMemoryStorage(string rootPath = "/persistent")
    {
        RootPath = rootPath;
    }

    public string RootPath { get; }

    /// <summary>Selects the calls that fail; null fails nothing.</summary>
    public Func<StorageCall, bool>? FailWhen { get; set; }

    public IReadOnlyList<StorageCall> Calls
    {
        get
        {
            lock (gate)
            {
                return calls.ToArray();
            }
        }
    }

    public IReadOnlyCollection<string> Files
    {
        get
        {
            lock (gate)
            {
                return files.Keys.Order(StringComparer.Ordinal).ToArray();
            }
        }
    }

    /// <summary>
    /// Fails the <paramref name="index"/>-th call from now on (0 = the next call). With
    /// <paramref name="lasting"/> every later call of the same operation on the same path fails
    /// too, as a disk that refuses one file for good would.
    /// </summary>
    public void FailCallAt(int index, bool lasting = false)
    {
        var remaining = index;
        StorageCall? failed = null;
        FailWhen = call =>
        {
            if (remaining-- == 0)
            {
                failed = call;
                return true;
            }

            return lasting && failed is { } first && first.Operation == call.Operation && first.Path == call.Path;
        };
    }

    public void ClearCalls()
    {
        lock (gate)
        {
            calls.Clear();
        }
    }

    public bool Exists(string path)
    {
        var p = Normalize(path);
        lock (gate)
        {
            Enter(StorageOperation.Exists, p);
            return files.ContainsKey(p);
        }
    }

    public bool DirectoryExists(string path)
    {
        var p = Normalize(path);
        lock (gate)
        {
            Enter(StorageOperation.DirectoryExists, p);
            return p.Length == 0 || directories.Contains(p);
        }
    }

    public byte[] ReadAllBytes(string path)
    {
        var p = Normalize(path);
        lock (gate)
        {
            Enter(StorageOperation.ReadAllBytes, p);
            return ExistingFile(p).ToArray();
        }
    }

    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = false)
    {
        var p = Normalize(path);
        lock (gate)
        {
            var call = new StorageCall(StorageOperation.WriteAllBytes, p, null);
            calls.Add(call);
            RequireParent(p);
            if (FailWhen?.Invoke(call) == true)
            {
                files[p] = bytes[..(bytes.Length / 2)].ToArray();
                throw new IOException($"No space left on device : '{Full(p)}'");
            }

            files[p] = bytes.ToArray();
        }
    }

    public void Delete(string path)
    {
        var p = Normalize(path);
        lock (gate)
        {
            Enter(StorageOperation.Delete, p);
            files.Remove(p);
        }
    }

    public void Move(string source, string destination, bool overwrite = false)
    {
        var from = Normalize(source);
        var to = Normalize(destination);
        lock (gate)
        {
            Enter(StorageOperation.Move, from, to);
            var bytes = TransferSource(from, to, overwrite);
            files.Remove(from);
            files[to] = bytes;
        }
    }

    public void Copy(string source, string destination, bool overwrite = false, bool flushToDisk = false)
    {
        var from = Normalize(source);
        var to = Normalize(destination);
        lock (gate)
        {
            Enter(StorageOperation.Copy, from, to);
            var bytes = TransferSource(from, to, overwrite);
            files[to] = bytes.ToArray();
        }
    }

    public void CreateDirectory(string path)
    {
        var p = Normalize(path);
        lock (gate)
        {
            Enter(StorageOperation.CreateDirectory, p);
            AddDirectoryWithParents(p);
        }
    }

    /// <summary>Places a file directly, without a recorded call or fault; for test set-up.</summary>
    public void SetFile(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var p = Normalize(path);
        lock (gate)
        {
            var slash = p.LastIndexOf('/');
            if (slash > 0)
            {
                AddDirectoryWithParents(p[..slash]);
            }

            files[p] = bytes.ToArray();
        }
    }

    /// <summary>The file's bytes, or null when it does not exist; not recorded.</summary>
    public byte[]? GetFile(string path)
    {
        var p = Normalize(path);
        lock (gate)
        {
            return files.TryGetValue(p, out var bytes) ? bytes.ToArray() : null;
        }
    }

    private void Enter(StorageOperation operation, string path, string? destination = null)
    {
        var call = new StorageCall(operation, path, destination);
        calls.Add(call);
        if (FailWhen?.Invoke(call) == true)
        {
            throw new IOException($"Injected failure of {operation} on '{Full(path)}'");
        }
    }

    private byte[] ExistingFile(string path) =>
        files.TryGetValue(path, out var bytes) ? bytes : throw new FileNotFoundException($"Could not find file '{Full(path)}'.", Full(path));

    // What a move and a copy both require: the source exists, the destination's folder exists, and
    // the destination is free unless it may be replaced.
    private byte[] TransferSource(string from, string to, bool overwrite)
    {
        var bytes = ExistingFile(from);
        RequireParent(to);
        if (!overwrite && files.ContainsKey(to))
        {
            throw new IOException($"The file '{Full(to)}' already exists.");
        }

        return bytes;
    }

    private void AddDirectoryWithParents(string directory)
    {
        var parts = directory.Split('/');
        for (var i = 1; i <= parts.Length; i++)
        {
            directories.Add(string.Join('/', parts, 0, i));
        }
    }

    private void RequireParent(string path)
    {
        var slash = path.LastIndexOf('/');
        if (slash > 0 && !directories.Contains(path[..slash]))
        {
            throw new DirectoryNotFoundException($"Could not find a part of the path '{Full(path)}'.");
        }
    }

    private string Full(string path) => RootPath.TrimEnd('/') + "/" + path;

    private static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var parts = new List<string>();
        foreach (var part in path.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".")
            {
                continue;
            }

            if (part == ".." || path.StartsWith('/'))
            {
                throw new ArgumentException($"Path '{path}' leaves the storage folder", nameof(path));
            }

            parts.Add(part);
        }

        return string.Join('/', parts);
    }
}
