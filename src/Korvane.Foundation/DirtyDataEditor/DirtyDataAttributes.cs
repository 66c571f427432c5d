namespace Korvane.DirtyDataEditor;

/// <summary>Constants of the definition format.</summary>
public static class DDE
{
    /// <summary>As the default of a list or map field, a missing key yields a new empty list or map.</summary>
    public const string Empty = "__$$$DDE$$$__Empty";
}

/// <summary>Marks a definition class. Only the class that carries it is registered, not its subclasses.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class DDEObjectAttribute : Attribute
{
}

/// <summary>Reads the field from <see cref="Key"/>; with a default value the key is optional.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class DDEAttribute : Attribute
{
    public DDEAttribute(string key)
    {
        Key = key;
    }

    public DDEAttribute(string key, object? defaultValue)
    {
        Key = key;
        HasDefaultValue = true;
        DefaultValue = defaultValue;
    }

    public string Key { get; }

    public bool HasDefaultValue { get; }

    public object? DefaultValue { get; }
}

/// <summary>
/// Marks a polymorphic base: its objects are written with the type field first, whose value selects
/// the implementation. Inherited, so every class derived from such a base is polymorphic too.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class DDEBaseAttribute : Attribute
{
    public DDEBaseAttribute(string typeField)
    {
        TypeField = typeField;
    }

    public string TypeField { get; }
}

/// <summary>The implementation of <see cref="BaseType"/> chosen when the type field's text equals <see cref="TypeFieldValue"/>.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class DDEImplAttribute : Attribute
{
    public DDEImplAttribute(Type baseType, string typeFieldValue)
    {
        BaseType = baseType;
        TypeFieldValue = typeFieldValue;
    }

    public Type BaseType { get; }

    public string TypeFieldValue { get; }
}

/// <summary>Registers a value parser class of the code module it is placed on.</summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class RegisterDirtyDataParserAttribute : Attribute
{
    public RegisterDirtyDataParserAttribute(Type parserType)
    {
        ParserType = parserType;
    }

    public Type ParserType { get; }
}

/// <summary>Editor tooling only: the field names an asset address.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DDEAssetAddressAttribute : Attribute
{
}

/// <summary>Editor tooling only: the field holds a key of another definition collection.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DDEExternalKeyAttribute : Attribute
{
    public DDEExternalKeyAttribute(string collection)
    {
        Collection = collection;
    }

    public string Collection { get; }
}

/// <summary>Editor tooling only: the field must be set when the field <see cref="Field"/> has <see cref="Value"/>.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class DDENonNullWhenAttribute : Attribute
{
    public DDENonNullWhenAttribute(string field, object? value)
    {
        Field = field;
        Value = value;
    }

    public string Field { get; }

    public object? Value { get; }
}
