/*
 * Carries one category name from the shop list to its header view: the widget holds the string,
 * and the state passes it on unchanged as the header status.
 */
using Game.Domain.Shop;
using Game.UI.Flows;
using Game.UI.Views.Shop;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Widgets.Shop;

/// <summary>The title over one category of packs.</summary>
public sealed class ShopMenuHeaderWidget : Widget
{
    public ShopMenuHeaderWidget(string header)
    {
        // Only null is refused; an empty category passes and gives an empty status.
        Header = header ?? throw new ArgumentNullException(nameof(header));
    }

    public string Header { get; }
}

public sealed class ShopMenuHeaderWidgetState : ViewState<ShopMenuHeaderWidget>, IShopMenuHeaderState
{
    public override string View => UiConstants.Views.Shop.Header;

    public string HeaderStatus => Widget.Header;

    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());
}
