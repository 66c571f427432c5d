using Game.Domain.Current;
using Game.UI.Views;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets;

/// <summary>The close bar under the menus; the overlay routes set <see cref="OnClose"/> to pop the top screen.</summary>
public sealed class CloseableFooterWidget : StatefulWidget
{
    public Action? OnClose { get; set; }
}

/// <summary>The footer's state: its badge counts the reasons to go back to the location.</summary>
public sealed class CloseableFooterState(CurrentModel current) : ViewState<CloseableFooterWidget>, ICloseableFooterState
{
    public override string View => UiConstants.Views.CloseableFooter;

    public int CloseButtonNotifier => BackToLocationReasons(current);

    public void Close() => Widget.OnClose?.Invoke();

    /// <summary>1 when the player is out of energy, plus 1 when the location is finished.</summary>
    public static int BackToLocationReasons(CurrentModel current)
    {
        ArgumentNullException.ThrowIfNull(current);
        return (current.IsOutOfEnergy ? 1 : 0) + (current.LocationFinished ? 1 : 0);
    }
}
