using Korvane.Platform.Assets;

namespace Korvane.TestSupport;

/// <summary>The repository's content folder, found from the test's output folder up to the solution.</summary>
public static class RepositoryContent
{
    public static string Folder
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Korvane.sln")))
            {
                dir = dir.Parent;
            }

            return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("No Korvane.sln above the test folder"), "content");
        }
    }

    /// <summary>
    /// The content catalogue opened with every kind the program knows: the shipped catalogue lists
    /// scene files, templates, models and materials beside its texts.
    /// </summary>
    public static FolderAssetCatalogue Open() =>
        FolderAssetCatalogue.Open(Folder, Korvane.Boot.ContentKinds.Create(static () => []).Registry);
}
