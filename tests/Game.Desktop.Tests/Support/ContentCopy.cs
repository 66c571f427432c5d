namespace Game.Desktop.Tests.Support;

/// <summary>
/// A copy of the shipped content folder (without its fonts, which nothing headless reads) that a test
/// may change: a catalogue entry replaced, a file written or broken.
/// </summary>
public sealed class ContentCopy : IDisposable
{
    private readonly TestFolder folder;

    public ContentCopy(string name)
    {
        folder = new TestFolder(name);
        var source = GameSession.ShippedContent;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = System.IO.Path.GetRelativePath(source, file);
            if (relative.StartsWith("fonts", StringComparison.Ordinal))
            {
                continue;
            }

            var target = System.IO.Path.Combine(folder.Path, relative);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Path => folder.Path;

    private string CataloguePath => System.IO.Path.Combine(Path, "catalogue.json");

    /// <summary>Lists <paramref name="address"/> as the scene file <paramref name="file"/>, in place of whatever entry it had.</summary>
    public ContentCopy SceneFile(string address, string file) =>
        Entry(address, "{ \"address\": \"" + address + "\", \"file\": \"" + file + "\", \"kind\": \"scenefile\" },");

    /// <summary>Takes the entry of <paramref name="address"/> out of the catalogue.</summary>
    public ContentCopy Unlist(string address) => Entry(address, string.Empty);

    public ContentCopy Write(string relative, string text)
    {
        folder.Write(relative, text);
        return this;
    }

    public void Dispose() => folder.Dispose();

    private ContentCopy Entry(string address, string replacement)
    {
        var lines = File.ReadAllLines(CataloguePath).ToList();
        var index = lines.FindIndex(l => l.Contains("\"address\": \"" + address + "\"", StringComparison.Ordinal));
        if (index < 0)
        {
            index = lines.FindLastIndex(l => l.TrimStart().StartsWith(']'));
            lines.Insert(index, replacement);
        }
        else
        {
            lines[index] = replacement;
        }

        File.WriteAllLines(CataloguePath, lines);
        return this;
    }
}
