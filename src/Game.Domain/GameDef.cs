/*
 * Reads the game's definition texts into typed collections that models and start-up commands look
 * up by key. FromCache is the way in: it makes an empty object, fills the collections one by one
 * and returns it when the last is loaded. Each load shares the same warning list and the same
 * origins object, so both end up covering the whole set of definitions. Models pair a definition
 * with a saved record from GameData, which makes the keys in the texts part of the save's
 * contract.
 */
using Korvane;
using Game.Domain.Defs;
using Game.Domain.Defs.Biomes;
using Game.Domain.Defs.CollectibleCards;
using Game.Domain.Defs.Currencies;
using Game.Domain.Defs.DailyRewards;
using Game.Domain.Defs.GlobalVars;
using Game.Domain.Defs.Heroes;
using Game.Domain.Defs.LocationBlacksmiths;
using Game.Domain.Defs.LocationCardBattles;
using Game.Domain.Defs.LocationChests;
using Game.Domain.Defs.LocationEvents;
using Game.Domain.Defs.Locations;
using Game.Domain.Defs.MineralExtras;
using Game.Domain.Defs.Minerals;
using Game.Domain.Defs.PowerMultipliers;
using Game.Domain.Defs.Powers;
using Game.Domain.Defs.Shop;
using Game.Domain.Defs.StarLocks;
using Game.Domain.Defs.TimedEvents;
using Game.Domain.Defs.Tutorials;
using Korvane.AdAchievements;
using Korvane.Collections;
using Korvane.CoreAchievements;
using Korvane.FeatureToggles;
using Korvane.Notifications;
using Korvane.Platform.Assets;
using Korvane.Purchasing;
using static Game.Domain.CoreConstants.Configs;

namespace Game.Domain;

/// <summary>
/// The game's whole balance and content: 25 keyed collections, read in field order from the
/// definition texts and never changed afterwards. Each collection is offered for injection by its type.
/// </summary>
public sealed class GameDef
{
    /// <summary>
    /// The null! on these fields only quiets the compiler: they are null until FromCache assigns
    /// them, so an instance made with new alone has no collections to read.
    /// </summary>
    public LookupCollection<FeatureDef> Features = null!;
    public LookupCollection<PurchaseDef> Purchases = null!;
    public LookupCollection<CoreAchievementDef> CoreAchievements = null!;
    public LookupCollection<GameNotificationDef> GameNotifications = null!;
    public LookupCollection<AdAchievementDef> AdAchievements = null!;
    /// <summary>
    /// A key here also becomes a formula variable: key "x" is read in formulas as "VAR_x". Renaming
    /// a key therefore means changing the formulas that name it.
    /// </summary>
    public LookupCollection<GlobalVarDef> GlobalVars = null!;
    /// <summary>
    /// The item key of a currency drop is looked up among the models built from these definitions.
    /// </summary>
    public LookupCollection<CurrencyDef> Currencies = null!;
    public LookupCollection<BiomeDef> Biomes = null!;
    public LookupCollection<LocationDef> Locations = null!;
    /// <summary>
    /// Serves two sets of models in EconomyModules, the mineral kinds and the spawned deposits, so
    /// a change to a definition reaches both.
    /// </summary>
    public LookupCollection<MineralDef> Minerals = null!;
    public LookupCollection<MineralExtraDef> MineralExtras = null!;
    public LookupCollection<PowerDef> Powers = null!;
    public LookupCollection<TimedEventDef> TimedEvents = null!;
    /// <summary>
    /// A saved hero names its definition through its HeroKey, so more than one record may point at
    /// the same definition.
    /// </summary>
    public LookupCollection<HeroDef> Heroes = null!;
    public LookupCollection<StarLockDef> StarLocks = null!;
    public LookupCollection<ShopCurrencyItemDef> ShopCurrencyItems = null!;
    /// <summary>
    /// The saved counterpart is GameData.PowerMultiplier; the two are joined by PowerMultModel and
    /// not by a shared name.
    /// </summary>
    public LookupCollection<PowerMultDef> PowerMults = null!;
    public LookupCollection<LocationChestDef> LocationChests = null!;
    public LookupCollection<LocationCardBattleDef> LocationCardBattles = null!;
    public LookupCollection<LocationBlacksmithDef> LocationBlacksmiths = null!;
    public LookupCollection<LocationEventDef> LocationEvents = null!;
    public LookupCollection<LocationBlacksmithRecipeDef> BlacksmithRecipes = null!;
    public LookupCollection<CollectibleCardDef> CollectibleCards = null!;
    public LookupCollection<DailyRewardsDef> DailyRewards = null!;
    public LookupCollection<TutorialDef> Tutorial = null!;

    /// <summary>
    /// Each instance has its own list, filled while FromCache runs, so warnings from one read don't
    /// mix with those of another.
    /// </summary>
    private readonly List<string> loadWarnings = new();

    /// <summary>The file and place each record was read from, for messages about a record.</summary>
    public DefinitionOrigins Origins { get; } = new();

    /// <summary>What the parser noted while reading (unknown keys, missing required keys), each naming its file and record.</summary>
    public IReadOnlyList<string> LoadWarnings => loadWarnings;

    /// <summary>A new definition object read from <paramref name="cache"/>; nothing is cached between calls.</summary>
    public static GameDef FromCache(IEnumerableCache<TextAsset> cache)
    {
        ArgumentNullException.ThrowIfNull(cache);
        // Created first because the loads below write into its warning list and origins while its
        // collections are still null.
        var def = new GameDef();
        // Both locals refer to the objects owned by def, not to copies, so what a load adds is
        // visible through LoadWarnings and Origins.
        var w = def.loadWarnings;
        var o = def.Origins;
        // The constant, taken from CoreConstants.Configs, selects the text to read, and the lambda
        // gives the key each record is filed under. A new collection needs a field, such a
        // constant and a line here; without the line the field stays null.
        def.Features = DefinitionLoader.Load<FeatureDef>(cache, FEATURES, d => d.key, w, o);
        def.Purchases = DefinitionLoader.Load<PurchaseDef>(cache, PURCHASES, d => d.key, w, o);
        def.CoreAchievements = DefinitionLoader.Load<CoreAchievementDef>(cache, CORE_ACHIEVEMENTS, d => d.key, w, o);
        def.GameNotifications = DefinitionLoader.Load<GameNotificationDef>(cache, GAME_NOTIFICATIONS, d => d.key, w, o);
        def.AdAchievements = DefinitionLoader.Load<AdAchievementDef>(cache, AD_ACHIEVEMENTS, d => d.key, w, o);
        def.GlobalVars = DefinitionLoader.Load<GlobalVarDef>(cache, GLOBAL_VARS, d => d.key, w, o);
        def.Currencies = DefinitionLoader.Load<CurrencyDef>(cache, CURRENCIES, d => d.key, w, o);
        def.Biomes = DefinitionLoader.Load<BiomeDef>(cache, BIOMES, d => d.key, w, o);
        def.Locations = DefinitionLoader.Load<LocationDef>(cache, LOCATIONS, d => d.key, w, o);
        // The loads run one after another on the same list, so warnings about minerals come after
        // those about locations and before those about mineral extras.
        def.Minerals = DefinitionLoader.Load<MineralDef>(cache, MINERALS, d => d.key, w, o);
        def.MineralExtras = DefinitionLoader.Load<MineralExtraDef>(cache, MINERAL_EXTRAS, d => d.key, w, o);
        def.Powers = DefinitionLoader.Load<PowerDef>(cache, POWERS, d => d.key, w, o);
        def.TimedEvents = DefinitionLoader.Load<TimedEventDef>(cache, TIMED_EVENTS, d => d.key, w, o);
        def.Heroes = DefinitionLoader.Load<HeroDef>(cache, HEROES, d => d.key, w, o);
        def.StarLocks = DefinitionLoader.Load<StarLockDef>(cache, STAR_LOCKS, d => d.key, w, o);
        def.ShopCurrencyItems = DefinitionLoader.Load<ShopCurrencyItemDef>(cache, SHOP_CURRENCY_ITEMS, d => d.key, w, o);
        def.PowerMults = DefinitionLoader.Load<PowerMultDef>(cache, POWER_MULTS, d => d.key, w, o);
        def.LocationChests = DefinitionLoader.Load<LocationChestDef>(cache, LOCATION_CHESTS, d => d.key, w, o);
        def.LocationCardBattles = DefinitionLoader.Load<LocationCardBattleDef>(cache, LOCATION_CARD_BATTLES, d => d.key, w, o);
        def.LocationBlacksmiths = DefinitionLoader.Load<LocationBlacksmithDef>(cache, LOCATION_BLACKSMITHS, d => d.key, w, o);
        def.LocationEvents = DefinitionLoader.Load<LocationEventDef>(cache, LOCATION_EVENTS, d => d.key, w, o);
        def.BlacksmithRecipes = DefinitionLoader.Load<LocationBlacksmithRecipeDef>(cache, BLACKSMITH_RECIPES, d => d.key, w, o);
        def.CollectibleCards = DefinitionLoader.Load<CollectibleCardDef>(cache, COLLECTIBLE_CARDS, d => d.key, w, o);
        def.DailyRewards = DefinitionLoader.Load<DailyRewardsDef>(cache, DAILY_REWARDS, d => d.key, w, o);
        def.Tutorial = DefinitionLoader.Load<TutorialDef>(cache, TUTORIALS, d => d.key, w, o);
        // Reached only when all loads have returned. If one throws, the caller gets the exception
        // and never sees a partly filled object.
        return def;
    }
}
