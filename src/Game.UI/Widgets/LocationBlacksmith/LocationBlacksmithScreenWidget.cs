/*
 * Lists the blacksmith's current offers in a centred grid. BuildGrid turns each entry of the
 * current data's BlacksmithCards into a recipe widget, which does the card lookups and the
 * exchange itself; this screen only passes the keys on.
 */
using Game.Domain.Current;
using Game.UI.Flows;
using Game.UI.Views.LocationBlacksmith;
using Korvane.UI;
using Korvane;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.LocationBlacksmith;

/// <summary>The blacksmith visit: one row per offer drawn at activation; it stays open for further exchanges.</summary>
public sealed class LocationBlacksmithScreenWidget : Widget
{
}

public sealed class LocationBlacksmithScreenState : ViewStateWithChildren<LocationBlacksmithScreenWidget>, ILocationBlacksmithScreenState
{
    [Inject] private CurrentModel current = null!;
    private ChildState? recipes;

    public override string View => UiConstants.Views.LocationBlacksmith.Screen;

    public string BlacksmithKey => "basic";

    public State Recipes => recipes!.State!;

    protected override void CreateChildren() => recipes = new ChildState(this, BuildGrid);

    private Column BuildGrid()
    {
        // With no offers the list stays empty and the grid is built without children.
        var rows = new List<Widget>();
        foreach (var offer in current.Data.BlacksmithCards)
        {
            // Keyed by the offer's Guid, not by recipe or card, so two offers with the same recipe
            // and card still have separate identities.
            rows.Add(new LocationBlacksmithRecipeWidget(offer.RecipeKey.Value, offer.CardKey.Value) { Key = new ValueKey<string>(offer.Guid) });
        }

        return CentredGrid.Of(new GridFlow { MainSpacing = 30, Children = rows });
    }
}
