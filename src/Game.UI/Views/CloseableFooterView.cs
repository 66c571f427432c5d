/*
 * Connects the close footer's asset to its state: the notifier number goes out as a variable, and
 * the "close" event calls Close.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views;

public interface ICloseableFooterState
{
    int CloseButtonNotifier { get; }

    void Close();
}

public sealed class CloseableFooterView(ViewNode node) : AutoView<ICloseableFooterState>(node)
{
    protected override AutoViewVariableBinding[] Variables => [this.Variable("close_button_notifier", () => State.CloseButtonNotifier, 1)];

    protected override AutoViewEventBinding[] Events => [this.Event("close", () => State.Close())];
}
