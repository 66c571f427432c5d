/*
 * Checks that content files listed in a catalogue.json load as the typed assets their "kind"
 * promises. The tests write small files and a catalogue through Write, build a ContentKinds, open
 * the folder as a FolderAssetCatalogue with its registry, and fetch entries by address through the
 * Load helper, which also asserts that the load succeeded. One test instead compares the kinds
 * named in the content README with the registered ones, and another hands Read an asset of the
 * wrong type.
 */
using System.Text.RegularExpressions;
using Korvane.Boot;
using Korvane.Collections;
using Korvane.Foundation.Tests.Install;
using Korvane.Install;
using Korvane.Localization;
using Korvane.Platform.Assets;
using Korvane.Platform.Scene;
using Xunit;

namespace Korvane.Foundation.Tests.Boot;

public sealed partial class ContentKindsTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test and disposes it afterwards, so one test's
    /// catalogue.json never takes part in another's run through this field.
    /// </summary>
    private readonly TestFolder folder = new(nameof(ContentKindsTests));

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_catalogue_using_every_documented_kind_opens_and_loads_each_entry()
    {
        Write("Configs/a.txt", "plain");
        // The two module files differ only in title. Settings is listed with the kind "module" and
        // Plain with no kind at all, so the titles show later which route each one took.
        Write("modules/Settings.json", """{ "module": "Korvane.Foundation.Tests.Install.SettingsAssetModule", "fields": { "title": "from kind" } }""");
        Write("modules/Plain.json", """{ "module": "Korvane.Foundation.Tests.Install.SettingsAssetModule", "fields": { "title": "from text" } }""");
        Write("Localizations/core_KEY.json", """{ "page": "core", "lang": "KEY", "values": ["CORE_QUIT"] }""");
        Write("Localizations/core_DE.json", """{ "page": "core", "lang": "DE", "values": ["Beenden"] }""");
        Write("scenes/forest.scene.json", """{ "format": "scene/1", "objects": [ { "name": "Ground", "children": [ { "name": "Rock" } ] } ] }""");
        Write("templates/hit.template.json", """{ "format": "template/1", "object": { "name": "hit" } }""");
        Write("anim/hero.json", """{ "parameters": [], "layers": [ { "name": "Base", "default": "Idle", "states": [ { "name": "Idle", "length": 1 } ] } ] }""");
        Write("nav/yard.json", """{ "walkable": [ [[0, 0], [4, 0], [4, 4]] ] }""");
        // The scenes/Services entry has no file, because a "scene" yields just a SceneAsset. The
        // comma after the last entry means the catalogue reader has to accept trailing commas.
        Write("catalogue.json", """
            { "assets": [
              { "address": "Configs/a", "file": "Configs/a.txt", "kind": "text", "labels": ["Configs"] },
              { "address": "scenes/Services", "kind": "scene" },
              { "address": "Modules/Settings", "file": "modules/Settings.json", "kind": "module", "labels": ["Modules"] },
              { "address": "Modules/Plain", "file": "modules/Plain.json", "labels": ["Modules"] },
              { "address": "Localizations/core_KEY", "file": "Localizations/core_KEY.json", "labels": ["Localizations"] },
              { "address": "Localizations/core_DE", "file": "Localizations/core_DE.json", "kind": "localization", "labels": ["Localizations"] },
              { "address": "scenes/forest", "file": "scenes/forest.scene.json", "kind": "scenefile" },
              { "address": "templates/hit", "file": "templates/hit.template.json", "kind": "template", "labels": ["Templates"] },
              { "address": "anim/hero", "file": "anim/hero.json", "kind": "animator" },
              { "address": "nav/yard", "file": "nav/yard.json", "kind": "navarea" },
            ] }
            """);
        // The module files name their class by its full type name, so the callback supplies the
        // test assembly to look it up in. Tests that load no modules pass an empty list.
        var kinds = ContentKinds.Create(() => [typeof(ContentKindsTests).Assembly]);

        var catalogue = FolderAssetCatalogue.Open(folder.Path, kinds.Registry);

        Assert.Equal("plain", Load<TextAsset>(catalogue, "Configs/a").Text);
        // Asking for object accepts whatever the kind produces, so IsType here checks the kind's
        // own choice of type.
        Assert.IsType<SceneAsset>(Load<object>(catalogue, "scenes/Services"));
        Assert.Equal(1, Load<SceneDocument>(catalogue, "scenes/forest").RootCount);
        Assert.Equal("hit", Load<SceneObject>(catalogue, "templates/hit").Name);
        Assert.Equal("Idle", Load<Platform.Animation.AnimatorController>(catalogue, "anim/hero").Layers[0].DefaultState);
        Assert.Equal(3, Load<Platform.Navigation.NavAreaDefinition>(catalogue, "nav/yard").Walkable[0].Count);

        // A label mixes entries of its own kind with plain text ones; both read alike.
        var modules = kinds.ReadyOrText<IScriptableModule>(new FuncCache<object>(path => Load<object>(catalogue, path)), ModuleAssetReader.Kind);
        // ReadyOrText wraps a cache of raw assets: an asset that the kind has already turned into
        // a module is used as it is, while a text is parsed by the given kind's reader. Both must
        // end as the same exact type, in the order requested.
        Assert.Equal(
            ["from kind", "from text"],
            new[] { "Modules/Settings", "Modules/Plain" }.Select(p => Assert.IsType<SettingsAssetModule>(modules.Get(p)).title));
        // The same mix the other way round: core_KEY has no kind and arrives as text, while
        // core_DE is already a LocalizationTable.
        var tables = kinds.ReadyOrText<LocalizationTable>(new FuncCache<object>(path => Load<object>(catalogue, path)), LocalizationTable.Kind);
        Assert.Equal(["CORE_QUIT"], tables.Get("Localizations/core_KEY").Values);
        Assert.Equal(("core", "DE", "Beenden"), (tables.Get("Localizations/core_DE").Page, tables.Get("Localizations/core_DE").Lang, tables.Get("Localizations/core_DE").Values[0]));
    }

    [Fact]
    public void Every_kind_the_content_formats_name_is_registered()
    {
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "content", "README.md"));
        // A match fills group 1 when it came from a JSON example and group 2 when it came from
        // prose, so the group that succeeded holds the name. Distinct folds kinds mentioned more
        // than once.
        var documented = KindPattern().Matches(readme).Select(m => m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value).Distinct().ToList();

        var registered = ContentKinds.Create(() => []).Registry.Kinds.ToHashSet();

        // Guards the next assertion: if the README moved to another notation and the pattern
        // matched nothing, an empty list would pass as "all registered". xUnit takes the expected
        // subset first, so the README must name at least these six.
        Assert.Superset(new HashSet<string> { "text", "scene", "module", "localization", "scenefile", "template" }, documented.ToHashSet());
        // Only documented kinds that are not registered fail. A registered kind that the README
        // omits passes.
        Assert.Equal([], documented.Where(kind => !registered.Contains(kind)));
    }

    [Fact]
    public void A_scene_opened_through_the_kinds_instances_templates_of_the_same_catalogue_by_address()
    {
        Write("templates/rock.template.json", """{ "format": "template/1", "object": { "name": "Rock", "children": [ { "name": "Chip" } ] } }""");
        Write("scenes/yard.scene.json", """{ "format": "scene/1", "objects": [ { "template": "templates/rock", "name": "Rock_01", "position": [1, 0, 2] } ] }""");
        // This scene names a template that the catalogue does not list, to drive the failure path
        // below.
        Write("scenes/lost.scene.json", """{ "format": "scene/1", "objects": [ { "template": "templates/none" } ] }""");
        Write("catalogue.json", """
            { "assets": [
              { "address": "templates/rock", "file": "templates/rock.template.json", "kind": "template" },
              { "address": "scenes/yard", "file": "scenes/yard.scene.json", "kind": "scenefile" },
              { "address": "scenes/lost", "file": "scenes/lost.scene.json", "kind": "scenefile" },
            ] }
            """);
        var kinds = ContentKinds.Create(() => []);

        // Opening goes through kinds.Open rather than straight through the registry, as in the
        // first test, because these scenes refer to templates by address and need the catalogue
        // being opened to find them.
        var catalogue = kinds.Open(registry => FolderAssetCatalogue.Open(folder.Path, registry));

        var scene = new SceneManager().LoadScene("scenes/yard", Load<SceneDocument>(catalogue, "scenes/yard"));
        var rock = Assert.Single(scene.RootObjects);
        // The name and position come from the scene entry, the child from the template: "Rock"
        // becomes "Rock_01" at (1, 0, 2) and still has its "Chip".
        Assert.Equal(("Rock_01", new System.Numerics.Vector3(1, 0, 2), "Chip"), (rock.Name, rock.Position, rock.Children[0].Name));
        // Loaded without the Load helper, which would fail the test on an unsuccessful result. The
        // missing template is reported as a failed result whose error carries the template's
        // address, not as an exception.
        var lost = catalogue.Load(Assert.Single(catalogue.LoadResourceLocations("scenes/lost", null).Value!), typeof(SceneDocument));
        Assert.False(lost.Succeeded);
        Assert.Contains("templates/none", lost.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_asset_that_is_neither_of_the_kind_nor_a_text_is_refused_by_name()
    {
        var kinds = ContentKinds.Create(() => []);
        // A SceneAsset is neither a ready table nor a text that could be parsed into one, so Read
        // has nothing to fall back on. The message must give the address, the wanted type and the
        // actual type.
        var error = Assert.Throws<InvalidOperationException>(() => kinds.Read<LocalizationTable>("Localizations/odd", new SceneAsset("x"), LocalizationTable.Kind));
        Assert.Equal("Asset 'Localizations/odd' is neither a LocalizationTable nor a text but SceneAsset", error.Message);
    }

    private static T Load<T>(IAssetSystem catalogue, string address)
    {
        // The predicate keeps only the location whose primary key is the address itself, and
        // Single fails the test when there is none or more than one.
        var location = Assert.Single(catalogue.LoadResourceLocations(address, null).Value!, l => l.PrimaryKey == address);
        var loaded = catalogue.Load(location, typeof(T));
        // The catalogue's own error is the assertion message, so a failed load explains itself in
        // the test output.
        Assert.True(loaded.Succeeded, loaded.Error);
        return (T)loaded.Value!;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' directory until a folder holds Korvane.sln. Parent is
        // null above the drive root, which ends the loop and leads to the exception below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Korvane.sln")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("Korvane.sln not found above " + AppContext.BaseDirectory);
    }

    // Kinds named in the formats' text: "kind": "x" in examples and the kind "x" in prose.
    [GeneratedRegex("\"kind\": \"([a-z]+)\"|kinds? `\"([a-z]+)\"`")]
    private static partial Regex KindPattern();

    private void Write(string relative, string text) => folder.Write(relative, text);
}
