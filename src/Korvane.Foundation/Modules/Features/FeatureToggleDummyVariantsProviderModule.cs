using Korvane.FeatureToggles;
using Korvane.Install;

namespace Korvane.Modules.Features;

/// <summary>The variant provider of builds without an experiment service: fixed entries set in the module asset.</summary>
[ScriptableModule("Game Core")]
public sealed class FeatureToggleDummyVariantsProviderModule : ScriptableModule
{
    public DummyProvider dummyProvider = new();

    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<IFeatureVariantProvider>();
    }

    public override Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        resolver.Register<IFeatureVariantProvider>().To(dummyProvider);
        return Task.CompletedTask;
    }
}
