/*
 * Defines the frame around the game's screens: the header with stars and coins, the submenu with
 * its buttons, and the closeable footer. Each view reads its state interface through variable
 * getters where it has variables, and turns named events into calls on that state. The submenu
 * draws its buttons as a nested state in a panel. GameViewTypes.Register ties these views, and the
 * alert dialog's, to the names used in assets.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views;

public interface IHeaderState
{
    int Stars { get; }

    int BeginStars { get; }

    /// <summary>
    /// Equals StarLockModel.NoThreshold when there is no next goal; any other value counts as a
    /// real target.
    /// </summary>
    int TargetStars { get; }

    int Coins { get; }

    bool ShowCoinsPlus { get; }

    void OpenStarRoad();

    void OpenShop();
}

public sealed class HeaderView(ViewNode node) : AutoView<IHeaderState>(node)
{
    /// <summary>
    /// With BeginStars 10, Stars 12 and TargetStars 20 the three numbers are bound as they are; no
    /// progress is computed here. When TargetStars is NoThreshold, target_stars still carries that
    /// value, so an asset must look at has_target_stars before showing it.
    /// </summary>
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("coins", () => State.Coins, 1250),
        this.Variable("stars", () => State.Stars, 12),
        this.Variable("show_coins_plus", () => State.ShowCoinsPlus, true),
        this.Variable("begin_stars", () => State.BeginStars, 10),
        this.Variable("target_stars", () => State.TargetStars, 20),

        // Once every star lock is open there is no next goal: the target is not shown at all.
        this.Variable("has_target_stars", () => State.TargetStars != Game.Domain.StarLocks.StarLockModel.NoThreshold, true),
    ];

    protected override AutoViewEventBinding[] Events =>
    [
        this.Event("open_star_road", () => State.OpenStarRoad()),
        this.Event("open_shop", () => State.OpenShop()),
    ];
}

public interface ISubmenuState
{
    /// <summary>
    /// Holds the whole button column as one state, so adding a button does not change this view.
    /// </summary>
    State Buttons { get; }

    void Close();
}

/// <summary>The submenu's view: no variables of its own; the button column shows in its panel.</summary>
public sealed class SubmenuView(ViewNode node, ViewPanel buttons) : AutoView<ISubmenuState>(node)
{
    protected override AutoViewEventBinding[] Events => [this.Event("close", () => State.Close())];

    protected override void Render()
    {
        base.Render();
        buttons.Render(State.Buttons, link: false);
    }
}

public interface ISubmenuButtonState
{
    int Notifier { get; }

    string ButtonKey { get; }

    /// <summary>
    /// Takes no argument: the state behind each button already knows what its press should do.
    /// </summary>
    void Action();
}

public sealed class SubmenuButtonView(ViewNode node) : AutoView<ISubmenuButtonState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("notifier", () => State.Notifier, 1),
        this.Variable("button_key", () => State.ButtonKey, "star_road"),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("action", () => State.Action())];
}

public interface ICloseableFooterState
{
    int CloseButtonNotifier { get; }

    void Close();
}

public sealed class CloseableFooterView(ViewNode node) : AutoView<ICloseableFooterState>(node)
{
    /// <summary>
    /// Bound as a number, not a flag, so the asset receives the count itself, zero included.
    /// </summary>
    protected override AutoViewVariableBinding[] Variables => [this.Variable("close_button_notifier", () => State.CloseButtonNotifier, 1)];

    protected override AutoViewEventBinding[] Events => [this.Event("close", () => State.Close())];
}

/// <summary>The game's view types, by the names its view assets give them; the hosts register them before any asset loads.</summary>
public static class GameViewTypes
{
    public static void Register()
    {
        // The slot names in the list are the same ones the factory asks for, so a rename has to be
        // made in both places and in the asset. The buttonsPanels slot is wrapped in a ViewPanel,
        // but buttonsLayout is handed over as the slot itself.
        ViewTypes.Register(new ViewTypeInfo("AlertDialogView", ["buttonsPanels", "buttonsLayout"], static i =>
            new AlertDialogView(i.Root, new ViewPanel(i.Slot("buttonsPanels")), i.Slot("buttonsLayout"))));
        ViewTypes.Register(new ViewTypeInfo("AlertDialogButtonView", [], static i => new AlertDialogButtonView(i.Root)));
        // These names are plain strings, so renaming a class leaves its registered name, and the
        // assets that use it, untouched.
        ViewTypes.Register(new ViewTypeInfo("HeaderView", [], static i => new HeaderView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo("SubmenuView", ["buttons"], static i => new SubmenuView(i.Root, new ViewPanel(i.Slot("buttons")))));
        ViewTypes.Register(new ViewTypeInfo("SubmenuButtonView", [], static i => new SubmenuButtonView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo("CloseableFooterView", [], static i => new CloseableFooterView(i.Root)));
    }
}
