using Game.UI.Views.Drops;
using Game.UI.Widgets.CollectibleCards;
using Korvane.DropSystem;
using Korvane.UI;
using Korvane.Platform.Logging;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.Drops;

/// <summary>One reward tile: a currency, mineral or card tile by the drop's item type.</summary>
public sealed class DropWidget : Widget
{
    public DropWidget(Drop drop, DropWidgetSize size)
    {
        Drop = drop;
        Size = size;
    }

    public Drop Drop { get; }

    public DropWidgetSize Size { get; }
}

/// <summary>Picks the tile of a drop. The tile is keyed by its size, so a new size makes a new tile with its own template.</summary>
public sealed class DropState : BuilderState<DropWidget>
{
    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());

    public override Widget Build()
    {
        var widget = Widget;
        var drop = widget.Drop;
        var type = drop.GetItemType();
        var sizeKey = new ValueKey<DropWidgetSize>(widget.Size);
        switch (type)
        {
            case "currency":
                return new CurrencyDropWidget(drop.ItemKey, drop.IntAmount, widget.Size) { Key = sizeKey };
            case "broken_card":
            case "collectible_card":
                return new CollectibleCardDropWidget(drop.ItemKey, drop.IntAmount, widget.Size) { Key = sizeKey };
            case "mineral":
                return new MineralDropWidget(drop.ItemKey, drop.IntAmount, widget.Size) { Key = sizeKey };
            default:
                Log.Error("Unknown drop item type: " + type);
                return new Empty();
        }
    }
}
