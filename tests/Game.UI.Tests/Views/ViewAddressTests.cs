/*
 * Reads the string addresses declared in UiConstants.Views by reflection and checks their form, so
 * a newly added entry is covered without a change here. Entries walks the type and its nested
 * types and pairs a dotted name with each member, and Read turns the member into its address. The
 * tests then check the form and uniqueness of the addresses, and how the property entries behave.
 */
using System.Reflection;
using Game.UI.Tests.Support;
using Xunit;

namespace Game.UI.Tests.Views;

public sealed class ViewAddressTests
{
    /// <summary>
    /// A nested type adds its name to the prefix, so a member Screen in MasteryMenu is listed as
    /// "MasteryMenu.Screen". Constants count as static fields and are included; non-public members
    /// and types are not.
    /// </summary>
    private static IEnumerable<(string Entry, MemberInfo Member)> Entries(Type type, string prefix = "")
    {
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(static f => f.FieldType == typeof(string)))
        {
            yield return (prefix + field.Name, field);
        }

        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Static).Where(static p => p.PropertyType == typeof(string)))
        {
            yield return (prefix + property.Name, property);
        }

        foreach (var nested in type.GetNestedTypes().SelectMany(n => Entries(n, prefix + n.Name + ".")))
        {
            yield return nested;
        }
    }

    private static string Read(MemberInfo member) => (string)(member is FieldInfo field ? field.GetValue(null) : ((PropertyInfo)member).GetValue(null))!;

    [Fact]
    public void Every_view_has_its_own_address_under_ui_written_as_the_asset_is_named()
    {
        var entries = Entries(typeof(UiConstants.Views)).Select(e => (e.Entry, Address: Read(e.Member))).ToList();

        // Folders are letters only, while the last part may hold single spaces between words:
        // "ui/MasteryMenu/Mastery Menu" passes, a digit or a double space fails.
        Assert.All(entries, e => Assert.Matches(@"^ui/([A-Za-z]+/)*[A-Za-z]+( [A-Za-z]+)*$", e.Address));
        // Entries that share an address are joined into one string, so a failure names the
        // clashing members.
        Assert.Empty(entries.GroupBy(e => e.Address, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => string.Join(", ", g.Select(e => e.Entry))));

        // The two tabs load different screens inside one two-tab view.
        Assert.Equal(
            ("ui/TwoTabs", "ui/MasteryMenu/Mastery Menu", "ui/Inventory/Inventory Menu"),
            (UiConstants.Views.TwoTabs, UiConstants.Views.MasteryMenu.Screen, UiConstants.Views.InventoryMenu.Screen));
    }

    [Fact]
    public void Property_entries_give_equal_references_on_every_read_and_a_blank_address_is_refused()
    {
        // Properties are computed on each read, unlike constants, hence the check below that two
        // reads are equal.
        var properties = Entries(typeof(UiConstants.Views)).Where(static e => e.Member is PropertyInfo).ToList();

        Assert.Equal(
            new[] { "DynamicWorld", "LocationBlacksmith", "LocationCardBattles", "LocationEvent", "Submenu" },
            properties.Select(static e => e.Entry.Split('.')[0]).Distinct().Order(StringComparer.Ordinal));
        Assert.All(properties, e => Assert.Equal(Read(e.Member), Read(e.Member)));
        Assert.Equal("ui/World/Mineral Health Bar With Extra", UiConstants.Views.DynamicWorld.MineralHealthBarWithExtra);

        Assert.ThrowsAny<ArgumentException>(() => UiConstants.Views.Make(" "));
    }
}
