/*
 * Checks how a module's resolver builds objects from constructors, [Inject] fields and factories,
 * and pins the exact texts of its failures. The small classes at the top are the shapes to be
 * built; each test puts them into TestModule lambdas, installs these through an InstallHarness,
 * and then inspects the built object, the exception or the captured log. Serve makes modules that
 * only supply a dependency, and InstallFailure runs installs that are expected to throw. A type is
 * declared in OnSetup before OnInstall registers it, since a registration without its declaration
 * is refused.
 */
using Korvane.Install;
using Korvane.Platform.Logging;
using Xunit;

#pragma warning disable CS0649 // injected fields are written by reflection only

namespace Korvane.Foundation.Tests.Install;

/// <summary>
/// The explicit internal constructor stops the compiler from adding a public default one, so a
/// search for public constructors finds none.
/// </summary>
public sealed class OnlyInternalCtor
{
    internal OnlyInternalCtor()
    {
    }
}

/// <summary>
/// Two public constructors leave no single choice. The type must be refused even though the
/// parameterless one could be called without any services.
/// </summary>
public sealed class TwoCtors
{
    public TwoCtors()
    {
    }

    public TwoCtors(Gamma gamma)
    {
        _ = gamma;
    }
}

public class Shape
{
}

/// <summary>
/// Derives from Shape so that a test can tell matching by exact argument type from matching by
/// assignability.
/// </summary>
public sealed class Circle : Shape
{
}

/// <summary>
/// The two string parameters stand apart, so one string argument has to reach both Label and
/// Second, while Gamma and Shape are left for the container.
/// </summary>
public sealed class Product
{
    public Product(Gamma gamma, string label, Shape shape, string second)
    {
        Gamma = gamma;
        Label = label;
        Shape = shape;
        Second = second;
    }

    public Gamma Gamma { get; }

    public string Label { get; }

    public Shape Shape { get; }

    public string Second { get; }
}

public sealed class TwoLabels
{
    public TwoLabels(string a, string b)
    {
        A = a;
        B = b;
    }

    public string A { get; }

    public string B { get; }
}

public class InjectedBase
{
    /// <summary>
    /// Private to the base class. Reflection on a derived type does not return private base fields,
    /// so this one stays null when an InjectedChild is built.
    /// </summary>
    [Inject]
    private Gamma? hidden;

    /// <summary>
    /// Not private, so it is found through the derived type as well and gets filled.
    /// </summary>
    [Inject]
    protected internal Gamma? Visible;

    public Gamma? Hidden => hidden;
}

public sealed class InjectedChild : InjectedBase
{
    /// <summary>
    /// Private too, but declared on the class being built, which is why it is filled where the
    /// base's private field is not.
    /// </summary>
    [Inject]
    private Gamma? own;

    [Inject]
    public IAlpha? Alpha;

    public Gamma? Own => own;
}

/// <summary>
/// Mixes a constructor argument with injected fields, so an instance can exist with its Label set
/// while both fields are still null.
/// </summary>
public sealed class LazyProduct
{
    [Inject]
    public Gamma? Gamma;

    [Inject]
    public IAlpha? Alpha;

    public LazyProduct(string label)
    {
        Label = label;
    }

    public string Label { get; }
}

public sealed class ThrowingCtor
{
    /// <summary>
    /// Invoking a constructor by reflection normally wraps its exception in a
    /// TargetInvocationException; this one gives the test a recognisable cause to look for.
    /// </summary>
    public ThrowingCtor()
    {
        throw new InvalidOperationException("boom");
    }
}

// The three-line chain: ChainA (module M) needs ChainB (module N, pending), which needs ChainC (nobody).
public sealed class ChainC
{
}

public sealed class ChainB
{
    public ChainB(ChainC c)
    {
        _ = c;
    }
}

public sealed class ChainA
{
    public ChainA(ChainB b)
    {
        _ = b;
    }
}

/// <summary>
/// The only constructor takes the class itself, so no first instance can be built by resolving
/// parameters.
/// </summary>
public sealed class NeedsItself
{
    public NeedsItself(NeedsItself self)
    {
        _ = self;
    }
}

public class InjectionTests
{
    /// <summary>
    /// Declares and registers the instance under T, which is inferred from the static type of the
    /// argument. Name T explicitly to serve an interface or base: Serve&lt;IAlpha&gt;("alpha",
    /// alpha) provides IAlpha, while leaving T out would provide Alpha.
    /// </summary>
    private static TestModule Serve<T>(string name, T instance) =>
        new(name) { OnSetup = s => s.Provides<T>(), OnInstall = r => { r.Register<T>().To(instance); return Task.CompletedTask; } };

    /// <summary>
    /// Each call uses a fresh harness, so failures do not share a container. ThrowsAnyAsync accepts
    /// derived exceptions too, which leaves the check of the exact type to the caller.
    /// </summary>
    private static async Task<Exception> InstallFailure(params IScriptableModule[] modules) =>
        await Assert.ThrowsAnyAsync<Exception>(() => new InstallHarness().Install(modules));

    [Theory]
    [InlineData(typeof(OnlyInternalCtor), "Type 'Korvane.Foundation.Tests.Install.OnlyInternalCtor' has not public constructor")]
    [InlineData(typeof(TwoCtors), "Type 'Korvane.Foundation.Tests.Install.TwoCtors' must contains a single public constructor")]
    public async Task Constructor_choice_errors_are_wrapped_for_instances_and_bare_for_factories(Type type, string cause)
    {
        // The same type goes through both paths. Building an instance wraps the cause in a resolve
        // exception that names type and module; creating a factory lets the
        // InvalidOperationException through as it is.
        var instance = await InstallFailure(new TestModule("M") { OnInstall = r => r.CreateInstanceInternalAsync(type) });
        var factory = await InstallFailure(new TestModule("M") { OnInstall = r => r.CreateFactoryInternalAsync<object>(type) });

        var wrapped = Assert.IsType<ScriptableModule.ScriptableModuleTypeResolveException>(instance);
        // The first line uses the short type name and the cause the full one, so both forms are
        // part of the expected text.
        Assert.Equal("Failed to resolve instance of '" + type.Name + "' in module 'M'\n" + cause, wrapped.Message);
        Assert.Equal(cause, Assert.IsType<InvalidOperationException>(factory).Message);
    }

    [Fact]
    public async Task A_failing_constructor_is_the_cause_itself_not_a_reflection_wrapper()
    {
        var error = await InstallFailure(new TestModule("M") { OnInstall = r => r.CreateInstanceInternalAsync(typeof(ThrowingCtor)) });

        // IsType demands the exact type, so a TargetInvocationException around "boom" would fail
        // here.
        Assert.Equal("boom", Assert.IsType<InvalidOperationException>(error.InnerException).Message);
    }

    [Fact]
    public async Task A_failure_two_levels_deep_reads_as_a_three_line_chain_with_two_logs()
    {
        using var log = CaptureLogSink.Attach();
        var n = new TestModule("N") { OnSetup = s => s.Provides<ChainB>(), OnInstall = r => r.Register<ChainB>().ToAsync<ChainB>() };
        // Building ChainA makes M ask for ChainB, which N builds in its own install. N in turn
        // finds no provider for ChainC, and the failure travels back through both modules.
        var m = new TestModule("M") { OnInstall = r => r.CreateInstanceInternalAsync(typeof(ChainA)) };

        var error = await InstallFailure(m, n);

        Assert.Equal(
            "Failed to resolve instance of 'ChainA' in module 'M'\n"
            + "Failed to resolve instance of 'ChainB' in module 'N'\n"
            + "No provider found for 'Korvane.Foundation.Tests.Install.ChainC' in module 'N'",
            error.Message);
        // The message reads from the outside in, but the logs run from the inside out, because
        // ChainB's constructor fails before ChainA's can be given up. The filter keeps other
        // errors out of the comparison.
        Assert.Equal(
            new[] { "Failed to construct ctor of type 'ChainB'", "Failed to construct ctor of type 'ChainA'" },
            log.Errors.Where(e => e.StartsWith("Failed to construct ctor of type 'Chain", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Resolve_exception_text_ends_at_the_line_break_without_a_cause()
    {
        // The line break is added whether or not there is a cause: "top" with null gives "top\n",
        // and with a cause its message follows the break.
        Assert.Equal("top\n", new ScriptableModule.ScriptableModuleTypeResolveException("top", null).Message);
        Assert.Equal("top\ninner", new ScriptableModule.ScriptableModuleTypeResolveException("top", new InvalidOperationException("inner")).Message);
        await Task.CompletedTask;
    }

    [Fact]
    public async Task Factory_fills_argument_types_from_the_call_shares_the_rest_and_gives_equal_types_the_later_argument()
    {
        var gamma = new Gamma();
        var containerText = "from container";
        var containerShape = new Circle();
        // The install lambda assigns these delegates and the test calls them only after the
        // install has finished, hence the null starts and the later "!" operators.
        Func<string, Circle, Product>? byExactType = null;
        Func<string, string, TwoLabels>? equalTypes = null;
        Func<string, Product>? oneArg = null;
        var m = new TestModule("M")
        {
            OnInstall = async r =>
            {
                oneArg = await r.CreateFactoryInternalAsync<string, Product>(typeof(Product));
                byExactType = await r.CreateFactoryInternalAsync<string, Circle, Product>(typeof(Product));
                equalTypes = await r.CreateFactoryInternalAsync<string, string, TwoLabels>(typeof(TwoLabels));
            },
        };

        await new InstallHarness().Install(m, Serve(string.Empty, gamma), Serve("text", containerText), Serve<Shape>("shape", containerShape));

        var first = oneArg!("one");
        var second = oneArg("two");
        // The single argument "one" fills both string parameters, although a string is also
        // registered in the container. Arguments of the call win over services.
        Assert.Equal(("one", "one"), (first.Label, first.Second));
        Assert.Equal("two", second.Label);
        Assert.Same(gamma, first.Gamma);
        // Every call constructs a new Product, but the Gamma inside is the container's one
        // instance.
        Assert.Same(first.Gamma, second.Gamma);
        Assert.NotSame(first, second);

        // Shape is only a base of the argument type Circle, so it comes from the container.
        var product = byExactType!("arg", new Circle());
        Assert.Same(containerShape, product.Shape);
        Assert.Equal("arg", product.Label);

        var labels = equalTypes!("first", "second");
        // When two arguments have the same type, the later one serves all parameters of that type:
        // ("first", "second") gives A = "second" and B = "second". Argument position is not
        // matched to parameter position.
        Assert.Equal(("second", "second"), (labels.A, labels.B));
    }

    [Fact]
    public async Task Instance_with_one_argument_fills_every_parameter_of_that_type()
    {
        object? built = null;
        var m = new TestModule("M") { OnInstall = async r => built = await r.CreateInstanceInternalAsync(typeof(TwoLabels), "x") };

        await new InstallHarness().Install(m, Serve("text", "container"));

        var labels = Assert.IsType<TwoLabels>(built);
        // "x" reaches both parameters and the registered string "container" is not used, the same
        // rule as for factories.
        Assert.Equal(("x", "x"), (labels.A, labels.B));
    }

    [Fact]
    public async Task Field_injection_fills_own_fields_of_any_visibility_and_non_private_base_fields_only()
    {
        using var log = CaptureLogSink.Attach();
        var gamma = new Gamma();
        var alpha = new Alpha();
        object? built = null;
        var m = new TestModule("M") { OnInstall = async r => built = await r.CreateInstanceInternalAsync(typeof(InjectedChild)) };

        await new InstallHarness().Install(m, Serve(string.Empty, gamma), Serve<IAlpha>("alpha", alpha));

        var child = Assert.IsType<InjectedChild>(built);
        Assert.Same(gamma, child.Own);
        Assert.Same(alpha, child.Alpha);
        Assert.Same(gamma, child.Visible);
        // The skipped base field is left null silently; the next check makes sure that no error
        // naming the class was logged for it.
        Assert.Null(child.Hidden);
        Assert.DoesNotContain(log.Errors, e => e.Contains("InjectedChild", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Lazy_instance_is_handed_out_before_its_fields_and_filled_in_the_lazy_phase()
    {
        InjectedChild? child = null;
        // Starts as non-null on purpose. The later Assert.Null then proves that the lambda ran and
        // read an empty field.
        Gamma? seenDuringInstall = new();
        var m = new TestModule("M")
        {
            OnSetup = s => s.Provides<InjectedChild>(),
            OnInstall = async r =>
            {
                // With lazyInject the instance comes back before its fields are resolved. Without
                // it, this await would need the Gamma that a later module registers.
                child = await r.Register<InjectedChild>().ToAsync<InjectedChild>(lazyInject: true);
                seenDuringInstall = child.Own;
            },
        };
        // Priority 10 puts this module after M, which has the default 0, so Gamma is not yet
        // registered when M hands out the child.
        var late = new TestModule("late", 10) { OnSetup = s => s.Provides<Gamma>(), OnInstall = r => { r.Register<Gamma>().To(new Gamma()); return Task.CompletedTask; } };

        await new InstallHarness().Install(m, late, Serve<IAlpha>("alpha", new Alpha()));

        Assert.Null(seenDuringInstall);
        Assert.NotNull(child!.Own);
        Assert.NotNull(child.Alpha);
    }

    [Fact]
    public async Task Lazy_factory_called_during_install_leaves_fields_empty_with_one_log_each_and_fills_them_later()
    {
        using var log = CaptureLogSink.Attach();
        LazyProduct? early = null;
        var m = new TestModule("M")
        {
            OnSetup = s => s.ProvidesFactory<string, LazyProduct>(),
            OnInstall = async r =>
            {
                await r.RegisterFactory<string, LazyProduct>(lazyInject: true);
                // A factory is registered under its delegate type, so it is fetched as
                // Func<string, LazyProduct>.
                var factory = await r.Get<Func<string, LazyProduct>>();
                early = factory("early");
            },
        };
        var harness = new InstallHarness();

        await harness.Install(m, Serve(string.Empty, new Gamma()), Serve<IAlpha>("alpha", new Alpha()));

        Assert.Null(early!.Gamma);
        Assert.Null(early.Alpha);
        // LazyProduct has two injected fields, and the one early call logs once for each of them.
        Assert.Equal(2, log.Errors.Count(e => e == "Injection for 'LazyProduct' was initiated during modules installation"));
        // The same registered factory, called after the install, fills the fields at once. The
        // early product was handed out with its fields still empty.
        var late = harness.Get<Func<string, LazyProduct>>()("late");
        Assert.NotNull(late.Gamma);
        Assert.NotNull(late.Alpha);
        Assert.Equal("late", late.Label);
    }

    [Fact]
    public async Task Lazy_field_that_cannot_be_resolved_fails_the_lazy_phase_naming_the_field_type()
    {
        // Gamma is served but IAlpha is not, so creating the factory succeeds and the install
        // fails only when the lazy fields are resolved. No LazyProduct needs to be built for that.
        var lazy = new TestModule("L") { OnInstall = r => r.CreateFactoryInternalAsync<string, LazyProduct>(typeof(LazyProduct), lazyInject: true) };

        var error = await InstallFailure(lazy, Serve(string.Empty, new Gamma()));

        Assert.IsType<ScriptableModule.ScriptableModuleTypeResolveException>(error);
        Assert.Equal("Failed to resolve instance of 'IAlpha' in module 'L'\nNo provider found for 'Korvane.Foundation.Tests.Install.IAlpha' in module 'L'", error.Message);
    }

    [Fact]
    public async Task ToAsync_registers_under_the_service_type_only()
    {
        var m = new TestModule("M") { OnSetup = s => s.Provides<IAlpha>(), OnInstall = r => r.Register<IAlpha>().ToAsync<Alpha>() };
        var asker = new TestModule("asker") { OnInstall = r => r.Get<Alpha>() };
        var harness = new InstallHarness();

        // The harness is kept in a local because the container is read after the failed install:
        // M's registration of IAlpha is still there, while a request for the concrete Alpha finds
        // no provider.
        var error = await Assert.ThrowsAsync<ScriptableModuleInstallException>(() => harness.Install(m, asker));

        Assert.IsType<Alpha>(harness.Get<IAlpha>());
        Assert.Equal("No provider found for 'Korvane.Foundation.Tests.Install.Alpha' in module 'asker'", error.Message);
    }

    [Fact]
    public async Task ToAsync_of_a_class_that_needs_the_type_being_registered_fails_as_a_cycle()
    {
        // M is itself the declared provider of the type it needs, so waiting for the registration
        // could never end. The request fails with the cycle message instead.
        var m = new TestModule("M") { OnSetup = s => s.Provides<NeedsItself>(), OnInstall = r => r.Register<NeedsItself>().ToAsync<NeedsItself>() };

        var error = await InstallFailure(m);

        Assert.Equal(
            "Failed to resolve instance of 'NeedsItself' in module 'M'\nType 'Korvane.Foundation.Tests.Install.NeedsItself' not registered. Possible due to module circular dependency",
            error.Message);
    }

    [Fact]
    public async Task Registering_twice_or_registering_nothing_fails_in_the_container()
    {
        var twice = new TestModule("M")
        {
            OnSetup = s => s.Provides<Gamma>(),
            OnInstall = async r =>
            {
                r.Register<Gamma>().To(new Gamma());
                // The type is declared once and registered twice; the container refuses the second
                // registration.
                await r.Register<Gamma>().ToAsync<Gamma>();
            },
        };
        var nothing = new TestModule("N") { OnSetup = s => s.Provides<Gamma>(), OnInstall = r => { r.Register<Gamma>().To(null!); return Task.CompletedTask; } };

        var duplicate = await InstallFailure(twice);
        var missing = await InstallFailure(nothing);

        Assert.Equal("Service of type 'Korvane.Foundation.Tests.Install.Gamma' already registered", Assert.IsType<ServiceAlreadyRegisteredException>(duplicate).Message);
        // Both container errors arrive unwrapped, with their own types. The null! above only
        // quiets the compiler so that the runtime check is reached.
        Assert.Equal("service", Assert.IsType<ArgumentNullException>(missing).ParamName);
    }

    [Fact]
    public async Task A_module_asking_for_its_own_type_after_registering_gets_the_instance()
    {
        var gamma = new Gamma();
        Gamma? got = null;
        var m = new TestModule("M")
        {
            OnSetup = s => s.Provides<Gamma>(),
            OnInstall = async r =>
            {
                r.Register<Gamma>().To(gamma);
                // Asking for a type the module provides itself works only after the registration;
                // asked before it, the request would fail as a cycle.
                got = await r.Get<Gamma>();
            },
        };

        await new InstallHarness().Install(m);

        Assert.Same(gamma, got);
    }

    [Fact]
    public async Task RegisterFactory_needs_the_factory_declaration()
    {
        // There is no OnSetup with ProvidesFactory here, so the registration is refused. The
        // message shows the Func type because that is the key of a factory.
        var m = new TestModule("M") { OnInstall = r => r.RegisterFactory<string, TwoLabels>() };

        var error = await InstallFailure(m);

        Assert.StartsWith("Module 'M' cannot register type 'System.Func`2[System.String,Korvane.Foundation.Tests.Install.TwoLabels]'", error.Message, StringComparison.Ordinal);
    }
}
