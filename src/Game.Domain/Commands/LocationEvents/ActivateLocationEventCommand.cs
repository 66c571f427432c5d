/*
 * Turns a spawned event into its concrete content. The handler finds the event by guid, runs the
 * nested activation command that fits its family type, and stores the key this returns on the
 * event. FinishLocationEventCommand later reads that key to close the same chest, battle or
 * blacksmith.
 */
using Game.Domain.Commands.LocationBlacksmiths;
using Game.Domain.Commands.LocationCardBattles;
using Game.Domain.Commands.LocationChests;
using Game.Domain.Defs.LocationEvents;
using Game.Domain.Models.LocationEvents;
using Korvane;
using Korvane.Platform.Logging;

namespace Game.Domain.Commands.LocationEvents;

/// <summary>The hero reached a spawned event: it becomes a concrete chest, card battle or blacksmith.</summary>
public readonly record struct ActivateLocationEventCommand(string targetAliveLocationEventGuid) : ICommand;

public sealed class ActivateLocationEventCommandHandler(AliveLocationEventsModel aliveEvents) : ICommandHandler<ActivateLocationEventCommand>
{
    /// <summary>The typed key of an event that became nothing.</summary>
    public const string Undefined = "undefined";

    public void Execute(CommandContext context, ActivateLocationEventCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!aliveEvents.TryGetByGuid(command.targetAliveLocationEventGuid, out var aliveEvent))
        {
            Log.Error("current location event data not found");
            return;
        }

        // Finishing sets this flag; without the check a finished event would activate new content
        // and have its typed key overwritten.
        if (aliveEvent.FinishedAndDestroyed)
        {
            Log.Error("Trying to activate destroyed location event");
            return;
        }

        string typedKey;
        switch (aliveEvent.Family.Type)
        {
            case LocationEventType.Empty:
                Log.Error("cannot activate empty event");
                typedKey = Undefined;
                break;
            case LocationEventType.Chest:
                // The command has no fields, so default is a complete value. With no chest
                // available the nested handler returns Undefined itself.
                typedKey = context.Execute<ActivateLocationChestCommand, string>(default);
                break;
            case LocationEventType.CardBattle:
                typedKey = context.Execute<ActivateLocationCardBattleCommand, string>(default);
                break;
            case LocationEventType.Blacksmith:
                typedKey = context.Execute<ActivateLocationBlacksmithCommand, string>(default);
                break;
            default:
                Log.Error("Unexpected location event type");
                typedKey = Undefined;
                break;
        }

        // Written for Undefined too, so the event records that it became nothing.
        aliveEvent.Data.TypedModelKey.Value = typedKey;
    }
}
