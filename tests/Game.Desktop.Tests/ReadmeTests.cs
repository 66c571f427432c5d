using System.Text.RegularExpressions;
using Xunit;

namespace Game.Desktop.Tests;

/// <summary>
/// The top-level README is a newcomer's map of the code: a path it names that no longer exists sends
/// them nowhere, and an option it lists that the program refuses fails their first run. A repository
/// path is written from the top of the repository (<c>src/...</c>, <c>tests/...</c>, <c>content/...</c>)
/// in a code span or as a link target; a folder ending in a <c>&lt;placeholder&gt;</c> or a wildcard
/// stands for files still to be made there, so the folder before it must exist.
/// </summary>
public sealed partial class ReadmeTests
{
    private static readonly string[] RootFolders = ["src/", "tests/", "content/", "docs/", "tools/", "bench/", ".ci/"];

    [Fact]
    public void Every_repository_path_it_names_exists()
    {
        var root = RepositoryRoot();
        var paths = RepositoryPaths(File.ReadAllLines(Path.Combine(root, "README.md")));
        Assert.NotEmpty(paths);
        var missing = paths
            .Where(p => !File.Exists(Path.Combine(root, p.Path)) && !Directory.Exists(Path.Combine(root, p.Path)))
            .Select(p => $"README.md line {p.Line}: {p.Path}")
            .ToList();
        Assert.True(missing.Count == 0, "The README names paths that do not exist:\n" + string.Join('\n', missing));
    }

    [Fact]
    public void Every_option_of_its_table_is_one_the_program_takes()
    {
        var options = File.ReadAllLines(Path.Combine(RepositoryRoot(), "README.md"))
            .Where(line => line.StartsWith("| `", StringComparison.Ordinal))
            .SelectMany(line => OptionName().Matches(line.Split('|')[1]).Select(m => m.Value))
            .ToList();
        Assert.Contains("--frames", options);
        var unknown = options.Where(o => !CommandLine.Usage.Contains("[" + o, StringComparison.Ordinal)).ToList();
        Assert.True(unknown.Count == 0, "The README's options table lists options the program does not take: " + string.Join(", ", unknown));
    }

    public static TheoryData<string, string[]> Lines => new()
    {
        // A code span that starts at the top is one path, spaces and all.
        { "the view `content/ui/Shop/Shop Menu.view.json` and `src/Game.UI`", ["content/ui/Shop/Shop Menu.view.json", "src/Game.UI"] },
        // A command: its words that start at the top; flags, programs and addresses are not paths.
        { "`dotnet run --project src/Game.Desktop -- --ui \"ui/Samples/Review Card\"`", ["src/Game.Desktop"] },
        { "`python3 tools/scenes/make_scenes.py`, then `bash .ci/run`", ["tools/scenes/make_scenes.py", ".ci/run"] },
        // Link and image targets.
        { "![The grove](docs/location.png) and [formats](content/README.md)", ["docs/location.png", "content/README.md"] },
        // Placeholders and wildcards stand for files to come: their folder must exist.
        { "`src/Game.UI/Widgets/<Feature>/<Name>Widget.cs` and `content/ui/**/*.view.json`", ["src/Game.UI/Widgets", "content/ui"] },
        // Asset addresses, urls and folders of the user's machine are not repository paths.
        { "`ui/Shop/Shop Menu`, `scenes/pine_grove_1`, `korvane://chest/7`, `~/.local/share/Korvane`", [] },
        // Trailing punctuation belongs to the sentence; a trailing slash to nothing.
        { "see `tests/Korvane.TestSupport/`.", ["tests/Korvane.TestSupport"] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Reads_the_paths_a_line_names(string line, string[] expected)
    {
        Assert.Equal(expected, RepositoryPaths([line]).Select(p => p.Path));
    }

    /// <summary>The repository paths of <paramref name="lines"/>, with their 1-based line numbers, in order.</summary>
    internal static List<(int Line, string Path)> RepositoryPaths(IReadOnlyList<string> lines)
    {
        var found = new List<(int, string)>();
        for (var i = 0; i < lines.Count; i++)
        {
            var spans = CodeSpan().Matches(lines[i]).Select(m => m.Groups[1].Value)
                .Concat(LinkTarget().Matches(lines[i]).Select(m => m.Groups[1].Value));
            foreach (var span in spans)
            {
                var words = IsRepositoryPath(span) ? [span] : span.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                foreach (var word in words.Select(w => w.Trim('"', '\'')).Where(IsRepositoryPath))
                {
                    found.Add((i + 1, Normalize(word)));
                }
            }
        }

        return found;
    }

    private static bool IsRepositoryPath(string text) => RootFolders.Any(r => text.StartsWith(r, StringComparison.Ordinal));

    private static string Normalize(string path)
    {
        var open = path.IndexOfAny(['<', '*']);
        if (open >= 0)
        {
            path = path[..path.LastIndexOf('/', open)];
        }

        return path.TrimEnd('.', ',', ';', ':', ')').TrimEnd('/');
    }

    internal static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Korvane.sln")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("Korvane.sln not found above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex CodeSpan();

    [GeneratedRegex(@"\]\(([^)\s]+)\)")]
    private static partial Regex LinkTarget();

    [GeneratedRegex(@"--[a-z][a-z-]*")]
    private static partial Regex OptionName();
}
