/*
 * Builds a currency drop by copying the currency and amount from the definition; it only makes the
 * value, and no balance changes until the drop is opened.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Currencies;
using Game.Domain.Defs.Drops;
using Game.Domain.Mastery;
using Korvane;
using Korvane.DropSystem;

namespace Game.Domain.DropSystem;

public readonly record struct BuildCurrencyDropCommand(CurrencyDropDef def) : ICommand<Drop>;

public sealed class BuildCurrencyDropCommandHandler : ICommandHandler<BuildCurrencyDropCommand, Drop>
{
    public Drop Execute(CommandContext context, BuildCurrencyDropCommand command) =>
        Drop.Int(CoreConstants.DropTypes.CURRENCY, command.def.currency, command.def.amount);
}
