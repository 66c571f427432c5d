using Korvane.ArtGen;

// Writes every world object's model into the content folder (the first argument, else the "content"
// folder found above the current one), replacing what is there.
var folder = args.Length > 0 ? args[0] : FindContent();
var groups = new (string Folder, IEnumerable<(string Name, string Title, Action<MeshBuilder> Build)> Models)[]
{
    ("models/deposits", Deposits.All()),
    ("models/events", Events.All()),
    ("models/hero", Hero.All()),
};
foreach (var (sub, models) in groups)
{
    var target = Path.Combine(folder, sub);
    Directory.CreateDirectory(target);
    foreach (var (name, title, build) in models)
    {
        // Seeded by name, so that adding a model leaves every other file as it was.
        var builder = new MeshBuilder(name.Aggregate(17, (hash, c) => unchecked((hash * 31) + c)));
        build(builder);
        File.WriteAllText(Path.Combine(target, name + ".obj"), builder.ToObj(title));
        Console.WriteLine($"{sub}/{name}.obj: {builder.FaceCount} faces");
    }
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
