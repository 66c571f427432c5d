/*
 * Binds a mineral drop to its asset by key and amount, read from the state; it has no events or
 * child panels.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Drops;

public interface IMineralDropState
{
    string MineralKey { get; }

    int Amount { get; }
}

public sealed class MineralDropViewView(ViewNode node) : AutoView<IMineralDropState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("mineral_key", () => State.MineralKey, "wood"),
        this.Variable("amount", () => State.Amount, 10),
    ];
}
