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

    /// <summary>Drawn in its own colour whatever the light: glows, flames, marker beams.</summary>
    public bool Unlit { get; set; }

    /// <summary>Which of the material's passes draws; the world draws pass 0.</summary>
    public int Pass { get; set; }

    public override string ToString() => Name;

    /// <summary>Adds the "material" kind: a JSON file <c>{ "format": "material/1", "color": [r, g, b, a], "texture": "address", "unlit": false }</c>.</summary>
    public static void RegisterKind(AssetKindRegistry kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        kinds.Register(Kind, typeof(Material), Read);
    }

    /// <summary>Reads a material file; a malformed one fails naming the file and the field.</summary>
    public static Material Read(AssetFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var read = new ContentJson("Material", file.RelativePath);
        using var document = read.Parse(ContentJson.Decode(file));
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw read.Fault(string.Empty, "must be one JSON object");
        }

        if (read.Text(root, "format", string.Empty) != Format)
        {
            throw read.Fault("format", "must be \"" + Format + "\"");
        }

        var texture = read.OptionalText(root, "texture", string.Empty);
        if (texture is { Length: 0 })
        {
            throw read.Fault("texture", "must be a content address");
        }

        var color = root.TryGetProperty("color", out var c) ? ReadColor(read, c) : Color.White;
        var unlit = false;
        if (root.TryGetProperty("unlit", out var u))
        {
            unlit = u.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw read.Fault("unlit", "must be true or false"),
            };
        }

        return new Material(read.OptionalText(root, "name", string.Empty) ?? file.Address, color, texture) { Unlit = unlit };
    }

    private static Color ReadColor(ContentJson read, JsonElement value)
    {
        Span<float> parts = stackalloc float[4] { 1f, 1f, 1f, 1f };
        var count = value.ValueKind == JsonValueKind.Array ? value.GetArrayLength() : 0;
        var i = 0;
        if (count is 3 or 4)
        {
            foreach (var part in value.EnumerateArray())
            {
                if (part.ValueKind != JsonValueKind.Number || part.GetSingle() is < 0f or > 1f)
                {
                    break;
                }

                parts[i++] = part.GetSingle();
            }
        }

        return i == count && i > 0
            ? new Color(parts[0], parts[1], parts[2], parts[3])
            : throw read.Fault("color", "must be [r, g, b] or [r, g, b, a] with parts from 0 to 1");
    }
}
