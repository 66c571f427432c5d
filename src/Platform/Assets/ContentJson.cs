using System.Text.Json;

namespace Korvane.Platform.Assets;

/// <summary>A content file of ours that cannot be read; the message names the file and the entry.</summary>
public sealed class ContentFileException : Exception
{
    public ContentFileException(string message)
        : base(message)
    {
    }

    public ContentFileException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public ContentFileException()
    {
    }
}

/// <summary>
/// Reads the fields of a JSON content file (comments and trailing commas allowed), each fault told as
/// "{what} '{file}': '{path.of.entry}' ...", so a bad file is found from the message alone.
/// </summary>
internal sealed class ContentJson(string what, string file)
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Lets a catalogue list files of <paramref name="kind"/>, each read as UTF-8 text by <paramref name="read"/>(file, text).</summary>
    public static void RegisterKind<T>(AssetKindRegistry kinds, string kind, Func<string, string, T> read)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(kinds);
        kinds.Register(kind, typeof(T), file => read(file.RelativePath, Decode(file)));
    }

    /// <summary>
    /// The file's text. Bytes that are not UTF-8 fail naming the file and the place (a JSON key or
    /// text, else the byte offset), where a plain decode would turn them into replacement characters.
    /// </summary>
    public static string Decode(AssetFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var bytes = file.ReadAllBytes();
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (System.Text.DecoderFallbackException exception)
        {
            var at = BadTextIn(bytes) ?? "byte " + exception.Index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            throw new ContentFileException($"'{file.RelativePath}': '{at}' {JsonTextCheck.Problem}", exception);
        }
    }

    /// <summary>The document of <paramref name="json"/>; a key or text whose escapes make no valid text fails naming its place.</summary>
    public JsonDocument Parse(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException exception)
        {
            throw new ContentFileException($"{what} '{file}' is not valid JSON: {exception.Message}", exception);
        }

        // The reader checks escapes only when a text is taken out, and then fails with a bare
        // error deep in whatever read it: every key and text is tried once here instead.
        if (JsonTextCheck.Locate(document.RootElement) is { } bad)
        {
            document.Dispose();
            throw Fault(bad, JsonTextCheck.Problem);
        }

        return document;
    }

    public ContentFileException Fault(string at, string message) => new($"{what} '{file}': '{at}' {message}");

    public ContentFileException Fault(string message, Exception inner) => new($"{what} '{file}': {message}", inner);

    private static string? BadTextIn(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes, Options);
            return JsonTextCheck.Locate(document.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string Where(string at, string key) => at.Length == 0 ? key : at + "." + key;

    public IReadOnlyList<JsonElement> List(JsonElement owner, string key, string at, bool optional = false)
    {
        if (!owner.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return optional ? Array.Empty<JsonElement>() : throw Fault(Where(at, key), "is missing");
        }

        return value.ValueKind == JsonValueKind.Array ? value.EnumerateArray().ToList() : throw Fault(Where(at, key), "must be a list");
    }

    public string Text(JsonElement owner, string key, string at) => OptionalText(owner, key, at) ?? throw Fault(Where(at, key), "is missing");

    public string? OptionalText(JsonElement owner, string key, string at)
    {
        if (!owner.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Fault(Where(at, key), "must be a text");
    }

    public float Number(JsonElement owner, string key, string at, float? fallback = null)
    {
        if (!owner.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return fallback ?? throw Fault(Where(at, key), "is missing");
        }

        return value.ValueKind == JsonValueKind.Number ? value.GetSingle() : throw Fault(Where(at, key), "must be a number");
    }

    public float? OptionalNumber(JsonElement owner, string key, string at) =>
        owner.TryGetProperty(key, out var value) && value.ValueKind != JsonValueKind.Null ? Number(owner, key, at) : null;

    public bool Flag(JsonElement owner, string key, string at)
    {
        if (!owner.TryGetProperty(key, out var value))
        {
            return false;
        }

        return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw Fault(Where(at, key), "must be true or false");
    }

    public T Enum<T>(JsonElement owner, string key, string at)
        where T : struct, Enum
    {
        var text = Text(owner, key, at);
        return System.Enum.TryParse<T>(text, ignoreCase: true, out var value) && !int.TryParse(text, out _)
            ? value
            : throw Fault(Where(at, key), $"is '{text}', not one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    /// <summary>A point of the ground plane written [x, z].</summary>
    public System.Numerics.Vector2 Point(JsonElement value, string at)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2 || value.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
        {
            throw Fault(at, "must be a point [x, z]");
        }

        return new System.Numerics.Vector2(value[0].GetSingle(), value[1].GetSingle());
    }

    public System.Numerics.Vector2 Point(JsonElement owner, string key, string at) =>
        owner.TryGetProperty(key, out var value) ? Point(value, Where(at, key)) : throw Fault(Where(at, key), "is missing");
}
