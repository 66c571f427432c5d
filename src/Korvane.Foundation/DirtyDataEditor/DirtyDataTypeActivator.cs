using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Korvane.DirtyDataEditor;

/// <summary>
/// Creates definition instances and the lists and maps they hold: by a registered factory when there
/// is one, otherwise zero-filled with the public parameterless constructor run when the class has one.
/// </summary>
public static class DirtyDataTypeActivator
{
    private static readonly ConcurrentDictionary<Type, Func<object>> Creators = new();

    /// <summary>Registered factories by type.</summary>
    public static ConcurrentDictionary<Type, Func<object>> Activators { get; } = new();

    /// <summary>Each type's public parameterless constructor, or null (value types, classes without one); filled on use.</summary>
    public static ConcurrentDictionary<Type, ConstructorInfo?> Constructors { get; } = new();

    /// <summary>Stores a factory for <typeparamref name="T"/>; a later registration replaces an earlier one.</summary>
    public static void Register<T>(Func<T> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        Activators[typeof(T)] = () => factory()!;
    }

    public static object CreateInstance(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (Activators.TryGetValue(type, out var factory))
        {
            return factory();
        }

        return Creators.GetOrAdd(type, BuildCreator)();
    }

    private static ConstructorInfo? FindConstructor(Type type) =>
        type.IsValueType ? null : type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);

    // A constructor runs over zero-filled memory either way, so a compiled "new" gives the same
    // instance as filling by hand and then invoking the constructor, at a fraction of the cost.
    private static Func<object> BuildCreator(Type type)
    {
        var constructor = Constructors.GetOrAdd(type, FindConstructor);
        if (constructor == null || type.IsAbstract)
        {
            return () => RuntimeHelpers.GetUninitializedObject(type);
        }

        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(constructor), typeof(object))).Compile();
    }
}
