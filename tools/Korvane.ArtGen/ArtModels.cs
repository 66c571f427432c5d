namespace Korvane.ArtGen;

/// <summary>Every model the generator writes: its path inside the content folder and its OBJ text.</summary>
public static class ArtModels
{
    public static IEnumerable<(string Path, string Text, int Faces)> All()
    {
        var groups = new (string Folder, IEnumerable<(string Name, string Title, Action<MeshBuilder> Build)> Models)[]
        {
            ("models/deposits", Deposits.All()),
            ("models/events", Events.All()),
            ("models/hero", Hero.All()),
        };
        foreach (var (folder, models) in groups)
        {
            foreach (var (name, title, build) in models)
            {
                // Seeded by name, so that adding a model leaves every other file as it was.
                var builder = new MeshBuilder(name.Aggregate(17, (hash, c) => unchecked((hash * 31) + c)));
                build(builder);
                yield return (folder + "/" + name + ".obj", builder.ToObj(title), builder.FaceCount);
            }
        }
    }
}
