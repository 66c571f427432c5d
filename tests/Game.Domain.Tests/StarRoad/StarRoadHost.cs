using Game.Domain.Mining;
using Game.Domain.StarLocks;
using Game.Domain.Tests.Host;
using Korvane.Platform.Ecs;

namespace Game.Domain.Tests.StarRoad;

/// <summary>The configured domain with its star locks, and the steps the attack and star-road tests take.</summary>
public static class StarRoadHost
{
    public static DomainTestHost Start(IReadOnlyList<(string Address, string Text)>? configs = null)
    {
        // The configured host's start-up already creates the star locks.
        var host = ConfiguredHost.Start(configs);

        // Events published by earlier tests on the process-wide world are dropped.
        DropPublishedEvents();
        return host;
    }

    public static StarLockModel Lock(this DomainTestHost host, string key) => host.Get<StarLocksModel>().Get(key);

    public static void SetLockLevel(this DomainTestHost host, string key, int level) =>
        host.Write(d => d.StarLocks.Get(key).CurrentLevel.Value = level);

    public static void SetMultiplier(this DomainTestHost host, string key) =>
        host.Write(d => d.Current.PowerMultiplierKey.Value = key);

    public static void SetPowerLevel(this DomainTestHost host, string power, int level) =>
        host.Write(d => d.Powers.Get(power).Level.Value = level);

    /// <summary>Adds a fresh deposit of <paramref name="mineral"/> and returns its GUID.</summary>
    public static string AddDeposit(this DomainTestHost host, string mineral, int health, string extra = "nothing")
    {
        var guid = Guid.NewGuid().ToString("D");
        host.Write(d =>
        {
            var record = d.AliveMinerals.Lookup.Create(guid);
            record.MineralKey.Value = mineral;
            record.Health.Value = health;
            record.MineralExtraKey.Value = extra;
        });
        return guid;
    }

    public static AttackCommandResult Attack(this DomainTestHost host, string guid) =>
        host.Execute<AttackCommand, AttackCommandResult>(new AttackCommand(guid));

    /// <summary>Makes the events published since the last call readable (and drops those read before).</summary>
    public static void ReadPublishedEvents() => World.Default.CleanupUpdate();

    /// <summary>The events of <typeparamref name="T"/> made readable by the last <see cref="ReadPublishedEvents"/>.</summary>
    public static List<T> Published<T>()
        where T : struct => [.. World.Default.GetEvent<T>().BatchedChanges];

    private static void DropPublishedEvents()
    {
        World.Default.CleanupUpdate();
        World.Default.CleanupUpdate();
    }
}
