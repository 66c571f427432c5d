using Game.Domain.Configuration;
using Game.Domain.Models.LocationBlacksmiths;
using Korvane;
using Korvane.DropSystem;
using Korvane.Platform.Logging;

namespace Game.Domain.Commands.LocationBlacksmiths;

public readonly record struct FinishLocationBlacksmithCommand(string locationBlacksmithKey) : ICommand;

public sealed class FinishLocationBlacksmithCommandHandler(LocationBlacksmithsModel blacksmiths) : ICommandHandler<FinishLocationBlacksmithCommand>
{
    // The trades are made during the play; closing only checks the blacksmith exists.
    public void Execute(CommandContext context, FinishLocationBlacksmithCommand command) =>
        _ = blacksmiths.Get(command.locationBlacksmithKey);
}
