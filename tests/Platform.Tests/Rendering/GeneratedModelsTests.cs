/*
 * Compares every model that ArtModels.All yields with the file of the same path under the content
 * folder, then parses the generated text with ObjModel. It reads the source tree, not copies
 * beside the test binaries, so it needs the repository to be present above the output folder.
 */
using Korvane.ArtGen;
using Korvane.Platform.Rendering;
using Xunit;

namespace Platform.Tests.Rendering;

/// <summary>The shipped models are the generator's output, and each reads back as a coloured mesh standing on the ground.</summary>
public sealed class GeneratedModelsTests
{
    private static string Content
    {
        get
        {
            // Walks up from the test binaries to the folder holding the solution file. At the
            // drive's root Parent is null, which ends the loop and leads to the exception below.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Korvane.sln")))
            {
                dir = dir.Parent;
            }

            return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("No Korvane.sln above " + AppContext.BaseDirectory), "content");
        }
    }

    [Fact]
    public void Every_shipped_model_is_what_the_generator_writes_and_reads_back_coloured()
    {
        var stale = new List<string>();
        foreach (var (path, text, faces) in ArtModels.All())
        {
            var file = Path.Combine(Content, path);
            // The comparison is exact, line endings included. Stale paths are gathered instead of
            // failing at once, so one run reports them all.
            if (!File.Exists(file) || File.ReadAllText(file) != text)
            {
                stale.Add(path);
                continue;
            }

            var mesh = ObjModel.Read(path, text);
            // Faces with more than three corners are split, so there can be more triangles than
            // faces but not fewer.
            Assert.True(mesh.Triangles.Length / 3 >= faces, path);
            Assert.Equal(mesh.Vertices.Length, mesh.Colors.Length);

            // Nothing sinks far below the ground it stands on.
            Assert.True(mesh.Bounds.Center.Y - mesh.Bounds.Extents.Y > -1.5f, path);
        }

        Assert.True(stale.Count == 0, "run `dotnet run --project tools/Korvane.ArtGen`; out of date: " + string.Join(", ", stale));
    }
}
