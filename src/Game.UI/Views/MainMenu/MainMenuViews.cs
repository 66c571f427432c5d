/*
 * Shows the main menu and its energy bar, joystick and buttons, each view reading a state
 * interface of its own. The menu view hands each child state to the panel at the same index, while
 * the child views tie named asset variables to getters and named asset events to methods of their
 * state. Values thus flow down through the getters, and player actions come back as method calls.
 * The joystick view also drives a Joystick object, whose callbacks it sets in Activate and clears
 * in Deactivate. MainMenuViewTypes registers the views by name with the factories that build them.
 */
using System.Numerics;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.MainMenu;

/// <summary>
/// One child state per slot of the menu; a new child needs a getter here, a name in SlotNames and
/// an entry at the same index in MainMenuView.Render.
/// </summary>
public interface IMainMenuState
{
    State WorldUi { get; }

    State Header { get; }

    State LeftPanel { get; }

    State RightPanel { get; }

    State EnergyBar { get; }

    State Joystick { get; }

    State MasteryButton { get; }

    State InventoryButton { get; }

    State SubmenuButton { get; }

    State MainTimedEvent { get; }

    State MainMenuSmartOffer { get; }
}

public interface IMainMenuEnergyBarState
{
    int CurrentEnergy { get; }

    int MaxEnergy { get; }

    bool EnergyRefillActive { get; }

    int EnergyRefillAmount { get; }

    /// <summary>
    /// Feeds two variables: seconds_to_energy_refill gets the plain number and
    /// time_to_energy_refill the text that DurationText makes of it.
    /// </summary>
    int SecondsToEnergyRefill { get; }

    bool PowerMultiplierAvailable { get; }

    bool EnergyStoreAvailable { get; }

    int PowerMultiplier { get; }

    int MaxPowerMultiplier { get; }

    /// <summary>Plays the asset's reminder that a higher multiplier is available; set while a view is bound.</summary>
    Action? HigherMultAvailable { set; }

    bool ShowAllRewardsPanel { get; }

    void ChangePowerMultiplier();

    void OpenEnergyStore();
}

public interface IMainMenuJoystickState
{
    /// <summary>
    /// Checked at each Render of the joystick view: true enables the joystick, false disables it.
    /// </summary>
    bool IsJoystickVisible { get; }

    bool IsAutoMoveAvailable { get; }

    bool IsAutoMove { get; }

    bool IsTutorialVisible { get; }

    void OnJoystickMove(Vector2 offset);

    /// <summary>
    /// Reached through Joystick.OnDrop, also when the view goes away in mid-drag, so it must cope
    /// with a call made during Deactivate.
    /// </summary>
    void OnJoystickDrop();

    void ToggleAutoMove();
}

public interface IMainMenuMasteryButtonState
{
    bool IsAvailable { get; }

    int Notifier { get; }

    bool UpgradesTutorialVisible { get; }

    void Open();
}

public interface IMainMenuInventoryButtonState
{
    bool IsAvailable { get; }

    int Notifier { get; }

    void Open();
}

/// <summary>A menu button with a badge and nothing else: the shop and submenu buttons.</summary>
public interface IMainMenuBadgeButtonState
{
    int Notifier { get; }

    void Open();
}

/// <summary>
/// The main menu: nothing of its own, eleven children each shown in its place. The timed-event
/// panel alone is linked, so a new timed-event widget renders the menu again.
/// </summary>
public sealed class MainMenuView(ViewNode node, IReadOnlyList<ViewPanel> panels) : AutoView<IMainMenuState>(node)
{
    /// <summary>
    /// The order is a contract: index i here, panels[i] and children[i] in Render must mean the
    /// same child. Index 9, for example, is "mainTimedEventView" and pairs with
    /// state.MainTimedEvent.
    /// </summary>
    public static readonly string[] SlotNames =
    [
        "worldUiPanel", "header", "leftPanel", "rightPanel", "energyBar", "joystick",
        "masteryButton", "inventoryButton", "submenuButtonView", "mainTimedEventView", "mainMenuSmartOfferView",
    ];

    protected override void Render()
    {
        base.Render();
        // Read once, so that all the children of this pass come from the same state object.
        var state = State;
        State[] children =
        [
            state.WorldUi, state.Header, state.LeftPanel, state.RightPanel, state.EnergyBar, state.Joystick,
            state.MasteryButton, state.InventoryButton, state.SubmenuButton, state.MainTimedEvent, state.MainMenuSmartOffer,
        ];
        // The bound is the number of children, so panels must hold at least eleven entries or the
        // indexer throws. Counting from 0, worldUi is 0, joystick is 5 and the timed event is 9; a
        // child inserted before the timed event moves it, and the 9 in the link test must move
        // with it.
        for (var i = 0; i < children.Length; i++)
        {
            panels[i].Render(children[i], link: i == 9);
        }
    }
}

/// <summary>
/// CurrentEnergy and MaxEnergy go to the asset as two separate numbers; the view neither clamps
/// them nor works out a ratio.
/// </summary>
public sealed class MainMenuEnergyBarView(ViewNode node) : AutoView<IMainMenuEnergyBarState>(node)
{
    /// <summary>
    /// Kept in a field because Variables builds a new array at each get; this way one formatter
    /// serves the view for its whole life.
    /// </summary>
    private readonly Game.UI.Text.DurationText refillIn = new();

    /// <summary>
    /// The lambdas look up State when they are called, not when the array is built, so they follow
    /// the state bound at that moment.
    /// </summary>
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("time_to_energy_refill", () => refillIn.Text(State.SecondsToEnergyRefill), "4m 05s"),
        this.Variable("current_energy", () => State.CurrentEnergy, 45),
        this.Variable("max_energy", () => State.MaxEnergy, 60),
        this.Variable("power_multiplier", () => State.PowerMultiplier, 2),
        this.Variable("max_power_multiplier", () => State.MaxPowerMultiplier, 5),
        this.Variable("power_multiplier_available", () => State.PowerMultiplierAvailable, true),
        this.Variable("energy_store_available", () => State.EnergyStoreAvailable, true),
        this.Variable("energy_refill_active", () => State.EnergyRefillActive, true),
        this.Variable("energy_refill_amount", () => State.EnergyRefillAmount, 1),
        this.Variable("seconds_to_energy_refill", () => State.SecondsToEnergyRefill, 42),
        this.Variable("show_all_rewards_panel", () => State.ShowAllRewardsPanel, false),
    ];

    /// <summary>
    /// The first two run from the asset to the state. The last runs the other way: the state is
    /// handed a callback, and calling it fires the asset's event.
    /// </summary>
    protected override AutoViewEventBinding[] Events =>
    [
        this.Event("change_power_multiplier", () => State.ChangePowerMultiplier()),
        this.Event("open_energy_store", () => State.OpenEnergyStore()),
        this.EventInvoker("higher_mult_available", callback => State.HigherMultAvailable = callback),
    ];
}

/// <summary>The joystick area and the auto-move toggle; the stick's moves go to the state while a state is bound.</summary>
public sealed class MainMenuJoystickView(ViewNode node, Joystick joystick) : AutoView<IMainMenuJoystickState>(node)
{
    /// <summary>
    /// The same instance the constructor was given, so handlers set through it act on the stick
    /// this view controls.
    /// </summary>
    public Joystick Joystick => joystick;

    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("is_auto_move_available", () => State.IsAutoMoveAvailable, true),
        this.Variable("is_auto_move", () => State.IsAutoMove, false),
        this.Variable("is_joystick_visible", () => State.IsJoystickVisible, true),
        this.Variable("is_tutorial_visible", () => State.IsTutorialVisible, true),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("toggle_auto_move", () => State.ToggleAutoMove())];

    protected override void Activate()
    {
        base.Activate();
        // The method groups below bind to the state object held now, unlike the lambdas above,
        // which look up State at each call. They stay tied to this state until Deactivate clears
        // them.
        var state = State;
        joystick.OnMove = state.OnJoystickMove;
        joystick.OnDrop = state.OnJoystickDrop;
    }

    protected override void Deactivate()
    {
        base.Deactivate();

        // A drag that outlives its view is dropped first, so the hero does not walk on by itself.
        joystick.Disable();
        // Cleared only after Disable: with OnDrop already null, a drop raised there would not
        // reach the state and the last move would stand.
        joystick.OnMove = null;
        joystick.OnDrop = null;
        // This view never sets the two hold callbacks, but code that uses the Joystick property
        // can, so they are cleared too and do not carry over to the next state.
        joystick.OnHold = null;
        joystick.OnUnHold = null;
        // Undoes the Disable above, leaving the stick enabled but without handlers; the next
        // Render sets it again from IsJoystickVisible.
        joystick.Enable();
    }

    protected override void Render()
    {
        base.Render();

        // A hidden stick lets go of the finger, as a switched-off area would.
        if (State.IsJoystickVisible)
        {
            joystick.Enable();
        }
        else
        {
            joystick.Disable();
        }
    }
}

/// <summary>
/// IsAvailable is only passed on as a variable; the open event calls Open whatever its value.
/// </summary>
public sealed class MainMenuMasteryButtonView(ViewNode node) : AutoView<IMainMenuMasteryButtonState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("notifier", () => State.Notifier, 2),
        this.Variable("available", () => State.IsAvailable, true),
        this.Variable("upgrades_tutorial_visible", () => State.UpgradesTutorialVisible, false),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("open", () => State.Open())];
}

/// <summary>
/// Has the same shape as the mastery button, without the tutorial flag.
/// </summary>
public sealed class MainMenuInventoryButtonView(ViewNode node) : AutoView<IMainMenuInventoryButtonState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("notifier", () => State.Notifier, 1),
        this.Variable("available", () => State.IsAvailable, true),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("open", () => State.Open())];
}

/// <summary>The shop and submenu buttons: a badge and a tap.</summary>
public sealed class MainMenuBadgeButtonView(ViewNode node) : AutoView<IMainMenuBadgeButtonState>(node)
{
    protected override AutoViewVariableBinding[] Variables => [this.Variable("notifier", () => State.Notifier, 1)];

    protected override AutoViewEventBinding[] Events => [this.Event("open", () => State.Open())];
}

/// <summary>The view types of the main menu and its children, by the names their view assets give them.</summary>
public static class MainMenuViewTypes
{
    public static void Register()
    {
        WorldUi.WorldViewTypes.Register();
        ViewTypes.Register(new ViewTypeInfo(nameof(MainMenuView), MainMenuView.SlotNames, static i =>
            new MainMenuView(i.Root, [.. MainMenuView.SlotNames.Select(name => new ViewPanel(i.Slot(name)))])));
        ViewTypes.Register(new ViewTypeInfo(nameof(MainMenuEnergyBarView), [], static i => new MainMenuEnergyBarView(i.Root)));
        // Each view instance gets a Joystick of its own, built from the three slots named in the
        // list, so the names there and in the factory must agree.
        ViewTypes.Register(new ViewTypeInfo(nameof(MainMenuJoystickView), ["joystick", "stickBg", "stick"], static i =>
            new MainMenuJoystickView(i.Root, new Joystick(i.Slot("joystick"), i.Slot("stickBg"), i.Slot("stick")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(MainMenuMasteryButtonView), [], static i => new MainMenuMasteryButtonView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(MainMenuInventoryButtonView), [], static i => new MainMenuInventoryButtonView(i.Root)));
        // One class under two names: the asset's name tells the buttons apart, and the state bound
        // to each decides what Open does.
        ViewTypes.Register(new ViewTypeInfo("MainMenuShopButtonView", [], static i => new MainMenuBadgeButtonView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo("MainMenuSubmenuButtonView", [], static i => new MainMenuBadgeButtonView(i.Root)));
        MainMenuPreviewViewTypes.Register();
    }
}
