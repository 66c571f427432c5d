using System.Reflection;

namespace Korvane.DirtyDataEditor;

/// <summary>An implementation of a polymorphic base and the type-field value that selects it.</summary>
public sealed record PolymorphicTypeRecord(Type BaseType, Type SelfType, string FieldValue);

/// <summary>
/// The definition classes of the game code, scanned once: per class its keyed fields with their key
/// hashes, and the implementations of the polymorphic bases in registration order.
/// </summary>
public static class DirtyDataTypeModel
{
    private const BindingFlags DeclaredInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly object Gate = new();
    private static Dictionary<Type, DirtyDataTypeDefinition>? cachedTypes;
    private static List<PolymorphicTypeRecord>? polymorphicTypes;

    public static IReadOnlyDictionary<Type, DirtyDataTypeDefinition> CachedTypes
    {
        get
        {
            EnsureScanned();
            return cachedTypes!;
        }
    }

    public static IReadOnlyList<PolymorphicTypeRecord> PolymorphicTypes
    {
        get
        {
            EnsureScanned();
            return polymorphicTypes!;
        }
    }

    /// <summary>Forces the one-time scan.</summary>
    public static void Initialize() => EnsureScanned();

    /// <summary>
    /// Reads the reflection data that the scan reads from <paramref name="assemblies"/>, without
    /// building or keeping anything, so that the scan proper finds the types loaded. A start runs it
    /// on a worker thread while the window opens; safe from any thread, and the model stays unscanned.
    /// </summary>
    public static void WarmUp(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (!type.IsClass)
                {
                    continue;
                }

                _ = type.GetCustomAttribute<DDEImplAttribute>(inherit: false);
                if (type.IsDefined(typeof(DDEObjectAttribute), inherit: false))
                {
                    foreach (var field in EnumerateFields(type))
                    {
                        _ = field.GetCustomAttribute<DDEAttribute>(inherit: false);
                    }

                    _ = type.GetCustomAttribute<DDEBaseAttribute>(inherit: true);
                }
            }
        }
    }

    public static DirtyDataTypeDefinition GetTypeDefinitionCached(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        EnsureScanned();
        if (cachedTypes!.TryGetValue(type, out var definition))
        {
            return definition;
        }

        throw new DirtyDataParseException($"Type '{type.FullName}' not marked as [DDEObject]");
    }

    /// <summary>The first implementation registered for exactly <paramref name="baseType"/> with that value (ordinal).</summary>
    public static Type GetPolymorphicTypeCached(Type baseType, string? typeFieldText)
    {
        ArgumentNullException.ThrowIfNull(baseType);
        foreach (var record in PolymorphicTypes)
        {
            if (record.BaseType == baseType && string.Equals(record.FieldValue, typeFieldText, StringComparison.Ordinal))
            {
                return record.SelfType;
            }
        }

        throw new DirtyDataParseException($"Polymorphic type not found: baseType = {baseType.FullName}, name={typeFieldText ?? string.Empty}");
    }

    /// <summary>Registers a class as a definition class; a key-hash collision fails and registers nothing.</summary>
    public static void RegisterType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        EnsureScanned();
        var definition = BuildDefinition(type);
        lock (Gate)
        {
            cachedTypes = new Dictionary<Type, DirtyDataTypeDefinition>(cachedTypes!) { [type] = definition };
        }
    }

    public static void RegisterPolymorphicType(Type type, Type baseType, string fieldValue)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(baseType);
        ArgumentNullException.ThrowIfNull(fieldValue);
        EnsureScanned();
        lock (Gate)
        {
            polymorphicTypes = [.. polymorphicTypes!, new PolymorphicTypeRecord(baseType, type, fieldValue)];
        }
    }

    private static void EnsureScanned()
    {
        if (Volatile.Read(ref cachedTypes) != null)
        {
            return;
        }

        lock (Gate)
        {
            if (cachedTypes != null)
            {
                return;
            }

            // Filled into locals so that a failing scan leaves the model unset and the next use fails alike.
            var types = new Dictionary<Type, DirtyDataTypeDefinition>();
            var polymorphic = new List<PolymorphicTypeRecord>();
            foreach (var assembly in DirtyDataUtils.DependantAssemblies)
            {
                foreach (var type in assembly.GetTypes())
                {
                    if (!type.IsClass)
                    {
                        continue;
                    }

                    var impl = type.GetCustomAttribute<DDEImplAttribute>(inherit: false);
                    if (impl != null)
                    {
                        polymorphic.Add(new PolymorphicTypeRecord(impl.BaseType, type, impl.TypeFieldValue));
                    }

                    if (type.IsDefined(typeof(DDEObjectAttribute), inherit: false))
                    {
                        types.Add(type, BuildDefinition(type));
                    }
                }
            }

            polymorphicTypes = polymorphic;
            Volatile.Write(ref cachedTypes, types);
        }
    }

    private static DirtyDataTypeDefinition BuildDefinition(Type type)
    {
        var properties = new List<DirtyDataEditorPropertyDefinition>();
        foreach (var field in EnumerateFields(type))
        {
            var attribute = field.GetCustomAttribute<DDEAttribute>(inherit: false);
            if (attribute == null)
            {
                continue;
            }

            var property = new DirtyDataEditorPropertyDefinition(field, attribute.Key, attribute.HasDefaultValue, attribute.DefaultValue);
            foreach (var earlier in properties)
            {
                if (earlier.NameHash == property.NameHash)
                {
                    throw new DirtyDataParseException(
                        $"Name collision found between '{property.Name}' and '{earlier.Name}' in type '{type.FullName}'. Please rename one of this properties");
                }
            }

            properties.Add(property);
        }

        var polymorphicField = type.GetCustomAttribute<DDEBaseAttribute>(inherit: true)?.TypeField;
        return new DirtyDataTypeDefinition(type, properties.ToArray(), polymorphicField);
    }

    // Own fields of any visibility in declaration order, then the non-private fields inherited.
    private static IEnumerable<FieldInfo> EnumerateFields(Type type)
    {
        foreach (var field in type.GetFields(DeclaredInstance))
        {
            yield return field;
        }

        for (var baseType = type.BaseType; baseType != null && baseType != typeof(object); baseType = baseType.BaseType)
        {
            foreach (var field in baseType.GetFields(DeclaredInstance))
            {
                if (!field.IsPrivate)
                {
                    yield return field;
                }
            }
        }
    }
}
