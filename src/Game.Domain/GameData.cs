/*
 * Builds the tree of saved state that commands change and models read. The constructor registers
 * the drop format and then creates each child from a named slot of the root, either as a class of
 * its own or, through the Repo helper, as a keyed repository with a factory for its records.
 * Handlers such as the one that opens drops take this root and pick a child, while models such as
 * GlobalVarsModel take the child itself. The properties have no setters, so the children stay the
 * same objects for the life of the root and only their contents change.
 */
using Game.Domain.UserData.CollectibleCards;
using Game.Domain.UserData.Current;
using Game.Domain.UserData.DailyRewards;
using Game.Domain.UserData.Economy;
using Game.Domain.UserData.LocationCardBattles;
using Game.Domain.UserData.LocationEvents;
using Game.Domain.UserData.Minerals;
using Game.Domain.UserData.Progression;
using Korvane.AdAchievements;
using Korvane.DropSystem;
using Korvane.FeatureToggles;
using Korvane.GameProperties;
using Korvane.Purchasing;
using Korvane.UserData;
using Korvane.UserStats;

namespace Game.Domain;

/// <summary>
/// The root record of the saved game: 31 children in a fixed order, each offered for injection by its
/// type. A new player starts with empty children; the start-up commands fill them.
/// </summary>
public sealed class GameData : UdObject
{
    public GameData(UdArgs args)
        : base(args)
    {
        // Comes before the children are created, so the drop format is registered by the time the
        // drop queue exists.
        DropFormatter.RegisterWithSaveFormat();
        // The string given to Child is the name the data is saved under, not the property's name.
        // Changing it would cut existing saves off from their data, while renaming the property
        // would not.
        Properties = new UdGamePropertiesData(Child("properties"));
        Features = new UdFeaturesRepo(Child("features"));
        UserStats = new UdUserStatsRepo(Child("user_stats"));
        Purchases = new UdPurchasesRepo(Child("purchases"));
        Drops = new UdDropRepo(Child("drops"));
        AdAchievements = new UdAdAchievementsRepo(Child("ad_achievements"));
        Current = new CurrentData(Child("current"));
        // The factory makes one record from the arguments the repository hands it. The lambda is
        // static, so it captures nothing, not even this half-built root.
        GlobalVars = Repo<GlobalVarData>("global_vars", static a => new GlobalVarData(a));
        Currencies = Repo<CurrencyData>("currencies", static a => new CurrencyData(a));
        Biomes = Repo<BiomeData>("biomes", static a => new BiomeData(a));
        Locations = Repo<LocationData>("locations", static a => new LocationData(a));
        Minerals = Repo<MineralData>("minerals", static a => new MineralData(a));
        AliveMinerals = Repo<AliveMineralData>("alive_minerals", static a => new AliveMineralData(a));
        MineralExtras = Repo<MineralExtraData>("mineral_extras", static a => new MineralExtraData(a));
        Powers = Repo<PowerData>("powers", static a => new PowerData(a));
        TimedEvents = new TimedEventsRepo(Child("timed_events"));
        Heroes = Repo<HeroData>("heroes", static a => new HeroData(a));
        StarLocks = Repo<StarLockData>("star_locks", static a => new StarLockData(a));
        ShopCurrencyItems = Repo<ShopCurrencyItemData>("shop_currency_items", static a => new ShopCurrencyItemData(a));
        PowerMultiplier = Repo<PowerMultData>("power_multipliers", static a => new PowerMultData(a));
        LocationChests = Repo<LocationChestData>("location_chests", static a => new LocationChestData(a));
        // Has a repository class of its own, so it is built straight from its child and not
        // through Repo.
        LocationCardBattles = new LocationCardBattleRepo(Child("location_card_battles"));
        LocationBlacksmiths = Repo<LocationBlacksmithData>("location_blacksmiths", static a => new LocationBlacksmithData(a));
        LocationEvents = Repo<LocationEventsData>("location_events", static a => new LocationEventsData(a));
        AliveLocationEvents = Repo<AliveLocationEventData>("alive_location_events", static a => new AliveLocationEventData(a));
        BrokenCards = Repo<BrokenCardData>("broken_cards", static a => new BrokenCardData(a));
        BlacksmithRecipes = Repo<LocationBlacksmithRecipeData>("blacksmith_recipes", static a => new LocationBlacksmithRecipeData(a));
        CollectibleCards = Repo<CollectibleCardData>("collectible_cards", static a => new CollectibleCardData(a));
        DailyRewardsRepo = new DailyRewardsRepo(Child("daily_rewards_repo"));
        Tutorials = Repo<TutorialData>("tutorials", static a => new TutorialData(a));
        SmartOffersData = new SmartOffersData(Child("smart_offers"));
    }

    /// <summary>
    /// Holds the values named in GameProperties, such as the "attacks" count and the "Visited_Shop"
    /// flag.
    /// </summary>
    public UdGamePropertiesData Properties { get; }

    public UdFeaturesRepo Features { get; }

    public UdUserStatsRepo UserStats { get; }

    public UdPurchasesRepo Purchases { get; }

    /// <summary>
    /// Drops that are waiting to be opened. QueueDropCommandHandler adds entries and
    /// OpenDropCommandHandler removes them by GUID, each requesting a save afterwards.
    /// </summary>
    public UdDropRepo Drops { get; }

    public UdAdAchievementsRepo AdAchievements { get; }

    public CurrentData Current { get; }

    /// <summary>
    /// InitialConfigureGlobalVarsCommand fills this from the definitions. The tuning value itself
    /// is not stored here: GlobalVarModel computes it from the definition's formula and the boosts.
    /// </summary>
    public UdRepo<GlobalVarData> GlobalVars { get; }

    public UdRepo<CurrencyData> Currencies { get; }

    public UdRepo<BiomeData> Biomes { get; }

    public UdRepo<LocationData> Locations { get; }

    /// <summary>
    /// Saved state of the mineral kinds, apart from the deposits in AliveMinerals. EconomyModules
    /// builds a model for each of the two from the same MineralDef.
    /// </summary>
    public UdRepo<MineralData> Minerals { get; }

    /// <summary>The spawned deposits, one record per GUID.</summary>
    public UdRepo<AliveMineralData> AliveMinerals { get; }

    public UdRepo<MineralExtraData> MineralExtras { get; }

    /// <summary>
    /// The power models are built over these records, and a hero's power per attack type starts
    /// from the levels of those models.
    /// </summary>
    public UdRepo<PowerData> Powers { get; }

    public TimedEventsRepo TimedEvents { get; }

    /// <summary>Holds the one record "player".</summary>
    public UdRepo<HeroData> Heroes { get; }

    public UdRepo<StarLockData> StarLocks { get; }

    public UdRepo<ShopCurrencyItemData> ShopCurrencyItems { get; }

    /// <summary>Saved under "power_multipliers".</summary>
    public UdRepo<PowerMultData> PowerMultiplier { get; }

    public UdRepo<LocationChestData> LocationChests { get; }

    public LocationCardBattleRepo LocationCardBattles { get; }

    public UdRepo<LocationBlacksmithData> LocationBlacksmiths { get; }

    public UdRepo<LocationEventsData> LocationEvents { get; }

    /// <summary>The spawned location events, one record per GUID.</summary>
    public UdRepo<AliveLocationEventData> AliveLocationEvents { get; }

    /// <summary>One record per broken card, keyed by GUID.</summary>
    public UdRepo<BrokenCardData> BrokenCards { get; }

    public UdRepo<LocationBlacksmithRecipeData> BlacksmithRecipes { get; }

    /// <summary>
    /// Unlike BrokenCards, this is the repository behind cards that are granted as a key and an
    /// amount.
    /// </summary>
    public UdRepo<CollectibleCardData> CollectibleCards { get; }

    public DailyRewardsRepo DailyRewardsRepo { get; }

    public UdRepo<TutorialData> Tutorials { get; }

    public SmartOffersData SmartOffersData { get; }

    /// <summary>
    /// The record type is part of the repository's type, and injection goes by type, so each record
    /// type can be used for only one child. A second UdRepo of MineralData, for example, could not
    /// be told apart from the first.
    /// </summary>
    private UdRepo<T> Repo<T>(string key, Func<UdArgs, T> factory)
        where T : UdObjectBase => new(Child(key), factory);
}
