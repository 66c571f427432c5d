using Korvane;
using Korvane.DropSystem;

namespace Game.Domain.Commands.LocationEvents;

internal static class RewardDrops
{
    /// <summary>Builds each reward definition into its drop, in order, by nested build commands.</summary>
    public static Drop[] BuildAll(CommandContext context, DropDef[] rewards)
    {
        var drops = new Drop[rewards.Length];
        for (var i = 0; i < rewards.Length; i++)
        {
            drops[i] = context.Execute<BuildDropCommand, Drop>(new BuildDropCommand(rewards[i]));
        }

        return drops;
    }
}
