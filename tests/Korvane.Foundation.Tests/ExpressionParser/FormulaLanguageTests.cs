/*
 * Exercises the expression language from text to value, using the integer adapter except where
 * approximate comparison or the parse cache is the subject. Text is parsed to a tree, the tree's
 * functions and variables are bound against a scope, and the result is a delegate that computes
 * the value on demand. The tests separate failures by stage: grammar errors, undefined functions
 * and unbound variables have their own exception types. Two helpers carry the load, one compiling
 * and running in a single call, the other building a scope of constant variables.
 */
using Korvane.ExpressionParser;
using Xunit;

namespace Korvane.Foundation.Tests.ExpressionParser;

public class FormulaLanguageTests
{
    /// <summary>
    /// Compiles and immediately invokes the resulting delegate, so an exception seen through this
    /// helper may come from parsing, binding or evaluation. Tests that must tell compile time from
    /// run time call Compile themselves and keep the delegate.
    /// </summary>
    private static int Int(string text, VariableScope<int>? scope = null) => IntNumberAdapter.Instance.Compile(text, scope)();

    private static VariableScope<int> Scope(params (string Name, int Value)[] variables)
    {
        var scope = new VariableScope<int>();
        foreach (var (name, value) in variables)
        {
            // A scope stores a getter and not a number, so constants are wrapped in a lambda here.
            scope.RegisterVariable(name, () => value);
        }

        return scope;
    }

    /// <summary>
    /// Each row is chosen so that a different grouping would give a different number. Unary minus
    /// binds tighter than power, so -2^2 is (-2)^2 = 4, and power groups to the right, so 2^3^2 is
    /// 2^9 = 512. Ordering comparisons bind tighter than equality: 1&lt;2=1 is (1&lt;2)=1, giving
    /// 1, whereas 1&lt;(2=1) would give 0. AND and OR return an operand, not a plain 1: 2 AND 3 is
    /// 3 and 2 OR 0 is 2. IF takes condition and value pairs followed by a default, so
    /// IF(0,5,0,6,7) falls through to 7.
    /// </summary>
    [Theory]
    [InlineData("-2^2", 4)]
    [InlineData("2^3^2", 512)]
    [InlineData("10-2-3", 5)]
    [InlineData("2*-3", -6)]
    [InlineData("2--3", 5)]
    [InlineData("2 - -3", 5)]
    [InlineData("( 1 + 2 ) * 3", 9)]
    [InlineData("1+2*3", 7)]
    [InlineData("2*3^2", 18)]
    [InlineData("100/10/5", 2)]
    [InlineData("17%5*2", 4)]
    [InlineData("2^-1", 0)]
    [InlineData("-(2+3)", -5)]
    [InlineData("1+1<3", 1)]
    [InlineData("1<2=1", 1)]
    [InlineData("2<=2", 1)]
    [InlineData("2>=3", 0)]
    [InlineData("3>2", 1)]
    [InlineData("3!=3", 0)]
    [InlineData("1=1 AND 2=3", 0)]
    [InlineData("0 OR 1 AND 0", 0)]
    [InlineData("1 OR 0 AND 0", 1)]
    [InlineData("2 AND 3", 3)]
    [InlineData("0 AND 3", 0)]
    [InlineData("0 OR 5", 5)]
    [InlineData("2 OR 0", 2)]
    [InlineData("NOT(7)", 0)]
    [InlineData("NOT(0)", 1)]
    [InlineData("IF(0,5,0,6,7)", 7)]
    [InlineData("IF(0,5,3,6,7)", 6)]
    [InlineData("IF( 1 , 2 , 3 )", 2)]
    [InlineData("MIN(3)", 3)]
    [InlineData("MAX(1,3,2)", 3)]
    [InlineData("MIN(4,2,3)", 2)]
    [InlineData("MAX(1,2)", 2)]
    [InlineData("TRUE", 1)]
    [InlineData("FALSE", 0)]
    [InlineData(" \t7\n", 7)]
    [InlineData(".0=0", 1)]
    [InlineData("3.0", 3)]
    [InlineData("LOG(1000)+ROUND(7)+FLOOR(1)+CEILING(1)", 12)]
    public void Operators_and_functions_follow_the_precedence_table(string text, int expected) => Assert.Equal(expected, Int(text));

    /// <summary>
    /// Near misses of the accepted forms. Comparisons do not chain, a sign must touch its operand
    /// and cannot be doubled, a function name must touch its parenthesis, and a decimal point needs
    /// digits after it even though .0 is accepted without digits before it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("1<2<3")]
    [InlineData("a=b=c")]
    [InlineData("a==b")]
    [InlineData("MAX (1,2)")]
    [InlineData("MAX()")]
    [InlineData("MAX(1,)")]
    [InlineData("1.")]
    [InlineData("1e5")]
    [InlineData("1.0.2")]
    [InlineData("--3")]
    [InlineData("- 3")]
    [InlineData("2*- 3")]
    [InlineData("2---3")]
    [InlineData("(1+2")]
    [InlineData("1+2)")]
    [InlineData("1 2")]
    [InlineData("2x")]
    [InlineData("a # b")]
    [InlineData("a!b")]
    [InlineData("a AND")]
    [InlineData("x1(2)")]
    [InlineData("1,000")]
    public void Texts_outside_the_grammar_are_syntax_errors(string text)
    {
        // Registering a, b and c rules out an unbound variable as the reason for failure, so rows
        // such as a==b can fail on their syntax alone.
        var e = Assert.Throws<ExpressionSyntaxException>(() => Int(text, Scope(("a", 1), ("b", 1), ("c", 1))));
        // The message has the quoted text on its first line and the diagnosis on its last.
        // Splitting on newlines works because the rows contain no line breaks themselves.
        var lines = e.Message.Split('\n');
        Assert.Equal("Failed to parse expression '" + text + "'", lines[0]);
        Assert.Contains("expected", lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Syntax_error_describes_what_and_where()
    {
        var e = Assert.Throws<ExpressionSyntaxException>(() => Int("1 + * 2"));
        // Positions count from zero and include spaces: in "1 + * 2" the digit is at 0, the plus
        // at 2 and the offending star at 4.
        Assert.Equal("Failed to parse expression '1 + * 2'\nunexpected '*' at position 4; expected operand", e.Message);
        Assert.Equal(4, e.Position);
    }

    /// <summary>
    /// Function names are matched with exact case, so min is unknown while MIN exists, and TRUE is
    /// a constant that cannot be called. IF needs an odd count of at least three, which is why both
    /// two and four arguments are rejected. These texts are valid grammar, hence a different
    /// exception type from the syntax errors.
    /// </summary>
    [Theory]
    [InlineData("min(1,2)", "min", "Unknown name")]
    [InlineData("Max(1)", "Max", "Unknown name")]
    [InlineData("FOO(1)", "FOO", "Unknown name")]
    [InlineData("TRUE(1)", "TRUE", "Unknown name")]
    [InlineData("IF(1,2)", "IF", "Wrong parameters count")]
    [InlineData("IF(1,2,3,4)", "IF", "Wrong parameters count")]
    [InlineData("IF(1)", "IF", "Wrong parameters count")]
    [InlineData("NOT(1,2)", "NOT", "Wrong parameters count")]
    [InlineData("FLOOR(1,2)", "FLOOR", "Wrong parameters count")]
    [InlineData("CEILING(1,2)", "CEILING", "Wrong parameters count")]
    [InlineData("ROUND(1,2)", "ROUND", "Wrong parameters count")]
    [InlineData("LOG(1,2,3)", "LOG", "Wrong parameters count")]
    public void Unknown_functions_and_wrong_counts_are_undefined_function_errors(string text, string name, string reason)
    {
        var e = Assert.Throws<UndefinedFunctionException>(() => Int(text));
        Assert.Equal("Function '" + name + "' not defined: " + reason, e.Message);
    }

    [Fact]
    public void Variables_bind_through_registered_then_resolver_then_parent()
    {
        var resolverAsked = new List<string>();
        var parent = Scope(("p", 100), ("shadowed", 1));
        // The resolver returns null for a name it does not know, which passes the search on to the
        // parent. Recording each request lets the test prove the search order as well as the
        // results.
        var scope = new VariableScope<int>(parent, name =>
        {
            resolverAsked.Add(name);
            return name == "r" ? () => 10 : null;
        });
        scope.RegisterVariable("shadowed", () => 2);
        scope.RegisterVariable("x", () => 3);

        Assert.Equal(100 + 10 + 2 + 3, Int("p + r + shadowed + x", scope));
        // The resolver is asked for p before the parent supplies it, and supplies r itself. The
        // names shadowed and x never reach it, because the scope's own registrations win; that is
        // also why shadowed counts as 2 and not the parent's 1.
        Assert.Equal(new[] { "p", "r" }, resolverAsked);
        Assert.Null(scope.GetVariable("none", missingAllowed: true));

        var e = Assert.Throws<UndefinedVariableException>(() => Int("none + 1", scope));
        Assert.Equal("Variable 'none' not defined", e.Message);

        // Names are exact: "true" is an ordinary variable, unlike "TRUE".
        Assert.Equal("Variable 'true' not defined", Assert.Throws<UndefinedVariableException>(() => Int("true")).Message);
        // X is registered in upper case and looked up in the same case, giving 2 + 3 = 5.
        Assert.Equal(5, Int("true + X", Scope(("true", 2), ("X", 3))));
    }

    [Fact]
    public void Registering_a_name_twice_in_one_scope_fails()
    {
        var scope = Scope(("level", 1));
        var e = Assert.Throws<InvalidOperationException>(() => scope.RegisterVariable("level", () => 2));
        Assert.Equal("Variable level already registered", e.Message);
        // The duplicate check looks at one scope only, so a child may register a name its parent
        // already has and thereby hide it.
        new VariableScope<int>(scope).RegisterVariable("level", () => 2);
    }

    [Fact]
    public void Variables_are_read_at_every_evaluation_and_unicode_names_work()
    {
        var level = 1;
        var scope = new VariableScope<int>();
        scope.RegisterVariable("уровень_2", () => level);
        // Compile runs once, while level is still 1. Because the delegate calls the getter on
        // every invocation, changing the captured local to 4 moves the result from 10 to 40
        // without recompiling.
        var compiled = IntNumberAdapter.Instance.Compile("уровень_2*10", scope);
        Assert.Equal(10, compiled());
        level = 4;
        Assert.Equal(40, compiled());
        Assert.Equal(3, Int("_a+1", Scope(("_a", 2))));
    }

    [Fact]
    public void If_evaluates_only_the_chosen_branch_but_binds_every_variable()
    {
        var reads = new List<string>();
        var scope = new VariableScope<int>();
        foreach (var name in new[] { "c1", "v1", "c2", "v2", "X" })
        {
            var n = name;
            scope.RegisterVariable(n, () =>
            {
                reads.Add(n);
                // Only c2 reads as non-zero, so evaluation must pass over the first pair and stop
                // at the second.
                return n == "c2" ? 1 : 0;
            });
        }

        Assert.Equal(2, Int("IF(1,2,X)", scope));
        Assert.Empty(reads);
        // c1 is 0, so v1 is skipped; c2 is 1, so v2 is read and its 0 becomes the result, and X is
        // left unread. The order of reads is what distinguishes this from a default of 0.
        Assert.Equal(0, Int("IF(c1,v1,c2,v2,X)", scope));
        Assert.Equal(new[] { "c1", "c2", "v2" }, reads);

        // The condition 1 would never select Y, so this exception can only come from binding,
        // which visits the unused branches too.
        Assert.Throws<UndefinedVariableException>(() => Int("IF(1,2,Y)", scope));
    }

    [Fact]
    public void And_or_min_max_evaluate_every_operand_left_to_right()
    {
        var reads = new List<string>();
        var scope = new VariableScope<int>();
        foreach (var (name, value) in new[] { ("a", 0), ("b", 5), ("c", 5) })
        {
            var (n, v) = (name, value);
            scope.RegisterVariable(n, () =>
            {
                reads.Add(n);
                return v;
            });
        }

        Assert.Equal(0, Int("a AND b", scope));
        Assert.Equal(5, Int("b OR a", scope));
        Assert.Equal(5, Int("MAX(a,b,c)", scope));
        // There is no short circuit: a is 0 and already settles a AND b, and b is 5 and settles b
        // OR a, yet the second operand is read both times. Getters with side effects would
        // therefore run regardless of the other operand.
        Assert.Equal(new[] { "a", "b", "b", "a", "a", "b", "c" }, reads);
    }

    [Fact]
    public void Min_and_max_keep_the_earlier_argument_on_ties()
    {
        // Float equality is approximate but GreaterThan is exact, so ties are only exact ties;
        // with BigDouble GreaterThan is tolerant, which makes the earlier argument visible.
        var big = BigDoubleNumberAdapter.Instance;
        var scope = new VariableScope<Korvane.Numerics.BigDouble>();
        scope.RegisterVariable("a", () => new Korvane.Numerics.BigDouble(1.0000001, 0));
        scope.RegisterVariable("b", () => new Korvane.Numerics.BigDouble(1.0000002, 0));
        Assert.Equal(1.0000001, big.Compile("MAX(a,b)", scope)().numerator);
        Assert.Equal(1.0000001, big.Compile("MIN(a,b)", scope)().numerator);
        // Although a is numerically smaller, the tolerant comparison treats the two as tied, so
        // MIN(b,a) returns b, the first argument.
        Assert.Equal(1.0000002, big.Compile("MIN(b,a)", scope)().numerator);
    }

    [Fact]
    public void Trees_are_parsed_once_per_text_and_failed_parses_are_not_cached()
    {
        // A private compiler is used because the adapter's instance is shared, and its parse count
        // would depend on which other tests had run.
        var compiler = new ExpressionCompiler<int, IntNumberOperations>();
        var first = Scope(("level", 2));
        var second = Scope(("level", 5));

        // The cached tree holds no bindings: the same text gives 2*10 with one scope and 5*10 with
        // the other after a single parse.
        Assert.Equal(20, compiler.Compile("level*10", first)());
        Assert.Equal(50, compiler.Compile("level*10", second)());
        Assert.Equal(1, compiler.ParseCount);

        // The cache key is the exact text: no trimming.
        compiler.Compile(" level*10", first);
        Assert.Equal(2, compiler.ParseCount);

        Assert.Throws<ExpressionSyntaxException>(() => compiler.Compile("1+", null));
        Assert.Throws<ExpressionSyntaxException>(() => compiler.Compile("1+", null));
        Assert.Throws<UndefinedFunctionException>(() => compiler.Compile("FOO(1)", null));
        Assert.Throws<FormatException>(() => compiler.Compile("1.5", null));
        Assert.Null(compiler.CachedTree("1+"));
        Assert.Null(compiler.CachedTree("FOO(1)"));
        Assert.Null(compiler.CachedTree("1.5"));
        // Failed attempts still count as parses. The two successful texts plus two tries of "1+",
        // one of FOO(1) and one of 1.5 make 6.
        Assert.Equal(6, compiler.ParseCount);

        // A bind failure keeps the valid tree.
        Assert.Throws<UndefinedVariableException>(() => compiler.Compile("missing+1", null));
        Assert.NotNull(compiler.CachedTree("missing+1"));
        // The retry with a suitable scope reuses the tree kept from the failed bind, so the count
        // rises by one, to 7, across both calls.
        Assert.Equal(2, compiler.Compile("missing+1", Scope(("missing", 1)))());
        Assert.Equal(7, compiler.ParseCount);
    }

    [Fact]
    public void Absurd_nesting_is_a_syntax_error_not_a_stack_overflow()
    {
        // A stack overflow would end the test process and cannot be caught, so excessive depth
        // must be refused with an ordinary exception. Parentheses, a left-grouping chain and a
        // right-grouping chain are tried separately because they deepen the parse in different
        // ways.
        var deepParens = new string('(', 5000) + "1" + new string(')', 5000);
        Assert.Throws<ExpressionSyntaxException>(() => Int(deepParens));
        var longChain = string.Join("+", Enumerable.Repeat("1", 5000));
        Assert.Throws<ExpressionSyntaxException>(() => Int(longChain));
        var longPower = string.Join("^", Enumerable.Repeat("1", 5000));
        Assert.Throws<ExpressionSyntaxException>(() => Int(longPower));

        // Depth 100 must stay usable, which keeps the limit from being lowered too far.
        Assert.Equal(100, Int(string.Join("+", Enumerable.Repeat("1", 100))));
        Assert.Equal(1, Int(new string('(', 100) + "1" + new string(')', 100)));
    }

    [Fact]
    public void Null_text_is_an_argument_error() =>
        Assert.Equal("text", Assert.Throws<ArgumentNullException>(() => IntNumberAdapter.Instance.Compile(null!, null)).ParamName);
}
