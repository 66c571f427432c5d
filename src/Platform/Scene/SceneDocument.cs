using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Korvane.Platform.Scene;

/// <summary>A scene or template file that cannot be read: the message names the file and the place in it.</summary>
public sealed class SceneFormatException : Exception
{
    public SceneFormatException(string message)
        : base(message)
    {
    }

    public SceneFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public SceneFormatException()
    {
    }
}

/// <summary>
/// A read scene file ("scene/1"): its objects in file order. The whole file is checked when it
/// is read (every component type, field and value), so building it into a scene cannot fail on
/// content; each build makes fresh objects and components.
/// </summary>
public sealed class SceneDocument
{
    public const string SceneFormat = "scene/1";
    public const string TemplateFormat = "template/1";

    internal const string TypeKey = "type";

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "active", "position", "rotation", "scale", "components", "children",
    };

    private readonly IReadOnlyList<ObjectData> objects;

    private SceneDocument(string address, IReadOnlyList<ObjectData> objects)
    {
        Address = address;
        this.objects = objects;
    }

    /// <summary>A scene without objects.</summary>
    public static SceneDocument Empty { get; } = new(string.Empty, Array.Empty<ObjectData>());

    public string Address { get; }

    /// <summary>The number of root objects.</summary>
    public int RootCount => objects.Count;

    /// <summary>Reads a scene file; <paramref name="address"/> names it in errors.</summary>
    public static SceneDocument ParseScene(string address, ReadOnlySpan<byte> utf8, ComponentRegistry components)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(components);
        using var document = ParseJson(address, utf8);
        var top = document.RootElement;
        CheckTop(address, top, SceneFormat, "objects");
        var list = new List<ObjectData>();
        ReadArray(top, "objects", address, address + ": objects", list, (element, where) => ReadObject(element, where, components));
        return new SceneDocument(address, list);
    }

    /// <summary>Reads a template file ("template/1", one object under "object") into a detached object.</summary>
    public static SceneObject ParseTemplate(string address, ReadOnlySpan<byte> utf8, ComponentRegistry components)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(components);
        using var document = ParseJson(address, utf8);
        var top = document.RootElement;
        CheckTop(address, top, TemplateFormat, "object");
        if (!top.TryGetProperty("object", out var objectElement))
        {
            throw new SceneFormatException(address + ": \"object\" is missing");
        }

        return ReadObject(objectElement, address + ": object", components).Build(null, null);
    }

    /// <summary>Makes the document's objects as roots of <paramref name="scene"/>, in file order.</summary>
    public void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var data in objects)
        {
            data.Build(scene, null);
        }
    }

    internal static Vector3 ReadVector3(JsonElement value, string where)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3)
        {
            throw new SceneFormatException(where + " must be an array of three numbers");
        }

        Span<float> parts = stackalloc float[3];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var number) || !float.IsFinite(number))
            {
                throw new SceneFormatException(where + " must be an array of three numbers");
            }

            parts[i++] = number;
        }

        return new Vector3(parts[0], parts[1], parts[2]);
    }

    /// <summary>Euler angles in degrees, applied about Z, then X, then Y.</summary>
    public static Quaternion FromEulerDegrees(Vector3 degrees)
    {
        const float toRadians = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRadians, degrees.X * toRadians, degrees.Z * toRadians);
    }

    private static JsonDocument ParseJson(string address, ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            utf8 = utf8[3..];
        }

        try
        {
            return JsonDocument.Parse(utf8.ToArray(), Options);
        }
        catch (JsonException e)
        {
            throw new SceneFormatException(address + ": not valid JSON: " + e.Message, e);
        }
    }

    private static void CheckTop(string address, JsonElement top, string format, string bodyKey)
    {
        if (top.ValueKind != JsonValueKind.Object)
        {
            throw new SceneFormatException(address + ": the top level must be an object");
        }

        if (!top.TryGetProperty("format", out var formatElement) || formatElement.ValueKind != JsonValueKind.String
            || !string.Equals(formatElement.GetString(), format, StringComparison.Ordinal))
        {
            throw new SceneFormatException(address + ": \"format\" must be \"" + format + "\"");
        }

        foreach (var property in top.EnumerateObject())
        {
            if (property.Name is not ("format" or "address") && !string.Equals(property.Name, bodyKey, StringComparison.Ordinal))
            {
                throw new SceneFormatException(address + ": unknown key '" + property.Name + "'");
            }
        }
    }

    private static ObjectData ReadObject(JsonElement element, string where, ComponentRegistry registry)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new SceneFormatException(where + " must be an object");
        }

        var name = ReadText(element, "name", where) ?? throw new SceneFormatException(where + ": \"name\" is missing");
        where += " ('" + name + "')";
        foreach (var property in element.EnumerateObject())
        {
            if (!ObjectKeys.Contains(property.Name))
            {
                throw new SceneFormatException(where + ": unknown key '" + property.Name + "'");
            }
        }

        var data = new ObjectData(name)
        {
            Tag = ReadText(element, "tag", where) ?? string.Empty,
            Active = ReadBool(element, "active", where, true),
            Position = element.TryGetProperty("position", out var position) ? ReadVector3(position, where + ".position") : Vector3.Zero,
            Rotation = element.TryGetProperty("rotation", out var rotation) ? FromEulerDegrees(ReadVector3(rotation, where + ".rotation")) : Quaternion.Identity,
            Scale = element.TryGetProperty("scale", out var scale) ? ReadVector3(scale, where + ".scale") : Vector3.One,
        };

        ReadArray(element, "components", where, where + ".components", data.Components, (item, itemWhere) => ReadComponent(item, itemWhere, registry));
        ReadArray(element, "children", where, where + ".children", data.Children, (item, itemWhere) => ReadObject(item, itemWhere, registry));
        return data;
    }

    // An optional array under key: each item is read with its place ("<itemsWhere>[i]") for the errors.
    private static void ReadArray<T>(JsonElement owner, string key, string where, string itemsWhere, List<T> into, Func<JsonElement, string, T> read)
    {
        if (!owner.TryGetProperty(key, out var array))
        {
            return;
        }

        if (array.ValueKind != JsonValueKind.Array)
        {
            throw new SceneFormatException(where + ": \"" + key + "\" must be an array");
        }

        var index = 0;
        foreach (var item in array.EnumerateArray())
        {
            into.Add(read(item, itemsWhere + "[" + index.ToString(CultureInfo.InvariantCulture) + "]"));
            index++;
        }
    }

    private static ComponentData ReadComponent(JsonElement element, string where, ComponentRegistry registry)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new SceneFormatException(where + " must be an object");
        }

        var type = ReadText(element, TypeKey, where) ?? throw new SceneFormatException(where + ": \"type\" is missing");
        where += " ('" + type + "')";
        if (!registry.TryGetFactory(type, out var factory))
        {
            throw new SceneFormatException(where + ": unknown component type");
        }

        var data = new ComponentData(element.Clone(), where, factory);

        // A trial build checks every field now, so that building the scene later cannot fail.
        data.Create();
        return data;
    }

    private static string? ReadText(JsonElement element, string key, string where)
    {
        if (!element.TryGetProperty(key, out var value))
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(value.GetString())
            ? value.GetString()
            : throw new SceneFormatException(where + ": \"" + key + "\" must be a non-empty text");
    }

    private static bool ReadBool(JsonElement element, string key, string where, bool defaultValue)
    {
        if (!element.TryGetProperty(key, out var value))
        {
            return defaultValue;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new SceneFormatException(where + ": \"" + key + "\" must be true or false"),
        };
    }

    private sealed class ObjectData
    {
        public ObjectData(string name) => Name = name;

        public string Name { get; }

        public string Tag { get; init; } = string.Empty;

        public bool Active { get; init; } = true;

        public Vector3 Position { get; init; }

        public Quaternion Rotation { get; init; } = Quaternion.Identity;

        public Vector3 Scale { get; init; } = Vector3.One;

        public List<ComponentData> Components { get; } = new();

        public List<ObjectData> Children { get; } = new();

        // Made inactive first and activated last, so that no component wakes before the whole
        // object (children included) exists.
        public SceneObject Build(Scene? scene, SceneObject? parent)
        {
            var obj = new SceneObject(Name) { Tag = Tag };
            obj.SetActive(false);
            obj.LocalPosition = Position;
            obj.LocalRotation = Rotation;
            obj.LocalScale = Scale;
            foreach (var component in Components)
            {
                obj.AddComponent(component.Create());
            }

            foreach (var child in Children)
            {
                child.Build(null, obj);
            }

            if (parent != null)
            {
                obj.SetParent(parent, worldPositionStays: false);
            }
            else if (scene != null)
            {
                scene.Manager.MoveObjectToScene(obj, scene);
            }

            obj.SetActive(Active);
            return obj;
        }
    }

    private sealed class ComponentData
    {
        private readonly JsonElement element;
        private readonly string where;
        private readonly Func<ComponentFields, Component> factory;

        public ComponentData(JsonElement element, string where, Func<ComponentFields, Component> factory)
        {
            this.element = element;
            this.where = where;
            this.factory = factory;
        }

        public Component Create()
        {
            var fields = new ComponentFields(element, where);
            Component component;
            try
            {
                component = factory(fields);
            }
            catch (Exception e) when (e is not SceneFormatException and (ArgumentException or FormatException or InvalidOperationException))
            {
                throw new SceneFormatException(where + ": " + e.Message, e);
            }

            fields.ThrowOnUnread();
            return component;
        }
    }
}
