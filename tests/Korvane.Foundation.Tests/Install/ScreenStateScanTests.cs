/*
 * Checks how scanning a list of types binds screen states to widget types, and when a state is
 * skipped. The small widget and state classes are the input: tests hand them to
 * BindAllWidgetStates from a module's install callback, or ask ShouldSkip about them. The provider
 * is filled while InstallHarness runs, so checks on it come after the awaited Install.
 */
using Korvane.Install;
using Korvane.Platform.Screens;
using Xunit;

namespace Korvane.Foundation.Tests.Install;

public interface IPurchasingStandIn
{
}

public sealed class PurchasingStandIn : IPurchasingStandIn
{
}

public sealed class ShopWidget : Widget
{
}

public sealed class MenuWidget : Widget
{
}

/// <summary>
/// Shared by the abstract, the skipped and the plain state below, so one check that this widget
/// type is unregistered covers all three.
/// </summary>
public sealed class PanelWidget : Widget
{
}

public class ShopState : ViewState<ShopWidget>
{
    public ShopState(Gamma gamma)
    {
        Gamma = gamma;
    }

    public Gamma Gamma { get; }

    public override string View => "ui/Shop";
}

// Concrete state derived from another concrete state: same widget type as its base.
public sealed class FancyShopState : ShopState
{
    public FancyShopState(Gamma gamma)
        : base(gamma)
    {
    }
}

public sealed class MenuState : BuilderState<MenuWidget>
{
    public override Widget Build() => new Empty();
}

public abstract class AbstractPanelState : ViewState<PanelWidget>
{
}

[SkipInstallWithoutDependency(typeof(IPurchasingStandIn))]
public sealed class SkippedPanelState : AbstractPanelState
{
    public override string View => "ui/Panel";
}

// A state whose chain holds neither generic base registers nothing.
public sealed class PlainState : State<PanelWidget>
{
}

public class ScreenStateScanTests
{
    [Fact]
    public async Task States_register_a_fresh_factory_under_the_widget_type_of_their_generic_base()
    {
        var provider = new StateProvider();
        var types = new[] { typeof(ShopState), typeof(MenuState), typeof(AbstractPanelState), typeof(SkippedPanelState), typeof(PlainState), typeof(Gamma) };
        var scan = new TestModule("scan") { OnInstall = r => AppResolverExtensionForStateProvider.BindAllWidgetStates(r, types, provider) };

        await new InstallHarness().Install(scan, ScriptableModuleFactory.Service(new Gamma()));

        var first = Assert.IsType<ShopState>(provider.Create(new ShopWidget()));
        var second = Assert.IsType<ShopState>(provider.Create(new ShopWidget()));
        Assert.NotSame(first, second);
        // Two Create calls give two states but the same Gamma: the factory makes the state fresh,
        // while its constructor argument is the instance installed by the service module.
        Assert.Same(first.Gamma, second.Gamma);
        Assert.IsType<MenuState>(provider.Create(new MenuWidget()));
        Assert.False(provider.IsRegistered(typeof(PanelWidget)));
    }

    [Fact]
    public async Task A_derived_concrete_state_registers_under_its_base_class_widget_type()
    {
        var provider = new StateProvider();
        // FancyShopState is scanned alone because ShopState would register under the same
        // ShopWidget key. That key comes from ViewState<ShopWidget>, two levels up the chain.
        var scan = new TestModule("scan") { OnInstall = r => AppResolverExtensionForStateProvider.BindAllWidgetStates(r, [typeof(FancyShopState)], provider) };

        await new InstallHarness().Install(scan, ScriptableModuleFactory.Service(new Gamma()));

        Assert.IsType<FancyShopState>(provider.Create(new ShopWidget()));
    }

    [Fact]
    public async Task Skip_rule_needs_a_static_provider_of_the_named_type_own_or_inherited_annotation()
    {
        // Keys join the asking module's name and the phase, so askers from two separate installs
        // can share the dictionary without overwriting each other.
        var results = new Dictionary<string, bool>();
        TestModule Asker(string name) => new(name)
        {
            OnSetup = s => results[name + " setup"] = s.ShouldSkip(typeof(SkippedPanelState)),
            OnInstall = r =>
            {
                results[name + " install"] = r.ShouldSkip(typeof(SkippedPanelState));
                results[name + " plain"] = r.ShouldSkip(typeof(PlainState));
                return Task.CompletedTask;
            },
        };
        // Claims the interface through a dynamic filter only. By the time "without" asks in its
        // install phase this claim has been made, and the answer is still to skip, so a dynamic
        // claim does not count.
        var dynamicOnly = new TestModule("dynamic") { OnSetup = s => s.ProvidesDynamic(t => t == typeof(IPurchasingStandIn)) };

        await new InstallHarness().Install(Asker("without"), dynamicOnly);
        await new InstallHarness().Install(Asker("before"), ScriptableModuleFactory.Service<IPurchasingStandIn, PurchasingStandIn>(), Asker("after"));

        Assert.True(results["without setup"]);
        Assert.True(results["without install"]);
        Assert.False(results["without plain"]);

        // The setup-phase form sees only the modules set up before the asking one.
        Assert.True(results["before setup"]);
        Assert.False(results["after setup"]);
        // The module told to skip during setup gets the opposite answer here, because the service
        // module was set up in between.
        Assert.False(results["before install"]);
        Assert.True(AppResolverExtensions.HasSkipAttribute(typeof(SkippedPanelState)));
        Assert.False(AppResolverExtensions.HasSkipAttribute(typeof(PlainState)));
    }
}
