using BenchmarkDotNet.Attributes;
using Game.Domain.Mining;
using Game.Domain.Notifications;
using Korvane.Notifications;
using Korvane.TestSupport;

namespace Korvane.Bench.Domain;

/// <summary>
/// Attacks executed top-level through the hub on the default content, each in its own transaction. One
/// invocation runs 10,000 attacks, so the mean and the allocation are per attack. Hits that leave the
/// deposit standing (<see cref="Hits"/>, <see cref="FirstHits"/>) should allocate nothing; a destroying hit (<see cref="FirstHitsThatDestroy"/>)
/// pays coins, items and an extra and sends its report, and is measured for comparison; the location
/// holds a location's worth of deposits, put back as new every 16 attacks. The world's
/// events are rotated after each attack, as the frame loop does.
/// </summary>
[MemoryDiagnoser]
public class AttackCommandBenchmark
{
    private const int Attacks = 10_000;

    // About a location's worth: every commit's cost grows with the size of the saved tree.
    private const int Deposits = 16;

    private DomainHost host = null!;
    private string standing = null!;
    private string[] breakable = null!;
    private string[] sturdy = null!;

    // Made once: a method group passed on each call would be a new delegate each time.
    private Action<Game.Domain.GameData> regenerate = null!;
    private Action<Game.Domain.GameData> forgetHits = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = DomainHost.Configured(dropPublishedEvents: true);
        regenerate = Regenerate;
        forgetHits = ForgetHits;
        ((PendingGameNotifications)host.Get<IGameNotifications>()).KeepsJournal = false;
        host.SetLockLevel("automove", 1);
        host.SetPowerLevel("mining", 1);
        host.Write(d => d.Currencies.Get("energy").Amount.Value = int.MaxValue / 2);
        standing = host.AddDeposit("stone", int.MaxValue);
        breakable = new string[Deposits];
        for (var i = 0; i < Deposits; i++)
        {
            breakable[i] = host.AddDeposit("stone", 1, "gem_bonus");
        }

        sturdy = new string[Deposits];
        for (var i = 0; i < Deposits; i++)
        {
            sturdy[i] = host.AddDeposit("stone", int.MaxValue);
        }

        // The standing deposit's first hit, and every computed value in its steady state.
        Execute(standing);
        Hits();
        FirstHits();
        FirstHitsThatDestroy();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Later hits on a deposit that stays standing: damage, the attack count and the damaged event.</summary>
    [Benchmark(OperationsPerInvoke = Attacks)]
    public void Hits()
    {
        for (var i = 0; i < Attacks; i++)
        {
            Execute(standing);
        }
    }

    /// <summary>First hits that leave their deposit standing: the energy paid and the multiplier fixed as well.</summary>
    [Benchmark(OperationsPerInvoke = Attacks)]
    public void FirstHits()
    {
        for (var i = 0; i < Attacks; i++)
        {
            var k = i % Deposits;
            if (k == 0)
            {
                host.Write(forgetHits);
            }

            Execute(sturdy[k]);
        }
    }

    /// <summary>First hits that destroy their deposit: energy, coins, items, the extra's gem and the report.</summary>
    [Benchmark(OperationsPerInvoke = Attacks)]
    public void FirstHitsThatDestroy()
    {
        for (var i = 0; i < Attacks; i++)
        {
            var k = i % Deposits;
            if (k == 0)
            {
                // One transaction puts the location's deposits back as new; its share per attack is small.
                host.Write(regenerate);
            }

            Execute(breakable[k]).ReturnExtraRewards();
        }

        // The analytics dispatcher hands its batch on at the next frame.
        host.Tick();
    }

    private void Regenerate(Game.Domain.GameData data)
    {
        for (var i = 0; i < breakable.Length; i++)
        {
            var deposit = data.AliveMinerals.Get(breakable[i]);
            deposit.Health.Value = 1;
            deposit.Hits.Value = 0;
            deposit.Destroyed.Value = false;
        }
    }

    private void ForgetHits(Game.Domain.GameData data)
    {
        for (var i = 0; i < sturdy.Length; i++)
        {
            data.AliveMinerals.Get(sturdy[i]).Hits.Value = 0;
        }
    }

    private AttackCommandResult Execute(string guid)
    {
        var result = host.World.Execute<AttackCommand, AttackCommandResult>(new AttackCommand(guid));
        Korvane.Platform.Ecs.World.Default.CleanupUpdate();
        return result;
    }
}
