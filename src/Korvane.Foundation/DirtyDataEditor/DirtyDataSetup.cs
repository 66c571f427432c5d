/*
 * Fills the factory table that DirtyDataTypeActivator.CreateInstance looks in first, before it
 * falls back on a type's public parameterless constructor. The table is static and shared by the
 * whole process, so one call before definitions are read is enough. A second call only replaces
 * each factory with an equivalent one. A type requested before this runs is made by the fallback,
 * and by its factory afterwards.
 */
using Korvane.Boosts;
using Korvane.Formulas;
using Korvane.Numerics;

namespace Korvane.DirtyDataEditor;

/// <summary>Load-time set-up of the definition reader.</summary>
public static class DirtyDataSetup
{
    /// <summary>
    /// Registers creators of empty lists, then of empty string-keyed maps, of the value types the
    /// definitions hold, so that the reader makes them without reflection.
    /// </summary>
    public static void RegisterDefaultValue()
    {
        // The compiler infers T from the lambda, so the key is exactly List<int>; a request for
        // IList<int> would not find it. The lambda runs on each request, so no two definitions
        // share a list.
        DirtyDataTypeActivator.Register(() => new List<int>());
        DirtyDataTypeActivator.Register(() => new List<string>());
        DirtyDataTypeActivator.Register(() => new List<float>());
        DirtyDataTypeActivator.Register(() => new List<double>());
        DirtyDataTypeActivator.Register(() => new List<BigDouble>());
        DirtyDataTypeActivator.Register(() => new List<FormulaBigDouble>());
        DirtyDataTypeActivator.Register(() => new List<FormulaFloat>());
        DirtyDataTypeActivator.Register(() => new List<FormulaInt>());
        DirtyDataTypeActivator.Register(() => new List<FormulaPredicate>());
        DirtyDataTypeActivator.Register(() => new List<FormulaIntList>());
        DirtyDataTypeActivator.Register(() => new List<FormulaFloatList>());
        DirtyDataTypeActivator.Register(() => new List<FormulaBigDoubleList>());
        DirtyDataTypeActivator.Register(() => new List<BoostTag>());

        // These maps use the default string comparer, so keys differing only in case, such as "a"
        // and "A", stay separate entries.
        DirtyDataTypeActivator.Register(() => new Dictionary<string, int>());
        DirtyDataTypeActivator.Register(() => new Dictionary<string, string>());
        DirtyDataTypeActivator.Register(() => new Dictionary<string, float>());
        DirtyDataTypeActivator.Register(() => new Dictionary<string, double>());
        DirtyDataTypeActivator.Register(() => new Dictionary<string, BigDouble>());
        DirtyDataTypeActivator.Register(() => new Dictionary<string, FormulaBigDouble>());
        DirtyDataTypeActivator.Register(() => new Dictionary<string, FormulaFloat>());
        DirtyDataTypeActivator.Register(() => new Dictionary<string, FormulaInt>());
        DirtyDataTypeActivator.Register(() => new Dictionary<string, FormulaPredicate>());
        DirtyDataTypeActivator.Register(() => new Dictionary<string, FormulaIntList>());
        DirtyDataTypeActivator.Register(() => new Dictionary<string, FormulaFloatList>());
        DirtyDataTypeActivator.Register(() => new Dictionary<string, FormulaBigDoubleList>());
        DirtyDataTypeActivator.Register(() => new Dictionary<string, BoostTag>());
    }
}
