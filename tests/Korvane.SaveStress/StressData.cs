/*
 * Builds a fixed tree of user data for the save loop to change and write over and over. The
 * constructors create every node up front, the root making the counter and the sections and each
 * section its own values, so Apply changes only values. Apply derives each write from the counter
 * alone and touches one section per call; Program calls it inside a transaction scope, before the
 * save.
 */
using System.Globalization;
using Korvane.Numerics;
using Korvane.UserData;

namespace Korvane.SaveStress;

/// <summary>A saved tree of about 2,000 nodes: a counter and 40 sections of 49 values.</summary>
public sealed class StressData : UdObject
{
    public const int SectionCount = 40;

    public StressData(UdArgs args)
        : base(args)
    {
        Counter = new UdValue<long>(Child("counter"));
        for (var i = 0; i < SectionCount; i++)
        {
            Sections.Add(new StressSection(Child("section_" + i.ToString(CultureInfo.InvariantCulture))));
        }
    }

    public UdValue<long> Counter { get; }

    public List<StressSection> Sections { get; } = new();

    /// <summary>Every value node plus the records.</summary>
    public static int NodeCount => 1 + 1 + (SectionCount * (1 + StressSection.ValueCount));

    /// <summary>Changes the counter and a spread of values, as a command would.</summary>
    public void Apply(long counter)
    {
        Counter.Value = counter;
        // The counter must not be negative, or the remainder could be a negative index. Counter 41
        // picks section 1 and sets its amount 41 to 123.
        var section = Sections[(int)(counter % SectionCount)];
        // 40 and 45 share the factor 5, so section and amount pairs repeat every 360 counters and
        // reach 360 of the 1,800 amounts.
        section.Amounts[(int)(counter % StressSection.AmountCount)].Value = counter * 3;
        section.Gold.Value = BigDouble.Create(1.25, counter % 300);
        section.Name.Value = "section " + counter.ToString(CultureInfo.InvariantCulture);
    }
}

public sealed class StressSection : UdObject
{
    public const int AmountCount = 45;
    /// <summary>
    /// The 4 are gold, name, unlocked and time. Keep this in step with the constructor, since
    /// NodeCount relies on it: 2 + 40 * (1 + 49) = 2002.
    /// </summary>
    public const int ValueCount = AmountCount + 4;

    public StressSection(UdArgs args)
        : base(args)
    {
        for (var i = 0; i < AmountCount; i++)
        {
            Amounts.Add(new UdValue<long>(Child("a" + i.ToString(CultureInfo.InvariantCulture)), i * 1000L));
        }

        Gold = new UdValue<BigDouble>(Child("gold"), BigDouble.Create(9.5, 12));
        Name = new UdValue<string>(Child("name"), "section");
        Unlocked = new UdValue<bool>(Child("unlocked"), true);
        Time = new UdValue<GameTime>(Child("time"));
    }

    public List<UdValue<long>> Amounts { get; } = new();

    public UdValue<BigDouble> Gold { get; }

    public UdValue<string> Name { get; }

    public UdValue<bool> Unlocked { get; }

    public UdValue<GameTime> Time { get; }
}
