/*
 * Checks the modules that ScriptableModuleFactory builds from code: first their names, priority
 * and platform support, then what they put in the container when InstallHarness installs them, and
 * last how two of them clash over one type. Gadget is the target for the factory modules, with a
 * constructor that mixes plain values and a service. A separate class checks the UI context module
 * in the same way.
 */
using Korvane.Install;
using Xunit;

namespace Korvane.Foundation.Tests.Install;

/// <summary>
/// The label and count can only come from the caller of a factory, while Gamma can be passed in or
/// taken from the container, depending on the WithArgs type list.
/// </summary>
public sealed class Gadget
{
    public Gadget(string label, int count, Gamma gamma)
    {
        Label = label;
        Count = count;
        Gamma = gamma;
    }

    public string Label { get; }

    public int Count { get; }

    public Gamma Gamma { get; }
}

public class ScriptableModuleFactoryTests
{
    [Fact]
    public void Code_built_modules_are_named_after_their_types_support_every_platform_and_are_not_logged()
    {
        var modules = new[]
        {
            ScriptableModuleFactory.Service<IAlpha, Alpha>(),
            ScriptableModuleFactory.Service(new Gamma()),
            ScriptableModuleFactory.Model<Beta>(),
            ScriptableModuleFactory.Factory<Gadget>().WithArgs<string>(),
            ScriptableModuleFactory.Factory<Gadget>().WithArgs<string, int>(),
            ScriptableModuleFactory.Factory<Gadget>().WithArgs<string, int, Gamma>(),
        };

        // A service is named after the type it is registered as, so Service<IAlpha, Alpha> gives
        // "IAlpha". A factory name uses the short name of the product but full names for the
        // arguments, which is why int appears as System.Int32.
        Assert.Equal(
            new[]
            {
                "IAlpha", "Gamma", "Beta",
                "Factory<Gadget :: System.String>",
                "Factory<Gadget :: System.String, System.Int32>",
                "Factory<Gadget :: System.String, System.Int32, Korvane.Foundation.Tests.Install.Gamma>",
            },
            modules.Select(m => m.name));
        Assert.All(modules, m =>
        {
            Assert.IsAssignableFrom<INonLoggedScriptableModule>(m);
            Assert.Equal(0, ScriptableModulePriority.GetPriority(m));
            // A made-up platform name shows that no platform list is consulted.
            Assert.True(m.IsPlatformSupported("NOT_A_PLATFORM"));
        });
    }

    [Fact]
    public async Task Code_built_modules_install_what_they_declare()
    {
        var gamma = new Gamma();
        var harness = new InstallHarness();

        // The factory and the model stand ahead of the services they depend on, so this also shows
        // that dependencies need not be listed first.
        await harness.Install(
            ScriptableModuleFactory.Factory<Gadget>().WithArgs<string, int>(),
            ScriptableModuleFactory.Model<Beta>(),
            ScriptableModuleFactory.Service<IAlpha, Alpha>(),
            ScriptableModuleFactory.Service(gamma));

        Assert.Same(harness.Get<IAlpha>(), harness.Get<Beta>().Alpha);
        Assert.Same(gamma, harness.Get<Gamma>());
        // Only the string and the int are passed here; the third constructor argument, Gamma, is
        // filled from the container.
        var widget = harness.Get<Func<string, int, Gadget>>()("w", 3);
        Assert.Equal(("w", 3), (widget.Label, widget.Count));
        Assert.Same(gamma, widget.Gamma);
    }

    [Fact]
    public async Task Two_installer_modules_for_one_type_fail_in_setup_naming_both()
    {
        var error = await Assert.ThrowsAsync<ScriptableModuleInstallException>(() => new InstallHarness().Install(
            ScriptableModuleFactory.Service<IAlpha, Alpha>(),
            ScriptableModuleFactory.Service<IAlpha>(new Alpha())));

        // Both modules take their name from the service type, so the message shows "IAlpha" on
        // both sides even though one was given a type and the other an instance.
        Assert.Equal("Type 'Korvane.Foundation.Tests.Install.IAlpha' cannot be provided by 'IAlpha' because it already provided by 'IAlpha'", error.Message);
    }
}

public class UiDynamicContextModuleTests
{
    [Fact]
    public async Task Registers_one_new_registry_under_its_own_type()
    {
        var module = new Korvane.Modules.UiDynamicContext.UiDynamicContextModule();
        var harness = new InstallHarness();

        await harness.Install(module);

        Assert.Equal(("UiDynamicContext", 0), (module.name, ScriptableModulePriority.GetPriority(module)));
        Assert.NotNull(harness.Get<Korvane.UI.UiDynamicContext>());
    }
}
