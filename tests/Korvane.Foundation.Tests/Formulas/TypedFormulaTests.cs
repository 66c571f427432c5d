/*
 * Checks how formula texts turn into numbers, conditions and indexed lists. A formula object holds
 * the text; Calc passes that object to a FormulaContext, which compiles it on first use, keeps the
 * result per object and resolves the variable names. Tests of single formulas therefore make a
 * LifetimeController, then a context tied to it, and then calculate. The lists work without a
 * context: they know the variable n, which is the index asked for, and they report bad texts while
 * being constructed.
 */
using Korvane.ExpressionParser;
using Korvane.Formulas;
using Korvane.Numerics;
using Korvane.Platform.Reactive;
using Xunit;

namespace Korvane.Foundation.Tests.Formulas;

public class TypedFormulaTests
{
    /// <summary>
    /// The variable is registered as a getter, not as a fixed number. With the usual level of 3,
    /// "level*5+2" gives 17.
    /// </summary>
    private static FormulaContext<int> Context(LifetimeController lifetime, int level = 3)
    {
        var context = new FormulaContext<int>(lifetime.Lifetime);
        context.RegisterVariable("level", () => level);
        return context;
    }

    [Fact]
    public void Empty_formula_is_invalid_and_zero_computes_zero()
    {
        using var lifetime = new LifetimeController();
        var context = Context(lifetime);
        // No text and empty text must behave alike: IsValid is false and Calc throws instead of
        // quietly giving 0.
        foreach (var empty in new[] { new FormulaInt(), new FormulaInt(string.Empty) })
        {
            Assert.False(empty.IsValid);
            var e = Assert.Throws<InvalidOperationException>(() => empty.Calc(context));
            Assert.Equal("Has no formula or formula invalid", e.Message);
        }

        Assert.Equal(0, FormulaInt.Zero.Calc(context));
        Assert.Equal(0f, FormulaFloat.Zero.Calc(new FormulaContext<float>(lifetime.Lifetime)));
        Assert.Equal(BigDouble.Zero, FormulaBigDouble.Zero.Calc(new FormulaContext<BigDouble>(lifetime.Lifetime)));
        Assert.Equal("0", FormulaInt.Zero.Expression);
    }

    [Fact]
    public void Formulas_evaluate_in_their_number_type_against_the_context_chain()
    {
        using var lifetime = new LifetimeController();
        var globals = new VariableScope<BigDouble>();
        globals.RegisterVariable("bonus", () => BigDouble.Create(5, 0));
        // Names come from two places here: bonus from the parent scope, level from the lookup
        // function, which returns null for a name it does not know. With level 2 the text gives
        // 10000 * 1.3225 + 5 = 13230.
        var context = new FormulaContext<BigDouble>(lifetime.Lifetime, globals, name => name == "level" ? () => BigDouble.Create(2, 0) : null);

        Assert.Equal(BigDouble.Create(10000 * 1.15 * 1.15 + 5, 0), new FormulaBigDouble("10000*1.15^level+bonus").Calc(context));
        Assert.Equal(3.5f, new FormulaFloat("7/2").Calc(new FormulaContext<float>(lifetime.Lifetime)));
        Assert.Equal(17, new FormulaInt("level*5+2").Calc(Context(lifetime)));
    }

    [Fact]
    public void Context_compiles_once_per_formula_object_and_the_adapter_parses_once_per_text()
    {
        using var lifetime = new LifetimeController();
        var context = Context(lifetime);
        const string text = "level*7+1";
        var a = new FormulaInt(text);
        var b = new FormulaInt(text);

        Assert.Equal(a.Calc(context), b.Calc(context));
        // The tree is looked up by text, so both formulas share one, while the context counts two
        // entries because it keys on the formula object.
        var tree = IntNumberAdapter.Instance.Compiler.CachedTree(text);
        Assert.NotNull(tree);
        Assert.Equal(2, context.CachedCount);
        Assert.NotSame(context.GetCompiled(a), context.GetCompiled(b));
        Assert.Same(context.GetCompiled(a), context.GetCompiled(a));
        Assert.Same(tree, IntNumberAdapter.Instance.Compiler.CachedTree(text));
        Assert.Equal(2, context.CachedCount);
    }

    [Fact]
    public void Failed_compile_stores_nothing_and_end_of_lifetime_empties_the_cache()
    {
        // Disposed by hand further down, without using, because the context is examined after its
        // lifetime has ended.
        var lifetime = new LifetimeController();
        var context = Context(lifetime);
        var broken = new FormulaInt("missing+1");
        // The unknown name already fails the compile, so the exception leaves before an entry is
        // stored and the count stays 0.
        Assert.Throws<UndefinedVariableException>(() => broken.Calc(context));
        Assert.Equal(0, context.CachedCount);

        var formula = new FormulaInt("level+1");
        var before = context.GetCompiled(formula);
        lifetime.Dispose();
        Assert.Equal(0, context.CachedCount);

        // Variables survive; the next Calc compiles again.
        Assert.Equal(4, formula.Calc(context));
        Assert.NotSame(before, context.GetCompiled(formula));
    }

    [Fact]
    public void Predicates_are_true_for_any_non_zero_value()
    {
        using var lifetime = new LifetimeController();
        Assert.True(new FormulaPredicate("-1").Calc(Context(lifetime)));
        // level is 3, so the difference is exactly 0 and the predicate is false.
        Assert.False(new FormulaPredicate("level-3").Calc(Context(lifetime)));
        Assert.True(new FormulaPredicate("level>=3 AND level<5").Calc(Context(lifetime)));
        var big = new FormulaContext<BigDouble>(lifetime.Lifetime);
        // A tiny value still has to count as true, which rules out a comparison with zero that
        // allows a tolerance.
        big.RegisterVariable("tiny", () => new BigDouble(1, -300));
        Assert.True(new FormulaNumberPredicate("tiny").Calc(big));
        Assert.False(new FormulaNumberPredicate("tiny*0").Calc(big));

        // No empty-text test of their own: an empty condition is a syntax error.
        Assert.Throws<ExpressionSyntaxException>(() => new FormulaPredicate(string.Empty).Calc(Context(lifetime)));
    }

    [Fact]
    public void Null_arguments_name_their_parameter()
    {
        // The formula calls its parameter ctx and the predicates call theirs context; renaming
        // either one breaks these checks.
        Assert.Equal("ctx", Assert.Throws<ArgumentNullException>(() => new FormulaInt("1").Calc(null!)).ParamName);
        Assert.Equal("context", Assert.Throws<ArgumentNullException>(() => new FormulaPredicate("1").Calc(null!)).ParamName);
        Assert.Equal("context", Assert.Throws<ArgumentNullException>(() => new FormulaNumberPredicate("1").Calc(null!)).ParamName);
        using var lifetime = new LifetimeController();
        Assert.Equal("formula", Assert.Throws<ArgumentNullException>(() => Context(lifetime).GetCompiled(null!)).ParamName);
    }

    [Fact]
    public void List_uses_the_last_text_for_higher_indexes_and_caches_values()
    {
        // Index 0 uses the first text with n = 0 and gives 0; index 1 uses "100", and so does
        // index 5, which lies past the last text.
        var list = new FormulaIntList(new[] { "n*10", "100" });
        Assert.Equal(0, list[0]);
        Assert.Equal(100, list[1]);
        Assert.Equal(100, list[5]);
        Assert.True(list.IsValid);
        Assert.Equal(new[] { "n*10", "100" }, list.Expressions);

        var single = new FormulaIntList(new[] { "n*10" });
        // The second read can come from the cache. Reading index 2 afterwards shows that values
        // are kept per index: it gives 20, not the 30 stored for index 3.
        Assert.Equal(30, single[3]);
        Assert.Equal(30, single[3]);
        Assert.Equal(20, single[2]);

        Assert.Equal(BigDouble.Create(1.5 * 4, 0), new FormulaBigDoubleList(new[] { "1.5*n" })[4]);
        Assert.Equal(1.25f, new FormulaFloatList(new[] { "n/4" })[5]);
    }

    [Fact]
    public void List_errors()
    {
        // Construction alone throws, with no index read, so a bad name in the second text surfaces
        // before a value is asked for.
        var e = Assert.Throws<UndefinedVariableException>(() => new FormulaIntList(new[] { "n", "level*2" }));
        Assert.Equal("Variable 'level' not defined", e.Message);
        Assert.Throws<ExpressionSyntaxException>(() => new FormulaFloatList(new[] { "n+" }));

        // A list without texts can be constructed; the error comes only when an index is read.
        var empty = new FormulaIntList();
        Assert.False(empty.IsValid);
        Assert.Equal("Has no formula or formula invalid", Assert.Throws<InvalidOperationException>(() => empty[0]).Message);

        var negative = Assert.Throws<ArgumentOutOfRangeException>(() => new FormulaIntList(new[] { "n" })[-1]);
        Assert.Equal("index", negative.ParamName);
        Assert.StartsWith("index must be positive", negative.Message, StringComparison.Ordinal);
    }
}
