/*
 * Publishes a biome's key, its unlocked flag and its star requirement as variables; the flag is
 * taken from the state as given, not worked out here from the stars.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Locations;

public interface IBiomeCardState
{
    string BiomeKey { get; }

    bool IsUnlocked { get; }

    int RequiredStars { get; }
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
