/*
 * Runs the command that draws the current blacksmith's recipes again and returns that blacksmith's
 * key to the caller.
 */
using Game.Domain.Configuration;
using Game.Domain.Models.LocationBlacksmiths;
using Korvane;
using Korvane.DropSystem;
using Korvane.Platform.Logging;

namespace Game.Domain.Commands.LocationBlacksmiths;

/// <summary>The hero reached the blacksmith: its offer is drawn anew; gives the blacksmith's key.</summary>
public readonly record struct ActivateLocationBlacksmithCommand : ICommand<string>;

public sealed class ActivateLocationBlacksmithCommandHandler(LocationBlacksmithsModel blacksmiths) : ICommandHandler<ActivateLocationBlacksmithCommand, string>
{
    public string Execute(CommandContext context, ActivateLocationBlacksmithCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        // The current blacksmith is taken before the nested command runs, so the returned key is
        // that of the blacksmith that was current on entry.
        var blacksmith = blacksmiths.Current;
        context.Execute(new ReGenerateBlacksmithRecipesCommand());
        return blacksmith.Key;
    }
}
