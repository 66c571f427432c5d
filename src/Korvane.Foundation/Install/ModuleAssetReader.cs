using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Korvane.Platform.Assets;

namespace Korvane.Install;

/// <summary>
/// Reads a module asset: a small JSON file naming a <see cref="ScriptableModule"/> class and its settings.
/// Only concrete module classes of the given assemblies can be named, so a content file can never make the
/// reader build an arbitrary type. The asset's name is the last segment of its address.
/// </summary>
public sealed class ModuleAssetReader
{
    /// <summary>The asset label under which the boot finds the module assets.</summary>
    public const string Label = "Modules";

    /// <summary>The catalogue kind of a module asset; loading one yields a <see cref="ScriptableModule"/>.</summary>
    public const string Kind = "module";

    private const string ModuleKey = "module";
    private const string AnyPlatformKey = "anyPlatform";
    private const string PlatformsKey = "platforms";
    private const string PriorityKey = "priority";
    private const string FieldsKey = "fields";

    private static readonly JsonSerializerOptions ValueOptions = new()
    {
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter() },
    };

    private readonly Dictionary<string, Type> moduleTypes = new(StringComparer.Ordinal);

    public ModuleAssetReader(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsClass && !type.IsAbstract && typeof(ScriptableModule).IsAssignableFrom(type) && type.FullName != null
                    && type.GetConstructor(Type.EmptyTypes) != null)
                {
                    moduleTypes.TryAdd(type.FullName, type);
                }
            }
        }
    }

    /// <summary>Teaches a content catalogue the "module" kind, so that module assets load as modules.</summary>
    public void RegisterKind(AssetKindRegistry registry) => RegisterKind(registry, () => this);

    /// <summary>The "module" kind read by the reader <paramref name="reader"/> gives when the first module asset loads.</summary>
    public static void RegisterKind(AssetKindRegistry registry, Func<ModuleAssetReader> reader)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(reader);
        registry.Register(Kind, typeof(ScriptableModule), file => reader().Read(file.Address, new TextAsset(file.Address, file.ReadAllBytes()).Text));
    }

    /// <summary>
    /// Every module asset of the label "Modules", in catalogue order. Assets of the "module" kind come
    /// ready-made; text assets of the label are read here.
    /// </summary>
    public IReadOnlyList<ScriptableModule> LoadAll(IAssetSystem assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var locations = assets.LoadResourceLocations(Label, null);
        if (!locations.Succeeded || locations.Value == null)
        {
            throw new InvalidOperationException("Module assets of label '" + Label + "' could not be listed: " + locations.Error);
        }

        var modules = new List<ScriptableModule>(locations.Value.Count);
        foreach (var location in locations.Value)
        {
            var type = typeof(ScriptableModule).IsAssignableFrom(location.ResourceType) ? typeof(ScriptableModule) : typeof(TextAsset);
            var loaded = assets.Load(location, type);
            modules.Add(loaded.Value switch
            {
                ScriptableModule module when loaded.Succeeded => module,
                TextAsset text when loaded.Succeeded => Read(location.PrimaryKey, text.Text),
                _ => throw Fail(location.PrimaryKey, "could not be loaded: " + (loaded.Error ?? "not a module asset")),
            });
        }

        return modules;
    }

    /// <summary>Builds the module an asset describes; a malformed asset fails naming the asset and the setting.</summary>
    public ScriptableModule Read(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(text);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw Fail(path, "is not valid JSON: " + e.Message);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fail(path, "must be a JSON object");
            }

            foreach (var property in root.EnumerateObject())
            {
                if (property.Name is not (ModuleKey or AnyPlatformKey or PlatformsKey or PriorityKey or FieldsKey))
                {
                    throw Fail(path, "has unknown setting '" + property.Name + "'");
                }
            }

            if (!root.TryGetProperty(ModuleKey, out var moduleElement) || moduleElement.ValueKind != JsonValueKind.String)
            {
                throw Fail(path, "must name its module class in '" + ModuleKey + "'");
            }

            var className = moduleElement.GetString()!;
            if (!moduleTypes.TryGetValue(className, out var moduleType))
            {
                throw Fail(path, "names '" + className + "', which is not a module class with a public parameterless constructor");
            }

            var module = (ScriptableModule)Activator.CreateInstance(moduleType)!;
            module.name = path[(path.LastIndexOf('/') + 1)..];

            if (root.TryGetProperty(AnyPlatformKey, out var anyPlatform))
            {
                if (anyPlatform.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    throw Fail(path, "setting '" + AnyPlatformKey + "' must be true or false");
                }

                module.anyPlatform = anyPlatform.GetBoolean();
            }

            if (root.TryGetProperty(PlatformsKey, out var platforms))
            {
                module.platforms = ReadPlatforms(path, platforms);
            }

            if (root.TryGetProperty(PriorityKey, out var priority))
            {
                CheckPriority(path, module, priority);
            }

            if (root.TryGetProperty(FieldsKey, out var fields))
            {
                ReadFields(path, module, fields);
            }

            return module;
        }
    }

    private static List<string> ReadPlatforms(string path, JsonElement platforms)
    {
        if (platforms.ValueKind != JsonValueKind.Array)
        {
            throw Fail(path, "setting '" + PlatformsKey + "' must be a list of platform names");
        }

        var list = new List<string>();
        foreach (var item in platforms.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
            {
                throw Fail(path, "setting '" + PlatformsKey + "' must hold platform names only");
            }

            list.Add(item.GetString()!);
        }

        return list;
    }

    // A module's priority belongs to its class; the asset may state it for the reader's benefit, and a
    // value that disagrees is a mistake in the asset, not an override.
    private static void CheckPriority(string path, ScriptableModule module, JsonElement priority)
    {
        var classPriority = ScriptableModulePriority.GetPriority(module);
        if (priority.ValueKind != JsonValueKind.Number || !priority.TryGetInt32(out var stated))
        {
            throw Fail(path, "setting '" + PriorityKey + "' must be a whole number");
        }

        if (stated != classPriority)
        {
            throw Fail(path, "states priority " + stated + ", but class '" + module.GetType().FullName + "' has priority " + classPriority);
        }
    }

    private static void ReadFields(string path, ScriptableModule module, JsonElement fields)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, "setting '" + FieldsKey + "' must be an object");
        }

        var type = module.GetType();
        foreach (var property in fields.EnumerateObject())
        {
            var field = FindSettingField(type, property.Name);
            if (field == null)
            {
                throw Fail(path, "sets unknown field '" + property.Name + "' of '" + type.FullName + "'");
            }

            object? value;
            try
            {
                value = property.Value.Deserialize(field.FieldType, ValueOptions);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                throw Fail(path, "field '" + property.Name + "' cannot be read as " + field.FieldType.Name + ": " + e.Message);
            }

            field.SetValue(module, value);
        }
    }

    /// <summary>A module's settings are its public, writable instance fields, its own or inherited.</summary>
    private static FieldInfo? FindSettingField(Type type, string fieldName)
    {
        var field = type.GetField(fieldName, BindingFlags.Instance | BindingFlags.Public);
        return field == null || field.IsInitOnly || field.Name is "anyPlatform" or "platforms" ? null : field;
    }

    private static InvalidDataException Fail(string path, string problem) => new("Module asset '" + path + "' " + problem);
}
