using Korvane.Install;

namespace Korvane.GameProperties;

/// <summary>Installs the game-properties model over the saved properties record and the shared formula contexts.</summary>
public sealed class GamePropertiesModule : CodeBuiltModule
{
    public override string name => "Game Properties";

    public override void Setup(ScriptableModule.ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<GamePropertiesModel>();
    }

    public override Task Install(ScriptableModule.Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        return resolver.Register<GamePropertiesModel>().ToAsync<GamePropertiesModel>();
    }
}
