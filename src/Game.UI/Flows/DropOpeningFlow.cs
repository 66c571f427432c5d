using Game.Domain;
using Korvane;
using Korvane.DropSystem;

namespace Game.UI.Flows;

/// <summary>Opens every queued reward, in queue order, showing the congratulations screen for those that ask for it.</summary>
public readonly record struct DropOpeningFlow : IFlow;

/// <summary>
/// Empties the saved drop queue one entry at a time. The queue is read again before every entry, so
/// a reward queued while a congratulations screen is up is opened in the same run, behind the one
/// shown. Granting and dequeuing are the open command's: an entry the run did not reach (the player
/// quit, or something failed) stays saved in the queue for a later run.
/// </summary>
public sealed class DropOpeningFlowRunner(GameData gameData) : IFlowRunner<DropOpeningFlow>
{
    private readonly UdDropRepo drops = (gameData ?? throw new ArgumentNullException(nameof(gameData))).Drops;

    public async Task Execute(FlowContext context, DropOpeningFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        while (!drops.IsEmpty)
        {
            var entry = drops.First;
            var guid = entry.Guid;
            if (entry.Drop.ItemTypeIs(CoreConstants.LootBoxTypes.CONGRATULATIONS))
            {
                await NavigatorRoutes.PushDropCongratulationsMenu(context.Root(), entry.Drop);
            }

            context.Execute(new OpenDropCommand(guid));
        }
    }
}
