/*
 * Holds the drop screen together with the views for what it can show: currency, minerals and
 * collectible cards. In each pair an interface says what the view reads, and the view maps it to
 * variable names for its asset. The screen and the card preview also draw a nested State into a
 * panel after the base render, while the screen alone sends an event back, claim.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Drops;

public interface ICurrencyDropState
{
    string CurrencyKey { get; }

    int Amount { get; }
}

public interface IMineralDropState
{
    string MineralKey { get; }

    int Amount { get; }
}

public interface ICollectibleCardDropState
{
    string CardKey { get; }

    string Rarity { get; }

    int Amount { get; }
}

public interface IDropCollectibleCardPreviewState
{
    string CardKey { get; }

    int Amount { get; }

    /// <summary>
    /// Carries the whole card face as its own state, so this interface needs only the key and the
    /// amount.
    /// </summary>
    State CardPreview { get; }
}

public interface IDropScreenState
{
    string DropType { get; }

    string DropKey { get; }

    State Drops { get; }

    void Claim();
}

public sealed class CurrencyDropView(ViewNode node) : AutoView<ICurrencyDropState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("currency_key", () => State.CurrencyKey, "coins"),
        this.Variable("currency_amount", () => State.Amount, 100),
    ];
}

public sealed class MineralDropViewView(ViewNode node) : AutoView<IMineralDropState>(node)
{
    /// <summary>
    /// The amount is bound as plain amount here, whereas currency uses currency_amount and cards
    /// use card_amount; an asset must ask for the name its own view declares.
    /// </summary>
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("mineral_key", () => State.MineralKey, "wood"),
        this.Variable("amount", () => State.Amount, 10),
    ];
}

public sealed class CollectibleCardDropView(ViewNode node) : AutoView<ICollectibleCardDropState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("card_key", () => State.CardKey, "white_thief"),
        this.Variable("card_amount", () => State.Amount, 1),
        this.Variable("rarity", () => State.Rarity, "1"),
    ];
}

/// <summary>A card of the card page; the card face shows in the <c>cardPreviewView</c> slot.</summary>
public sealed class DropCollectibleCardPreviewView(ViewNode node, ViewPanel cardPreviewView) : AutoView<IDropCollectibleCardPreviewState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("card_key", () => State.CardKey, "white_thief"),
        this.Variable("card_amount", () => State.Amount, 1),
    ];

    protected override void Render()
    {
        // The base render stays in the override because the view's own rendering happens there;
        // the panel below only adds the nested face.
        base.Render();
        cardPreviewView.Render(State.CardPreview, link: false);
    }
}

public sealed class DropScreenView(ViewNode node, ViewPanel dropsPanel) : AutoView<IDropScreenState>(node)
{
    /// <summary>
    /// Both values are strings taken unchanged from the state, so choosing texts or pictures for a
    /// type and key is left to the asset.
    /// </summary>
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("drop_type", () => State.DropType, "congratulations"),
        this.Variable("drop_key", () => State.DropKey, "daily_reward"),
    ];

    /// <summary>
    /// The claim is for the screen as a whole: no drop is passed along, so the state must know what
    /// is being claimed.
    /// </summary>
    protected override AutoViewEventBinding[] Events => [this.Event("claim", () => State.Claim())];

    protected override void Render()
    {
        base.Render();
        dropsPanel.Render(State.Drops, link: false);
    }
}
