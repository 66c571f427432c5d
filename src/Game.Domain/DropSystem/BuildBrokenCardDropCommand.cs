/*
 * Builds a broken-card drop by copying the card and amount from the definition; nothing is drawn
 * at random, and BuildDropCommandHandler sends the command for definitions of this class.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Currencies;
using Game.Domain.Defs.Drops;
using Game.Domain.Mastery;
using Korvane;
using Korvane.DropSystem;

namespace Game.Domain.DropSystem;

public readonly record struct BuildBrokenCardDropCommand(BrokenCardDropDef def) : ICommand<Drop>;

public sealed class BuildBrokenCardDropCommandHandler : ICommandHandler<BuildBrokenCardDropCommand, Drop>
{
    public Drop Execute(CommandContext context, BuildBrokenCardDropCommand command) =>
        Drop.Int(CoreConstants.DropTypes.BROKEN_CARD, command.def.card, command.def.amount);
}
