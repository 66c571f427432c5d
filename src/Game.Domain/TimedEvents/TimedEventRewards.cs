using Game.Domain.Currencies;
using Korvane;
using Korvane.DropSystem;
using Korvane.Platform.Logging;

namespace Game.Domain.TimedEvents;

internal static class TimedEventRewards
{
    /// <summary>The built reward of <paramref name="level"/>; none, with an error, when the definition lists none for it.</summary>
    public static Drop Build(CommandContext context, TimedEventModel kind, int level)
    {
        if (!kind.TryGetRewardDefForLevel(level, out var def))
        {
            Log.Error("Timed event '" + kind.Key + "' has no reward for level " + level);
            return Drop.None;
        }

        return context.Execute<BuildDropCommand, Drop>(new BuildDropCommand(def));
    }
}
