/*
 * Checks how ModuleAssetReader turns JSON assets into configured ScriptableModule instances. Read
 * handles one text with its address, and LoadAll takes the assets of the module label from a
 * catalogue, either a folder on disk or one in memory. The first test class covers names, fields,
 * defaults and malformed settings; the second covers files whose text is not valid Unicode.
 * Failures must be InvalidDataException and name the asset as well as the problem.
 */
using System.Text;
using Korvane.Install;
using Korvane.Platform.Assets;
using Xunit;

namespace Korvane.Foundation.Tests.Install;

public enum AssetMode
{
    Quiet,
    Loud,
}

/// <summary>
/// Has a public field of each sort the tests set from JSON: text, number, list and enum. The
/// initial values matter, because settings left out of an asset must keep them.
/// </summary>
public sealed class SettingsAssetModule : ScriptableModule, IScriptableModuleWithPriority
{
    public string title = "default";
    public int retries;
    public List<string> keys = new();
    public AssetMode mode;
    /// <summary>
    /// Being readonly, it cannot be set from an asset; the reader reports it as an unknown field.
    /// </summary>
    public readonly int fixedValue = 7;

    /// <summary>
    /// An asset may repeat the priority but not change it: 100 agrees with this class and is
    /// accepted, while 0 is refused.
    /// </summary>
    public int Priority => ScriptableModulePriority.LATE;

    public override void Setup(ModuleSetup setup)
    {
    }

    public override Task Install(Resolver resolver) => Task.CompletedTask;
}

/// <summary>
/// Derives from ScriptableModule but cannot be instantiated, so the reader must refuse it like a
/// class that is no module.
/// </summary>
public abstract class AbstractAssetModule : ScriptableModule
{
}

public class ModuleAssetReaderTests
{
    private readonly ModuleAssetReader reader = new([typeof(ModuleAssetReaderTests).Assembly]);

    [Fact]
    public void Reads_class_name_platforms_and_fields_and_takes_the_file_name_as_name()
    {
        var module = reader.Read("Modules/Game/Loud Settings", """
            {
              // comments are allowed
              "module": "Korvane.Foundation.Tests.Install.SettingsAssetModule",
              "anyPlatform": false,
              "platforms": ["ANDROID_PROD", "EDITOR"],
              "priority": 100,
              "fields": { "title": "hello", "retries": 3, "keys": ["a", "b"], "mode": "Loud" }
            }
            """);

        var settings = Assert.IsType<SettingsAssetModule>(module);
        // The name is the last segment of the address "Modules/Game/Loud Settings", not the class
        // name.
        Assert.Equal("Loud Settings", settings.name);
        Assert.False(settings.anyPlatform);
        Assert.Equal(new[] { "ANDROID_PROD", "EDITOR" }, settings.platforms);
        Assert.Equal(("hello", 3, AssetMode.Loud), (settings.title, settings.retries, settings.mode));
        Assert.Equal(new[] { "a", "b" }, settings.keys);
        // With anyPlatform false, only the listed platforms are supported.
        Assert.True(settings.IsPlatformSupported("EDITOR"));
        Assert.False(settings.IsPlatformSupported("IOS_PROD"));
    }

    [Fact]
    public void Loads_every_asset_of_the_label_in_catalogue_order_from_text_and_module_kinds()
    {
        const string Settings = """{ "module": "Korvane.Foundation.Tests.Install.SettingsAssetModule", "fields": { "title": "T" } }""";
        const string Empty = """{ "module": "Korvane.Foundation.Tests.Install.EmptyAssetModule" }""";
        // The Guid gives each run its own folder, so leftovers or parallel runs cannot mix.
        var folder = Path.Combine(Path.GetTempPath(), nameof(Loads_every_asset_of_the_label_in_catalogue_order_from_text_and_module_kinds) + "_" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Modules"));
        try
        {
            File.WriteAllText(Path.Combine(folder, "Modules", "Second.json"), Empty);
            // Both entries point to the same file, but only the first carries the "Modules" label.
            // Loading must therefore give one module, not two.
            File.WriteAllText(Path.Combine(folder, "catalogue.json"), """
                { "assets": [
                  { "address": "Modules/Second", "file": "Modules/Second.json", "kind": "module", "labels": ["Modules"] },
                  { "address": "other", "file": "Modules/Second.json", "labels": ["Configs"] }
                ] }
                """);
            var kinds = AssetKindRegistry.CreateDefault();
            // The "module" kind has to be registered before the catalogue is opened, because the
            // catalogue names it for its first asset.
            reader.RegisterKind(kinds);
            var fromFolder = reader.LoadAll(FolderAssetCatalogue.Open(folder, kinds));

            // The "Configs" entry is not JSON and would fail if it were read, so a clean load
            // shows that the label is checked first. The expected order is the order of adding.
            var inMemory = new InMemoryAssetCatalogue()
                .AddText("Modules/First", Settings, "Modules")
                .AddText("Configs/x", "not a module", "Configs")
                .AddText("Modules/Second", Empty, "Modules");
            var fromMemory = reader.LoadAll(inMemory);

            Assert.Equal(new[] { "Second" }, fromFolder.Select(m => m.name));
            Assert.IsType<EmptyAssetModule>(fromFolder[0]);
            Assert.Equal(new[] { "First", "Second" }, fromMemory.Select(m => m.name));
            Assert.Equal("T", Assert.IsType<SettingsAssetModule>(fromMemory[0]).title);
        }
        finally
        {
            // Runs when an assertion fails too, so the temporary folder does not stay behind.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Settings_left_out_keep_the_class_defaults()
    {
        var module = (SettingsAssetModule)reader.Read("m.json", """{ "module": "Korvane.Foundation.Tests.Install.SettingsAssetModule" }""");

        // An asset that names only its class supports any platform and has an empty platform list.
        Assert.True(module.anyPlatform);
        Assert.Empty(module.platforms);
        Assert.Equal("default", module.title);
    }

    [Theory]
    [InlineData("[1]", "must be a JSON object")]
    [InlineData("{", "is not valid JSON")]
    [InlineData("""{ "anyPlatform": true }""", "must name its module class in 'module'")]
    [InlineData("""{ "module": "System.String" }""", "names 'System.String', which is not a module class")]
    [InlineData("""{ "module": "Korvane.Foundation.Tests.Install.AbstractAssetModule" }""", "which is not a module class")]
    [InlineData("""{ "module": "Korvane.Foundation.Tests.Install.SettingsAssetModule", "colour": 1 }""", "has unknown setting 'colour'")]
    [InlineData("""{ "module": "Korvane.Foundation.Tests.Install.SettingsAssetModule", "priority": 0 }""", "states priority 0, but class 'Korvane.Foundation.Tests.Install.SettingsAssetModule' has priority 100")]
    [InlineData("""{ "module": "Korvane.Foundation.Tests.Install.SettingsAssetModule", "platforms": "EDITOR" }""", "setting 'platforms' must be a list")]
    [InlineData("""{ "module": "Korvane.Foundation.Tests.Install.SettingsAssetModule", "anyPlatform": "yes" }""", "setting 'anyPlatform' must be true or false")]
    [InlineData("""{ "module": "Korvane.Foundation.Tests.Install.SettingsAssetModule", "fields": { "nope": 1 } }""", "sets unknown field 'nope'")]
    [InlineData("""{ "module": "Korvane.Foundation.Tests.Install.SettingsAssetModule", "fields": { "fixedValue": 1 } }""", "sets unknown field 'fixedValue'")]
    [InlineData("""{ "module": "Korvane.Foundation.Tests.Install.SettingsAssetModule", "fields": { "name": "x" } }""", "sets unknown field 'name'")]
    [InlineData("""{ "module": "Korvane.Foundation.Tests.Install.SettingsAssetModule", "fields": { "retries": "three" } }""", "field 'retries' cannot be read as Int32")]
    public void Malformed_assets_fail_naming_the_asset_and_the_problem(string text, string problem)
    {
        // Throws accepts only InvalidDataException itself, so a JSON or conversion exception that
        // escapes the reader fails the row.
        var error = Assert.Throws<InvalidDataException>(() => reader.Read("Modules/bad.json", text));

        // The address comes first in the message, and each row then pins only the part that
        // describes its problem.
        Assert.StartsWith("Module asset 'Modules/bad.json' ", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }
}

public class ModuleAssetReaderTextTests
{
    private const string Settings = "Korvane.Foundation.Tests.Install.SettingsAssetModule";

    private readonly ModuleAssetReader reader = new([typeof(ModuleAssetReaderTests).Assembly]);

    /// <summary>
    /// In the first three rows the bytes are valid UTF-8 and the fault appears only when the JSON
    /// escape is decoded, since a lone surrogate is no character. The last row holds 0xff, which
    /// never occurs in UTF-8, so the file as a whole is named and not a setting. List positions
    /// count from zero: "EDITOR" is platforms[0] and the bad entry platforms[1].
    /// </summary>
    public static TheoryData<string, byte[], string> UnreadableFiles => new()
    {
        { "lone surrogate escape in the class name", Encoding.UTF8.GetBytes("{\"module\": \"\\ud800\"}"), "Module asset 'Modules/M' setting 'module' is not valid UTF-8 text" },
        { "lone surrogate escape in a platform", Encoding.UTF8.GetBytes("{\"module\": \"" + Settings + "\", \"platforms\": [\"EDITOR\", \"\\udc00\"]}"), "Module asset 'Modules/M' setting 'platforms[1]' is not valid UTF-8 text" },
        { "lone surrogate escape in a key", Encoding.UTF8.GetBytes("{\"\\ud800x\": 1}"), "Module asset 'Modules/M' setting '(a key)' is not valid UTF-8 text" },
        { "invalid UTF-8", [.. "{\"module\": \""u8, 0xff, .. "\"}"u8], "Module asset 'Modules/M' is not valid UTF-8 text" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_file_with_text_that_is_not_valid_unicode_fails_naming_the_file_and_the_setting(string what, byte[] file, string message)
    {
        // Each file is loaded once as a module asset and once as plain text, because the two take
        // different ways to the reader and must give the same message.
        foreach (var kind in new[] { ModuleAssetReader.Kind, "text" })
        {
            var assets = new InMemoryAssetCatalogue();
            if (kind == "text")
            {
                assets.Add("Modules/M", new TextAsset("Modules/M", file), ModuleAssetReader.Label);
            }
            else
            {
                var kinds = AssetKindRegistry.CreateDefault();
                reader.RegisterKind(kinds);
                // Fetches the loader that RegisterKind added, so the module branch runs the
                // registered code on the raw bytes.
                kinds.TryGet(ModuleAssetReader.Kind, out _, out var load);
                assets.Add("Modules/M", typeof(ScriptableModule), () => load(new AssetFile("Modules/M", "M.json", () => file)), ModuleAssetReader.Label);
            }

            var error = Assert.ThrowsAny<Exception>(() => reader.LoadAll(assets));
            // ThrowsAny takes any exception first, so that a wrong one is reported here with the
            // row, the kind and its text.
            Assert.True(error is InvalidDataException && error.Message.Contains(message, StringComparison.Ordinal), $"{what} ({kind}): {error.GetType().Name}: {error.Message}");
        }
    }
}
