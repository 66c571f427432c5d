/*
 * Checks the Drop value and the DropUtils helpers on their own, without a host or saved data. A
 * drop carries one kind of amount, an int, a BigDouble or a list of inner drops, and reading
 * another kind throws. The helpers go in opposite directions: Combine wraps a list into one drop,
 * and GetAllDrops flattens a box back into its leaves.
 */
using Korvane.DropSystem;
using Korvane.Numerics;
using Xunit;

namespace Game.Domain.Tests.DropSystem;

public sealed class DropTests
{
    private static readonly Drop Coins = Drop.Int("currency", "coins", 50);
    private static readonly Drop Gems = Drop.BigDouble("currency", "gems", new BigDouble(1.5, 3));

    [Fact]
    public void Makers_set_the_payload_of_their_kind_and_refuse_the_others()
    {
        Assert.Equal(50, Coins.IntAmount);
        Assert.Equal(new BigDouble(1.5, 3), Gems.BigDoubleAmount);
        // A null list becomes an empty box, so readers of LootBoxDrops need no null check.
        Assert.Empty(Drop.LootBox("congratulations", "ad_reward", null).LootBoxDrops);

        Assert.Equal("Cannot get BigDoubleAmount for Int drop", Assert.Throws<InvalidOperationException>(() => Coins.BigDoubleAmount).Message);
        Assert.Equal("Cannot get LootBoxDrops for BigDouble drop", Assert.Throws<InvalidOperationException>(() => Gems.LootBoxDrops).Message);
        Assert.Equal("Cannot get IntAmount for LootBox drop", Assert.Throws<InvalidOperationException>(() => Drop.None.IntAmount).Message);
        // Drop is a value type, so a default one exists without any maker; its kind has no name
        // and prints as 0.
        Assert.Equal("Cannot get IntAmount for 0 drop", Assert.Throws<InvalidOperationException>(() => default(Drop).IntAmount).Message);
    }

    [Fact]
    public void None_is_an_empty_box_named_none()
    {
        Assert.True(Drop.None.IsNone());
        Assert.True(Drop.None.AmountTypeIs(DropAmountType.LootBox));
        Assert.Equal("0", Drop.None.GetStringAmount());
        // Being none takes the type, the key and the box kind together: here the key differs, and
        // on the next line the kind does.
        Assert.False(Drop.LootBox("none", "other", []).IsNone());
        Assert.False(Drop.Int("none", "none", 0).IsNone());
    }

    [Fact]
    public void Texts_name_type_key_and_amount()
    {
        Assert.Equal("[Drop: type=currency, key=coins, intAmount=50]", Coins.ToString());
        Assert.StartsWith("[Drop: type=currency, key=gems, bigDoubleAmount=", Gems.ToString(), StringComparison.Ordinal);
        // Inner drops are printed in full and joined with a comma, and an empty box leaves nothing
        // after the equals sign.
        Assert.Equal(
            "[Drop: type=congratulations, key=ad_reward, lootBoxDrops=[Drop: type=currency, key=coins, intAmount=50], [Drop: type=none, key=none, lootBoxDrops=]]",
            Drop.LootBox("congratulations", "ad_reward", [Coins, Drop.None]).ToString());
        Assert.Equal("50", Coins.GetStringAmount());
        Assert.Equal(BigString.ToString(new BigDouble(1.5, 3)), Gems.GetStringAmount());
        // A default drop gives empty text here, although reading its amount throws.
        Assert.Equal(string.Empty, default(Drop).GetStringAmount());
        // For a box the text is the number of drops inside, not a sum of their amounts.
        Assert.Equal("2", Drop.LootBox("a", "b", [Coins, Gems]).GetStringAmount());
    }

    [Fact]
    public void Combine_keeps_a_single_drop_and_boxes_anything_else()
    {
        // A lone drop comes back as it is, and the type and key passed for the box go unused.
        Assert.Equal(Coins, DropUtils.Combine([Coins], "congratulations", "x"));
        Assert.Equal(Coins, DropUtils.Combine(new List<Drop> { Coins }, "congratulations", "x"));

        var empty = DropUtils.Combine(new List<Drop>(), "congratulations", "x");
        Assert.True(empty.AmountTypeIs(DropAmountType.LootBox));
        Assert.Empty(empty.LootBoxDrops);

        var two = DropUtils.Combine([Coins, Gems], "congratulations", "x");
        Assert.Equal(("congratulations", "x"), (two.GetItemType(), two.ItemKey));
        Assert.Equal([Coins, Gems], two.LootBoxDrops);
    }

    [Fact]
    public void All_drops_are_the_leaves_depth_first()
    {
        var a = Drop.Int("currency", "a", 1);
        var b = Drop.Int("currency", "b", 2);
        var c = Drop.Int("currency", "c", 3);
        // The walk gives a, then b and c from the nested box, and nothing for the empty one; the
        // boxes themselves are left out.
        var box = Drop.LootBox("x", "y", [a, Drop.LootBox("x", "y", [b, c]), Drop.LootBox("x", "y", [])]);

        Assert.Equal([a, b, c], DropUtils.GetAllDrops(box));
        Assert.Equal([a], DropUtils.GetAllDrops(a));
    }

    [Fact]
    public void A_definition_without_a_drop_names_its_class()
    {
        Assert.Equal("No drop at 'EmptyDropDef'", new NoDropException(new EmptyDropDef()).Message);
    }

    private sealed class EmptyDropDef : DropDef
    {
    }
}
