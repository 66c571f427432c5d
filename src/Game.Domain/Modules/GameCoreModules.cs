using Korvane;
using Korvane.DropSystem;
using Korvane.FeatureToggles;
using Korvane.Install;
using Korvane.Modules.GameDef;
using Korvane.Modules.UserData;
using Korvane.Platform.Assets;
using Korvane.UserData;

namespace Game.Domain.Modules;

/// <summary>Loads the game's definitions from the "Configs" texts and offers each collection by its type.</summary>
[ScriptableModule("Game Core")]
public sealed class GameDefModule : GameDefBaseModule<GameDef>
{
    // The game does not run on definitions it cannot run: every fault is found here, at start-up,
    // rather than by the first model or command that meets it.
    protected override GameDef CreateDef(IEnumerableCache<TextAsset> cache)
    {
        var def = GameDef.FromCache(cache);
        if (CheckDefinitions)
        {
            Defs.DefinitionChecks.Run(def);
        }

        return def;
    }

    /// <summary>
    /// Off only for tests of a model over a definition set that the game refuses (no biome, no star
    /// lock), which exercise what the model does at such an edge.
    /// </summary>
    public bool CheckDefinitions { get; init; } = true;
}

/// <summary>Loads the saved game, or starts an empty one, and offers each child record by its type.</summary>
[ScriptableModule("Game Core")]
public sealed class GameUserDataModule : UserDataModuleBase<GameData>
{
    public override void Setup(ScriptableModule.ModuleSetup setup)
    {
        // Before anything is loaded: the load takes the save format's formatter set as it stands.
        DropFormatter.RegisterWithSaveFormat();
        base.Setup(setup);
        setup.Provides<IPlaytimeStats>();
    }

    protected override GameData CreateUserData(UdArgs handle) => new(handle);

    // The feature variants tell an old player by play time as well as by the first-open preference.
    protected override Task Install(ScriptableModule.Resolver resolver, GameData data)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        ArgumentNullException.ThrowIfNull(data);
        resolver.Register<IPlaytimeStats>().To(data.UserStats);
        return Task.CompletedTask;
    }
}
