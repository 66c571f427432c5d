/*
 * Gathers scene addresses from two sources, string constants found by reflection and the location
 * definitions of a started game, then looks each one up in a catalogue opened directly over the
 * shipped content. The session serves only to read the definitions and is disposed before the
 * catalogue opens. Faults are collected with the place that names the address, so one failing run
 * lists them all.
 */
using System.Reflection;
using Game.Desktop;
using Game.Desktop.Tests.Support;
using Game.Domain;
using Korvane.Platform.Assets;
using Korvane.Platform.Scene;
using Xunit;

namespace Game.Desktop.Tests;

/// <summary>Every scene the game's code or definitions name is in the shipped catalogue, once, and reads.</summary>
[Collection(GameSessionCollection.Name)]
public sealed class SceneCatalogueTests : IDisposable
{
    private readonly TestFolder data = new(nameof(SceneCatalogueTests));

    public void Dispose() => data.Dispose();

    /// <summary>The text constants of the game's and framework's code that hold a scene address, with where they are.</summary>
    private static IEnumerable<(string Where, string Address)> SceneConstants() =>
        DesktopHost.GameAssemblies.Append("Korvane.Foundation")
            .Select(name => Assembly.Load(new AssemblyName(name)))
            .SelectMany(static a => a.GetTypes())
            .SelectMany(static t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
                .Where(static f => f.IsLiteral && f.FieldType == typeof(string))
                .Select(f => (Where: t.FullName + "." + f.Name, Address: (string)f.GetRawConstantValue()!)))
            .Where(static c => c.Address.StartsWith("scenes/", StringComparison.Ordinal));

    [Fact]
    public void Every_scene_address_in_code_constants_and_location_definitions_resolves_to_one_scene_that_reads()
    {
        List<(string Where, string Address)> named;
        using (var game = new GameSession(GameSession.ShippedContent, data.Path).Start())
        {
            named = [.. SceneConstants(), .. game.Get<GameDef>().Locations.Items.Select(l => ("location " + l.key, l.scene))];
        }

        // Guards the gathering itself: with nothing gathered, the loop below would find no faults
        // and the test would pass.
        Assert.Contains(named, n => n.Address == Game.UI.Flows.LocationFinishFlowRunner.EmptyScene);
        var kinds = DesktopHost.CreateContentKinds();
        var catalogue = kinds.Open(registry => FolderAssetCatalogue.Open(GameSession.ShippedContent, registry));
        var faults = new List<string>();
        foreach (var (where, address) in named)
        {
            var found = catalogue.LoadResourceLocations(address, null);
            // A failed lookup becomes an empty list, so it is reported as listed 0 times. Entries
            // of other resource types under the same address are not counted.
            var scenes = found.Succeeded && found.Value is { } list
                ? list.Where(l => l.ResourceType == typeof(SceneAsset) || typeof(SceneDocument).IsAssignableFrom(l.ResourceType)).ToList()
                : [];
            // Both 0 and 2 or more are faults. Skipping on keeps scenes[0] below from being read
            // on an empty list.
            if (scenes.Count != 1)
            {
                faults.Add($"{where}: '{address}' is listed as a scene {scenes.Count} times");
                continue;
            }

            // Only an entry typed as a scene document is loaded; for the others the single listing
            // is the whole check.
            if (typeof(SceneDocument).IsAssignableFrom(scenes[0].ResourceType) && catalogue.Load(scenes[0], typeof(SceneDocument)) is { Succeeded: false } read)
            {
                faults.Add($"{where}: '{address}' does not read: {read.Error}");
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
