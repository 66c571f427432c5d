/*
 * Binds one currency's starting amount, optional bounds and optional timed refill to their
 * definition keys.
 */
using Korvane.DirtyDataEditor;
using Korvane.Formulas;

namespace Game.Domain.Defs.Currencies;

[DDEObject]
public sealed class CurrencyDef
{
    /// <summary>The maximum of a currency that names none.</summary>
    public const int UnboundedMaxAmount = int.MaxValue;

    [DDE("key")] public string key = null!;
    [DDE("initial_amount", 0)] public int initialAmount;
    /// <summary>
    /// A null bound is not compared with anything; when both are set, the maximum may equal the
    /// minimum, and the initial amount must lie between them.
    /// </summary>
    [DDE("min_amount", null)] public int? minAmount;
    [DDE("max_amount", null)] public int? maxAmount;

    /// <summary>Absent: true.</summary>
    [DDE("auto_refill_condition", null)] public FormulaPredicate? autoRefillCondition;
    [DDE("auto_refill_amount", null)] public int? autoRefillAmount;
    [DDE("auto_refill_seconds", null)] public int? autoRefillSeconds;
    [DDE("show_in_inventory", false)] public bool showInInventory;
}
