using System.Globalization;
using System.Text.Json;

namespace Korvane.Platform.Assets;

/// <summary>
/// The JSON reader checks a text's UTF-8 and its escapes only when the text is taken out of the
/// document, and then throws a bare <see cref="InvalidOperationException"/>. Content readers catch
/// that and name the place with <see cref="Locate"/>, so the error says where the bad text is.
/// </summary>
public static class JsonTextCheck
{
    public const string Problem = "is not valid UTF-8 text (invalid bytes or a lone surrogate escape)";

    /// <summary>
    /// The path of the first key or text under <paramref name="element"/> that cannot be read, as
    /// "fields.title" or "platforms[1]" ("" for the element itself); null when every one reads.
    /// </summary>
    public static string? Locate(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return Readable(element) ? null : string.Empty;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in element.EnumerateArray())
                {
                    if (Locate(item) is { } inner)
                    {
                        return "[" + index.ToString(CultureInfo.InvariantCulture) + "]" + Join(inner);
                    }

                    index++;
                }

                return null;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        return "(a key)";
                    }

                    if (Locate(property.Value) is { } inner)
                    {
                        return name + Join(inner);
                    }
                }

                return null;
            default:
                return null;
        }
    }

    private static string Join(string inner) => inner.Length == 0 || inner[0] == '[' ? inner : "." + inner;

    private static bool Readable(JsonElement text)
    {
        try
        {
            _ = text.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
