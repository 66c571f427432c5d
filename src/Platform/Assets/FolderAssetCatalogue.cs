using System.Text.Json;

namespace Korvane.Platform.Assets;

/// <summary>A content catalogue that cannot be read: the message names the file, the entry and the fault.</summary>
public sealed class AssetCatalogueException : Exception
{
    public AssetCatalogueException(string message)
        : base(message)
    {
    }

    public AssetCatalogueException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public AssetCatalogueException()
    {
    }
}

/// <summary>
/// The desktop asset system: a folder of content files (the repository's <c>content/</c>, copied next
/// to the program) and its catalogue file, which gives each asset's address, kind, file and labels.
/// The catalogue is read once when opened; asset files are read when an asset is loaded.
/// </summary>
public sealed class FolderAssetCatalogue : AssetCatalogueBase
{
    public const string CatalogueFileName = "catalogue.json";

    private readonly string root;
    // Each location's internal id is its file, relative to the content folder.
    private readonly Dictionary<ResourceLocation, Func<AssetFile, object>> loaders = new();

    private FolderAssetCatalogue(string root) => this.root = root;

    /// <summary>The full path of the content folder.</summary>
    public string Root => root;

    /// <summary>The content folder beside the running program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Reads the catalogue of <paramref name="contentFolder"/>; kinds default to "text" and "scene".</summary>
    public static FolderAssetCatalogue Open(string contentFolder, AssetKindRegistry? kinds = null)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        kinds ??= AssetKindRegistry.CreateDefault();
        var root = Path.GetFullPath(contentFolder);
        var cataloguePath = Path.Combine(root, CatalogueFileName);
        if (!File.Exists(cataloguePath))
        {
            throw new AssetCatalogueException($"{CatalogueFileName}: not found in content folder '{root}'");
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(cataloguePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetCatalogueException($"{CatalogueFileName}: cannot be read: {e.Message}", e);
        }

        return Parse(root, bytes, kinds);
    }

    /// <summary>
    /// A catalogue of <paramref name="contentFolder"/> from the bytes of its catalogue file, which
    /// is not read from disk; every fault is an <see cref="AssetCatalogueException"/>.
    /// </summary>
    public static FolderAssetCatalogue Parse(string contentFolder, ReadOnlyMemory<byte> catalogueFile, AssetKindRegistry? kinds = null)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        var catalogue = new FolderAssetCatalogue(Path.GetFullPath(contentFolder));
        catalogue.Read(catalogueFile, kinds ?? AssetKindRegistry.CreateDefault());
        return catalogue;
    }

    protected override AssetResult<object> LoadAsset(ResourceLocation location)
    {
        if (!loaders.TryGetValue(location, out var load))
        {
            return AssetResult<object>.Failure($"Asset '{location.PrimaryKey}' is not in this catalogue");
        }

        var fullPath = Path.Combine(root, location.InternalId);
        var file = new AssetFile(location.PrimaryKey, location.InternalId, () => File.ReadAllBytes(fullPath));
        return AssetResult<object>.Success(load(file));
    }

    private void Read(ReadOnlyMemory<byte> bytes, AssetKindRegistry kinds)
    {
        JsonDocument document;
        try
        {
            // A hand-edited catalogue may be saved with a UTF-8 byte-order mark, which the JSON reader refuses.
            var json = bytes;
            if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            {
                json = json[3..];
            }

            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new AssetCatalogueException($"{CatalogueFileName}: not valid JSON: {e.Message}", e);
        }

        using (document)
        {
            JsonElement assets;
            try
            {
                if (document.RootElement.ValueKind != JsonValueKind.Object
                    || !document.RootElement.TryGetProperty("assets", out assets)
                    || assets.ValueKind != JsonValueKind.Array)
                {
                    throw new AssetCatalogueException($"{CatalogueFileName}: the top level must be an object with an \"assets\" array");
                }
            }
            catch (InvalidOperationException e)
            {
                // Finding a key compares it with every key before it, and a key whose escapes do not
                // make valid text fails that comparison.
                throw new AssetCatalogueException($"{CatalogueFileName}: a key of the top level {JsonTextCheck.Problem}", e);
            }

            var addresses = new HashSet<string>(StringComparer.Ordinal);
            var index = 0;
            foreach (var entry in assets.EnumerateArray())
            {
                try
                {
                    ReadEntry(entry, index, kinds, addresses);
                }
                catch (InvalidOperationException e)
                {
                    throw new AssetCatalogueException($"{CatalogueFileName}: entry {index}: {JsonTextCheck.Locate(entry) ?? "a key"} {JsonTextCheck.Problem}", e);
                }

                index++;
            }
        }
    }

    private void ReadEntry(JsonElement entry, int index, AssetKindRegistry kinds, HashSet<string> addresses)
    {
        var where = $"{CatalogueFileName}: entry {index}";
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw new AssetCatalogueException($"{where}: must be an object");
        }

        var address = ReadString(entry, "address", where, required: true)!;
        where += $" ('{address}')";
        if (!addresses.Add(address))
        {
            throw new AssetCatalogueException($"{where}: the address is listed twice");
        }

        var kind = ReadString(entry, "kind", where, required: false) ?? "text";
        if (!kinds.TryGet(kind, out var assetType, out var load))
        {
            throw new AssetCatalogueException($"{where}: unknown kind '{kind}' (known: {string.Join(", ", kinds.Kinds)})");
        }

        var file = ReadString(entry, "file", where, required: false) ?? address;
        var relativePath = CheckRelativePath(file, where);

        var labels = new List<string>();
        if (entry.TryGetProperty("labels", out var labelsElement))
        {
            if (labelsElement.ValueKind != JsonValueKind.Array)
            {
                throw new AssetCatalogueException($"{where}: \"labels\" must be an array of texts");
            }

            foreach (var label in labelsElement.EnumerateArray())
            {
                var text = label.ValueKind == JsonValueKind.String ? Text(label, "labels", where) : null;
                if (string.IsNullOrEmpty(text))
                {
                    throw new AssetCatalogueException($"{where}: every label must be a non-empty text");
                }

                labels.Add(text);
            }
        }

        var location = new ResourceLocation(address, assetType, relativePath, labels);
        loaders[location] = load;
        AddLocation(location);
    }

    private static string? ReadString(JsonElement entry, string name, string where, bool required)
    {
        if (!entry.TryGetProperty(name, out var value))
        {
            return required ? throw new AssetCatalogueException($"{where}: \"{name}\" is missing") : null;
        }

        var text = value.ValueKind == JsonValueKind.String ? Text(value, name, where) : null;
        if (string.IsNullOrEmpty(text))
        {
            throw new AssetCatalogueException($"{where}: \"{name}\" must be a non-empty text");
        }

        return text;
    }

    // The JSON reader checks a text's UTF-8 and its escapes only when the text is taken out of it.
    private static string Text(JsonElement value, string name, string where)
    {
        try
        {
            return value.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw new AssetCatalogueException($"{where}: \"{name}\" {JsonTextCheck.Problem}", e);
        }
    }

    // A catalogue is content, edited by hand: a file entry must never reach outside the content folder.
    private string CheckRelativePath(string file, string where)
    {
        if (file.Contains('\\', StringComparison.Ordinal) || file.Contains(':', StringComparison.Ordinal) || file.Contains('\0', StringComparison.Ordinal) || file.StartsWith('/'))
        {
            throw new AssetCatalogueException($"{where}: file '{file}' must be a relative path with '/' separators");
        }

        foreach (var segment in file.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                throw new AssetCatalogueException($"{where}: file '{file}' must not hold empty, '.' or '..' segments");
            }
        }

        var full = Path.GetFullPath(Path.Combine(root, file));
        var rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            throw new AssetCatalogueException($"{where}: file '{file}' lies outside the content folder");
        }

        return file;
    }
}
