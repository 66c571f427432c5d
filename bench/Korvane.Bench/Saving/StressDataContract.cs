/*
 * Copies a StressData tree into plain objects that MessagePack can serialise directly.
 * StressDataContract.From is the way in: it creates the contract, whose initialisers already build
 * forty empty sections, and then has each section pull its values out of the matching
 * StressSection. The string keys set the names in the serialised map, while the C# property names
 * serve only the copying code here. The copy goes one way, from tree to contract. Tree, keys and
 * copying code have to change together, since a field added to one of them is not picked up by the
 * others.
 */
using Korvane.Numerics;
using Korvane.SaveStress;
using MessagePack;

namespace Korvane.Bench.Saving;

/// <summary>
/// The save benchmark's tree as a plain MessagePack contract with string keys: the peer that shows
/// what the saved-data tree's own writer costs over the serializer writing the same bytes. One
/// member per saved field, in the tree's order.
/// </summary>
[MessagePackObject]
public sealed class StressDataContract
{
    /// <summary>
    /// Holds the bare number, where the tree keeps its counter behind a Value property.
    /// </summary>
    [Key("counter")]
    public long Counter { get; set; }

    /// <summary>
    /// Each section starts as an object instead of null, because From fills the existing sections
    /// in place and does not create them. The number in the key matches the number in the property
    /// name and the index in Sections(), so section_0 receives data.Sections[0].
    /// </summary>
    [Key("section_0")]
    public StressSectionContract Section0 { get; set; } = new();

    [Key("section_1")]
    public StressSectionContract Section1 { get; set; } = new();

    [Key("section_2")]
    public StressSectionContract Section2 { get; set; } = new();

    [Key("section_3")]
    public StressSectionContract Section3 { get; set; } = new();

    [Key("section_4")]
    public StressSectionContract Section4 { get; set; } = new();

    [Key("section_5")]
    public StressSectionContract Section5 { get; set; } = new();

    [Key("section_6")]
    public StressSectionContract Section6 { get; set; } = new();

    [Key("section_7")]
    public StressSectionContract Section7 { get; set; } = new();

    [Key("section_8")]
    public StressSectionContract Section8 { get; set; } = new();

    [Key("section_9")]
    public StressSectionContract Section9 { get; set; } = new();

    [Key("section_10")]
    public StressSectionContract Section10 { get; set; } = new();

    [Key("section_11")]
    public StressSectionContract Section11 { get; set; } = new();

    [Key("section_12")]
    public StressSectionContract Section12 { get; set; } = new();

    [Key("section_13")]
    public StressSectionContract Section13 { get; set; } = new();

    [Key("section_14")]
    public StressSectionContract Section14 { get; set; } = new();

    [Key("section_15")]
    public StressSectionContract Section15 { get; set; } = new();

    [Key("section_16")]
    public StressSectionContract Section16 { get; set; } = new();

    [Key("section_17")]
    public StressSectionContract Section17 { get; set; } = new();

    [Key("section_18")]
    public StressSectionContract Section18 { get; set; } = new();

    [Key("section_19")]
    public StressSectionContract Section19 { get; set; } = new();

    [Key("section_20")]
    public StressSectionContract Section20 { get; set; } = new();

    [Key("section_21")]
    public StressSectionContract Section21 { get; set; } = new();

    [Key("section_22")]
    public StressSectionContract Section22 { get; set; } = new();

    [Key("section_23")]
    public StressSectionContract Section23 { get; set; } = new();

    [Key("section_24")]
    public StressSectionContract Section24 { get; set; } = new();

    [Key("section_25")]
    public StressSectionContract Section25 { get; set; } = new();

    [Key("section_26")]
    public StressSectionContract Section26 { get; set; } = new();

    [Key("section_27")]
    public StressSectionContract Section27 { get; set; } = new();

    [Key("section_28")]
    public StressSectionContract Section28 { get; set; } = new();

    [Key("section_29")]
    public StressSectionContract Section29 { get; set; } = new();

    [Key("section_30")]
    public StressSectionContract Section30 { get; set; } = new();

    [Key("section_31")]
    public StressSectionContract Section31 { get; set; } = new();

    [Key("section_32")]
    public StressSectionContract Section32 { get; set; } = new();

    [Key("section_33")]
    public StressSectionContract Section33 { get; set; } = new();

    [Key("section_34")]
    public StressSectionContract Section34 { get; set; } = new();

    [Key("section_35")]
    public StressSectionContract Section35 { get; set; } = new();

    [Key("section_36")]
    public StressSectionContract Section36 { get; set; } = new();

    [Key("section_37")]
    public StressSectionContract Section37 { get; set; } = new();

    [Key("section_38")]
    public StressSectionContract Section38 { get; set; } = new();

    [Key("section_39")]
    public StressSectionContract Section39 { get; set; } = new();

    /// <summary>The contract holding the same values as <paramref name="data"/>.</summary>
    public static StressDataContract From(StressData data)
    {
        // Creating the contract also runs the property initialisers, so all forty sections exist
        // before Sections() gathers them.
        var contract = new StressDataContract { Counter = data.Counter.Value };
        // Taken once before the loop, because each call to Sections() builds a new array.
        var sections = contract.Sections();
        // The tree's constant sets the bound, not the array's length. With a SectionCount of 40
        // the indexes run from 0 to 39 and fill every section. A larger count would run past the
        // end of the array, and a smaller one would leave the last sections at their defaults, so
        // a change to the constant needs the same change to the properties and to Sections().
        for (var i = 0; i < StressData.SectionCount; i++)
        {
            // Writes through the reference in the array, so the values land in the object that the
            // contract's own property holds. For i = 7 this fills Section7, written under
            // section_7.
            sections[i].CopyFrom(data.Sections[i]);
        }

        return contract;
    }

    /// <summary>
    /// Gives the numbered properties an index, so that From can loop over them. The array is new on
    /// each call but holds the same section objects as the properties, and position i must hold
    /// Section i: two swapped entries would still compile and would put values under the wrong key.
    /// As a private method it adds nothing to the serialised map.
    /// </summary>
    private StressSectionContract[] Sections() =>
    [
        Section0,
        Section1,
        Section2,
        Section3,
        Section4,
        Section5,
        Section6,
        Section7,
        Section8,
        Section9,
        Section10,
        Section11,
        Section12,
        Section13,
        Section14,
        Section15,
        Section16,
        Section17,
        Section18,
        Section19,
        Section20,
        Section21,
        Section22,
        Section23,
        Section24,
        Section25,
        Section26,
        Section27,
        Section28,
        Section29,
        Section30,
        Section31,
        Section32,
        Section33,
        Section34,
        Section35,
        Section36,
        Section37,
        Section38,
        Section39,
    ];
}

/// <summary>
/// One section of the tree, flattened: the forty-five entries of Amounts become separate members a0
/// to a44, each with a key of its own in the map, instead of one array under one key. Gold, name,
/// unlocked and time follow under their own keys. StressDataContract creates the instances and
/// CopyFrom fills them.
/// </summary>
[MessagePackObject]
public sealed class StressSectionContract
{
    /// <summary>
    /// The digits tie three places together: key a0, property A0 and index 0 of Amounts in
    /// CopyFrom. Another amount needs a new property with its own unique key and a new line in
    /// CopyFrom.
    /// </summary>
    [Key("a0")]
    public long A0 { get; set; }

    [Key("a1")]
    public long A1 { get; set; }

    [Key("a2")]
    public long A2 { get; set; }

    [Key("a3")]
    public long A3 { get; set; }

    [Key("a4")]
    public long A4 { get; set; }

    [Key("a5")]
    public long A5 { get; set; }

    [Key("a6")]
    public long A6 { get; set; }

    [Key("a7")]
    public long A7 { get; set; }

    [Key("a8")]
    public long A8 { get; set; }

    [Key("a9")]
    public long A9 { get; set; }

    [Key("a10")]
    public long A10 { get; set; }

    [Key("a11")]
    public long A11 { get; set; }

    [Key("a12")]
    public long A12 { get; set; }

    [Key("a13")]
    public long A13 { get; set; }

    [Key("a14")]
    public long A14 { get; set; }

    [Key("a15")]
    public long A15 { get; set; }

    [Key("a16")]
    public long A16 { get; set; }

    [Key("a17")]
    public long A17 { get; set; }

    [Key("a18")]
    public long A18 { get; set; }

    [Key("a19")]
    public long A19 { get; set; }

    [Key("a20")]
    public long A20 { get; set; }

    [Key("a21")]
    public long A21 { get; set; }

    [Key("a22")]
    public long A22 { get; set; }

    [Key("a23")]
    public long A23 { get; set; }

    [Key("a24")]
    public long A24 { get; set; }

    [Key("a25")]
    public long A25 { get; set; }

    [Key("a26")]
    public long A26 { get; set; }

    [Key("a27")]
    public long A27 { get; set; }

    [Key("a28")]
    public long A28 { get; set; }

    [Key("a29")]
    public long A29 { get; set; }

    [Key("a30")]
    public long A30 { get; set; }

    [Key("a31")]
    public long A31 { get; set; }

    [Key("a32")]
    public long A32 { get; set; }

    [Key("a33")]
    public long A33 { get; set; }

    [Key("a34")]
    public long A34 { get; set; }

    [Key("a35")]
    public long A35 { get; set; }

    [Key("a36")]
    public long A36 { get; set; }

    [Key("a37")]
    public long A37 { get; set; }

    [Key("a38")]
    public long A38 { get; set; }

    [Key("a39")]
    public long A39 { get; set; }

    [Key("a40")]
    public long A40 { get; set; }

    [Key("a41")]
    public long A41 { get; set; }

    [Key("a42")]
    public long A42 { get; set; }

    [Key("a43")]
    public long A43 { get; set; }

    [Key("a44")]
    public long A44 { get; set; }

    /// <summary>
    /// Typed as BigDouble, not long like the amounts, so the serialiser needs a formatter for that
    /// type to write this member.
    /// </summary>
    [Key("gold")]
    public BigDouble Gold { get; set; }

    /// <summary>
    /// Starts as a string instead of null, so a section that has not been filled yet keeps to its
    /// non-nullable type and is not written as nil.
    /// </summary>
    [Key("name")]
    public string Name { get; set; } = "";

    [Key("unlocked")]
    public bool Unlocked { get; set; }

    /// <summary>
    /// Like Gold, a type of its own, which the serialiser can write only with a formatter for
    /// GameTime.
    /// </summary>
    [Key("time")]
    public GameTime Time { get; set; }

    /// <summary>
    /// Overwrites every member of this section with the value behind the matching field of the
    /// source, so nothing is left over from an earlier copy. The source is only read. From calls it
    /// once for each section.
    /// </summary>
    public void CopyFrom(StressSection section)
    {
        // Checked before the first assignment, so a null source leaves this section as it was.
        ArgumentNullException.ThrowIfNull(section);
        // Written out index by index because the targets are separate properties. The indexes run
        // from 0 to 44, so Amounts must have at least 45 entries; entries beyond that would not be
        // copied.
        A0 = section.Amounts[0].Value;
        A1 = section.Amounts[1].Value;
        A2 = section.Amounts[2].Value;
        A3 = section.Amounts[3].Value;
        A4 = section.Amounts[4].Value;
        A5 = section.Amounts[5].Value;
        A6 = section.Amounts[6].Value;
        A7 = section.Amounts[7].Value;
        A8 = section.Amounts[8].Value;
        A9 = section.Amounts[9].Value;
        A10 = section.Amounts[10].Value;
        A11 = section.Amounts[11].Value;
        A12 = section.Amounts[12].Value;
        A13 = section.Amounts[13].Value;
        A14 = section.Amounts[14].Value;
        A15 = section.Amounts[15].Value;
        A16 = section.Amounts[16].Value;
        A17 = section.Amounts[17].Value;
        A18 = section.Amounts[18].Value;
        A19 = section.Amounts[19].Value;
        A20 = section.Amounts[20].Value;
        A21 = section.Amounts[21].Value;
        A22 = section.Amounts[22].Value;
        A23 = section.Amounts[23].Value;
        A24 = section.Amounts[24].Value;
        A25 = section.Amounts[25].Value;
        A26 = section.Amounts[26].Value;
        A27 = section.Amounts[27].Value;
        A28 = section.Amounts[28].Value;
        A29 = section.Amounts[29].Value;
        A30 = section.Amounts[30].Value;
        A31 = section.Amounts[31].Value;
        A32 = section.Amounts[32].Value;
        A33 = section.Amounts[33].Value;
        A34 = section.Amounts[34].Value;
        A35 = section.Amounts[35].Value;
        A36 = section.Amounts[36].Value;
        A37 = section.Amounts[37].Value;
        A38 = section.Amounts[38].Value;
        A39 = section.Amounts[39].Value;
        A40 = section.Amounts[40].Value;
        A41 = section.Amounts[41].Value;
        A42 = section.Amounts[42].Value;
        A43 = section.Amounts[43].Value;
        A44 = section.Amounts[44].Value;
        // The last four fields are single values in the source, so they are read by name and need
        // no index.
        Gold = section.Gold.Value;
        Name = section.Name.Value;
        Unlocked = section.Unlocked.Value;
        Time = section.Time.Value;
    }
}

/// <summary>The bench's own generated resolver, apart from the one of the framework it can see into.</summary>
[GeneratedMessagePackResolver]
internal sealed partial class BenchMessagePackResolver
{
}
