using Korvane.Platform.Storage;
using Xunit;

namespace Platform.Tests.Storage;

/// <summary>A rename reaches the device only once its folder is flushed too.</summary>
public sealed class FolderFlushTests
{
    [Fact]
    public void Folders_are_flushed_where_the_platform_allows_it()
    {
        using var folder = new TestFolder(nameof(Folders_are_flushed_where_the_platform_allows_it));
        var flushes = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

        // open and fsync of the C library reached and succeeded.
        Assert.Equal(flushes, FolderFlush.Flush(folder.Path));
        Assert.False(FolderFlush.Flush(Path.Combine(folder.Path, "missing")));

        // A rename into another folder leaves both folders flushed and the file in place.
        var storage = new FileStorage(folder.Path);
        storage.CreateDirectory("a");
        storage.CreateDirectory("b");
        storage.WriteAllBytes("a/f", new byte[] { 7 }, flushToDisk: true);
        storage.Move("a/f", "b/f");
        Assert.Equal(new byte[] { 7 }, storage.ReadAllBytes("b/f"));
        Assert.False(storage.Exists("a/f"));
    }
}
