using BenchmarkDotNet.Attributes;
using Game.ECS.Core;
using Korvane.Platform.Engine;
using Korvane.Platform.Navigation;
using Korvane.Platform.Scene;
using EcsWorld = Korvane.Platform.Ecs.World;

namespace Korvane.Bench.World;

/// <summary>
/// Loading one location of the default content as the game does when it moves there: the scene file
/// read and checked (its prop templates instanced, presets expanded), its objects built into the
/// engine's scene manager in place of the location before, the ground's visible tiles laid out and
/// the walkable area baked. Templates are read from the catalogue once, in the setup, as the game's
/// catalogue keeps them after their first use. The location's systems installer is left idle: it
/// only enters the group of systems that the game built at start.
/// </summary>
[MemoryDiagnoser]
public class LocationSceneLoadBenchmark
{
    private EngineHost engine = null!;
    private byte[] file = null!;
    private string address = null!;
    private SceneDocument? document;

    [Params("pine_grove_1", "pine_grove_2", "pine_grove_3", "desert_1", "desert_2", "snow_peak_1", "snow_peak_2", "ruins_1")]
    public string Location { get; set; } = "pine_grove_1";

    [GlobalSetup]
    public void Setup()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var components = CoreComponentTypes.Register(new ComponentRegistry())
            .Register<IdleInstaller>("SimulationInstaller", static (_, f) => f.GetInt("order", 0));
        engine = EngineHost.FromContentFolder(content, components, new EcsWorld("Location load"));
        address = "scenes/" + Location;
        file = File.ReadAllBytes(Path.Combine(content, "scenes", Location + ".scene.json"));
        Load();
        Console.WriteLine($"// {address}: {SceneDocument.ParseScene(address, file, engine.ReadContext).ObjectCount} objects in the file, {Count(engine.Scenes.ActiveScene)} built");
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>The file read and checked only.</summary>
    [Benchmark]
    public int Parse() => SceneDocument.ParseScene(address, file, engine.ReadContext).ObjectCount;

    /// <summary>The objects built from a file read before, and the walkable area baked.</summary>
    [Benchmark]
    public int Build()
    {
        document ??= SceneDocument.ParseScene(address, file, engine.ReadContext);
        var scene = engine.Scenes.LoadScene(address, document);
        return SceneNavigation.AreaOf(scene)?.WalkableCells ?? 0;
    }

    /// <summary>The walkable area baked alone.</summary>
    [Benchmark]
    public int Bake()
    {
        document ??= SceneDocument.ParseScene(address, file, engine.ReadContext);
        return new NavMesh(NavAreaReader.Read(address, document.Navigation!.Value.GetRawText())).WalkableCells;
    }

    [Benchmark(Baseline = true)]
    public int Load()
    {
        var document = SceneDocument.ParseScene(address, file, engine.ReadContext);
        var scene = engine.Scenes.LoadScene(address, document);
        return SceneNavigation.AreaOf(scene)?.WalkableCells ?? 0;
    }

    private static int Count(Scene scene)
    {
        var count = 0;
        foreach (var root in scene.RootObjects)
        {
            count += Count(root);
        }

        return count;
    }

    private static int Count(SceneObject obj)
    {
        var count = 1;
        foreach (var child in obj.Children)
        {
            count += Count(child);
        }

        return count;
    }

    /// <summary>Stands in for the location's systems installer, which needs the game's systems.</summary>
    private sealed class IdleInstaller : Component
    {
    }
}
