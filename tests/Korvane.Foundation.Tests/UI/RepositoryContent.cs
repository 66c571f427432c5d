namespace Korvane.Foundation.Tests.UI;

/// <summary>The repository's content folder, found from the test's output folder up to the solution.</summary>
internal static class RepositoryContent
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
}
