using System.Numerics;
using Game.ECS.Core;
using Korvane.Platform.Cameras;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.WorldUi;

public interface IMineralHealthBarState
{
    int CurrentHealth { get; }

    int TotalHealth { get; }

    float Opacity { get; }

    string MineralIndexString { get; }

    string MineralGuid { get; }

    string MineralKey { get; }

    bool WasAttacked { get; }

    int AttackEnergyCost { get; }

    int AttackPowerMultiplier { get; }

    string ExtraCurrency1Key { get; }

    int ExtraCurrency1Amount { get; }

    Vector3 WorldPos { get; }

    /// <summary>Plays the asset's damage animation; set while a view is bound.</summary>
    Action? OnHealthChanged { set; }

    /// <summary>Plays the asset's destruction animation; set while a view is bound.</summary>
    Action? OnMineralDestroyed { set; }
}

/// <summary>
/// A deposit's bar on the screen canvas: its numbers bound to the asset, its opacity on the asset's
/// root, and its place over the deposit kept by the world for as long as a state is bound.
/// </summary>
public sealed class MineralHealthBarView : AutoView<IMineralHealthBarState>
{
    private readonly WorldView worldView;
    private readonly Func<Vector3> target;
    private readonly ImageComponent? fill;

    /// <param name="fill">The image whose fill shows the remaining share of the deposit's health.</param>
    public MineralHealthBarView(ViewNode node, ViewNode fill)
        : base(node)
    {
        ArgumentNullException.ThrowIfNull(fill);
        this.fill = fill.Get<ImageComponent>();
        worldView = new WorldView(node);
        target = () => CurrentState?.WorldPos ?? Vector3.Zero;
    }

    public WorldView WorldView => worldView;

    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("current_health", () => State.CurrentHealth, 2),
        this.Variable("total_health", () => State.TotalHealth, 10),
        this.Variable("opacity", () => State.Opacity, 1f),
        this.Variable("mineral_guid", () => State.MineralGuid, "0000"),
        this.Variable("mineral_key", () => State.MineralKey, "wood"),
        this.Variable("mineral_index_string", () => State.MineralIndexString, "0"),
        this.Variable("was_attacked", () => State.WasAttacked, false),
        this.Variable("attack_energy_cost", () => State.AttackEnergyCost, 800),
        this.Variable("attack_power_multiplier", () => State.AttackPowerMultiplier, 800),
        this.Variable("extra_currency_1_key", () => State.ExtraCurrency1Key, "energy"),
        this.Variable("extra_currency_1_amount", () => State.ExtraCurrency1Amount, 5),
    ];

    protected override AutoViewEventBinding[] Events =>
    [
        this.EventInvoker("on_health_changed", callback => State.OnHealthChanged = callback),
        this.EventInvoker("on_destroyed", callback => State.OnMineralDestroyed = callback),
    ];

    protected override void Activate()
    {
        base.Activate();
        worldView.SetTarget(target);
    }

    protected override void Deactivate()
    {
        worldView.SetTarget(null);
        base.Deactivate();
    }

    public override void OnDestroyed()
    {
        worldView.Disable();
        base.OnDestroyed();
    }

    protected override void Render()
    {
        base.Render();

        // The asset's root carries the opacity, so the bar fades as one piece.
        var state = State;
        Node.GetOrAdd<CanvasGroupComponent>().Alpha = state.Opacity;
        if (fill is not null)
        {
            var total = state.TotalHealth;
            fill.FillAmount = total > 0 ? Math.Clamp((float)state.CurrentHealth / total, 0f, 1f) : 0f;
        }
    }
}

/// <summary>
/// Lets the world place a screen element over a point of the world: while it has a target, an entity
/// of the default world carries the element's rectangle, the target and the root canvas, and the
/// world's view system moves the element there every frame.
/// </summary>
public sealed class WorldView
{
    private readonly ViewNode node;
    private readonly ScreenRect rect;
    private readonly CanvasOf canvasRect;
    private Stash<WorldViewComponent>? worldViewStash;
    private Entity entity;

    public WorldView(ViewNode node)
    {
        this.node = node ?? throw new ArgumentNullException(nameof(node));
        rect = new ScreenRect(node);
        canvasRect = new CanvasOf(node);
    }

    /// <summary>The entity that carries the element while it has one.</summary>
    public Entity Entity => entity;

    public void SetTarget(Func<Vector3>? func)
    {
        var world = Korvane.Platform.Ecs.World.Default;
        worldViewStash ??= world.GetStash<WorldViewComponent>();
        var absent = !entity.IsAlive();
        if (func is null)
        {
            if (!absent)
            {
                worldViewStash.Remove(entity);
            }

            return;
        }

        if (absent)
        {
            entity = world.CreateEntity();
        }

        // The view may bind before its node hangs in the screen tree: the canvas is looked up as it is read.
        worldViewStash.Set(entity, new WorldViewComponent { viewRect = rect, targetFunc = func, canvas = RootOf(node), canvasRect = canvasRect });
    }

    /// <summary>The element went away: its entity leaves the world.</summary>
    public void Disable()
    {
        if (entity.IsAlive())
        {
            entity.World!.RemoveEntity(entity);
        }

        entity = default;
    }

    private static ViewNode RootOf(ViewNode node)
    {
        var root = node;
        while (root.Parent is { } parent)
        {
            root = parent;
        }

        return root;
    }

    /// <summary>The rectangle of the root canvas above a node, as it stands when read.</summary>
    private sealed class CanvasOf(ViewNode node) : IScreenRect
    {
        public Vector2 AnchoredPosition
        {
            get => RootOf(node).Rect.AnchoredPosition;
            set => RootOf(node).Rect.AnchoredPosition = value;
        }

        public Vector2 Size => RootOf(node).ComputedRect.Size;
    }

    /// <summary>A node's rectangle as the world moves it: its anchored position, and its size from the last layout.</summary>
    private sealed class ScreenRect(ViewNode node) : IScreenRect
    {
        public Vector2 AnchoredPosition
        {
            get => node.Rect.AnchoredPosition;
            set => node.Rect.AnchoredPosition = value;
        }

        public Vector2 Size => node.ComputedRect.Size;
    }
}

/// <summary>The view types of the world-anchored screens.</summary>
public static class WorldViewTypes
{
    public static void Register() =>
        ViewTypes.Register(new ViewTypeInfo(nameof(MineralHealthBarView), ["fill"], static i => new MineralHealthBarView(i.Root, i.Slot("fill"))));
}
