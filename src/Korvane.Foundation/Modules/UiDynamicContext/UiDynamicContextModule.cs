using Korvane.Install;

namespace Korvane.Modules.UiDynamicContext;

/// <summary>Registers the registry of dynamic screen data, which the screens and the world share.</summary>
public sealed class UiDynamicContextModule : CodeBuiltModule
{
    public override string name => "UiDynamicContext";

    public override void Setup(ScriptableModule.ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<Korvane.UI.UiDynamicContext>();
    }

    public override Task Install(ScriptableModule.Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        resolver.Register<Korvane.UI.UiDynamicContext>().To(new Korvane.UI.UiDynamicContext());
        return Task.CompletedTask;
    }
}
