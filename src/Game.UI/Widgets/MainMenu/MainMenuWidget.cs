using Game.Domain;
using Game.Domain.Models.LocationEvents;
using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.Domain.Notifiers;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Game.ECS.Effects;
using Game.UI.Flows;
using Game.UI.Widgets.WorldUi;
using Game.UI.Views.MainMenu;
using Korvane;
using Korvane.GameProperties;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Widgets.MainMenu;

/// <summary>The heads-up display over the running location: the root screen the player sees most.</summary>
public sealed class MainMenuWidget : StatefulWidget
{
}

/// <summary>
/// The main menu shows nothing of its own: it makes its eleven children once, at its first render,
/// and shows each in its place for as long as the screen lives. The columns rebuild themselves
/// when what they read changes; the other children are views bound to live models.
/// </summary>
public sealed class MainMenuState : ViewStateWithChildren<MainMenuWidget>, IMainMenuState
{
    private ChildState[] children = [];

    public override string View => UiConstants.Views.MainMenu.Screen;

    public State WorldUi => Child(0);

    public State Header => Child(1);

    public State LeftPanel => Child(2);

    public State RightPanel => Child(3);

    public State EnergyBar => Child(4);

    public State Joystick => Child(5);

    public State MasteryButton => Child(6);

    public State InventoryButton => Child(7);

    public State SubmenuButton => Child(8);

    public State MainTimedEvent => Child(9);

    public State MainMenuSmartOffer => Child(10);

    protected override void CreateChildren()
    {
        Widget[] widgets =
        [
            new MainMenuDynamicWidget(),
            new HeaderWidget(),
            new MainMenuLeftPanelWidget(),
            new MainMenuRightPanelWidget(),
            new MainMenuEnergyBarWidget(),
            new MainMenuJoystickWidget(),
            new MainMenuMasteryButtonWidget(),
            new MainMenuInventoryButtonWidget(),
            new MainMenuSubmenuButtonWidget(),
            new MainMenuMainTimedEventContainerWidget(),
            new MainMenuSmartOfferWidget(),
        ];
        children = new ChildState[widgets.Length];
        for (var i = 0; i < widgets.Length; i++)
        {
            children[i] = new ChildState(this);
            children[i].Set(widgets[i]);
        }
    }

    private State Child(int index) => children[index].State ?? throw new InvalidOperationException("The main menu has no children before its first render");
}

/// <summary>The layer of world-anchored widgets (the deposits' health bars) under the rest of the menu.</summary>
public sealed class MainMenuDynamicWidget : StatefulWidget
{
}

/// <summary>
/// Builds one layered stack once and keeps it: its one layer holds a health bar for every data item
/// the world publishes in the dynamic context, each placed by the world over its deposit, and follows
/// the items as deposits come and go.
/// </summary>
public sealed class MainMenuDynamicState : BuilderState<MainMenuDynamicWidget>
{
    [Inject] private UiDynamicContext uiDynamicContext = null!;
    private Widget? tree;

    public override void InitState() => tree = new Stack { Children = [DynamicStack<MineralHealthBarDynamicData>(data => new MineralHealthBarWidget(data))] };

    public override Widget Build() => tree!;

    /// <summary>An unpositioned stack of the widgets the context keeps for the items of type <typeparamref name="T"/>.</summary>
    private LiveStack DynamicStack<T>(Func<T, Widget> convert)
        where T : notnull => new() { Children = uiDynamicContext.Get(Lifetime, convert) };
}

/// <summary>
/// An unpositioned stack (children keep their own placement) over a live list of widgets: it renders
/// again whenever the list changes, so children come and go with the list's items.
/// </summary>
public sealed class LiveStack : MultiChildWidget
{
    public override State CreateState() => new LiveStackState();

    private sealed class LiveStackState : MultiChildState<LiveStack>
    {
        protected override void Render()
        {
            // The children are placed untracked; reading the list here is what ties this render to it.
            _ = Widget.Children.Count;
            base.Render();
        }

        protected override void Configure(LiveStack widget)
        {
            Node.Layout = null;
            Node.Rect.Stretch();
        }
    }
}

/// <summary>The left column: the next biome's preview and the shop button.</summary>
public sealed class MainMenuLeftPanelWidget : StatefulWidget
{
}

/// <summary>
/// One column of up to two slots, rebuilt whenever a value read here changes, so the shop button
/// appears the moment the shop unlocks and the biome preview moves on as each biome is won.
/// </summary>
public sealed class MainMenuLeftPanelState : BuilderState<MainMenuLeftPanelWidget>
{
    [Inject] private BiomesModel biomes = null!;
    [Inject] private StarLocksModel starLocks = null!;

    public override Widget Build() => new GridFlow
    {
        MaxItemsPerLine = 1,
        CrossSpacing = 0,
        MainSpacing = 10,
        Children =
        [
            biomes.ClosestBiomeToUnlock is { } next ? new MainMenuBiomePreviewWidget(next.Key) { Key = new ValueKey<string>(next.Key) } : new Empty(),
            starLocks.Get(CoreConstants.Game.StarLocks.SHOP).IsUnlocked ? new MainMenuShopButtonWidget() : new Empty(),
        ],
    };
}

/// <summary>The right column: the card battle's preview while the card battle is on.</summary>
public sealed class MainMenuRightPanelWidget : StatefulWidget
{
}

/// <summary>Holds the card battle's preview while the card battle is offered; a missing definition offers none.</summary>
public sealed class MainMenuRightPanelState : BuilderState<MainMenuRightPanelWidget>
{
    [Inject] private LocationEventsModel locationEvents = null!;

    public override Widget Build() => new GridFlow
    {
        MaxItemsPerLine = 1,
        CrossSpacing = 0,
        MainSpacing = 10,
        Children =
        [
            locationEvents.TryGet(CoreConstants.Game.LocationEvents.CARD_BATTLE, out var cardBattle) && cardBattle.IsAvailable
                ? new MainMenuCardBattlePreviewWidget()
                : new Empty(),
        ],
    };
}

public sealed class MainMenuMasteryButtonWidget : StatefulWidget
{
}

/// <summary>
/// The mastery button: available once the player has attacked enough (a game property the start-up
/// flow keeps), a badge of upgradable minerals and powers, and a hint while a first upgrade is possible.
/// </summary>
public sealed class MainMenuMasteryButtonState : ViewState<MainMenuMasteryButtonWidget>, IMainMenuMasteryButtonState
{
    private const string Wood = "wood";
    private const string PlantFiber = "plant_fiber";

    [Inject] private MineralsModel minerals = null!;
    [Inject] private PowersModel powers = null!;
    [Inject] private World world = null!;
    [Inject] private GamePropertiesModel gameProperties = null!;
    [Inject] private NotifiersModel notifiers = null!;
    private Computed<bool>? isAvailable;
    private Computed<int>? notifier;
    private Computed<bool>? upgradesTutorialVisible;

    public override string View => UiConstants.Views.MainMenu.MasteryButton;

    public bool IsAvailable => isAvailable!.Value;

    public int Notifier => notifier!.Value;

    public bool UpgradesTutorialVisible => upgradesTutorialVisible!.Value;

    public override void InitState()
    {
        isAvailable = new Computed<bool>(Lifetime, () => gameProperties.Get(GameProperties.Booleans.MasteryMenuAvailable));
        notifier = new Computed<int>(Lifetime, () => notifiers.MasteryMenu);
        upgradesTutorialVisible = new Computed<bool>(Lifetime, () => MineralHint() || PowerHint());
    }

    public void Open() => world.InitiateFlow(new OpenMasteryMenuFlow());

    // A missing mineral turns the mineral part off instead of failing the whole menu.
    private bool MineralHint() =>
        minerals.TryGet(Wood, out var wood) && minerals.TryGet(PlantFiber, out var plantFiber)
        && (FirstUpgradeReady(wood) || FirstUpgradeReady(plantFiber));

    private static bool FirstUpgradeReady(MineralModel mineral) => mineral.CanBeUpgraded && mineral.Level == 0;

    private bool PowerHint() =>
        powers.UpgradableRevealedPowersCount >= 1 && powers.RevealedPowers.Any(p => p.Level == p.InitialLevel && p.CanUpgrade);
}

public sealed class MainMenuInventoryButtonWidget : StatefulWidget
{
}

public sealed class MainMenuInventoryButtonState : ViewState<MainMenuInventoryButtonWidget>, IMainMenuInventoryButtonState
{
    [Inject] private StarLocksModel starLocks = null!;
    [Inject] private World world = null!;
    [Inject] private NotifiersModel notifiers = null!;

    public override string View => UiConstants.Views.MainMenu.InventoryButton;

    public bool IsAvailable => starLocks.IsAvailable(CoreConstants.Game.StarLocks.INVENTORY);

    public int Notifier => notifiers.InventoryMenu;

    public void Open() => world.InitiateFlow(new OpenInventoryMenuFlow());
}

public sealed class MainMenuShopButtonWidget : StatefulWidget
{
}

public sealed class MainMenuShopButtonState : ViewState<MainMenuShopButtonWidget>, IMainMenuBadgeButtonState
{
    [Inject] private World world = null!;
    [Inject] private NotifiersModel notifiers = null!;

    public override string View => UiConstants.Views.MainMenu.ShopButton;

    public int Notifier => notifiers.Shop;

    public void Open() => world.InitiateFlow(new OpenShopFlow());
}

public sealed class MainMenuSubmenuButtonWidget : StatefulWidget
{
}

public sealed class MainMenuSubmenuButtonState : ViewState<MainMenuSubmenuButtonWidget>, IMainMenuBadgeButtonState
{
    [Inject] private World world = null!;
    [Inject] private NotifiersModel notifiers = null!;

    public override string View => UiConstants.Views.MainMenu.SubmenuButton;

    public int Notifier => notifiers.SubMenu;

    public void Open() => world.InitiateFlow(new OpenSubmenuFlow());
}
