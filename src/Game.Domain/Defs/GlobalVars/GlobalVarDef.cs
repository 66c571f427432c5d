using Korvane.DirtyDataEditor;
using Korvane.Formulas;

namespace Game.Domain.Defs.GlobalVars;

/// <summary>A named big number of the balance; its value is the base of the variable's boost.</summary>
[DDEObject]
public sealed class GlobalVarDef
{
    [DDE("key")] public string key = null!;
    [DDE("value")] public FormulaBigDouble value = null!;
}
