using Korvane.Install;

namespace Korvane.Modules.Boosts;

/// <summary>
/// The boosts of the game domain. The game's boost services come with the domain layer; this module
/// holds their place in the boot's list. The debug property "show_nothing_boosts" is the domain's.
/// </summary>
public sealed class BoostsModule : CodeBuiltModule
{
    public override string name => "Boosts";
}
