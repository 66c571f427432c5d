/*
 * Connects a two-tab state to its asset. The open_left and open_right events only call the state;
 * which tab shows as open follows from CurrentTabIndex, and the content from Child, so the state
 * has to change both when a tab opens.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views;

/// <summary>A full-screen menu of two tabs over one content panel, with a close button carrying a badge.</summary>
public interface ITwoTabsState
{
    /// <summary>
    /// 0 is the left tab and 1 the right; with any other value both tab flags are false.
    /// </summary>
    int CurrentTabIndex { get; }

    /// <summary>
    /// Shown as given, so the state must supply the title already translated, not a key.
    /// </summary>
    string LeftTabLocalizedTitle { get; }

    string RightTabLocalizedTitle { get; }

    int CloseButtonNotifier { get; }

    State Child { get; }

    void OpenLeft();

    void OpenRight();

    void Close();
}

public sealed class TwoTabsView(ViewNode node, ViewPanel child) : AutoView<ITwoTabsState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("is_left_tab", () => State.CurrentTabIndex == 0, true),
        this.Variable("is_right_tab", () => State.CurrentTabIndex == 1, false),
        this.Variable("left_tab_localized_title", () => State.LeftTabLocalizedTitle, "Mastery"),
        this.Variable("right_tab_localized_title", () => State.RightTabLocalizedTitle, "Inventory"),
        this.Variable("close_button_notifier", () => State.CloseButtonNotifier, 1),
    ];

    protected override AutoViewEventBinding[] Events =>
    [
        this.Event("open_left", () => State.OpenLeft()),
        this.Event("open_right", () => State.OpenRight()),
        this.Event("close", () => State.Close()),
    ];

    protected override void Render()
    {
        base.Render();
        // Draws the open tab's content after the base render; the view does not check that Child
        // belongs to the current tab index.
        child.Render(State.Child, link: false);
    }
}
