/*
 * Pins down how a shared formula context finds a variable it was not given directly. Compiling a
 * formula looks its names up: registered resolvers are asked in order, the first getter returned
 * is bound to the name, and a name nobody knows gets a fallback that reads as zero. The number
 * context has resolvers of its own and passes other names on to the int context. Tests compile
 * small texts through the adapters and check both the values and the logged errors.
 */
using Korvane.ExpressionParser;
using Korvane.Numerics;
using Korvane.Platform.Logging;
using Xunit;

namespace Korvane.Foundation.Tests.Formulas;

public class SharedFormulaContextTests
{
    private static int Int(string text, VariableScope<int> scope) => IntNumberAdapter.Instance.Compile(text, scope)();

    /// <summary>
    /// Eight random hex digits keep a counted log message from matching one logged for a name in
    /// another test.
    /// </summary>
    private static string Unique(string prefix) => prefix + "_" + Guid.NewGuid().ToString("N")[..8];

    [Fact]
    public void First_registered_resolver_wins_and_keeps_winning()
    {
        var shared = new AppSharedFormulaContext();
        var asked = new List<string>();
        shared.RegisterGlobalVariableResolver(name =>
        {
            asked.Add("first:" + name);
            return name == "gems" ? () => 1 : null;
        });
        shared.RegisterGlobalVariableResolver(name =>
        {
            asked.Add("second:" + name);
            return name is "gems" or "coins" ? () => 2 : null;
        });

        Assert.Equal(1, Int("gems", shared));
        Assert.Equal(2, Int("coins", shared));
        // Both names are bound by now, so 1+2 is computed without adding to asked.
        Assert.Equal(3, Int("gems+coins", shared));
        // Bound once per name: later lookups do not ask the resolvers again.
        Assert.Equal(new[] { "first:gems", "first:coins", "second:coins" }, asked);
    }

    [Fact]
    public void Initial_resolvers_are_asked_in_order_before_later_ones()
    {
        var shared = new AppSharedFormulaContext(
        [
            name => name == "gems" ? () => 1 : null,
            name => name is "gems" or "coins" ? () => 2 : null,
        ]);
        // Also answers coins, but the initial resolver before it wins with 2; only keys gets this
        // far.
        shared.RegisterGlobalVariableResolver(name => name is "coins" or "keys" ? () => 3 : null);

        Assert.Equal(1, Int("gems", shared));
        Assert.Equal(2, Int("coins", shared));
        Assert.Equal(3, Int("keys", shared));
    }

    [Fact]
    public void Unknown_name_yields_zero_logs_each_evaluation_and_keeps_its_fallback()
    {
        var shared = new AppSharedFormulaContext();
        var name = Unique("ghost");
        var message = "[AppSharedFormulaContext] Variable '" + name + "' not exists";
        using var log = CaptureLogSink.Attach();

        var compiled = IntNumberAdapter.Instance.Compile(name + "+1", shared);
        // The unknown name counts as 0, so the sum is 1. The error is logged when the formula is
        // evaluated, not when it is compiled, hence two messages after two runs.
        Assert.Equal(1, compiled());
        Assert.Equal(1, compiled());
        Assert.Equal(2, log.Messages(LogLevel.Error).Count(m => m == message));

        shared.RegisterGlobalVariableResolver(n => n == name ? () => 40 : null);
        // The fallback stays bound to the name, so even a new compilation ignores the later
        // resolver and logs a third error.
        Assert.Equal(1, Int(name + "+1", shared));

        shared.ReportsUnknownVariables = false;
        // The flag is read at evaluation time: a formula compiled earlier goes quiet too, and the
        // count stays at 3.
        Assert.Equal(1, compiled());
        Assert.Equal(3, log.Messages(LogLevel.Error).Count(m => m == message));
    }

    [Fact]
    public void Direct_registration_wins_over_an_earlier_fallback()
    {
        var shared = new AppSharedFormulaContext();
        shared.ReportsUnknownVariables = false;
        Assert.Equal(0, Int("stars", shared));
        // Unlike a late resolver, a direct registration replaces the fallback that the lookup
        // above left behind.
        shared.RegisterVariable("stars", () => 12);
        Assert.Equal(12, Int("stars", shared));
    }

    [Fact]
    public void Throwing_resolver_caches_nothing()
    {
        var shared = new AppSharedFormulaContext();
        var fail = true;
        shared.RegisterGlobalVariableResolver(_ => fail ? throw new InvalidOperationException("boom") : () => 9);
        Assert.Throws<InvalidOperationException>(() => Int("x", shared));
        // The failed lookup bound neither a getter nor a fallback to x, so the next compilation
        // asks the resolver again and gets 9.
        fail = false;
        Assert.Equal(9, Int("x", shared));
    }

    [Fact]
    public void Number_context_asks_its_own_resolvers_then_converts_int_globals()
    {
        var ints = new AppSharedFormulaContext();
        ints.RegisterGlobalVariableResolver(name => name == "level" ? () => 7 : null);
        var numbers = new AppSharedNumberFormulaContext(ints);
        numbers.RegisterGlobalVariableResolver(name => name == "power" ? () => new BigDouble(2.5, 40) : null);

        var compiled = BigDoubleNumberAdapter.Instance.Compile("power*level", numbers);
        // The int 7 is converted to BigDouble, and 2.5e40 * 7 = 17.5e40 is normalized to 1.75e41.
        Assert.Equal(new BigDouble(1.75, 41), compiled());

        var name = Unique("nobody");
        using var log = CaptureLogSink.Attach();
        Assert.Equal(BigDouble.Zero, BigDoubleNumberAdapter.Instance.Compile(name, numbers)());
        // The message carries the int context's prefix because the unknown name was passed on to
        // it.
        Assert.Contains("[AppSharedFormulaContext] Variable '" + name + "' not exists", log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Number_context_needs_the_int_context() =>
        Assert.Equal("parent", Assert.Throws<ArgumentNullException>(() => new AppSharedNumberFormulaContext(null!)).ParamName);
}
