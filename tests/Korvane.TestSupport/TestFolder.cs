namespace Korvane.TestSupport;

/// <summary>A fresh folder of the temp folder, named after the test, deleted again on dispose.</summary>
public sealed class TestFolder : IDisposable
{
    public TestFolder(string test)
    {
        ArgumentException.ThrowIfNullOrEmpty(test);
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "korvane-tests", test + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>The full path of <paramref name="relative"/> (with "/" separators) inside the folder.</summary>
    public string File(string relative) => System.IO.Path.Combine(Path, relative.Replace('/', System.IO.Path.DirectorySeparatorChar));

    /// <summary>Writes <paramref name="text"/> as UTF-8 to <paramref name="relative"/>, making its folders.</summary>
    public string Write(string relative, string text)
    {
        var path = File(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by the system must not fail the test that is done with it.
        }
    }
}
