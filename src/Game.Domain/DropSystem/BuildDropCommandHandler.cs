/*
 * Dispatches a reward definition to the build command that matches its runtime class and returns
 * the Drop that command yields, so the building rules stay in the separate handlers.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Currencies;
using Game.Domain.Defs.Drops;
using Game.Domain.Mastery;
using Korvane;
using Korvane.DropSystem;

namespace Game.Domain.DropSystem;

/// <summary>Turns a reward definition into a drop, by the definition's class.</summary>
public sealed class BuildDropCommandHandler : ICommandHandler<BuildDropCommand, Drop>
{
    public Drop Execute(CommandContext context, BuildDropCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        // A null Def matches no type pattern and reaches the last arm, which throws with an empty
        // type name; a new definition class needs its own arm.
        return command.Def switch
        {
            CurrencyDropDef currency => context.Execute<BuildCurrencyDropCommand, Drop>(new BuildCurrencyDropCommand(currency)),
            BrokenCardDropDef card => context.Execute<BuildBrokenCardDropCommand, Drop>(new BuildBrokenCardDropCommand(card)),
            BrokenCardOfRarityDropDef rarity => context.Execute<BuildBrokenCardOfRarityDropCommand, Drop>(new BuildBrokenCardOfRarityDropCommand(rarity)),
            _ => throw new InvalidOperationException("Unknown drop type '" + (command.Def?.GetType().Name ?? string.Empty) + "'"),
        };
    }
}
