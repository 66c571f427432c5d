/*
 * Turns definition text into formula objects, with one sealed parser for each formula type. The
 * assembly attributes list the parser classes for registration, so a new parser needs a line there
 * as well as a class. Each class supplies only the ParseFormula step, which hands its input to the
 * formula type's constructor. Nothing here touches the cursor: that is left to the two generic
 * bases, one for a single text and one for a list of texts.
 */
using Korvane.DirtyDataEditor;
using Korvane.DirtyDataEditor.Parsers;
using Korvane.Formulas;

[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserFormulaInt))]
[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserFormulaFloat))]
[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserFormulaBigDouble))]
[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserFormulaPredicate))]
[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserFormulaIntList))]
[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserFormulaFloatList))]
[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserFormulaBigDoubleList))]

namespace Korvane.DirtyDataEditor.Parsers;

public sealed class DirtyDataParserFormulaInt : DirtyDataParserFormulaBase<FormulaInt>
{
    /// <summary>
    /// The text is not trimmed or checked first, so an exception from the constructor passes
    /// straight through to the caller.
    /// </summary>
    public override FormulaInt ParseFormula(string text) => new(text);
}

public sealed class DirtyDataParserFormulaFloat : DirtyDataParserFormulaBase<FormulaFloat>
{
    public override FormulaFloat ParseFormula(string text) => new(text);
}

public sealed class DirtyDataParserFormulaBigDouble : DirtyDataParserFormulaBase<FormulaBigDouble>
{
    public override FormulaBigDouble ParseFormula(string text) => new(text);
}

public sealed class DirtyDataParserFormulaPredicate : DirtyDataParserFormulaBase<FormulaPredicate>
{
    public override FormulaPredicate ParseFormula(string text) => new(text);
}

public sealed class DirtyDataParserFormulaIntList : DirtyDataParserFormulaBaseList<FormulaIntList>
{
    /// <summary>
    /// The constructor gets the caller's list itself, not a copy, and an empty list is passed on
    /// like any other.
    /// </summary>
    public override FormulaIntList ParseFormula(List<string> texts) => new(texts);
}

public sealed class DirtyDataParserFormulaFloatList : DirtyDataParserFormulaBaseList<FormulaFloatList>
{
    public override FormulaFloatList ParseFormula(List<string> texts) => new(texts);
}

public sealed class DirtyDataParserFormulaBigDoubleList : DirtyDataParserFormulaBaseList<FormulaBigDoubleList>
{
    public override FormulaBigDoubleList ParseFormula(List<string> texts) => new(texts);
}
