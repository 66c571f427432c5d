using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.LocationCardBattles;

public interface ILocationBattleCardState
{
    string UniqueId { get; }

    string Rarity { get; }

    State Preview { get; }

    void Click();
}

/// <summary>One slot; its card face shows in the <c>preview</c> slot, and its animations register under its identifier.</summary>
public sealed class LocationBattleCardView(ViewNode node, ViewPanel preview) : AutoView<ILocationBattleCardState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("unique_id", () => State.UniqueId, "my_card_1"),
        this.Variable("rarity", () => State.Rarity, "1"),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("click", () => State.Click())];

    protected override void Render()
    {
        base.Render();
        preview.Render(State.Preview, link: false);
    }
}
