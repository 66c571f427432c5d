/*
 * Covers three sources of assets: an in-memory catalogue, named built-in resources, and a folder
 * described by a JSON catalogue. Both catalogues work in two steps: LoadResourceLocations turns an
 * address or a label into locations, then Load or LoadSceneAsync takes one of them. Faults met
 * while querying or loading come back as failed results, whereas an unusable folder catalogue
 * makes Open throw AssetCatalogueException. The folder tests must write their files before calling
 * Open. xUnit creates a new instance for each test, so each gets its own TestFolder and disposes
 * it afterwards.
 */
using System.Text;
using Korvane.Platform.Assets;
using Xunit;

namespace Platform.Tests.Assets;

public class InMemoryAssetCatalogueTests
{
    [Fact]
    public void Queries_answer_addresses_and_labels_in_catalogue_order_restricted_by_type()
    {
        // "c/b" is added before "c/a" on purpose: a query that sorted its results would fail the
        // order checks below.
        var assets = new InMemoryAssetCatalogue()
            .AddText("c/b", "b", "Configs")
            .AddScene("scenes/s", "Configs")
            .AddText("c/a", "a", "Configs", "Extra")
            .Add("m/x", new Uri("https://example.invalid"), "Modules");

        var texts = assets.LoadResourceLocations("Configs", typeof(TextAsset));
        Assert.True(texts.Succeeded);
        Assert.Equal(new[] { "c/b", "c/a" }, texts.Value!.Select(l => l.PrimaryKey));
        // A null type lifts the restriction, so the scene joins the two texts. The Uri stays out
        // because it carries only the "Modules" label.
        Assert.Equal(3, assets.LoadResourceLocations("Configs", null).Value!.Count);
        // An address works as a key just as a label does, and the type check accepts base types: a
        // TextAsset is found when object is asked for.
        Assert.Equal(new[] { "c/a" }, assets.LoadResourceLocations("c/a", typeof(object)).Value!.Select(l => l.PrimaryKey));
        Assert.Equal(new[] { "c/a" }, assets.LoadResourceLocations("Extra", typeof(TextAsset)).Value!.Select(l => l.PrimaryKey));
        // Keys are case-sensitive. An unknown key yields an empty list, not a null value.
        Assert.Empty(assets.LoadResourceLocations("configs", null).Value!);
        Assert.Equal("a", ((TextAsset)assets.Load(texts.Value![1], typeof(TextAsset)).Value!).Text);
    }

    [Fact]
    public void Loads_fail_with_a_flag_for_the_wrong_type_and_for_injected_faults()
    {
        var assets = new InMemoryAssetCatalogue().AddText("t", "x", "L");
        var location = assets.LoadResourceLocations("t", null).Value!.Single();
        var wrong = assets.Load(location, typeof(SceneAsset));
        Assert.False(wrong.Succeeded);
        Assert.Contains("'t'", wrong.Error, StringComparison.Ordinal);
        // Faults are injected by key, here an address for loads and a label for queries. A load
        // that fails this way still counts, and it is the one load that LoadCount reports at the
        // end.
        assets.FailingLoads.Add("t");
        Assert.False(assets.Load(location, typeof(TextAsset)).Succeeded);
        assets.FailingQueries.Add("L");
        Assert.False(assets.LoadResourceLocations("L", null).Succeeded);
        Assert.Equal(1, assets.LoadCount("t")); // a wrong-type request never reaches the asset
    }

    [Fact]
    public async Task Scenes_open_single_or_additive_and_report_each_load()
    {
        var assets = new InMemoryAssetCatalogue().AddScene("scenes/a").AddScene("scenes/b").AddText("text", "x");
        var seen = new List<string>();
        assets.SceneLoaded += s => seen.Add(s.Address);
        var a = assets.LoadResourceLocations("scenes/a", null).Value!.Single();
        var b = assets.LoadResourceLocations("scenes/b", null).Value!.Single();
        Assert.True(await assets.LoadSceneAsync(a, SceneLoadMode.Single, true, 100));
        Assert.True(await assets.LoadSceneAsync(b, SceneLoadMode.Additive, true, 100));
        Assert.Equal(new[] { "scenes/a", "scenes/b" }, assets.LoadedScenes.Select(s => s.Address));
        // Single mode closes whatever is open, including the copy of this same scene that was
        // loaded additively. What remains is one record holding the new mode, flag and priority.
        Assert.True(await assets.LoadSceneAsync(b, SceneLoadMode.Single, false, 5));
        Assert.Equal(new LoadedScene("scenes/b", SceneLoadMode.Single, false, 5), Assert.Single(assets.LoadedScenes));
        // A location that is not a scene gives false and does not throw.
        Assert.False(await assets.LoadSceneAsync(assets.LoadResourceLocations("text", null).Value!.Single(), SceneLoadMode.Single, true, 100));
        assets.FailingScenes.Add("scenes/a");
        Assert.False(await assets.LoadSceneAsync(a, SceneLoadMode.Single, true, 100));
        // Of the five attempts, the text asset and the injected fault failed and raised no event.
        // The second entry for "scenes/b" is its reload in single mode.
        Assert.Equal(new[] { "scenes/a", "scenes/b", "scenes/b" }, seen);
    }

    [Fact]
    public void Built_in_resources_load_by_name_through_a_replaceable_interface()
    {
        var resources = new BuiltInResources();
        resources.Register("PRELOADER", "preloader");
        Assert.Equal("preloader", resources.Load<string>("PRELOADER"));
        // A registered name asked for as a type it does not have gives null, the same answer as an
        // unknown name.
        Assert.Null(resources.Load<Uri>("PRELOADER"));
        Assert.Null(resources.Load<object>("missing"));
        // From here on Load<T> goes through the override, so the missing name gets the fallback
        // text. A registered name still gives its own object, because the override asks the base
        // first.
        resources.OverrideApi = new FallbackApi(resources);
        Assert.Equal("fallback missing", resources.Load<string>("missing"));
        Assert.Equal("preloader", resources.Api.Load("PRELOADER", typeof(string)));
    }

    private sealed class FallbackApi : ResourcesApi
    {
        public FallbackApi(BuiltInResources resources)
            : base(resources)
        {
        }

        /// <summary>
        /// Replaces only a null from the base lookup. The result is a string whatever type was
        /// asked for, so the test asks for strings.
        /// </summary>
        public override object? Load(string path, Type type) => base.Load(path, type) ?? "fallback " + path;
    }
}

/// <summary>
/// Runs FolderAssetCatalogue against real files: what a valid catalogue gives, how each kind of bad
/// entry is reported, and how extra asset kinds are added through a registry.
/// </summary>
public sealed class FolderAssetCatalogueTests : IDisposable
{
    private readonly TestFolder folder = new(nameof(FolderAssetCatalogueTests));

    private readonly string root;

    /// <summary>
    /// Field initialisers run before the constructor body, so the folder already exists as an
    /// object when its path is read.
    /// </summary>
    public FolderAssetCatalogueTests() => root = folder.Path;

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Writes raw bytes so that the caller, not a text writer, decides whether the file starts with
    /// a byte order mark. Parent folders are created first because relative paths may be nested, as
    /// in "Configs/main/minerals.txt".
    /// </summary>
    private void Write(string relative, string text, bool bom = false)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var bytes = Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(path, bom ? [.. Encoding.UTF8.Preamble, .. bytes] : bytes);
    }

    private void Catalogue(string json) => Write(FolderAssetCatalogue.CatalogueFileName, json);

    [Fact]
    public async Task Reads_the_catalogue_and_loads_files_on_demand()
    {
        // The entries also test the defaults. The first gives no kind and is read as text, and
        // "notes/plain" gives no file either, so its address serves as the path.
        Catalogue("""
            {
              // comments and trailing commas are allowed
              "assets": [
                { "address": "Configs/main/minerals", "file": "Configs/main/minerals.txt", "labels": ["Configs"] },
                { "address": "Configs/main/minerals$2", "kind": "text", "file": "Configs/main/minerals_2.txt", "labels": ["Configs", "Extra"] },
                { "address": "scenes/Services", "kind": "scene" },
                { "address": "notes/plain" },
              ]
            }
            """);
        Write("Configs/main/minerals.txt", "[{key: \"a\"}]", bom: true);
        Write("Configs/main/minerals_2.txt", "---\nkey: \"b\"");
        Write("notes/plain", "plain");
        var assets = FolderAssetCatalogue.Open(root);

        var configs = assets.LoadResourceLocations("Configs", typeof(TextAsset)).Value!;
        Assert.Equal(new[] { "Configs/main/minerals", "Configs/main/minerals$2" }, configs.Select(l => l.PrimaryKey));
        // This file was written with a byte order mark, and the loaded text must not contain it.
        // Name keeps only the last part of the path, without folders or extension.
        var first = (TextAsset)assets.Load(configs[0], typeof(TextAsset)).Value!;
        Assert.Equal("[{key: \"a\"}]", first.Text);
        Assert.Equal("minerals", first.Name);
        Assert.Equal("plain", ((TextAsset)assets.Load(assets.LoadResourceLocations("notes/plain", null).Value!.Single(), typeof(TextAsset)).Value!).Text);
        // No file was written for the scene, yet it can be found and opened: a scene entry does
        // not need one.
        var scene = assets.LoadResourceLocations("scenes/Services", typeof(SceneAsset)).Value!.Single();
        Assert.True(await assets.LoadSceneAsync(scene, SceneLoadMode.Single, true, 100));

        // The file is deleted after Open and after its location was found. The load then fails
        // with a result naming the address, which shows that contents are read at load time.
        File.Delete(Path.Combine(root, "Configs/main/minerals_2.txt"));
        var missing = assets.Load(configs[1], typeof(TextAsset));
        Assert.False(missing.Succeeded);
        Assert.Contains("Configs/main/minerals$2", missing.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_catalogue_saved_with_a_byte_order_mark_reads_like_one_without()
    {
        Write(FolderAssetCatalogue.CatalogueFileName, "{\"assets\": [{\"address\": \"notes/plain\"}]}", bom: true);
        Write("notes/plain", "plain");
        var assets = FolderAssetCatalogue.Open(root);
        Assert.Equal("notes/plain", assets.LoadResourceLocations("notes/plain", null).Value!.Single().PrimaryKey);
    }

    /// <summary>
    /// Pairs a catalogue with the start of the expected message. Entries are counted from zero, and
    /// the address is added once it is known: a duplicate is reported at its second place, as entry
    /// 1 ('a'). File paths must be relative, use '/' and hold no '..' segment, even in the middle.
    /// In the "C:" row four backslashes in the source are two in the JSON and one in the value, as
    /// the message shows.
    /// </summary>
    public static TheoryData<string, string> BadCatalogues => new()
    {
        { "{ not json", "catalogue.json: not valid JSON: " },
        { "[]", "catalogue.json: the top level must be an object with an \"assets\" array" },
        { "{\"assets\": [{}]}", "catalogue.json: entry 0: \"address\" is missing" },
        { "{\"assets\": [{\"address\": \"\"}]}", "catalogue.json: entry 0: \"address\" must be a non-empty text" },
        { "{\"assets\": [{\"address\": \"a\"}, {\"address\": \"a\"}]}", "catalogue.json: entry 1 ('a'): the address is listed twice" },
        { "{\"assets\": [{\"address\": \"a\", \"kind\": \"movie\"}]}", "catalogue.json: entry 0 ('a'): unknown kind 'movie' (known: text, scene, sound)" },
        { "{\"assets\": [{\"address\": \"a\", \"file\": \"../outside.txt\"}]}", "catalogue.json: entry 0 ('a'): file '../outside.txt' must not hold empty, '.' or '..' segments" },
        { "{\"assets\": [{\"address\": \"a\", \"file\": \"x/../../outside.txt\"}]}", "catalogue.json: entry 0 ('a'): file 'x/../../outside.txt' must not hold empty, '.' or '..' segments" },
        { "{\"assets\": [{\"address\": \"a\", \"file\": \"/etc/passwd\"}]}", "catalogue.json: entry 0 ('a'): file '/etc/passwd' must be a relative path with '/' separators" },
        { "{\"assets\": [{\"address\": \"a\", \"file\": \"C:\\\\x\"}]}", "catalogue.json: entry 0 ('a'): file 'C:\\x' must be a relative path with '/' separators" },
        { "{\"assets\": [{\"address\": \"a\", \"labels\": \"UI\"}]}", "catalogue.json: entry 0 ('a'): \"labels\" must be an array of texts" },
        { "{\"assets\": [{\"address\": \"a\", \"labels\": [1]}]}", "catalogue.json: entry 0 ('a'): every label must be a non-empty text" },
    };

    [Theory]
    [MemberData(nameof(BadCatalogues))]
    public void A_bad_catalogue_names_the_entry_and_the_fault(string json, string message)
    {
        Catalogue(json);
        var error = Assert.Throws<AssetCatalogueException>(() => FolderAssetCatalogue.Open(root));
        // Only the start is compared, because the message for malformed JSON goes on with details
        // of the parse error.
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first column only labels the row in a failure message. Invalid UTF-8 is spliced in as
    /// raw bytes, since encoding a C# string could not produce it. The message gives the address
    /// only if that was readable: "entry 0: " when the address itself is bad, but "entry 1 ('b'): "
    /// when one of its labels is.
    /// </summary>
    public static TheoryData<string, byte[], string> UnreadableTexts => new()
    {
        { "lone surrogate escape in an address", Encoding.UTF8.GetBytes("{\"assets\": [{\"address\": \"a\\ud800\"}]}"), "catalogue.json: entry 0: " },
        { "lone surrogate escape in a label", Encoding.UTF8.GetBytes("{\"assets\": [{\"address\": \"a\"}, {\"address\": \"b\", \"labels\": [\"\\udfff\"]}]}"), "catalogue.json: entry 1 ('b'): " },
        { "invalid UTF-8 in a file", [.. "{\"assets\": [{\"address\": \"a\", \"file\": \""u8, 0xff, 0xc3, .. "\"}]}"u8], "catalogue.json: entry 0 ('a'): " },
        { "invalid UTF-8 in a kind", [.. "{\"assets\": [{\"address\": \"a\", \"kind\": \""u8, 0xed, 0xa0, 0x80, .. "\"}]}"u8], "catalogue.json: entry 0 ('a'): " },
    };

    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public void A_catalogue_text_that_is_not_valid_unicode_names_the_entry(string what, byte[] catalogue, string message)
    {
        File.WriteAllBytes(Path.Combine(root, FolderAssetCatalogue.CatalogueFileName), catalogue);
        var error = Assert.Throws<AssetCatalogueException>(() => FolderAssetCatalogue.Open(root));
        // Assert.True is used in place of Assert.StartsWith so that a failure can show which row
        // it was.
        Assert.True(error.Message.StartsWith(message, StringComparison.Ordinal), what + ": " + error.Message);
        Assert.Contains("not valid", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_catalogue_names_the_folder()
    {
        // Nothing is written first, so Open finds no catalogue. The folder's path differs between
        // runs, so the check stops just before it.
        var error = Assert.Throws<AssetCatalogueException>(() => FolderAssetCatalogue.Open(root));
        Assert.StartsWith("catalogue.json: not found in content folder ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Layers_add_kinds_of_their_own()
    {
        Catalogue("{\"assets\": [{\"address\": \"loc/en\", \"kind\": \"numbers\", \"file\": \"n.txt\", \"labels\": [\"Localizations\"]}]}");
        Write("n.txt", "1 2 3");
        // Register ties a kind name to a result type and a loader, and returns the registry so
        // that calls can be chained. The type is what the query below filters on, and the loader
        // turns the file's bytes into the value that Load returns.
        var kinds = AssetKindRegistry.CreateDefault().Register("numbers", typeof(int[]), f => Encoding.UTF8.GetString(f.ReadAllBytes()).Split(' ').Select(int.Parse).ToArray());
        var assets = FolderAssetCatalogue.Open(root, kinds);
        var location = assets.LoadResourceLocations("Localizations", typeof(int[])).Value!.Single();
        Assert.Equal(new[] { 1, 2, 3 }, (int[])assets.Load(location, typeof(int[])).Value!);
    }

    [Fact]
    public void The_repository_content_catalogue_is_valid()
    {
        // Climbs from the test output folder to the one holding the solution file. At the top of
        // the drive Parent is null, which ends the loop and fails the assertion below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Korvane.sln")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        // Every kind this layer reads; the framework's own kinds (modules, tables) are plain texts in
        // the shipped catalogue.
        var kinds = AssetKindRegistry.CreateDefault();
        // Open rejects a kind that the registry does not know, so the kinds used by the shipped
        // catalogue must be registered before it is opened. A new kind in the content needs its
        // registration here too.
        Korvane.Platform.Scene.SceneAssets.RegisterKinds(kinds, new Korvane.Platform.Scene.ComponentRegistry());
        Korvane.Platform.Rendering.RenderAssets.RegisterKinds(kinds);
        Korvane.Platform.Animation.AnimatorControllerReader.RegisterKind(kinds);
        Korvane.Platform.Navigation.NavAreaReader.RegisterKind(kinds);
        var assets = FolderAssetCatalogue.Open(Path.Combine(dir!.FullName, "content"), kinds);
        // Opening checks the entries but not that their files exist, as the deleted file above
        // shows only at load. This loop looks for the files of text assets; other types are left
        // out, and a scene may have no file at all.
        foreach (var location in assets.Locations.Where(l => l.ResourceType == typeof(TextAsset)))
        {
            Assert.True(File.Exists(Path.Combine(assets.Root, location.InternalId)), location.PrimaryKey);
        }
    }
}
