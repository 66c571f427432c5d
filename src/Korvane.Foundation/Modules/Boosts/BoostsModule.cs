using Korvane.Boosts;
using Korvane.Cheats;
using Korvane.GameProperties;
using Korvane.Install;

namespace Korvane.Modules.Boosts;

/// <summary>
/// Binds the boost details' debug switch: with the game property "show_nothing_boosts" on, details
/// also list the modifiers that change nothing. The property can be switched from the debug console.
/// </summary>
public sealed class BoostsModule : CodeBuiltModule
{
    public override string name => "Boosts";

    public override async Task Install(ScriptableModule.Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var properties = await resolver.Get<GamePropertiesModel>();
        var cheats = await resolver.Get<ICheatGamePropertiesRegistry>();
        cheats.Register(AppGameProperties.Booleans.ShowNothingBoostsInDetails);
        BoostValue.ShowNothingBoostsInDetails = () => properties.Get(AppGameProperties.Booleans.ShowNothingBoostsInDetails);
    }
}
