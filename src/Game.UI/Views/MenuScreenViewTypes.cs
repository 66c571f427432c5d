/*
 * Registers the daily rewards and star road views with their slot names and factories. A factory
 * wraps the slots its view needs in panels; views without nested content get only the root node.
 */
using Game.UI.Views.DailyRewards;
using Game.UI.Views.StarRoad;
using Korvane.UI;

namespace Game.UI.Views;

/// <summary>The view types of the daily rewards and star road screens, by the names their view assets give them.</summary>
public static class MenuScreenViewTypes
{
    public static void Register()
    {
        // The names come from nameof, so renaming a class also changes the name it is registered
        // under, and the asset must follow.
        ViewTypes.Register(new ViewTypeInfo(nameof(DailyRewardsView), ["content"], static i => new DailyRewardsView(i.Root, new ViewPanel(i.Slot("content")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(DailyRewardViewView), ["content"], static i => new DailyRewardViewView(i.Root, new ViewPanel(i.Slot("content")))));

        ViewTypes.Register(new ViewTypeInfo(nameof(StarRoadMenuView), ["unlockedRewards"], static i => new StarRoadMenuView(i.Root, new ViewPanel(i.Slot("unlockedRewards")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(StarRoadHeaderView), [], static i => new StarRoadHeaderView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(StarRoadItemView), [], static i => new StarRoadItemView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(StarRoadClaimDialogView), [], static i => new StarRoadClaimDialogView(i.Root)));
    }
}
