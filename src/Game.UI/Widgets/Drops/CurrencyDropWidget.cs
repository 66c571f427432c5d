/*
 * Shows a currency reward as a tile in one of three sizes. The widget holds the values it was
 * built with, and its state reads them back through Widget for the view and lets DropTemplates
 * choose the template.
 */
using Game.UI.Views.Drops;
using Korvane.DropSystem;
using Korvane.UI;
using Korvane.Platform.Logging;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.Drops;

public sealed class CurrencyDropWidget(string currencyKey, int amount, DropWidgetSize size) : Widget
{
    /// <summary>
    /// A null key fails here, when the tile is built, before the view can read it.
    /// </summary>
    public string CurrencyKey { get; } = currencyKey ?? throw new ArgumentNullException(nameof(currencyKey));

    public int Amount { get; } = amount;

    public DropWidgetSize Size { get; } = size;
}

public sealed class CurrencyDropState : ViewState<CurrencyDropWidget>, ICurrencyDropState
{
    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());

    public override string View => DropTemplates.BySize(Widget.Size, UiConstants.Views.Drops.CurrencyDropSmall, UiConstants.Views.Drops.CurrencyDropMedium, UiConstants.Views.Drops.CurrencyDropLarge);

    public string CurrencyKey => Widget.CurrencyKey;

    public int Amount => Widget.Amount;
}
