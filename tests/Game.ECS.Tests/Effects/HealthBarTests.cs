/*
 * Drives the health bar system over a world with a player destination and checks where each bar
 * stands, how opaque it is and how long it lives. Bars are read as a screen would get them: the
 * context turns the system's data items into widgets, in a list bound to the screen's lifetime,
 * and the tests unwrap the data again. Opacity follows the distance to the destination, and a bar
 * given back waits idle in the system for a later deposit.
 */
using System.Numerics;
using Game.Domain.Events;
using Game.ECS.Effects;
using Game.ECS.Minerals;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Scene;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;

namespace Game.ECS.Tests.Effects;

public sealed class HealthBarTests : IDisposable
{
    private readonly WorldHost host = WorldHost.Start("scenes/sample_spawn");
    private readonly UiDynamicContext context = new();
    private readonly LifetimeController screen = new();
    private readonly LocationMineralHealthBarUiDynamicDataSystem bars;
    /// <summary>
    /// Kept so that a test can remove the systems together, as when a location ends.
    /// </summary>
    private readonly SystemsGroup group;
    private readonly ReactiveList<Widget> shown;
    private readonly SceneObject destinationObject;

    public HealthBarTests()
    {
        var search = new LocationMineralsSearchSystem();
        bars = new LocationMineralHealthBarUiDynamicDataSystem(host.Domain.Get<Lifetime>(), context);

        // In the simulation's order: destroy (#23), search (#25), bars (#40).
        group = host.AddSystems(new LocationMineralsDestroySystem(search), search, bars);
        destinationObject = host.AddPlayerDestination(new Vector3(0f, 0f, 30f));
        // Requested once, before any deposit is spawned; the tests then read this same list after
        // each step as bars come and go.
        shown = context.Get<MineralHealthBarDynamicData>(screen.Lifetime, d => new BarWidget(d));
    }

    private World World => host.World;

    public void Dispose()
    {
        screen.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The fade is a smooth step, not a straight line: 4.75 is a quarter into the band from 4.5 to
    /// 5.5, so t = 0.25 and the opacity is 1 - t * t * (3 - 2 * t) = 1 - 0.15625 = 0.84375, where a
    /// line would give 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(4.5f, 1f)]
    [InlineData(4.75f, 0.84375f)]
    [InlineData(5f, 0.5f)]
    [InlineData(5.5f, 0f)]
    [InlineData(40f, 0f)]
    public void A_bar_is_opaque_up_to_four_and_a_half_units_and_gone_from_five_and_a_half(float distance, float opacity) =>
        Assert.Equal(opacity, LocationMineralHealthBarUiDynamicDataSystem.OpacityAt(distance), 0.0001f);

    [Fact]
    public void Every_deposit_shows_a_bar_above_it_faded_by_its_distance_from_the_destination()
    {
        var destination = Destination();
        var near = host.SpawnDeposit(destination + new Vector3(0f, 0f, 4.5f));
        var middle = host.SpawnDeposit(destination + new Vector3(3f, 0f, 4f));
        // 3 up and 4 along make 5 units in 3D, hence 0.5; measured along the ground it would be 4
        // and the bar opaque.
        var high = host.SpawnDeposit(destination + new Vector3(0f, 3f, 4f));
        var far = host.SpawnDeposit(destination + new Vector3(0f, 0f, 6f));
        host.Step();

        // The distance is measured in full 3D from the destination. The sample deposit names no
        // height, so its bar stands the gap over the default height.
        var over = new Vector3(0f, MineralProvider.DefaultHeight + LocationMineralHealthBarUiDynamicDataSystem.BarGap, 0f);
        var expected = new[]
        {
            (near.Model.Guid, destination + new Vector3(0f, 0f, 4.5f) + over, 1f),
            (middle.Model.Guid, destination + new Vector3(3f, 0f, 4f) + over, 0.5f),
            (high.Model.Guid, destination + new Vector3(0f, 3f, 4f) + over, 0.5f),
            (far.Model.Guid, destination + new Vector3(0f, 0f, 6f) + over, 0f),
        };
        Assert.Equal(expected, Bars().Select(b => (b.Guid.Value, b.WorldPos.Value, MathF.Round(b.Opacity.Value, 4))));

        // Without a destination the bars keep what they showed.
        World.RemoveEntity(host.EntityOf(destinationObject));
        // This puts the deposit 24.5 units away, which would change both the position and the
        // opacity of a bar still being updated.
        near.Object.Position += new Vector3(0f, 0f, 20f);
        host.Step();
        Assert.Equal(expected, Bars().Select(b => (b.Guid.Value, b.WorldPos.Value, MathF.Round(b.Opacity.Value, 4))));
    }

    [Fact]
    public void A_destroyed_deposit_s_bar_hides_at_once_and_leaves_with_the_deposit_for_the_next_one_to_reuse()
    {
        var destination = Destination();
        var (model, _) = host.SpawnDeposit(destination + new Vector3(0f, 0f, 2f));
        host.Step();
        var bar = Assert.Single(Bars());

        World.GetEvent<MineralDestroyedEventData>().NextFrame(new MineralDestroyedEventData(model.Guid, 5));
        host.Step(2);
        // The deposit is still waiting for its removal, so its bar stays in the list and is hidden
        // by opacity alone.
        Assert.Equal(0f, bar.Opacity.Value);
        Assert.Single(Bars());

        // Removed 0.5 s after its event: its bar goes back to the pool, and a new deposit takes it again.
        host.Step(32);
        Assert.Empty(Bars());
        Assert.Equal(1, bars.IdleItems);
        var (next, _) = host.SpawnDeposit(destination + new Vector3(0f, 0f, 3f));
        host.Step();
        Assert.Same(bar, Assert.Single(Bars()));
        // The reused bar must take the new deposit's guid and turn opaque again, keeping neither
        // the old guid nor the 0 it was hidden with.
        Assert.Equal((next.Guid, 1f), (bar.Guid.Value, bar.Opacity.Value));
    }

    [Fact]
    public void Ending_the_location_gives_every_bar_back_once_and_the_next_location_s_deposits_get_bars_again()
    {
        host.SpawnDeposit(Destination() + new Vector3(0f, 0f, 2f));
        host.SpawnDeposit(Destination() + new Vector3(0f, 0f, 7f));
        host.Step();
        Assert.Equal(2, Bars().Count);

        // The group ends before its deposits go, as at a scene unload; their removal then releases nothing twice.
        World.RemoveSystemsGroup(group);
        host.Step();
        Assert.Empty(Bars());
        Assert.Equal(2, bars.IdleItems);
        foreach (var entity in World.Filter.Extend<MineralAspect>().Build())
        {
            World.RemoveEntity(entity);
        }

        host.Step();
        // The same system instance goes into a new group, so its idle bars carry over from the
        // location that ended.
        host.AddSystems(bars);
        host.SpawnDeposit(Destination() + new Vector3(0f, 0f, 1f));
        host.Step();
        Assert.Single(Bars());
        // One of the two idle bars is taken, which leaves one; a bar released both at the group's
        // end and at its deposit's removal would leave more.
        Assert.Equal(1, bars.IdleItems);
    }

    private Vector3 Destination() => destinationObject.Position;

    private List<MineralHealthBarDynamicData> Bars() => shown.Select(w => ((BarWidget)w).Data).ToList();

    private sealed class BarWidget(MineralHealthBarDynamicData data) : StatefulWidget
    {
        public MineralHealthBarDynamicData Data { get; } = data;
    }
}
