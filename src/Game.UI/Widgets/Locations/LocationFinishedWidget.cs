/*
 * Lets the player choose the next biome after a location is finished. InitState preselects one of
 * the offered biomes at random, favouring those not yet played, and stores it in SelectedBiomeKey.
 * BuildRow makes a card for each offered biome and may add locked ones; choosing an offered card
 * writes its key back to SelectedBiomeKey, while choosing a locked one starts the unlock alert.
 * Continue hands the stored key to the widget's callback.
 */
using Game.Domain.Current;
using Game.Domain.Locations;
using Game.UI.Flows;
using Game.UI.Views.Locations;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.Locations;

/// <summary>The screen after a finished location: the player picks the biome of the next one.</summary>
public sealed class LocationFinishedWidget : Widget
{
    public Action<string>? OnNextBiomeSelected { get; init; }
}

public sealed class LocationFinishedState : ViewStateWithChildren<LocationFinishedWidget>, ILocationFinishedState
{
    /// <summary>How much more likely a biome without a finished location is to be preselected than one already played.</summary>
    public const float UnplayedBiomeWeight = 9999f;

    /// <summary>
    /// Serves both as the count below which locked biomes are added and as the number of leading
    /// biomes considered for that.
    /// </summary>
    private const int OfferedRowLength = 3;

    [Inject] private CurrentModel current = null!;
    [Inject] private LocationsModel locations = null!;
    [Inject] private BiomesModel biomes = null!;
    [Inject] private World world = null!;
    private ChildState? nextBiomes;

    /// <summary>
    /// The single place the choice is kept: the preselection and the card clicks write it, and the
    /// row and Continue read it.
    /// </summary>
    public Atom<string> SelectedBiomeKey { get; } = new(string.Empty);

    public override string View => UiConstants.Views.Location.Finished;

    /// <summary>
    /// Empty when there is no current location.
    /// </summary>
    public string CurrentBiomeKey => current.Location is { } location ? locations.Get(location).Biome : string.Empty;

    public string NextBiomeKey => SelectedBiomeKey.Value;

    public State NextBiomes => nextBiomes!.State!;

    public override void InitState()
    {
        var variants = current.NextBiomeVariants;

        // The flow always offers a biome; with none there is nothing to preselect and "continue" answers an empty key.
        if (variants.Count > 0)
        {
            // With one unplayed and two played biomes the weights are 9999, 1 and 1, so a played
            // one is still possible but very rarely preselected.
            SelectedBiomeKey.Value = RandomUtils.GetRandomElementWithIntervals(variants, k => biomes.Get(k).CompletedLocationCount == 0 ? UnplayedBiomeWeight : 1f);
        }

    }

    protected override void CreateChildren() => nextBiomes = new ChildState(this, BuildRow);

    public void Continue() => Widget.OnNextBiomeSelected?.Invoke(SelectedBiomeKey.Value);

    private Row BuildRow()
    {
        var offered = current.NextBiomeVariants;
        var selected = SelectedBiomeKey.Value;
        var cards = new List<Widget>();
        foreach (var key in offered)
        {
            // The foreach variable is new in each pass, so every OnSelect keeps its own key.
            cards.Add(new LocationNextBiomeWidget(key)
            {
                Key = new ValueKey<string>(key),
                Selected = key == selected,
                OnSelect = () => SelectedBiomeKey.Value = key,
            });
        }

        if (offered.Count < OfferedRowLength)
        {
            foreach (var biome in biomes.AllBiomesOrdered.Take(OfferedRowLength))
            {
                var key = biome.Key;
                // Already in the row as a selectable card; adding it again would also repeat its
                // ValueKey.
                if (offered.Contains(key))
                {
                    continue;
                }

                // Selected stays false and the click leaves SelectedBiomeKey alone, so a locked
                // biome can never reach Continue from here. If only the second of the ordered
                // biomes is offered, the row is second, first, third.
                cards.Add(new LocationNextBiomeWidget(key)
                {
                    Key = new ValueKey<string>(key),
                    OnSelect = () => world.InitiateFlow(new ShowBiomeUnlockAlertFlow(key)),
                });
            }
        }

        return new Row { MainAxisSize = MainAxisSize.Max, MainAxisAlignment = MainAxisAlignment.Center, Children = cards };
    }
}
