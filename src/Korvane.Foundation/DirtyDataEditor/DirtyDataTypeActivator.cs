using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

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

    // The runtime's own activator calls the parameterless constructor through a cached entry point,
    // with no code generated per type; only a failing constructor's exception is unwrapped, so it
    // surfaces as itself, as a direct "new" would throw it.
    private static Func<object> BuildCreator(Type type)
    {
        var constructor = Constructors.GetOrAdd(type, FindConstructor);
        if (constructor == null || type.IsAbstract)
        {
            return () => RuntimeHelpers.GetUninitializedObject(type);
        }

        return () => Construct(type);
    }

    private static object Construct(Type type)
    {
        try
        {
            return Activator.CreateInstance(type)!;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }
}
