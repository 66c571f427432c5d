/*
 * Shows a mineral reward as a tile in one of three sizes. The widget fixes key, amount and size
 * when it is built; its state exposes the first two to the view and uses the size only to pick the
 * template.
 */
using Game.UI.Views.Drops;
using Korvane.DropSystem;
using Korvane.UI;
using Korvane.Platform.Logging;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.Drops;

public sealed class MineralDropWidget(string mineralKey, int amount, DropWidgetSize size) : Widget
{
    /// <summary>
    /// Throws on null at construction, so the state's MineralKey has a value to return.
    /// </summary>
    public string MineralKey { get; } = mineralKey ?? throw new ArgumentNullException(nameof(mineralKey));

    public int Amount { get; } = amount;

    public DropWidgetSize Size { get; } = size;
}

public sealed class MineralDropState : ViewState<MineralDropWidget>, IMineralDropState
{
    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());

    public override string View => DropTemplates.BySize(Widget.Size, UiConstants.Views.Drops.MineralDropSmall, UiConstants.Views.Drops.MineralDropMedium, UiConstants.Views.Drops.MineralDropLarge);

    public string MineralKey => Widget.MineralKey;

    public int Amount => Widget.Amount;
}
