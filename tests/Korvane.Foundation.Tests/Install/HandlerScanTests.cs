/*
 * Checks how command handlers and flow runners are found among a list of types, built with their
 * dependencies and put into the hub's static slots. The types at the top are the scan's input:
 * some must be bound, others passed over, and one must fail. The tests call the two binding
 * methods from a test module's install step, or let HandlersModule do it, and then read the slots.
 * Since the slots are static, the constructor empties them before each test. The last test covers
 * emulated deep links on the hub.
 */
using Korvane.Foundation.Tests.UI;
using Korvane.Install;
using Korvane.Modules.CommandHandlers;
using Korvane.Modules.DeeplinkEmulator;
using Korvane.Platform.Screens;
using Xunit;

namespace Korvane.Foundation.Tests.Install;

/// <summary>
/// Slots are static fields of a generic cache, one per command type. Separate command types let a
/// test tell from the slot which handler was bound.
/// </summary>
public record struct ScanCmdA : ICommand;

public record struct ScanCmdB : ICommand;

/// <summary>
/// A command with a result uses the cache with two type arguments, so it has a slot apart from the
/// plain commands.
/// </summary>
public record struct ScanCmdR : ICommand<int>;

public record struct ScanCmdSkipped : ICommand;

public record struct ScanCmdOpen : ICommand;

public record struct ScanCmdY : ICommand;

public record struct ScanCmdZ : ICommand;

public record struct ScanFlowA : IFlow;

public record struct ScanFlowR : IFlow<string>;

/// <summary>
/// Implements two handler interfaces, so the scan has to build it twice, once for each slot.
/// </summary>
public sealed class TwoCommandsHandler : ICommandHandler<ScanCmdA>, ICommandHandler<ScanCmdB>
{
    public TwoCommandsHandler(Gamma gamma)
    {
        Gamma = gamma;
    }

    public Gamma Gamma { get; }

    public void Execute(CommandContext context, ScanCmdA command)
    {
    }

    public void Execute(CommandContext context, ScanCmdB command)
    {
    }
}

/// <summary>
/// Implements the interface but is abstract, so it cannot be built and the scan must pass over it.
/// </summary>
public abstract class BaseResultHandler : ICommandHandler<ScanCmdR, int>
{
    public int Execute(CommandContext context, ScanCmdR command) => 42;
}

/// <summary>
/// Gets the handler interface only through its base class; the scan has to see inherited interfaces
/// to bind it.
/// </summary>
public sealed class ConcreteResultHandler : BaseResultHandler
{
}

/// <summary>
/// Is itself an interface and cannot be built, although it belongs to the handler family.
/// </summary>
public interface IDerivedHandler : ICommandHandlerBase
{
}

/// <summary>
/// These tests do not provide the type named in the attribute, so the scan leaves this handler out
/// instead of failing.
/// </summary>
[SkipInstallWithoutDependency(typeof(IPurchasingStandIn))]
public sealed class SkippedHandler : ICommandHandler<ScanCmdSkipped>
{
    public void Execute(CommandContext context, ScanCmdSkipped command)
    {
    }
}

/// <summary>
/// Has an open type parameter, and without a type for T no instance can be made. Its slot must stay
/// null.
/// </summary>
public sealed class OpenHandler<T> : ICommandHandler<ScanCmdOpen>
{
    public void Execute(CommandContext context, ScanCmdOpen command)
    {
    }
}

public sealed class ScanFlowRunner : IFlowRunner<ScanFlowA>, IFlowRunner<ScanFlowR, string>
{
    public Task Execute(FlowContext context, ScanFlowA flow) => Task.CompletedTask;

    public Task<string> Execute(FlowContext context, ScanFlowR flow) => Task.FromResult("done");
}

/// <summary>
/// Needs the same missing type as SkippedHandler but lacks the attribute, so binding it has to
/// fail. It is kept out of Fixtures for that reason.
/// </summary>
public sealed class NeedsMissingHandler : ICommandHandler<ScanCmdOpen>
{
    public NeedsMissingHandler(IPurchasingStandIn store)
    {
        _ = store;
    }

    public void Execute(CommandContext context, ScanCmdOpen command)
    {
    }
}

/// <summary>Counts the handler instances built, so a test can see the order of the builds.</summary>
public sealed class BuildCounter
{
    /// <summary>
    /// Returns the count from before the increase, so the first handler built gets 0 and the second
    /// 1.
    /// </summary>
    public int Next() => Count++;

    public int Count { get; private set; }
}

// Declares Z before Y, the reverse of the interfaces' name order.
public sealed class ZThenYHandler : ICommandHandler<ScanCmdZ>, ICommandHandler<ScanCmdY>
{
    public ZThenYHandler(BuildCounter counter)
    {
        BuildIndex = counter.Next();
    }

    public int BuildIndex { get; }

    public void Execute(CommandContext context, ScanCmdZ command)
    {
    }

    public void Execute(CommandContext context, ScanCmdY command)
    {
    }
}

/// <summary>The hub's slots are process-wide, so these tests share the hub collection and clear their slots.</summary>
public class HandlerScanTests
{
    /// <summary>
    /// The states and Gamma are not handlers; they are listed so that the scans have to pick out
    /// their own kinds. The states are there for HandlersModule, which binds them as well.
    /// </summary>
    private static readonly Type[] Fixtures =
    [
        typeof(TwoCommandsHandler), typeof(BaseResultHandler), typeof(ConcreteResultHandler), typeof(IDerivedHandler),
        typeof(SkippedHandler), typeof(OpenHandler<>), typeof(ScanFlowRunner), typeof(ShopState), typeof(MenuState), typeof(Gamma),
    ];

    /// <summary>
    /// xUnit runs this before each test. Without it a handler bound by an earlier test could
    /// satisfy a NotNull check or break a Null one. A new command or flow type needs its line here.
    /// </summary>
    public HandlerScanTests()
    {
        CommandHandlerCache<ScanCmdA>.Handler = null;
        CommandHandlerCache<ScanCmdB>.Handler = null;
        CommandHandlerCache<ScanCmdR, int>.Handler = null;
        CommandHandlerCache<ScanCmdSkipped>.Handler = null;
        CommandHandlerCache<ScanCmdOpen>.Handler = null;
        CommandHandlerCache<ScanCmdY>.Handler = null;
        CommandHandlerCache<ScanCmdZ>.Handler = null;
        FlowRunnerCache<ScanFlowA>.Handler = null;
        FlowRunnerCache<ScanFlowR, string>.Handler = null;
    }

    private static App NewHub() => new(InstallHarness.Platform, new GlobalKey<NavigatorState>(), new GlobalKey<NavigatorState>());

    [Fact]
    public async Task Handlers_are_built_once_per_handler_interface_and_passed_over_when_abstract_open_or_skipped()
    {
        var app = NewHub();
        var bind = new TestModule("bind")
        {
            OnInstall = async r =>
            {
                // Binding needs the resolver that is handed to a module at install, so the scan
                // runs inside this step and takes constructor arguments such as Gamma from the
                // container.
                await AppResolverExtensionForApp.BindAllCommandHandlers(r, Fixtures, app);
                await AppResolverExtensionForApp.BindAllFlowRunners(r, Fixtures, app);
            },
        };

        await new InstallHarness().Install(bind, ScriptableModuleFactory.Service(new Gamma()));

        var a = Assert.IsType<TwoCommandsHandler>(CommandHandlerCache<ScanCmdA>.Handler);
        var b = Assert.IsType<TwoCommandsHandler>(CommandHandlerCache<ScanCmdB>.Handler);
        // Each interface gets an instance of its own, while both instances receive the one Gamma
        // that the service module supplies.
        Assert.NotSame(a, b);
        Assert.Same(a.Gamma, b.Gamma);
        Assert.IsType<ConcreteResultHandler>(CommandHandlerCache<ScanCmdR, int>.Handler);
        Assert.Null(CommandHandlerCache<ScanCmdSkipped>.Handler);
        Assert.Null(CommandHandlerCache<ScanCmdOpen>.Handler);
        // The runner also serves two flows and follows the same rule: one instance per interface.
        Assert.NotSame(FlowRunnerCache<ScanFlowA>.Handler, FlowRunnerCache<ScanFlowR, string>.Handler);
        Assert.IsType<ScanFlowRunner>(FlowRunnerCache<ScanFlowR, string>.Handler);
    }

    [Fact]
    public async Task Handler_instances_are_built_in_the_order_the_type_lists_its_interfaces()
    {
        var app = NewHub();
        var bind = new TestModule("bind") { OnInstall = r => AppResolverExtensionForApp.BindAllCommandHandlers(r, [typeof(ZThenYHandler)], app) };

        await new InstallHarness().Install(bind, ScriptableModuleFactory.Service(new BuildCounter()));

        var listed = typeof(ZThenYHandler).GetInterfaces()
            .Where(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICommandHandler<>))
            .Select(i => i.GetGenericArguments()[0])
            .ToArray();
        // The runtime does not promise an order for GetInterfaces, so the order is checked first.
        // Z before Y gives the build numbers below their meaning: Z is built first with 0, Y
        // second with 1.
        Assert.Equal(new[] { typeof(ScanCmdZ), typeof(ScanCmdY) }, listed);
        Assert.Equal(0, Assert.IsType<ZThenYHandler>(CommandHandlerCache<ScanCmdZ>.Handler).BuildIndex);
        Assert.Equal(1, Assert.IsType<ZThenYHandler>(CommandHandlerCache<ScanCmdY>.Handler).BuildIndex);
    }

    [Fact]
    public async Task Handlers_module_binds_handlers_runners_and_states_of_each_code_unit_late_and_declares_nothing()
    {
        var previous = App.Current;
        // The module is given no hub as an argument, so one is made current for it. The finally
        // block puts the earlier one back because the setting is process-wide.
        App.Current = NewHub();
        try
        {
            var provider = new StateProvider();
            // The function returns a list of type lists, one per code unit; here a single unit
            // holds all fixtures.
            var module = new HandlersModule(() => [Fixtures], provider);
            var installer = new InstallHarness().Create(module, ScriptableModuleFactory.Service(new Gamma()));

            await installer.SetupAndInstall();

            Assert.Equal(("Handlers", 100), (module.name, module.Priority));
            // Gamma was passed second but is listed first, ahead of the handlers module with its
            // priority of 100. Handlers can then find their dependencies already provided.
            Assert.Equal(new[] { "Gamma", "Handlers" }, installer.Modules.Select(m => m.name));
            // Only Gamma appears as registered: the handlers go into the slots and the states into
            // the provider, not into the container.
            Assert.Equal(new[] { typeof(Gamma) }, installer.RegisteredTypes);
            Assert.NotNull(CommandHandlerCache<ScanCmdA>.Handler);
            Assert.NotNull(FlowRunnerCache<ScanFlowA>.Handler);
            Assert.True(provider.IsRegistered(typeof(ShopWidget)));
        }
        finally
        {
            App.Current = previous;
        }
    }

    [Fact]
    public async Task A_handler_whose_dependency_is_missing_fails_the_installation()
    {
        var app = NewHub();
        var bind = new TestModule("bind") { OnInstall = r => AppResolverExtensionForApp.BindAllCommandHandlers(r, [typeof(NeedsMissingHandler)], app) };

        var error = await Assert.ThrowsAsync<ScriptableModule.ScriptableModuleTypeResolveException>(() => new InstallHarness().Install(bind));

        // The message has two lines: the handler that could not be built, then the missing type
        // with its full name. Both name the module, which is what someone reading a failed boot
        // needs.
        Assert.Equal(
            "Failed to resolve instance of 'NeedsMissingHandler' in module 'bind'\nNo provider found for 'Korvane.Foundation.Tests.Install.IPurchasingStandIn' in module 'bind'",
            error.Message);
    }

    [Fact]
    public void Emulated_deep_links_replace_the_pending_one_and_an_empty_one_counts_as_none()
    {
        var previous = App.Current;
        var app = NewHub();
        App.Current = app;
        try
        {
            var emulator = new DeeplinkEmulatorModule();
            // Neither link is consumed in between, so the second takes the place of the first and
            // nothing queues up.
            emulator.EmulateDeeplink("game://first");
            emulator.EmulateDeeplink("game://second");
            Assert.True(app.TryConsumeDeeplink(out var link));
            Assert.Equal("game://second", link);

            // The earlier link has been consumed by now, so a false result means that the empty
            // link was not taken as a pending one.
            emulator.EmulateDeeplink(string.Empty);
            Assert.False(app.TryConsumeDeeplink(out _));
        }
        finally
        {
            App.Current = previous;
        }
    }
}
