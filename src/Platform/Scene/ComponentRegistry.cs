using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Korvane.Platform.Scene;

/// <summary>
/// The component types a scene or template file may name: each type name with a factory and a
/// binder that reads the component's fields from the file. A file naming a type that is not
/// registered, or a field its binder does not read, is refused.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Func<ComponentFields, Component>> entries = new(StringComparer.Ordinal);

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="typeName"/>; <paramref name="bind"/> reads its fields (none when null).</summary>
    public ComponentRegistry Register<T>(string typeName, Action<T, ComponentFields>? bind = null)
        where T : Component, new()
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        entries[typeName] = fields =>
        {
            var component = new T();
            bind?.Invoke(component, fields);
            return component;
        };
        return this;
    }

    public bool IsRegistered(string typeName) => entries.ContainsKey(typeName);

    public IEnumerable<string> TypeNames => entries.Keys;

    internal bool TryGetFactory(string typeName, out Func<ComponentFields, Component> factory) =>
        entries.TryGetValue(typeName, out factory!);
}

/// <summary>
/// The fields of one component entry of a scene file, as its binder reads them. Every read is
/// remembered, so that fields no binder asked for can be reported as unknown. A value of the
/// wrong kind fails with a <see cref="SceneFormatException"/> naming the field.
/// </summary>
public sealed class ComponentFields
{
    private readonly JsonElement element;
    private readonly string where;
    private readonly HashSet<string> read = new(StringComparer.Ordinal) { SceneDocument.TypeKey };

    internal ComponentFields(JsonElement element, string where)
    {
        this.element = element;
        this.where = where;
    }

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

    public Vector3 GetVector3(string name, Vector3 defaultValue)
    {
        if (!TryRead(name, out var value))
        {
            return defaultValue;
        }

        return SceneDocument.ReadVector3(value, where + "." + name);
    }

    /// <summary>The raw value of a field, for binders of richer shapes; marks the field as read.</summary>
    public bool TryGetRaw(string name, out JsonElement value) => TryRead(name, out value);

    internal void ThrowOnUnread()
    {
        foreach (var property in element.EnumerateObject())
        {
            if (!read.Contains(property.Name))
            {
                throw new SceneFormatException(where + ": unknown field '" + property.Name + "'");
            }
        }
    }

    private bool TryRead(string name, out JsonElement value)
    {
        ArgumentNullException.ThrowIfNull(name);
        read.Add(name);
        return element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;
    }

    private SceneFormatException Fail(string name, string what) =>
        new(string.Create(CultureInfo.InvariantCulture, $"{where}: field '{name}' {what}"));
}
