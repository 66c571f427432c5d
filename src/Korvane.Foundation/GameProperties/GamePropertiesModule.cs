using Korvane.Install;

namespace Korvane.GameProperties;

/// <summary>Installs the game-properties model over the saved properties record and the shared formula contexts.</summary>
public sealed class GamePropertiesModule : IScriptableModule
{
    public string name => "Game Properties";

    public bool IsPlatformSupported(string platform) => true;

    public void Setup(ScriptableModule.ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<GamePropertiesModel>();
    }

    public Task Install(ScriptableModule.Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        return resolver.Register<GamePropertiesModel>().ToAsync<GamePropertiesModel>();
    }

    public void PreInstall()
    {
    }

    public void PostInstall()
    {
    }
}
