/*
 * Loads whole game definitions from an in-memory TextCache that maps paths to texts, then checks
 * the collections or the error that comes out. Small helpers produce valid records, which the
 * tests join into one text or spoil with a text replacement. The cases separate what stops a load,
 * a duplicate key or an unreadable value, from what only leaves a warning, and end with the
 * validation of keys declared in code.
 */
using Game.Domain.Defs;
using Korvane.DirtyDataEditor;
using Xunit;

namespace Game.Domain.Tests.Defs;

public sealed class GameDefTests
{
    /// <summary>
    /// Holds the required keys of a mineral and nothing more, so it loads without a warning. The
    /// text opens with dashes and ends with a newline, so that copies can be joined into several
    /// records. Tests replace 'health: 3' in it; if that text changes, the replacement silently
    /// does nothing.
    /// </summary>
    private const string Stone = "---\nkey: \"stone\"\nbiome: \"pine_grove\"\ncoins: \"5\"\nad_offer_reward: \"1\"\nattack_type: \"Mining\"\ntemplate: \"t\"\nreward_power: \"1\"\nhealth: 3\ninitial_level: 1\nmax_level: 5\nperfect_items_to_upgrade: \"1\"\n";

    /// <summary>
    /// Matches the key with its quotes, which occurs once in the text, so no other value changes.
    /// </summary>
    private static string Mineral(string key) => Stone.Replace("\"stone\"", "\"" + key + "\"", StringComparison.Ordinal);

    private static string Extra(string key) => "---\nkey: \"" + key + "\"\ncondition_expression: \"1\"\nprobability: 1\n";

    /// <summary>
    /// The paths are added out of order on purpose: the result follows the paths, with 'minerals'
    /// before 'minerals$2' and 'base' before 'zeta', and records of one text keep their order. A
    /// '$2' suffix still belongs to the collection, while '_old' and the folder 'ba-se' do not
    /// match.
    /// </summary>
    [Fact]
    public void A_collection_reads_every_matching_path_in_ordinal_order()
    {
        var cache = new TextCache()
            .Add("Configs/zeta/minerals", Mineral("z"))
            .Add("Configs/base/minerals$2", Mineral("b2"))
            .Add("Configs/base/minerals", Mineral("b1") + Mineral("b1b"))
            .Add("Configs/base/mineral_extras", Extra("nothing"))
            .Add("Configs/ba-se/minerals", Mineral("dash"))
            .Add("Configs/base/minerals_old", Mineral("old"));

        var def = GameDef.FromCache(cache);

        Assert.Equal(["b1", "b1b", "b2", "z"], def.Minerals.Items.Select(m => m.key));
        Assert.Equal(["nothing"], def.MineralExtras.Items.Select(m => m.key));
        // A collection without any matching path is empty and causes no warning.
        Assert.Equal(0, def.Biomes.Count);
        Assert.Empty(def.LoadWarnings);
    }

    [Fact]
    public void Each_call_builds_a_new_definition_object()
    {
        var cache = new TextCache().Add("Configs/base/minerals", Stone);

        Assert.NotSame(GameDef.FromCache(cache).Minerals, GameDef.FromCache(cache).Minerals);
    }

    [Fact]
    public void The_fields_stand_in_load_order()
    {
        // The names are compared as a sequence, so adding, renaming or moving a public field of
        // GameDef means changing this list too.
        var names = typeof(GameDef).GetFields().Select(f => f.Name).ToList();

        Assert.Equal(
            ["Features", "Purchases", "CoreAchievements", "GameNotifications", "AdAchievements", "GlobalVars", "Currencies", "Biomes", "Locations", "Minerals",
             "MineralExtras", "Powers", "TimedEvents", "Heroes", "StarLocks", "ShopCurrencyItems", "PowerMults", "LocationChests", "LocationCardBattles",
             "LocationBlacksmiths", "LocationEvents", "BlacksmithRecipes", "CollectibleCards", "DailyRewards", "Tutorial"],
            names);
        Assert.Equal("Configs/*/power_multipliers", CoreConstants.Configs.POWER_MULTS);
        Assert.Equal("Configs/*/tutorials", CoreConstants.Configs.TUTORIALS);
    }

    [Fact]
    public void A_key_defined_twice_fails_naming_the_collection_and_key()
    {
        // Keys must be unique across all texts of a collection, not just within one. The message
        // names the path pattern, not either path.
        var cache = new TextCache().Add("Configs/base/minerals", Stone).Add("Configs/more/minerals", Stone);

        var error = Assert.Throws<DefinitionLoadException>(() => GameDef.FromCache(cache));
        Assert.Contains("Configs/*/minerals", error.Message, StringComparison.Ordinal);
        Assert.Contains("stone", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_record_fails_naming_the_file_the_record_and_the_key()
    {
        // Records are counted from 1: 'ok' is the first, and the spoiled 'stone' is record 2.
        var broken = Mineral("ok") + Stone.Replace("health: 3", "health: lots", StringComparison.Ordinal);
        var cache = new TextCache().Add("Configs/base/minerals", broken);

        var error = Assert.Throws<DefinitionLoadException>(() => GameDef.FromCache(cache));
        Assert.StartsWith("Configs/base/minerals: record 2 ('stone'): Failed to parse 'health(Int32)' property of 'MineralDef'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Warnings_name_the_file_and_record()
    {
        // One misspelled key gives two warnings, one for the unknown name and one for the required
        // key it fails to supply. The record is kept, hence the count of 2.
        var cache = new TextCache().Add("Configs/base/minerals", Mineral("a") + Stone.Replace("health: 3\n", "helth: 3\n", StringComparison.Ordinal));

        var def = GameDef.FromCache(cache);

        Assert.Contains("Configs/base/minerals: record 2 ('stone'): Unknown property 'helth' in 'MineralDef'", def.LoadWarnings);
        Assert.Contains("Configs/base/minerals: record 2 ('stone'): Missing required property 'health' in 'MineralDef'", def.LoadWarnings);
        Assert.Equal(2, def.Minerals.Count);
    }

    [Fact]
    public void Validation_reports_each_code_key_missing_from_its_collection()
    {
        var asset = new GameDefValidationAsset();
        // Only one biome is defined, and it is not the one the code names, so every other
        // collection is empty.
        var def = (GameDef)asset.Parse(new TextCache().Add("Configs/base/biomes", "---\nkey: \"desert\"\nrequired_stars: 0\nunlock_reward_energy: 0\n"));
        var report = new DirtyDataValidationReport();

        asset.Validate(def, report);

        Assert.Equal("'pine_grove' declared in 'Game.Domain.CoreConstants+Game+Biome' class but missing in DDE", report.Errors[0]);
        Assert.Equal("'coins' declared in 'Game.Domain.CoreConstants+Game+Currencies' class but missing in DDE", report.Errors[1]);
        // The terms add up to 66. The total changes whenever a checked key constant is added or
        // removed, and the indexes used around it also fix the order of the report.
        Assert.Equal(1 + 10 + 1 + 2 + 6 + 1 + 1 + 42 + 2, report.Errors.Count);
        Assert.EndsWith("CoreConstants+Game+DailyRewards' class but missing in DDE", report.Errors[^1], StringComparison.Ordinal);
    }
}
