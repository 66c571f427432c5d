/*
 * Wraps a biome card with a selected flag and a click action for the row of next biomes. The state
 * does not know whether the biome is offered or locked: the parent expresses that through the
 * OnSelect it supplies.
 */
using Game.Domain.Locations;
using Game.UI.Flows;
using Game.UI.Views.Locations;
using Korvane.UI;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.Locations;

/// <summary>One biome of the row: offered (selectable) or locked (explains its unlock).</summary>
public sealed class LocationNextBiomeWidget : Widget
{
    public LocationNextBiomeWidget(string biomeKey)
    {
        BiomeKey = biomeKey ?? throw new ArgumentNullException(nameof(biomeKey));
    }

    public string BiomeKey { get; }

    /// <summary>
    /// Set by the parent when the widget is built; Select does not change it.
    /// </summary>
    public bool Selected { get; init; }

    public Action? OnSelect { get; init; }
}

public sealed class LocationNextBiomeState : ViewStateWithChildren<LocationNextBiomeWidget>, ILocationNextBiomeState
{
    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());

    private ChildState? card;

    public override string View => UiConstants.Views.Location.NextBiome;

    public bool Selected => Widget.Selected;

    public State Card => card!.State!;

    /// <summary>
    /// ForceShowAsUnlocked is left off, so the card shows the biome model's own lock state.
    /// </summary>
    protected override void CreateChildren() => card = new ChildState(this, () => new BiomeCardWidget(Widget.BiomeKey));

    public void Select() => Widget.OnSelect?.Invoke();
}
