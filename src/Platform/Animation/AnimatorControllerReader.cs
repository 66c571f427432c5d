using System.Text.Json;

namespace Korvane.Platform.Animation;

/// <summary>An animator controller file that cannot be read; the message names the file and the entry.</summary>
public sealed class AnimatorControllerException : Exception
{
    public AnimatorControllerException(string message)
        : base(message)
    {
    }

    public AnimatorControllerException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public AnimatorControllerException()
    {
    }
}

/// <summary>
/// Reads an animator controller from its content file (kind "animator", format in content/README.md):
/// parameters, then layers with their states (clip length, loop, speed, speed parameter, events) and
/// transitions (from, to, duration, exit time, conditions).
/// </summary>
public static class AnimatorControllerReader
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static AnimatorController Read(string fileName, string json)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException exception)
        {
            throw new AnimatorControllerException($"Animator controller '{fileName}' is not valid JSON: {exception.Message}", exception);
        }

        using (document)
        {
            var root = document.RootElement;
            var parameters = Array(root, "parameters", fileName, "").Select((p, i) => new AnimatorParameter(
                Text(p, "name", fileName, $"parameters[{i}]"),
                Enum<AnimatorParameterType>(p, "type", fileName, $"parameters[{i}]"),
                Number(p, "default", fileName, $"parameters[{i}]", 0))).ToList();
            var layers = Array(root, "layers", fileName, "").Select((l, i) =>
            {
                var at = $"layers[{i}]";
                var states = Array(l, "states", fileName, at).Select((s, j) =>
                {
                    var stateAt = $"{at}.states[{j}]";
                    return new AnimatorStateDefinition(
                        Text(s, "name", fileName, stateAt),
                        Number(s, "length", fileName, stateAt, null),
                        Flag(s, "loop", fileName, stateAt),
                        Number(s, "speed", fileName, stateAt, 1),
                        OptionalText(s, "speedParameter", fileName, stateAt),
                        Array(s, "events", fileName, stateAt, optional: true).Select((e, k) => new AnimationClipEvent(
                            Text(e, "name", fileName, $"{stateAt}.events[{k}]"),
                            Number(e, "time", fileName, $"{stateAt}.events[{k}]", null))).ToList());
                }).ToList();
                var transitions = Array(l, "transitions", fileName, at, optional: true).Select((t, j) =>
                {
                    var transitionAt = $"{at}.transitions[{j}]";
                    float? exit = t.TryGetProperty("exitTime", out var e) && e.ValueKind != JsonValueKind.Null ? Number(t, "exitTime", fileName, transitionAt, null) : null;
                    return new AnimatorTransition(
                        OptionalText(t, "from", fileName, transitionAt),
                        Text(t, "to", fileName, transitionAt),
                        Number(t, "duration", fileName, transitionAt, 0),
                        exit,
                        Array(t, "conditions", fileName, transitionAt, optional: true).Select((c, k) => new AnimatorCondition(
                            Text(c, "parameter", fileName, $"{transitionAt}.conditions[{k}]"),
                            Enum<AnimatorConditionMode>(c, "mode", fileName, $"{transitionAt}.conditions[{k}]"),
                            Number(c, "threshold", fileName, $"{transitionAt}.conditions[{k}]", 0))).ToList());
                }).ToList();
                return new AnimatorLayerDefinition(Text(l, "name", fileName, at), Text(l, "default", fileName, at), states, transitions);
            }).ToList();

            try
            {
                return new AnimatorController(fileName, parameters, layers);
            }
            catch (ArgumentException exception)
            {
                throw new AnimatorControllerException($"Animator controller '{fileName}': {exception.Message}", exception);
            }
        }
    }

    private static string Where(string at, string key) => at.Length == 0 ? key : at + "." + key;

    private static IEnumerable<JsonElement> Array(JsonElement owner, string key, string file, string at, bool optional = false)
    {
        if (!owner.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return optional ? System.Array.Empty<JsonElement>() : throw Missing(file, at, key);
        }

        return value.ValueKind == JsonValueKind.Array
            ? value.EnumerateArray().ToList()
            : throw new AnimatorControllerException($"Animator controller '{file}': '{Where(at, key)}' must be a list");
    }

    private static string Text(JsonElement owner, string key, string file, string at) =>
        OptionalText(owner, key, file, at) ?? throw Missing(file, at, key);

    private static string? OptionalText(JsonElement owner, string key, string file, string at)
    {
        if (!owner.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : throw new AnimatorControllerException($"Animator controller '{file}': '{Where(at, key)}' must be a text");
    }

    private static float Number(JsonElement owner, string key, string file, string at, float? fallback)
    {
        if (!owner.TryGetProperty(key, out var value))
        {
            return fallback ?? throw Missing(file, at, key);
        }

        return value.ValueKind == JsonValueKind.Number
            ? value.GetSingle()
            : throw new AnimatorControllerException($"Animator controller '{file}': '{Where(at, key)}' must be a number");
    }

    private static bool Flag(JsonElement owner, string key, string file, string at)
    {
        if (!owner.TryGetProperty(key, out var value))
        {
            return false;
        }

        return value.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? value.GetBoolean()
            : throw new AnimatorControllerException($"Animator controller '{file}': '{Where(at, key)}' must be true or false");
    }

    private static T Enum<T>(JsonElement owner, string key, string file, string at)
        where T : struct, Enum
    {
        var text = Text(owner, key, file, at);
        return System.Enum.TryParse<T>(text, ignoreCase: true, out var value) && !int.TryParse(text, out _)
            ? value
            : throw new AnimatorControllerException($"Animator controller '{file}': '{Where(at, key)}' is '{text}', not one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    private static AnimatorControllerException Missing(string file, string at, string key) =>
        new($"Animator controller '{file}': '{Where(at, key)}' is missing");
}
