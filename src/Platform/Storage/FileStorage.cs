namespace Korvane.Platform.Storage;

/// <summary>The real persistent storage: a folder on the local disk.</summary>
public sealed class FileStorage : IPersistentStorage
{
    private readonly string root;

    public FileStorage(string rootPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootPath);
        root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootPath));
    }

    public string RootPath => root;

    public bool Exists(string path) => Probe(Resolve(path), directory: false);

    public bool DirectoryExists(string path) => Probe(Resolve(path), directory: true);

    public byte[] ReadAllBytes(string path)
    {
        var full = Resolve(path);
        return Guard(() => File.ReadAllBytes(full));
    }

    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = false)
    {
        var full = Resolve(path);
        try
        {
            using var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None);
            stream.Write(bytes);
            if (flushToDisk)
            {
                stream.Flush(flushToDisk: true);
            }
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException(e.Message, e);
        }
    }

    public void Delete(string path)
    {
        var full = Resolve(path);
        Guard(() => File.Delete(full));
    }

    public void Move(string source, string destination, bool overwrite = false)
    {
        var from = Resolve(source);
        var to = Resolve(destination);

        // On one volume File.Move is a single rename(2), which replaces the destination atomically.
        // The rename lives in the folders' entries, so they are flushed too: once Move returns,
        // a power cut can no longer bring back the file it replaced.
        Guard(() =>
        {
            File.Move(from, to, overwrite);
            var toFolder = Path.GetDirectoryName(to.AsSpan());
            var fromFolder = Path.GetDirectoryName(from.AsSpan());
            FolderFlush.Flush(toFolder);
            if (!fromFolder.SequenceEqual(toFolder))
            {
                FolderFlush.Flush(fromFolder);
            }
        });
    }

    public void Copy(string source, string destination, bool overwrite = false, bool flushToDisk = false)
    {
        var from = Resolve(source);
        var to = Resolve(destination);
        Guard(() =>
        {
            if (!flushToDisk)
            {
                File.Copy(from, to, overwrite);
                return;
            }

            using var input = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var output = new FileStream(to, overwrite ? FileMode.Create : FileMode.CreateNew, FileAccess.Write, FileShare.None);
            input.CopyTo(output);
            output.Flush(flushToDisk: true);
        });
    }

    public void CreateDirectory(string path)
    {
        var full = Resolve(path);
        Guard(() => Directory.CreateDirectory(full));
    }

    private string Resolve(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Path.IsPathRooted(path))
        {
            throw new ArgumentException($"Path '{path}' must be relative to the storage folder", nameof(path));
        }

        var full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.Equals(root, StringComparison.Ordinal) && !full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException($"Path '{path}' leaves the storage folder", nameof(path));
        }

        return full;
    }

    // File.Exists and Directory.Exists answer false for anything they cannot look at, so a folder
    // whose files are refused would look empty and its saves would be written over. Here only a
    // path that is not there is absent; a path that cannot be checked is a disk error.
    private static bool Probe(string full, bool directory)
    {
        FileAttributes attributes;
        try
        {
            attributes = File.GetAttributes(full);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException(e.Message, e);
        }

        return attributes.HasFlag(FileAttributes.Directory) == directory;
    }

    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException(e.Message, e);
        }
    }

    private static T Guard<T>(Func<T> action)
    {
        try
        {
            return action();
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException(e.Message, e);
        }
    }
}
