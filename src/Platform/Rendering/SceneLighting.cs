using System.Numerics;
using System.Text.Json;

namespace Korvane.Platform.Rendering;

/// <summary>A distance fog: surfaces fade into <see cref="Color"/> from <see cref="Start"/> to <see cref="End"/> units from the camera.</summary>
public readonly record struct SceneFog(Vector3 Color, float Start, float End)
{
    /// <summary>How much of the fog's colour covers a surface <paramref name="distance"/> units away, from 0 to 1.</summary>
    public float Amount(float distance) => End <= Start ? (distance >= End ? 1f : 0f) : Math.Clamp((distance - Start) / (End - Start), 0f, 1f);
}

/// <summary>A sky drawn behind the world: <see cref="Top"/> at the top of the picture down to <see cref="Horizon"/> at its bottom.</summary>
public readonly record struct SceneSky(Vector3 Top, Vector3 Horizon);

/// <summary>
/// The light of a scene: an ambient colour and one sun, and optionally a distance fog and a sky.
/// Written in a scene's "environment" block as <c>{ "ambient": [r, g, b], "sun": { "dir": [x, y, z],
/// "color": [r, g, b] }, "fog": { "color": [r, g, b], "start": 30, "end": 70 }, "sky": { "top": [r, g, b],
/// "horizon": [r, g, b] } }</c>.
/// </summary>
public readonly record struct SceneLighting(Vector3 Ambient, Vector3 SunDirection, Vector3 SunColor)
{
    /// <summary>The fog over far surfaces, or none.</summary>
    public SceneFog? Fog { get; init; }

    /// <summary>The sky behind the world, or none (the camera's background colour).</summary>
    public SceneSky? Sky { get; init; }

    public static SceneLighting Default { get; } = new(new Vector3(0.55f, 0.6f, 0.7f), Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f)), new Vector3(1f, 0.95f, 0.85f));

    /// <summary>The light an "environment" block names; what it leaves out keeps the default.</summary>
    public static SceneLighting FromEnvironment(JsonElement? environment, string sceneAddress)
    {
        var light = Default;
        if (environment is not { ValueKind: JsonValueKind.Object } block)
        {
            return light;
        }

        if (block.TryGetProperty("ambient", out var ambient))
        {
            light = light with { Ambient = Read(ambient, "ambient", sceneAddress) };
        }

        if (block.TryGetProperty("sun", out var sun) && sun.ValueKind == JsonValueKind.Object)
        {
            if (sun.TryGetProperty("dir", out var dir))
            {
                var d = Read(dir, "sun.dir", sceneAddress);
                light = light with { SunDirection = d == Vector3.Zero ? light.SunDirection : Vector3.Normalize(d) };
            }

            if (sun.TryGetProperty("color", out var color))
            {
                light = light with { SunColor = Read(color, "sun.color", sceneAddress) };
            }
        }

        if (block.TryGetProperty("fog", out var fog))
        {
            light = light with { Fog = ReadFog(fog, sceneAddress) };
        }

        if (block.TryGetProperty("sky", out var sky))
        {
            light = light with { Sky = ReadSky(sky, sceneAddress) };
        }

        return light;
    }

    /// <summary>How bright a surface facing <paramref name="normal"/> is, per colour channel.</summary>
    public Vector3 Shade(Vector3 normal) => Ambient + (SunColor * MathF.Max(0f, -Vector3.Dot(normal, SunDirection)));

    private static SceneFog ReadFog(JsonElement fog, string sceneAddress)
    {
        if (fog.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"Scene '{sceneAddress}': environment field \"fog\" must be an object {{ \"color\", \"start\", \"end\" }}");
        }

        Vector3? color = null;
        float? start = null, end = null;
        foreach (var property in fog.EnumerateObject())
        {
            switch (property.Name)
            {
                case "color":
                    color = Read(property.Value, "fog.color", sceneAddress);
                    break;
                case "start":
                    start = Number(property.Value, "fog.start", sceneAddress);
                    break;
                case "end":
                    end = Number(property.Value, "fog.end", sceneAddress);
                    break;
                default:
                    throw new InvalidDataException($"Scene '{sceneAddress}': environment field \"fog.{property.Name}\" is unknown");
            }
        }

        var result = new SceneFog(
            color ?? throw Missing("fog.color", sceneAddress),
            start ?? throw Missing("fog.start", sceneAddress),
            end ?? throw Missing("fog.end", sceneAddress));
        return result.Start >= 0f && result.End > result.Start
            ? result
            : throw new InvalidDataException($"Scene '{sceneAddress}': environment field \"fog\" needs 0 <= start < end (start {result.Start}, end {result.End})");
    }

    private static SceneSky ReadSky(JsonElement sky, string sceneAddress)
    {
        if (sky.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"Scene '{sceneAddress}': environment field \"sky\" must be an object {{ \"top\", \"horizon\" }}");
        }

        Vector3? top = null, horizon = null;
        foreach (var property in sky.EnumerateObject())
        {
            switch (property.Name)
            {
                case "top":
                    top = Read(property.Value, "sky.top", sceneAddress);
                    break;
                case "horizon":
                    horizon = Read(property.Value, "sky.horizon", sceneAddress);
                    break;
                default:
                    throw new InvalidDataException($"Scene '{sceneAddress}': environment field \"sky.{property.Name}\" is unknown");
            }
        }

        return new SceneSky(top ?? throw Missing("sky.top", sceneAddress), horizon ?? throw Missing("sky.horizon", sceneAddress));
    }

    private static InvalidDataException Missing(string field, string sceneAddress) =>
        new($"Scene '{sceneAddress}': environment field \"{field}\" is missing");

    private static float Number(JsonElement value, string field, string sceneAddress) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number)
            ? number
            : throw new InvalidDataException($"Scene '{sceneAddress}': environment field \"{field}\" must be a number");

    private static Vector3 Read(JsonElement value, string field, string sceneAddress)
    {
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3)
        {
            Span<float> parts = stackalloc float[3];
            var i = 0;
            foreach (var part in value.EnumerateArray())
            {
                if (part.ValueKind != JsonValueKind.Number)
                {
                    break;
                }

                parts[i++] = part.GetSingle();
            }

            if (i == 3)
            {
                return new Vector3(parts[0], parts[1], parts[2]);
            }
        }

        throw new InvalidDataException($"Scene '{sceneAddress}': environment field \"{field}\" must be three numbers");
    }
}
