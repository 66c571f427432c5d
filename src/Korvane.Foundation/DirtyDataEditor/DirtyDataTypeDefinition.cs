using System.Linq.Expressions;
using System.Reflection;

namespace Korvane.DirtyDataEditor;

/// <summary>One keyed field of a definition class.</summary>
public sealed class DirtyDataEditorPropertyDefinition
{
    // Stores through reflection until a field has been written this often, then through a compiled
    // setter. Compiling one costs about as much as tens of thousands of reflective stores (well over
    // half a millisecond on a cold start), while the default content writes no field more than about
    // fifty times per start: only a field written in bulk, far beyond a start's, earns its compiled setter.
    internal const int CompileAfterStores = 4096;

    private Action<object, object?>? setter;
    private DirtyDataParserBase? parser;
    private bool parserResolved;
    private Delegate? typedSetter;
    private bool typedSetterResolved;
    private int reflectiveStores;

    public DirtyDataEditorPropertyDefinition(FieldInfo fieldInfo, string name, bool optional, object? defaultValue)
    {
        ArgumentNullException.ThrowIfNull(fieldInfo);
        ArgumentNullException.ThrowIfNull(name);
        this.fieldInfo = fieldInfo;
        Name = name;
        NameHash = DirtyDataUtils.GetHash(name);
        Optional = optional;
        DefaultValue = defaultValue;
    }

    // The field's run-time description, under the name tools use.
    public readonly FieldInfo fieldInfo;

    public string Name { get; }

    public long NameHash { get; }

    public bool Optional { get; }

    public object? DefaultValue { get; }

    public Type Type => fieldInfo.FieldType;

    /// <summary>Stores a value; null into a value-type field stores that type's zero value.</summary>
    public void SetValue(object instance, object? value)
    {
        var compiled = setter;
        if (compiled == null)
        {
            // A reflective store behaves as the compiled one wherever the value already has the field's
            // type; any other value (one reflection would widen or reject differently) takes the compiled path.
            if (StoresAlike(value) && !CompileNow())
            {
                fieldInfo.SetValue(instance, value);
                return;
            }

            setter = compiled = BuildSetter(fieldInfo);
        }

        compiled(instance, value);
    }

    /// <summary>Stores a value of the field's own type without boxing it.</summary>
    internal void SetValue<T>(object instance, T value)
    {
        var typed = typedSetter as Action<object, T>;
        if (typed == null && !typedSetterResolved)
        {
            if (typeof(T) == fieldInfo.FieldType && !CompileNow())
            {
                fieldInfo.SetValue(instance, value);
                return;
            }

            typedSetter = typed = BuildTypedSetter<T>(fieldInfo);
            typedSetterResolved = true;
        }

        if (typed != null)
        {
            typed(instance, value);
        }
        else
        {
            SetValue(instance, (object?)value);
        }
    }

    /// <summary>The value parser of the field type, looked up once.</summary>
    /// <remarks>
    /// Definitions are shared by every reader in the process, and two may ask at once. The look-up goes
    /// through a local: handed the field itself as its out argument, it would clear the field while a
    /// reader that had already found it resolved was reading it, and that reader would take the field
    /// for a nested definition object.
    /// </remarks>
    internal DirtyDataParserBase? Parser
    {
        get
        {
            if (Volatile.Read(ref parserResolved))
            {
                return parser;
            }

            DirtyDataParsers.TryGetParser(Type, out var found);
            parser = found;
            Volatile.Write(ref parserResolved, true);
            return found;
        }
    }

    public override string ToString() => Name + " (" + DirtyDataUtils.GetNiceName(Type) + ")";

    private bool CompileNow() => ++reflectiveStores > CompileAfterStores;

    private bool StoresAlike(object? value)
    {
        var fieldType = fieldInfo.FieldType;
        if (value == null)
        {
            return true;
        }

        var valueType = value.GetType();
        return fieldType.IsValueType
            ? valueType == fieldType || valueType == Nullable.GetUnderlyingType(fieldType)
            : fieldType.IsAssignableFrom(valueType);
    }

    private static Action<object, T>? BuildTypedSetter<T>(FieldInfo field)
    {
        var declaring = field.DeclaringType;
        if (field.FieldType != typeof(T) || field.IsInitOnly || declaring == null || declaring.IsValueType)
        {
            return null;
        }

        var instance = Expression.Parameter(typeof(object), "instance");
        var value = Expression.Parameter(typeof(T), "value");
        var assign = Expression.Assign(Expression.Field(Expression.Convert(instance, declaring), field), value);
        return Expression.Lambda<Action<object, T>>(assign, instance, value).Compile();
    }

    private static Action<object, object?> BuildSetter(FieldInfo field)
    {
        var declaring = field.DeclaringType;
        if (field.IsInitOnly || declaring == null || declaring.IsValueType)
        {
            return (instance, value) => field.SetValue(instance, value);
        }

        var instance = Expression.Parameter(typeof(object), "instance");
        var value = Expression.Parameter(typeof(object), "value");
        Expression converted = field.FieldType.IsValueType
            ? Expression.Condition(
                Expression.Equal(value, Expression.Constant(null)),
                Expression.Default(field.FieldType),
                Expression.Unbox(value, field.FieldType))
            : Expression.Convert(value, field.FieldType);
        var assign = Expression.Assign(Expression.Field(Expression.Convert(instance, declaring), field), converted);
        return Expression.Lambda<Action<object, object?>>(assign, instance, value).Compile();
    }
}

/// <summary>One definition class: its keyed fields in field order, and its polymorphic type field.</summary>
public sealed class DirtyDataTypeDefinition
{
    public DirtyDataTypeDefinition(Type type, DirtyDataEditorPropertyDefinition[] properties, string? polymorphicField)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(properties);
        this.type = type;
        Properties = properties;
        IsPolymorphic = polymorphicField != null;
        PolymorphicField = polymorphicField;
        PolymorphicFieldHash = polymorphicField != null ? DirtyDataUtils.GetHash(polymorphicField) : 0;
    }

    // The described class, under the name tools use.
    public readonly Type type;

    public DirtyDataEditorPropertyDefinition[] Properties { get; }

    public bool IsPolymorphic { get; }

    public string? PolymorphicField { get; }

    public long PolymorphicFieldHash { get; }

    public string Name => type.Name;

    /// <summary>The first property with that key hash.</summary>
    public bool TryGetProperty(long hash, out DirtyDataEditorPropertyDefinition property)
    {
        var properties = Properties;
        for (var i = 0; i < properties.Length; i++)
        {
            if (properties[i].NameHash == hash)
            {
                property = properties[i];
                return true;
            }
        }

        property = null!;
        return false;
    }

    public object CreateInstance()
    {
        if (IsPolymorphic)
        {
            throw new InvalidOperationException("Must not call CreateInstance for polymorphic type");
        }

        return DirtyDataTypeActivator.CreateInstance(type);
    }

    /// <summary>Selects the implementation named by the type-field text and creates it.</summary>
    public object CreatePolymorphicInstance(string? typeFieldText, out Type implementationType)
    {
        if (!IsPolymorphic)
        {
            throw new InvalidOperationException("Must not call CreateInstance for non-polymorphic type");
        }

        implementationType = DirtyDataTypeModel.GetPolymorphicTypeCached(type, typeFieldText);
        return DirtyDataTypeActivator.CreateInstance(implementationType);
    }

    public override string ToString() => Name;
}
