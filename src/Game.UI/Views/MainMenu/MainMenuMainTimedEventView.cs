/*
 * Shows the main timed event's card: points, time left and the event's keys go out as variables,
 * the "open" event calls the state, and the next reward is a nested state drawn by a child panel.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.MainMenu;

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

/// <summary>The main timed event's card; its next reward in the <c>rewardPanel</c> slot.</summary>
public sealed class MainMenuMainTimedEventView(ViewNode node, ViewPanel rewardPanel) : AutoView<IMainMenuMainTimedEventState>(node)
{
    /// <summary>
    /// Progress, TimeToEnd and IsMaxed come ready-made from the state, not computed here from the
    /// points and seconds beside them, so an implementation must keep them in step. The literals
    /// show the relation: 7 of 10 points goes with 0.7, and 5400 seconds with "1h 30m".
    /// </summary>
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
