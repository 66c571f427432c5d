using Game.Domain.Commands.LocationBlacksmiths;
using Game.Domain.Commands.LocationCardBattles;
using Game.Domain.Commands.LocationChests;
using Game.Domain.Commands.LocationEvents;
using Game.Domain.Tests.Host;
using Korvane.DropSystem;
using Korvane.Platform.Ecs;
using Korvane.Platform.Random;
using Korvane.Platform.Storage;

namespace Game.Domain.Tests.LocationEvents;

/// <summary>The configured domain host with every location-event record created, and the steps the event tests share.</summary>
public static class EventsHost
{
    // The configured host's start-up already creates every location-event record.
    public static DomainTestHost Start(IReadOnlyList<(string Address, string Text)>? configs = null) =>
        ConfiguredHost.Start(configs);

    /// <summary>A host over <paramref name="storage"/>, to play on from what an earlier host saved.</summary>
    public static DomainTestHost Restart(InMemoryStorage storage) =>
        Configure(DomainTestHost.Start(new DomainTestHost.Options { Storage = storage }));

    private static DomainTestHost Configure(DomainTestHost host)
    {
        host.Execute(new InitialConfigureLocationEventsCommand());
        host.Execute(new InitialConfigureLocationChestsCommand());
        host.Execute(new InitialConfigureLocationCardBattlesCommand());
        host.Execute(new InitialConfigureLocationBlacksmithsCommand());
        host.Execute(new InitialConfigureLocationBlacksmithRecipesCommand());
        return host;
    }

    /// <summary>The default content with one collection's text replaced.</summary>
    public static DomainTestHost StartWith(string collection, string text) =>
        Start(DomainTestHost.DefaultConfigsWith((collection, text)));

    /// <summary>Saves a spawned event of <paramref name="kind"/> on spawn point <paramref name="index"/>, as regeneration does; gives its GUID.</summary>
    public static string Spawn(this DomainTestHost host, string kind, int index = 0)
    {
        var guid = Guid.NewGuid().ToString("D");
        host.Write(d =>
        {
            var record = d.AliveLocationEvents.Lookup.Create(guid);
            record.Index.Value = index;
            record.LocationEventKey.Value = kind;
        });
        return guid;
    }

    public static void SetCards(this DomainTestHost host, params (string Card, int Count)[] counts) =>
        host.Write(d =>
        {
            foreach (var (card, count) in counts)
            {
                d.CollectibleCards.Get(card).CardsCount.Value = count;
            }
        });

    public static int CardCount(this DomainTestHost host, string card) => host.Data.CollectibleCards.Get(card).CardsCount.Value;

    public static IReadOnlyList<UdDrop> QueuedDrops(this DomainTestHost host) => host.Data.Drops.Lookup.OrderBy(d => d.Index).ToList();

    /// <summary>Every weighted pick lands at <paramref name="fraction"/> of its total, until disposed; the totals are kept in <paramref name="totals"/>.</summary>
    public static IDisposable Picks(float fraction, List<float>? totals = null) =>
        EngineRandom.Use(new StubRandomSource
        {
            NextFloatInRange = (min, max) =>
            {
                totals?.Add(max);
                return min + (fraction * (max - min));
            },
        });

    /// <summary>What <paramref name="act"/> publishes on <typeparamref name="T"/>, as the world reads it in the next frame.</summary>
    public static List<T> Published<T>(Action act)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(act);
        var channel = World.Default.GetEvent<T>();
        World.Default.CleanupUpdate();
        World.Default.CleanupUpdate();
        act();
        World.Default.CleanupUpdate();
        return [.. channel.BatchedChanges];
    }
}
