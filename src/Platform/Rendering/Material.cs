using System.Text;
using System.Text.Json;
using Korvane.Platform.Assets;
using Korvane.Platform.Screens;

namespace Korvane.Platform.Rendering;

/// <summary>How a surface looks: a colour, and a texture (by content address) tinted with it.</summary>
public sealed class Material
{
    public const string Kind = "material";

    public const string Format = "material/1";

    public Material(string name, Color color, string? texture = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Color = color;
        Texture = texture;
    }

    /// <summary>The plain white material of renderers that name none.</summary>
    public static Material Default { get; } = new("Default", Color.White);

    public string Name { get; }

    public Color Color { get; set; }

    /// <summary>The content address of the texture drawn over the surface, or none.</summary>
    public string? Texture { get; set; }

    /// <summary>Which of the material's passes draws; the world draws pass 0.</summary>
    public int Pass { get; set; }

    public override string ToString() => Name;

    /// <summary>Adds the "material" kind: a JSON file <c>{ "format": "material/1", "color": [r, g, b, a], "texture": "address" }</c>.</summary>
    public static void RegisterKind(AssetKindRegistry kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        kinds.Register(Kind, typeof(Material), Read);
    }

    /// <summary>Reads a material file; a malformed one fails naming the file and the field.</summary>
    public static Material Read(AssetFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(file.ReadAllBytes(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw Fail(file, "is not valid JSON: " + e.Message);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fail(file, "must hold one JSON object");
            }

            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
            {
                throw Fail(file, "needs \"format\": \"" + Format + "\"");
            }

            var color = Color.White;
            if (root.TryGetProperty("color", out var c))
            {
                color = ReadColor(file, c);
            }

            string? texture = null;
            if (root.TryGetProperty("texture", out var t))
            {
                texture = t.ValueKind == JsonValueKind.String && t.GetString()!.Length > 0 ? t.GetString() : throw Fail(file, "field \"texture\" must be a content address");
            }

            var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : file.Address;
            return new Material(name, color, texture);
        }
    }

    private static Color ReadColor(AssetFile file, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() is not (3 or 4))
        {
            throw Fail(file, "field \"color\" must be [r, g, b] or [r, g, b, a] with parts from 0 to 1");
        }

        Span<float> parts = stackalloc float[4] { 1f, 1f, 1f, 1f };
        var i = 0;
        foreach (var part in value.EnumerateArray())
        {
            if (part.ValueKind != JsonValueKind.Number || part.GetSingle() is < 0f or > 1f)
            {
                throw Fail(file, "field \"color\" must be [r, g, b] or [r, g, b, a] with parts from 0 to 1");
            }

            parts[i++] = part.GetSingle();
        }

        return new Color(parts[0], parts[1], parts[2], parts[3]);
    }

    private static InvalidDataException Fail(AssetFile file, string what) =>
        new(new StringBuilder("Material '").Append(file.Address).Append("' (").Append(file.RelativePath).Append(") ").Append(what).ToString());
}
