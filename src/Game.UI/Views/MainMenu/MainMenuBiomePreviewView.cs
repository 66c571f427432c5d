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
