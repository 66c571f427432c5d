using Game.Domain.Models.LocationEvents;
using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.Domain.Notifiers;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Game.ECS.Effects;
using Game.UI.Widgets.WorldUi;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Widgets.MainMenu;

/// <summary>The layer of world-anchored widgets (the deposits' health bars) under the rest of the menu.</summary>
public sealed class MainMenuDynamicWidget : StatefulWidget
{
}

/// <summary>
/// Builds one layered stack once and keeps it: its one layer holds a health bar for every data item
/// the world publishes in the dynamic context, each placed by the world over its deposit, and follows
/// the items as deposits come and go.
/// </summary>
public sealed class MainMenuDynamicState : BuilderState<MainMenuDynamicWidget>
{
    [Inject] private UiDynamicContext uiDynamicContext = null!;
    private Widget? tree;

    public override void InitState() => tree = new Stack { Children = [DynamicStack<MineralHealthBarDynamicData>(data => new MineralHealthBarWidget(data))] };

    public override Widget Build() => tree!;

    /// <summary>An unpositioned stack of the widgets the context keeps for the items of type <typeparamref name="T"/>.</summary>
    private LiveStack DynamicStack<T>(Func<T, Widget> convert)
        where T : notnull => new() { Children = uiDynamicContext.Get(Lifetime, convert) };
}
