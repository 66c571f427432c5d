using Game.Domain.Models.LocationEvents;
using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.Domain.Notifiers;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Game.ECS.Effects;
using Game.UI.Flows;
using Game.UI.Widgets.WorldUi;
using Game.UI.Views.MainMenu;
using Korvane;
using Korvane.GameProperties;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.MainMenu;

/// <summary>
/// An unpositioned stack (children keep their own placement) over a live list of widgets: it renders
/// again whenever the list changes, so children come and go with the list's items.
/// </summary>
public sealed class LiveStack : MultiChildWidget
{
    public override State CreateState() => new LiveStackState();

    private sealed class LiveStackState : MultiChildState<LiveStack>
    {
        protected override void Render()
        {
            // The children are placed untracked; reading the list here is what ties this render to it.
            _ = Widget.Children.Count;
            base.Render();
        }

        protected override void Configure(LiveStack widget)
        {
            Node.Layout = null;
            Node.Rect.Stretch();
        }
    }
}
