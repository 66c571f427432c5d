/*
 * Checks that the setup registers creators for a list and a string-keyed dictionary of each listed
 * element type. The types are closed by reflection, so one loop covers them all, and the created
 * objects are examined through the non-generic collection interfaces. The registry is static, so
 * what is registered here stays for the rest of the process.
 */
using System.Collections;
using Korvane.Boosts;
using Korvane.DirtyDataEditor;
using Korvane.Formulas;
using Korvane.Numerics;
using Xunit;

namespace Korvane.Foundation.Tests.DirtyDataEditor;

public class DirtyDataSetupTests
{
    /// <summary>
    /// A type added here is checked both as List&lt;T&gt; and as Dictionary&lt;string, T&gt;.
    /// </summary>
    private static readonly Type[] ElementTypes =
    {
        typeof(int), typeof(string), typeof(float), typeof(double), typeof(BigDouble), typeof(FormulaBigDouble),
        typeof(FormulaFloat), typeof(FormulaInt), typeof(FormulaPredicate), typeof(FormulaIntList),
        typeof(FormulaFloatList), typeof(FormulaBigDoubleList), typeof(BoostTag),
    };

    [Fact]
    public void Registers_empty_list_and_map_creators_for_every_element_type()
    {
        DirtyDataSetup.RegisterDefaultValue();
        DirtyDataSetup.RegisterDefaultValue(); // running twice only replaces the creators
        foreach (var element in ElementTypes)
        {
            var listType = typeof(List<>).MakeGenericType(element);
            var dictType = typeof(Dictionary<,>).MakeGenericType(typeof(string), element);
            Assert.True(DirtyDataTypeActivator.Activators.ContainsKey(listType), listType.Name);
            Assert.True(DirtyDataTypeActivator.Activators.ContainsKey(dictType), dictType.Name);
            var list = DirtyDataTypeActivator.CreateInstance(listType);
            Assert.IsType(listType, list);
            Assert.Empty((IList)list);
            // Two calls must give two objects, or records filled from defaults would share one
            // list.
            Assert.NotSame(list, DirtyDataTypeActivator.CreateInstance(listType));
            Assert.Empty((IDictionary)DirtyDataTypeActivator.CreateInstance(dictType));
        }
    }
}
