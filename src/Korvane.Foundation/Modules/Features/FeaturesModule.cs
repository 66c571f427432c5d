using Korvane.Cheats;
using Korvane.FeatureToggles;
using Korvane.Install;

namespace Korvane.Modules.Features;

/// <summary>
/// Installs the feature toggles: builds the model, waits for the saved assignments, adds the debug
/// button of the variant selector and assigns this start's variants.
/// </summary>
public sealed class FeaturesModule : CodeBuiltModule, IScriptableModuleWithPriority
{
    public const string ShowSelectorButton = "Show Feature Selector After Restart";

    public override string name => "Features";

    public int Priority { get; set; } = ScriptableModulePriority.LATE;

    public override void Setup(ScriptableModule.ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<FeatureToggles.Features>();
    }

    public override async Task Install(ScriptableModule.Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var features = await resolver.Register<FeatureToggles.Features>().ToAsync<FeatureToggles.Features>();
        await resolver.Get<UdFeaturesRepo>();

        // The game's user-statistics record tells an old player on a fresh save; a game without one
        // counts every player without the first-open time as new.
        if (resolver.HasProviderFor(typeof(IPlaytimeStats)))
        {
            features.PlaytimeStats = await resolver.Get<IPlaytimeStats>();
        }

        var cheats = await resolver.Get<ICheatButtonsRegistry>();
        cheats.RegisterAction(ShowSelectorButton, static () => FeaturesUI.ShowFeaturesSelectorOnce = true);
        features.Configure();
    }
}
