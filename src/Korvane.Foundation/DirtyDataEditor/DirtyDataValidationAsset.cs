using System.Reflection;
using Korvane.Collections;
using Korvane.Platform.Assets;

namespace Korvane.DirtyDataEditor;

/// <summary>Collects the findings of a definition check.</summary>
public interface IDirtyDataValidationReport
{
    void AddError(string message);
}

/// <summary>A report that keeps its findings in a list, for tools and tests that run without the editor.</summary>
public sealed class DirtyDataValidationReport : IDirtyDataValidationReport
{
    private readonly List<string> errors = new();

    public IReadOnlyList<string> Errors => errors;

    public void AddError(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        errors.Add(message);
    }
}

/// <summary>
/// Base of the checks run over loaded definitions: the game builds its whole definition from the
/// text-asset cache and adds its findings to a report. It also checks that keys written as
/// constants in code exist in a definition collection.
/// </summary>
public abstract class DirtyDataValidationAsset
{
    /// <summary>Builds the definition object from the text-asset cache.</summary>
    public abstract object Parse(IEnumerableCache<TextAsset> cache);

    /// <summary>Adds findings about <paramref name="definition"/> to <paramref name="report"/>; the base finds nothing.</summary>
    public virtual void Validate(object definition, IDirtyDataValidationReport report)
    {
    }

    /// <summary>Reports every string constant or static string field of <paramref name="type"/> that is not a key of <paramref name="lookup"/>.</summary>
    public static void ValidateFields<T>(IDirtyDataValidationReport report, Type type, LookupCollection<T> lookup) =>
        ValidateFields<T, string>(report, type, lookup, static key => key);

    /// <summary>
    /// Reports every field of <paramref name="type"/> declared exactly as <typeparamref name="TField"/> whose
    /// key, as <paramref name="mapping"/> gives it, is not in <paramref name="lookup"/>. The fields are read
    /// without an object, so an instance field of that type fails with the reflection error.
    /// </summary>
    public static void ValidateFields<T, TField>(IDirtyDataValidationReport report, Type type, LookupCollection<T> lookup, Func<TField, string> mapping)
    {
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(lookup);
        ArgumentNullException.ThrowIfNull(mapping);
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var field in type.GetFields(Flags))
        {
            if (field.FieldType != typeof(TField))
            {
                continue;
            }

            var key = mapping((TField)field.GetValue(null)!);
            if (key is null || !lookup.TryGet(key, out _))
            {
                report.AddError("'" + key + "' declared in '" + type.FullName + "' class but missing in DDE");
            }
        }
    }
}
