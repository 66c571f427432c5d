/*
 * Holds the views around finishing a location, each with the state interface it reads: the
 * finished page, one next-biome choice and a biome card. They are joined through nested State
 * values, not direct references: the page passes NextBiomes to its panel and a choice passes Card
 * to its own. Events travel the other way, as calls to Continue and Select on the bound state.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Locations;

public interface ILocationFinishedState
{
    string CurrentBiomeKey { get; }

    string NextBiomeKey { get; }

    State NextBiomes { get; }

    void Continue();
}

public interface ILocationNextBiomeState
{
    bool Selected { get; }

    State Card { get; }

    void Select();
}

public interface IBiomeCardState
{
    string BiomeKey { get; }

    bool IsUnlocked { get; }

    int RequiredStars { get; }
}

public sealed class LocationFinishedView(ViewNode node, ViewPanel nextBiomesPanel) : AutoView<ILocationFinishedState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("current_biome_key", () => State.CurrentBiomeKey, "pine_grove"),
        this.Variable("next_biome_key", () => State.NextBiomeKey, "pine_grove"),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("continue", () => State.Continue())];

    protected override void Render()
    {
        base.Render();
        nextBiomesPanel.Render(State.NextBiomes, link: false);
    }
}

/// <summary>
/// The view keeps no selection of its own: the event calls Select, and the "selected" variable
/// reports whatever the state returns the next time it is read.
/// </summary>
public sealed class LocationNextBiomeView(ViewNode node, ViewPanel card) : AutoView<ILocationNextBiomeState>(node)
{
    protected override AutoViewVariableBinding[] Variables => [this.Variable("selected", () => State.Selected, true)];

    protected override AutoViewEventBinding[] Events => [this.Event("select", () => State.Select())];

    protected override void Render()
    {
        base.Render();
        card.Render(State.Card, link: false);
    }
}

public sealed class BiomeCardView(ViewNode node) : AutoView<IBiomeCardState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("biome_key", () => State.BiomeKey, "pine_grove"),
        this.Variable("is_unlocked", () => State.IsUnlocked, true),
        this.Variable("required_stars", () => State.RequiredStars, 10),
    ];
}
