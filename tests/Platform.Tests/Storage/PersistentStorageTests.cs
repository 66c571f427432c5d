/*
 * Holds FileStorage and InMemoryStorage to one contract by running each theory once per kind, so
 * code tested on the in-memory form can expect the same results on disk. Make turns the kind into
 * a storage, and Dispose removes the folders it created. The last test covers what only the
 * in-memory form offers: injected faults and a log of calls.
 */
using System.Runtime.CompilerServices;
using Korvane.Platform.Storage;
using Xunit;

namespace Platform.Tests.Storage;

/// <summary>The same contract holds for the real folder and the in-memory form.</summary>
public sealed class PersistentStorageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this list holds just the folders of the
    /// case that is running.
    /// </summary>
    private readonly List<TestFolder> folders = new();

    public static TheoryData<string> Kinds => new() { "file", "memory" };

    /// <summary>
    /// The compiler fills in the calling test's name, which then becomes part of the folder's name;
    /// callers pass only the kind.
    /// </summary>
    private IPersistentStorage Make(string kind, [CallerMemberName] string test = "")
    {
        if (kind == "memory")
        {
            return new InMemoryStorage();
        }

        var folder = new TestFolder(nameof(PersistentStorageTests) + "." + test);
        folders.Add(folder);
        return new FileStorage(folder.Path);
    }

    public void Dispose()
    {
        foreach (var folder in folders)
        {
            folder.Dispose();
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Write_read_truncate_and_delete(string kind)
    {
        var s = Make(kind);
        s.CreateDirectory("a/b");
        Assert.True(s.DirectoryExists("a/b"));
        s.WriteAllBytes("a/b/f.dat", new byte[] { 1, 2, 3, 4 }, flushToDisk: true);
        // One byte over four must leave one byte: a write replaces the whole content and keeps no
        // old tail.
        s.WriteAllBytes("a/b/f.dat", new byte[] { 9 });
        Assert.Equal(new byte[] { 9 }, s.ReadAllBytes("a/b/f.dat"));
        Assert.True(s.Exists("a/b/f.dat"));

        s.Delete("a/b/f.dat");
        // Deleting a file that is already gone is not an error.
        s.Delete("a/b/f.dat");
        Assert.False(s.Exists("a/b/f.dat"));
        // Neither is creating a folder that already exists.
        s.CreateDirectory("a/b");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Move_and_copy_replace_only_when_asked(string kind)
    {
        var s = Make(kind);
        s.CreateDirectory("d");
        s.WriteAllBytes("d/new", new byte[] { 1 });
        s.WriteAllBytes("d/old", new byte[] { 2 });

        Assert.ThrowsAny<IOException>(() => s.Move("d/new", "d/old"));
        Assert.ThrowsAny<IOException>(() => s.Copy("d/new", "d/old"));
        // The refused move and copy left the target's bytes as they were.
        Assert.Equal(new byte[] { 2 }, s.ReadAllBytes("d/old"));

        // Overwrite is a permission, not a demand: the first copy finds no target, the second
        // replaces one.
        s.Copy("d/new", "d/copy", overwrite: true, flushToDisk: true);
        s.Copy("d/old", "d/copy", overwrite: true);
        Assert.Equal(new byte[] { 2 }, s.ReadAllBytes("d/copy"));

        s.Move("d/new", "d/old", overwrite: true);
        Assert.False(s.Exists("d/new"));
        Assert.Equal(new byte[] { 1 }, s.ReadAllBytes("d/old"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Disk_failures_are_io_errors_and_escaping_paths_are_refused(string kind)
    {
        var s = Make(kind);
        Assert.ThrowsAny<IOException>(() => s.ReadAllBytes("missing"));
        // A write does not create the missing parent folder.
        Assert.ThrowsAny<IOException>(() => s.WriteAllBytes("no-folder/f", new byte[] { 1 }));
        Assert.ThrowsAny<IOException>(() => s.Move("missing", "x"));
        Assert.ThrowsAny<IOException>(() => s.Copy("missing", "x"));
        // A path that climbs out of the root, or is absolute, counts as a caller's mistake, so it
        // raises ArgumentException and not the IOException of a disk failure.
        Assert.Throws<ArgumentException>(() => s.ReadAllBytes("../outside"));
        Assert.Throws<ArgumentException>(() => s.WriteAllBytes("/etc/passwd", new byte[] { 1 }));
    }

    [Fact]
    public void In_memory_faults_fail_the_chosen_call_and_a_failed_write_leaves_a_torn_file()
    {
        var s = new InMemoryStorage();
        s.CreateDirectory("d");
        s.FailWhen = c => c.Operation == StorageOperation.WriteAllBytes && c.Path == "d/f";
        var e = Assert.ThrowsAny<IOException>(() => s.WriteAllBytes("d/f", new byte[] { 1, 2, 3, 4 }));
        Assert.Contains("/persistent/d/f", e.Message, StringComparison.Ordinal);
        // The failed write stored the first half, 2 of 4 bytes, as an interrupted write could.
        Assert.Equal(new byte[] { 1, 2 }, s.GetFile("d/f"));

        // The index counts from 0 starting with the next call: Exists is call 0 and passes, the
        // first Delete is call 1 and fails, and the second Delete passes.
        s.FailCallAt(1);
        s.Exists("d/f");
        Assert.ThrowsAny<IOException>(() => s.Delete("d/f"));
        s.Delete("d/f");
        // Failed calls are logged like successful ones, while the GetFile inspection above leaves
        // no entry.
        Assert.Equal(
            new[] { StorageOperation.CreateDirectory, StorageOperation.WriteAllBytes, StorageOperation.Exists, StorageOperation.Delete, StorageOperation.Delete },
            s.Calls.Select(c => c.Operation));
        Assert.Empty(s.Files);
    }
}
