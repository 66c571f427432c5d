using Game.Domain.Tests.Host;
using Korvane;
using Korvane.DropSystem;
using Korvane.Formulas;
using Korvane.Platform.Reactive;
using Korvane.Platform.Random;

namespace Game.Domain.Tests.Progression;

/// <summary>The domain host after every start-up configuration the progression reads, without a location chosen yet.</summary>
public static class ProgressionHost
{
    public static DomainTestHost Start(IReadOnlyList<(string Address, string Text)>? configs = null)
    {
        var host = ConfiguredHost.Start(configs);

        // As at boot: values that read the game clock go stale every frame.
        Ticker.CreateTicker(host.Loop);
        return host;
    }

    /// <summary>Moves the game clock and lets a frame pass, so values that read the clock are read afresh.</summary>
    public static void Advance(this DomainTestHost host, TimeSpan span)
    {
        host.Clock.Advance(span);
        host.Tick();
    }

    /// <summary>"type/key:amount" for a leaf, "type/key[...]" for a box.</summary>
    public static string Text(this Drop drop) =>
        drop.GetItemType() + "/" + drop.ItemKey + (drop.AmountTypeIs(DropAmountType.LootBox)
            ? "[" + string.Join(", ", drop.LootBoxDrops.Select(Text)) + "]"
            : ":" + drop.GetStringAmount());

    /// <summary>The queued drops in queue order, each with its source.</summary>
    public static List<string> Queue(this DomainTestHost host) =>
        host.Data.Drops.Lookup.OrderBy(d => d.Index).Select(d => d.Drop.Text() + " from " + d.SourceType + "/" + d.SourceName + "/" + d.SourceKey).ToList();

    /// <summary>The value of a variable of the game's shared formula scope.</summary>
    public static int SharedVariable(this DomainTestHost host, string name)
    {
        using var lifetime = new LifetimeController();
        return new FormulaInt(name).Calc(new FormulaContext<int>(lifetime.Lifetime, host.Get<AppSharedFormulaContext>()));
    }

    public static void SetClock(this DomainTestHost host, DateTimeOffset time)
    {
        host.Clock.Set(time);
        host.Tick();
    }
}

/// <summary>
/// Draws given by the test, each a fraction from 0 to 1 of the asked range; after the script runs out
/// every draw is <see cref="Fallback"/>. A save write draws too (after its command), so a script
/// covers one command at a time.
/// </summary>
public sealed class ScriptedRandom(params float[] fractions) : IRandomSource
{
    private readonly Queue<float> script = new(fractions);

    public float Fallback { get; init; }

    /// <summary>The draws of a value in a float range, as weighted picks make (the save file's own draws are whole numbers).</summary>
    public int Picks { get; private set; }

    public float Value => Next();

    /// <summary>The upper end of the last float range asked: a weighted pick's total weight.</summary>
    public float LastTotal { get; private set; }

    public float Range(float minInclusive, float maxInclusive)
    {
        Picks++;
        LastTotal = maxInclusive;
        return minInclusive + ((maxInclusive - minInclusive) * Next());
    }

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Math.Min(maxExclusive - 1, minInclusive + (int)((maxExclusive - minInclusive) * Next()));

    private float Next()
    {
        return script.Count > 0 ? script.Dequeue() : Fallback;
    }
}
