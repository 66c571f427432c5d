using Korvane.ArtGen;

// Writes every world object's model into the content folder (the first argument, else the "content"
// folder found above the current one), replacing what is there.
var folder = args.Length > 0 ? args[0] : FindContent();
foreach (var (path, text, faces) in ArtModels.All())
{
    var target = Path.Combine(folder, path);
    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
    File.WriteAllText(target, text);
    Console.WriteLine($"{path}: {faces} faces");
}

static string FindContent()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "content");
        if (File.Exists(Path.Combine(candidate, "catalogue.json")))
        {
            return candidate;
        }
    }

    throw new DirectoryNotFoundException("No content folder above " + Environment.CurrentDirectory);
}
