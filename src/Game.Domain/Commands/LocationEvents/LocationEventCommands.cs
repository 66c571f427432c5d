/*
 * Carries a location event from start-up through activation to its end. Start-up gives each event
 * definition a record; activation turns a spawned event into a chest, card battle or blacksmith
 * and stores the resulting key in TypedModelKey; finishing reads that key back, closes the typed
 * content and marks the event destroyed. Activation must therefore run before finishing, as the
 * key is the one link between the two.
 */
using Game.Domain.Commands.LocationBlacksmiths;
using Game.Domain.Commands.LocationCardBattles;
using Game.Domain.Commands.LocationChests;
using Game.Domain.Configuration;
using Game.Domain.Defs.LocationEvents;
using Game.Domain.Events;
using Game.Domain.Models.LocationEvents;
using Korvane;
using Korvane.Platform.Logging;

namespace Game.Domain.Commands.LocationEvents;

/// <summary>The hero reached a spawned event: it becomes a concrete chest, card battle or blacksmith.</summary>
public readonly record struct ActivateLocationEventCommand(string targetAliveLocationEventGuid) : ICommand;

/// <summary>The event has been played: its typed finish runs and it leaves the world.</summary>
public readonly record struct FinishLocationEventCommand(string aliveLocationEventGuid) : ICommand;

/// <summary>Gives every kind of location event its saved record.</summary>
public readonly record struct InitialConfigureLocationEventsCommand : ICommand;

/// <summary>
/// Chooses the nested command by family type and keeps its string result. A new LocationEventType
/// needs a case here and in the finish handler, or both log it as unexpected.
/// </summary>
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

        // Checked before the switch, because the nested commands change state of their own: the
        // chest one, for example, draws a chest and makes it active.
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
            // A chest event with no chest available also ends up with Undefined, returned by the
            // nested handler rather than set here.
            case LocationEventType.Chest:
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

        aliveEvent.Data.TypedModelKey.Value = typedKey;
    }
}

/// <summary>
/// Runs the typed finish first and destroys the event last; an unknown guid returns before either
/// step.
/// </summary>
public sealed class FinishLocationEventCommandHandler(AliveLocationEventsModel aliveEvents) : ICommandHandler<FinishLocationEventCommand>
{
    public void Execute(CommandContext context, FinishLocationEventCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!aliveEvents.TryGetByGuid(command.aliveLocationEventGuid, out var aliveEvent))
        {
            Log.Error("current location event data not found");
            return;
        }

        // For an event that became nothing this is Undefined, which the chest finish handler
        // reports as a key it cannot find.
        var typedKey = aliveEvent.TypedModelKey;
        switch (aliveEvent.Family.Type)
        {
            // Breaks rather than returns, so an empty event is still marked destroyed and
            // announced.
            case LocationEventType.Empty:
                Log.Error("Cannot finish empty event");
                break;
            case LocationEventType.Chest:
                context.Execute(new FinishLocationChestCommand(typedKey));
                break;
            case LocationEventType.CardBattle:
                context.Execute(new FinishLocationCardBattleCommand(typedKey));
                break;
            case LocationEventType.Blacksmith:
                context.Execute(new FinishLocationBlacksmithCommand(typedKey));
                break;
            default:
                Log.Error("Unexpected location event type");
                break;
        }

        // Whatever the kind, a finished event leaves the world.
        aliveEvent.Data.FinishedAndDestroyed.Value = true;
        // Comes after the flag is written, so a listener that checks the event sees it as
        // destroyed; the guid tells it which one.
        context.PublishEvent(new LocationEventDestroyedEventData(aliveEvent.Guid));
    }
}

/// <summary>
/// Gives no callback to GetOrCreateAll, so existing records are not touched and new ones keep their
/// defaults.
/// </summary>
public sealed class InitialConfigureLocationEventsCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureLocationEventsCommand>
{
    public void Execute(CommandContext context, InitialConfigureLocationEventsCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.LocationEvents.Items, static d => d.key, gameData.LocationEvents.Lookup);
}
