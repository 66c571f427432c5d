using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Korvane.Platform.Scene;

/// <summary>
/// The component types a scene or template file may name: each type name with a factory and a
/// binder that reads the component's fields from the file. A file naming a type that is not
/// registered, or a field its binder does not read, is refused. Presets name a set of component
/// entries that an object takes with <c>"preset"</c>.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ScenePreset> presets = new(StringComparer.Ordinal);

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="typeName"/>; <paramref name="bind"/> reads its fields (none when null).</summary>
    public ComponentRegistry Register<T>(string typeName, Action<T, ComponentFields>? bind = null)
        where T : Component, new() => Register(typeName, () => new T(), bind);

    /// <summary>Registers a type made by <paramref name="create"/> (for components without a public constructor).</summary>
    public ComponentRegistry Register<T>(string typeName, Func<T> create, Action<T, ComponentFields>? bind = null)
        where T : Component
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        ArgumentNullException.ThrowIfNull(create);
        entries[typeName] = new Entry(typeof(T), fields =>
        {
            var component = create();
            bind?.Invoke(component, fields);
            return component;
        });
        return this;
    }

    /// <summary>
    /// Registers a preset: <paramref name="componentsJson"/> is a JSON array of component entries
    /// that an object naming the preset takes before its own (an own entry of the same type adds
    /// its fields to the preset's). Each of <paramref name="parameters"/> becomes a key the object
    /// may carry; a field written as "$name" in the entries takes that key's value.
    /// </summary>
    public ComponentRegistry RegisterPreset(string name, string componentsJson, params string[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(componentsJson);
        ArgumentNullException.ThrowIfNull(parameters);
        presets[name] = new ScenePreset(name, componentsJson, parameters);
        return this;
    }

    public bool IsRegistered(string typeName) => entries.ContainsKey(typeName);

    public IEnumerable<string> TypeNames => entries.Keys;

    internal bool TryGetEntry(string typeName, out Entry entry) => entries.TryGetValue(typeName, out entry!);

    internal bool TryGetPreset(string name, [NotNullWhen(true)] out ScenePreset? preset) => presets.TryGetValue(name, out preset);

    internal sealed record Entry(Type Type, Func<ComponentFields, Component> Factory);
}

/// <summary>A named set of component entries an object of a scene or template file can take.</summary>
public sealed class ScenePreset
{
    private readonly JsonElement[] components;
    private readonly string[] parameters;
    private readonly bool usesParameters;

    internal ScenePreset(string name, string componentsJson, string[] parameters)
    {
        Name = name;
        this.parameters = parameters;
        var document = JsonDocument.Parse(componentsJson);
        if (document.RootElement.ValueKind != JsonValueKind.Array)
        {
            throw new ArgumentException("A preset's components must be a JSON array", nameof(componentsJson));
        }

        components = document.RootElement.EnumerateArray().ToArray();
        usesParameters = componentsJson.Contains("\"$", StringComparison.Ordinal);
    }

    public string Name { get; }

    internal bool HasParameter(string key) => Array.IndexOf(parameters, key) >= 0;

    // The entries with every "$parameter" field replaced by the object's value of that key.
    internal IReadOnlyList<JsonElement> Expand(JsonElement obj, ScenePlace where)
    {
        if (!usesParameters)
        {
            return components;
        }

        var expanded = new JsonElement[components.Length];
        for (var i = 0; i < components.Length; i++)
        {
            var component = components[i];
            expanded[i] = component.ValueKind != JsonValueKind.Object ? component : SceneJson.Rewrite(component, (writer, property) =>
            {
                if (property.Value.ValueKind != JsonValueKind.String || property.Value.GetString() is not ['$', .. var parameter])
                {
                    return false;
                }

                if (!obj.TryGetProperty(parameter, out var given))
                {
                    throw new SceneFormatException(where + ": preset '" + Name + "' needs \"" + parameter + "\"");
                }

                writer.WritePropertyName(property.Name);
                given.WriteTo(writer);
                return true;
            });
        }

        return expanded;
    }
}

/// <summary>Small JSON rewrites of component entries while a file is read.</summary>
internal static class SceneJson
{
    /// <summary>A copy of <paramref name="entry"/> in which <paramref name="replace"/> may write a property itself (answering true) instead of copying it.</summary>
    public static JsonElement Rewrite(JsonElement entry, Func<Utf8JsonWriter, JsonProperty, bool> replace, JsonElement? extra = null)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var property in entry.EnumerateObject())
            {
                if (!replace(writer, property))
                {
                    property.WriteTo(writer);
                }
            }

            if (extra is { } more)
            {
                foreach (var property in more.EnumerateObject())
                {
                    property.WriteTo(writer);
                }
            }

            writer.WriteEndObject();
        }

        // Not disposed: the element lives as long as the read file's data.
        return JsonDocument.Parse(buffer.WrittenMemory).RootElement;
    }

    /// <summary><paramref name="entry"/>'s fields with those of <paramref name="overrides"/> written over them.</summary>
    public static JsonElement Merge(JsonElement entry, JsonElement overrides) =>
        Rewrite(entry, (writer, property) => overrides.TryGetProperty(property.Name, out var _), overrides);
}

/// <summary>The primitive meshes a renderer may name with "prim:".</summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
}

/// <summary>
/// The fields of one component entry of a scene file, as its binder reads them. Every read is
/// remembered, so that fields no binder asked for can be reported as unknown. A value of the
/// wrong kind fails with a <see cref="SceneFormatException"/> naming the field. References to
/// other objects ("@self", "@root", "@/Root/Child", "@./Child") are set after the whole file's
/// objects exist, before any of them wakes.
/// </summary>
public sealed class ComponentFields
{
    private const string AssetPrefix = "asset:";
    private const string PrimitivePrefix = "prim:";

    private readonly JsonElement element;
    private readonly ScenePlace where;
    private readonly List<string> read = new(8) { SceneDocument.TypeKey };
    private List<PendingReference>? references;

    internal ComponentFields(JsonElement element, ScenePlace where)
    {
        this.element = element;
        this.where = where;
    }

    internal IReadOnlyList<PendingReference> References => references ?? (IReadOnlyList<PendingReference>)Array.Empty<PendingReference>();

    public bool Has(string name) => element.TryGetProperty(name, out _);

    public float GetFloat(string name, float defaultValue)
    {
        if (!TryRead(name, out var value))
        {
            return defaultValue;
        }

        return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var result) && float.IsFinite(result)
            ? result
            : throw Fail(name, "must be a finite number");
    }

    public int GetInt(string name, int defaultValue)
    {
        if (!TryRead(name, out var value))
        {
            return defaultValue;
        }

        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var result)
            ? result
            : throw Fail(name, "must be a 32-bit integer");
    }

    public bool GetBool(string name, bool defaultValue)
    {
        if (!TryRead(name, out var value))
        {
            return defaultValue;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(name, "must be true or false"),
        };
    }

    public string GetString(string name, string defaultValue)
    {
        if (!TryRead(name, out var value))
        {
            return defaultValue;
        }

        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Fail(name, "must be a text");
    }

    /// <summary>A member of <typeparamref name="TEnum"/> written by name.</summary>
    public TEnum GetEnum<TEnum>(string name, TEnum defaultValue)
        where TEnum : struct, Enum
    {
        if (!TryRead(name, out var value))
        {
            return defaultValue;
        }

        if (value.ValueKind == JsonValueKind.String && Enum.TryParse<TEnum>(value.GetString(), ignoreCase: false, out var result)
            && Enum.IsDefined(result) && !char.IsDigit(value.GetString()![0]))
        {
            return result;
        }

        throw Fail(name, "must be one of " + string.Join(", ", Enum.GetNames<TEnum>()));
    }

    public Vector3 GetVector3(string name, Vector3 defaultValue)
    {
        if (!TryRead(name, out var value))
        {
            return defaultValue;
        }

        return SceneDocument.ReadVector3(value, where, name);
    }

    public Vector2 GetVector2(string name, Vector2 defaultValue)
    {
        if (!TryRead(name, out var value))
        {
            return defaultValue;
        }

        Span<float> parts = stackalloc float[2];
        SceneDocument.ReadNumbers(value, where, name, parts, "an array of two numbers");
        return new Vector2(parts[0], parts[1]);
    }

    /// <summary>An asset written as "asset:&lt;address&gt;": the address, or <paramref name="defaultValue"/> when absent.</summary>
    public string? GetAssetAddress(string name, string? defaultValue = null)
    {
        if (!TryRead(name, out var value))
        {
            return defaultValue;
        }

        var text = value.ValueKind == JsonValueKind.String ? value.GetString()! : string.Empty;
        return text.StartsWith(AssetPrefix, StringComparison.Ordinal) && text.Length > AssetPrefix.Length
            ? text[AssetPrefix.Length..]
            : throw Fail(name, "must be written \"asset:<address>\"");
    }

    /// <summary>A primitive mesh written as "prim:cube" (sphere, cylinder, capsule, plane).</summary>
    public PrimitiveShape GetPrimitive(string name, PrimitiveShape defaultValue)
    {
        if (!TryRead(name, out var value))
        {
            return defaultValue;
        }

        var text = value.ValueKind == JsonValueKind.String ? value.GetString()! : string.Empty;
        if (text.StartsWith(PrimitivePrefix, StringComparison.Ordinal))
        {
            var shape = text[PrimitivePrefix.Length..];
            foreach (var candidate in Enum.GetValues<PrimitiveShape>())
            {
                if (string.Equals(candidate.ToString(), shape, StringComparison.OrdinalIgnoreCase))
                {
                    return candidate;
                }
            }
        }

        throw Fail(name, "must be one of prim:cube, prim:sphere, prim:cylinder, prim:capsule, prim:plane");
    }

    /// <summary>
    /// A reference to an object of the same file, set through <paramref name="assign"/> once all
    /// of the file's objects exist. Absent, <paramref name="defaultPath"/> (for example "@self")
    /// is used; with no default nothing is assigned. Returns whether a reference will be set.
    /// </summary>
    public bool GetObjectReference(string name, Action<SceneObject> assign, string? defaultPath = null)
    {
        ArgumentNullException.ThrowIfNull(assign);
        return AddReference(name, typeof(SceneObject), target => assign((SceneObject)target), defaultPath);
    }

    /// <summary>A reference to the first <typeparamref name="T"/> on an object of the same file (see <see cref="GetObjectReference"/>).</summary>
    public bool GetComponentReference<T>(string name, Action<T> assign, string? defaultPath = null)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(assign);
        return AddReference(name, typeof(T), target => assign((T)target), defaultPath);
    }

    /// <summary>The raw value of a field, for binders of richer shapes; marks the field as read.</summary>
    public bool TryGetRaw(string name, out JsonElement value) => TryRead(name, out value);

    internal void ThrowOnUnread()
    {
        foreach (var property in element.EnumerateObject())
        {
            if (!WasRead(property))
            {
                throw new SceneFormatException(where + ": unknown field '" + property.Name + "'");
            }
        }
    }

    // Compared in place: taking each property's name out as a text would make a string per field of every component.
    private bool WasRead(JsonProperty property)
    {
        foreach (var name in read)
        {
            if (property.NameEquals(name))
            {
                return true;
            }
        }

        return false;
    }

    private bool AddReference(string name, Type targetType, Action<object> assign, string? defaultPath)
    {
        var path = defaultPath;
        if (TryRead(name, out var value))
        {
            path = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            if (path == null || !SceneDocument.References.IsWellFormed(path))
            {
                throw Fail(name, "must be a reference: \"@self\", \"@root\", \"@/Root/Child\" or \"@./Child\"");
            }
        }

        if (path == null)
        {
            return false;
        }

        (references ??= new List<PendingReference>()).Add(new PendingReference(name, path, targetType, assign));
        return true;
    }

    private bool TryRead(string name, out JsonElement value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!read.Contains(name))
        {
            read.Add(name);
        }

        return element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;
    }

    private SceneFormatException Fail(string name, string what) =>
        new(string.Create(CultureInfo.InvariantCulture, $"{where}: field '{name}' {what}"));

    internal sealed record PendingReference(string Field, string Path, Type TargetType, Action<object> Assign);
}
