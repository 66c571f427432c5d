using System.Numerics;
using System.Text.Json;

namespace Korvane.Platform.Rendering;

/// <summary>
/// The light of a scene: an ambient colour and one sun. Written in a scene's "environment" block
/// as <c>{ "ambient": [r, g, b], "sun": { "dir": [x, y, z], "color": [r, g, b] } }</c>.
/// </summary>
public readonly record struct SceneLighting(Vector3 Ambient, Vector3 SunDirection, Vector3 SunColor)
{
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

        return light;
    }

    /// <summary>How bright a surface facing <paramref name="normal"/> is, per colour channel.</summary>
    public Vector3 Shade(Vector3 normal) => Ambient + (SunColor * MathF.Max(0f, -Vector3.Dot(normal, SunDirection)));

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
