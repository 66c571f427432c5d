namespace Platform.Tests;

/// <summary>A fresh folder of the temp folder, named after the test, deleted again on dispose.</summary>
internal sealed class TestFolder : IDisposable
{
    public TestFolder(string test)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "korvane-tests", test + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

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
