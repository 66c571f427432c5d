using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.Domain.Models.LocationEvents;
using Game.Domain.Progression;
using Xunit;

namespace Game.Domain.Tests.Progression;

public sealed class MoveToLocationTests
{
    [Fact]
    public void A_chosen_location_becomes_current_with_its_own_deposits_and_a_wrong_key_changes_nothing()
    {
        using var host = DomainHost.Configured(withTicker: true);
        host.Execute(new InitialConfigureGameplayCommand());
        host.Write(d => d.Current.CurrentLocationFinished.Value = true);

        // step: moving to another location builds that location's deposits and events afresh
        host.Execute(new MoveToLocationCommand("desert_1"));
        Assert.Equal("desert_1", host.Get<LocationsModel>().Current.Key);
        Assert.Equal(["sandstone", "cactus", "sandstone", "cactus", "sandstone"], host.Get<AliveMineralsModel>().AllValues.Select(d => d.Key));
        Assert.Equal(["chest", "card_battle"], host.Get<AliveLocationEventsModel>().AllValues.Select(e => e.Key));
        Assert.False(host.Data.Current.CurrentLocationFinished.Value);

        // step: the location that is already current keeps its deposits as they stand
        var guids = host.Get<AliveMineralsModel>().AllValues.Select(d => d.Guid).ToList();
        host.Write(d => d.AliveMinerals.Lookup.Get(guids[0]).Health.Value = 1);
        host.Execute(new MoveToLocationCommand("desert_1"));
        Assert.Equal(guids, host.Get<AliveMineralsModel>().AllValues.Select(d => d.Guid));
        Assert.Equal(1, host.Get<AliveMineralsModel>().AllValues[0].Health);

        // step: a key the definitions do not hold is named with the keys there are, and nothing moves
        var refused = Assert.Throws<UnknownLocationException>(() => host.Execute(new MoveToLocationCommand("atlantis")));
        Assert.StartsWith("No location 'atlantis'; the locations are: pine_grove_1, pine_grove_2, pine_grove_3, desert_1", refused.Message, StringComparison.Ordinal);
        Assert.Equal("desert_1", host.Get<LocationsModel>().Current.Key);
        Assert.Equal(guids, host.Get<AliveMineralsModel>().AllValues.Select(d => d.Guid));
    }
}
