using Game.Domain.Commands.LocationBlacksmiths;
using Game.Domain.Commands.LocationCardBattles;
using Game.Domain.Commands.LocationChests;
using Game.Domain.Commands.LocationEvents;
using Game.Domain.DailyRewards;
using Game.Domain.StarLocks;
using Game.Domain.Tests.Host;
using Game.Domain.Tests.Progress;
using Game.Domain.TimedEvents;
using Game.Domain.Tutorials;
using Korvane.Platform.Random;

namespace Game.Domain.Tests.Progression;

/// <summary>The domain host after every start-up configuration the progression reads, without a location chosen yet.</summary>
public static class ProgressionHost
{
    public static DomainTestHost Start(IReadOnlyList<(string Address, string Text)>? configs = null)
    {
        var host = ConfiguredHost.Start(configs);
        host.Execute(new InitialConfigureTutorialsCommand());
        host.Execute(new InitialConfigureStarLocksCommand());
        host.Execute(new InitialConfigureTimedEventsCommand());
        host.Execute(new InitialConfigureLocationChestsCommand());
        host.Execute(new InitialConfigureLocationCardBattlesCommand());
        host.Execute(new InitialConfigureLocationBlacksmithsCommand());
        host.Execute(new InitialConfigureLocationBlacksmithRecipesCommand());
        host.Execute(new InitialConfigureLocationEventsCommand());
        host.Execute(new InitialConfigureDailyRewardsCommand());
        return host;
    }

    /// <summary>Moves the game clock and lets a frame pass, so values that read the clock are read afresh.</summary>
    public static void Advance(this DomainTestHost host, TimeSpan span)
    {
        host.Clock.Advance(span);
        host.Tick();
    }

    public static void SetClock(this DomainTestHost host, DateTimeOffset time)
    {
        host.Clock.Set(time);
        host.Tick();
    }
}

/// <summary>
/// Draws given by the test, each a fraction from 0 to 1 of the asked range; after the script runs out
/// every draw is <see cref="Fallback"/>.
/// </summary>
public sealed class ScriptedRandom(params float[] fractions) : IRandomSource
{
    private readonly Queue<float> script = new(fractions);

    public float Fallback { get; init; }

    public int Draws { get; private set; }

    public float Value => Next();

    public float Range(float minInclusive, float maxInclusive) => minInclusive + ((maxInclusive - minInclusive) * Next());

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Math.Min(maxExclusive - 1, minInclusive + (int)((maxExclusive - minInclusive) * Next()));

    private float Next()
    {
        Draws++;
        return script.Count > 0 ? script.Dequeue() : Fallback;
    }
}
