using Game.UI.Views.Advertisement;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.MainMenu;

public interface IMainMenuBiomePreviewState
{
    State BiomeCard { get; }

    string BiomeKey { get; }

    int CurrentStars { get; }

    int RequiredStars { get; }

    void Info();
}

public interface IMainMenuCardBattlePreviewState
{
    string CardBattleKey { get; }

    int WinCoins { get; }

    int CurrentWins { get; }

    int RequiredWins { get; }

    void Info();
}

public interface IMainMenuMainTimedEventState
{
    int CurrentPoints { get; }

    int MaxPoints { get; }

    string EventCurrencyKey { get; }

    int SecondsToEnd { get; }

    State Reward { get; }

    /// <summary>The localization key of the event's name.</summary>
    string EventNameKey { get; }

    /// <summary><see cref="SecondsToEnd"/> as a player reads it.</summary>
    string TimeToEnd { get; }

    float Progress { get; }

    bool IsMaxed { get; }

    void Open();
}

/// <summary>The next biome's card in the <c>biomeCard</c> slot, with the stars the player has and needs.</summary>
public sealed class MainMenuBiomePreviewView(ViewNode node, ViewPanel biomeCard) : AutoView<IMainMenuBiomePreviewState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("biome_key", () => State.BiomeKey, "desert"),
        this.Variable("current_stars", () => State.CurrentStars, 3),
        this.Variable("required_stars", () => State.RequiredStars, 5),
        // The count stops at the goal: "10/5" read as a fault to players once the goal was met
        // and the biome was only waiting for the location to finish.
        this.Variable("reached_stars", () => Math.Min(State.CurrentStars, State.RequiredStars), 3),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("info", () => State.Info())];

    protected override void Render()
    {
        base.Render();
        biomeCard.Render(State.BiomeCard, link: false);
    }
}

public sealed class MainMenuCardBattlePreviewView(ViewNode node) : AutoView<IMainMenuCardBattlePreviewState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("card_battle_key", () => State.CardBattleKey, "basic"),
        this.Variable("win_coins", () => State.WinCoins, 100),
        this.Variable("current_wins", () => State.CurrentWins, 1),
        this.Variable("required_wins", () => State.RequiredWins, 3),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("info", () => State.Info())];
}

/// <summary>The main timed event's card; its next reward in the <c>rewardPanel</c> slot.</summary>
public sealed class MainMenuMainTimedEventView(ViewNode node, ViewPanel rewardPanel) : AutoView<IMainMenuMainTimedEventState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("current_points", () => State.CurrentPoints, 7),
        this.Variable("max_points", () => State.MaxPoints, 10),
        this.Variable("seconds_to_end", () => State.SecondsToEnd, 5400),
        this.Variable("event_currency_key", () => State.EventCurrencyKey, "event_points"),
        this.Variable("event_name_key", () => State.EventNameKey, "TIMED_EVENT_NAME_harvest_rush"),
        this.Variable("time_to_end", () => State.TimeToEnd, "1h 30m"),
        this.Variable("progress", () => State.Progress, 0.7f),
        this.Variable("is_maxed", () => State.IsMaxed, false),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("open", () => State.Open())];

    protected override void Render()
    {
        base.Render();
        rewardPanel.Render(State.Reward, link: false);
    }
}

/// <summary>The view types of the main menu's cards, by the names their view assets give them.</summary>
public static class MainMenuPreviewViewTypes
{
    public static void Register()
    {
        ViewTypes.Register(new ViewTypeInfo(nameof(MainMenuBiomePreviewView), ["biomeCard"], static i =>
            new MainMenuBiomePreviewView(i.Root, new ViewPanel(i.Slot("biomeCard")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(MainMenuCardBattlePreviewView), [], static i => new MainMenuCardBattlePreviewView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(MainMenuMainTimedEventView), ["rewardPanel"], static i =>
            new MainMenuMainTimedEventView(i.Root, new ViewPanel(i.Slot("rewardPanel")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(MainMenuSmartOfferView), [], static i => new MainMenuSmartOfferView(i.Root)));
    }
}
