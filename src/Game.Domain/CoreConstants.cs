/*
 * Holds the fixed strings by which code names definitions, saved records, drops, loot boxes and
 * scenes. Configs gives the path pattern of each definition collection, and the groups inside Game
 * give single keys within such collections. The strings are matched as text, so a changed value
 * must change in the definition files too, and data saved under the old text no longer matches. As
 * constants they are compiled into the code that uses them, so other assemblies must be rebuilt
 * after a change.
 */
namespace Game.Domain;


/// <summary>
/// The fixed keys the game compares with definition and saved keys. The groups checked by the
/// definition validation must be present in the definition files.
/// </summary>
public static class CoreConstants
{
    /// <summary>The definition collections' path patterns.</summary>
    public static class Configs
    {
        /// <summary>
        /// In these patterns the star takes the place of the folder between Configs and the
        /// collection's name, so no constant names a particular folder.
        /// </summary>
        public const string FEATURES = "Configs/*/features";
        public const string PURCHASES = "Configs/*/purchases";
        public const string CORE_ACHIEVEMENTS = "Configs/*/core_achievements";
        public const string GAME_NOTIFICATIONS = "Configs/*/game_notifications";
        public const string AD_ACHIEVEMENTS = "Configs/*/ad_achievements";
        public const string CURRENCIES = "Configs/*/currencies";
        public const string GLOBAL_VARS = "Configs/*/global_vars";
        public const string BIOMES = "Configs/*/biomes";
        public const string LOCATIONS = "Configs/*/locations";
        public const string MINERALS = "Configs/*/minerals";
        public const string MINERAL_EXTRAS = "Configs/*/mineral_extras";
        public const string POWERS = "Configs/*/powers";
        public const string TIMED_EVENTS = "Configs/*/timed_events";
        public const string HEROES = "Configs/*/heroes";
        public const string STAR_LOCKS = "Configs/*/star_locks";
        public const string SHOP_CURRENCY_ITEMS = "Configs/*/shop_currency_items";
        /// <summary>
        /// The path spells the name out as power_multipliers, so it cannot be worked out from the
        /// constant's name as the other patterns can.
        /// </summary>
        public const string POWER_MULTS = "Configs/*/power_multipliers";
        public const string LOCATION_CHESTS = "Configs/*/location_chests";
        public const string LOCATION_CARD_BATTLES = "Configs/*/location_card_battles";
        public const string LOCATION_BLACKSMITHS = "Configs/*/location_blacksmiths";
        public const string LOCATION_EVENTS = "Configs/*/location_events";
        public const string COLLECTIBLE_CARDS = "Configs/*/collectible_cards";
        public const string BLACKSMITH_RECIPES = "Configs/*/blacksmith_recipes";
        public const string DAILY_REWARDS = "Configs/*/daily_rewards";
        public const string TUTORIALS = "Configs/*/tutorials";
    }

    /// <summary>
    /// Groups keys by the kind of thing they name. The same text may appear in several groups, so
    /// take a key from the group of the collection being searched.
    /// </summary>
    public static class Game
    {
        /// <summary>How many next-biome variants are offered.</summary>
        public const int NEXT_BIOME_VARIANTS_COUNT = 3;

        /// <summary>
        /// Five of these pair with the entries of Powers by adding _power: the power "mining" goes
        /// with the currency "mining_power". The two texts are not interchangeable.
        /// </summary>
        public static class Currencies
        {
            public const string COINS = "coins";
            public const string GEMS = "gems";
            public const string ENERGY = "energy";
            public const string STARS = "stars";
            public const string MINING_POWER = "mining_power";
            public const string GATHERING_POWER = "gathering_power";
            public const string CHOPPING_POWER = "chopping_power";
            public const string DIGGING_POWER = "digging_power";
            public const string RECYCLING_POWER = "recycling_power";
            public const string CHEST_KEY = "chest_key";
        }

        public static class StarLocks
        {
            /// <summary>
            /// Written as one word, "automove", unlike the other keys here, which keep the
            /// underscores of their constants.
            /// </summary>
            public const string AUTO_MOVE = "automove";
            public const string POWER_MULTIPLIER = "power_multiplier";
            public const string INVENTORY = "inventory";
            public const string ENERGY_REGEN = "energy_regen";
            public const string SHOP = "shop";
            public const string DAILY_REWARDS = "daily_rewards";
        }

        /// <summary>
        /// Keys of the powers themselves, without the _power ending that the matching currencies
        /// carry.
        /// </summary>
        public static class Powers
        {
            public const string MINING = "mining";
            public const string GATHERING = "gathering";
            public const string CHOPPING = "chopping";
            public const string DIGGING = "digging";
            public const string RECYCLING = "recycling";
        }

        public static class Heroes
        {
            /// <summary>
            /// Goes into HeroKey when the player's record is created, and not again afterwards, so
            /// a new value here would not reach existing saves.
            /// </summary>
            public const string PLAYER = "player";
        }

        /// <summary>The record key of the player's hero.</summary>
        public static class HeroGuid
        {
            /// <summary>
            /// Has the same text as Heroes.PLAYER but another role: this one finds the record, the
            /// other is stored inside it. With a changed value the next start would not find the
            /// saved hero and would create a new one.
            /// </summary>
            public const string PLAYER = "player";
        }

        public static class Biome
        {
            public const string PINE_GROVE = "pine_grove";
        }

        public static class Minerals
        {
            public const string PLANT_FIBER = "plant_fiber";
            public const string WOOD = "wood";
        }

        /// <summary>"nothing" is the extra that means none, and every deposit's saved default.</summary>
        public static class MineralExtras
        {
            /// <summary>
            /// None is a text here, not null, so a test for a missing extra has to compare with
            /// this key.
            /// </summary>
            public const string NOTHING = "nothing";
        }

        public static class PowerMults
        {
            /// <summary>
            /// The key is the short "x1", without the prefix that the constant's name has.
            /// </summary>
            public const string POWER_MULTIPLIER_X1 = "x1";
        }

        public static class LocationEvents
        {
            /// <summary>
            /// A definition key, not the event's type: the activate and finish commands branch on
            /// LocationEventType.CardBattle instead.
            /// </summary>
            public const string CARD_BATTLE = "card_battle";
        }

        public static class LocationCardBattle
        {
            /// <summary>
            /// The text "basic" also serves as a blacksmith key and a daily reward key; the three
            /// belong to separate collections, so they do not clash.
            /// </summary>
            public const string BASIC = "basic";
        }

        public static class LocationBlacksmith
        {
            public const string BASIC = "basic";
        }

        public static class Tutorial
        {
            public const string WELCOME = "welcome";
        }

        public static class DailyRewards
        {
            /// <summary>
            /// Shares its text with the basic card battle and the basic blacksmith, but names a
            /// daily reward.
            /// </summary>
            public const string BASIC = "basic";
            public const string HALLOWEEN = "halloween";
        }

        public static class GameNotifications
        {
            public const string ENERGY_RESTORED = "energy_restored";
            public const string DAILY_REWARD_READY = "daily_reward_ready";
        }

        /// <summary>
        /// Names of the variables, not their values: the amounts and times are not set here.
        /// </summary>
        public static class GlobalVars
        {
            public const string OUT_OF_ENERGY_AD_REWARD = "out_of_energy_ad_reward";
            public const string SMART_OFFERS_PAUSE_TIME = "smart_offers_pause_time";
            public const string SMART_OFFERS_SHOW_TIME = "smart_offers_show_time";
            public const string SMART_OFFERS_FIRST_SHOW_TIME = "smart_offers_first_show_time";
        }

        public static class AdRewardPlacements
        {
            public const string OUT_OF_ENERGY = "out_of_energy";
            public const string AD_OFFER = "ad_offer";
            /// <summary>
            /// Equal in text to ClaimLocationChestCommandHandler.SourceName but declared
            /// separately, so changing one leaves the other as it was.
            /// </summary>
            public const string LOCATION_CHEST = "location_chest";
        }

        /// <summary>The 42 cards: every colour with every role.</summary>
        public static class CollectibleCards
        {
            /// <summary>
            /// Each key is colour, underscore, role: white and knight give "white_knight". Seven
            /// colours times six roles make the 42, so a new colour needs six more constants and a
            /// new role needs seven.
            /// </summary>
            public const string WHITE_KNIGHT = "white_knight";
            public const string WHITE_MERCHANT = "white_merchant";
            public const string WHITE_PEASANT = "white_peasant";
            public const string WHITE_PRIEST = "white_priest";
            public const string WHITE_SOLDIER = "white_soldier";
            public const string WHITE_THIEF = "white_thief";
            public const string GREEN_KNIGHT = "green_knight";
            public const string GREEN_MERCHANT = "green_merchant";
            public const string GREEN_PEASANT = "green_peasant";
            public const string GREEN_PRIEST = "green_priest";
            public const string GREEN_SOLDIER = "green_soldier";
            public const string GREEN_THIEF = "green_thief";
            public const string YELLOW_KNIGHT = "yellow_knight";
            public const string YELLOW_MERCHANT = "yellow_merchant";
            public const string YELLOW_PEASANT = "yellow_peasant";
            public const string YELLOW_PRIEST = "yellow_priest";
            public const string YELLOW_SOLDIER = "yellow_soldier";
            public const string YELLOW_THIEF = "yellow_thief";
            public const string BLUE_KNIGHT = "blue_knight";
            public const string BLUE_MERCHANT = "blue_merchant";
            public const string BLUE_PEASANT = "blue_peasant";
            public const string BLUE_PRIEST = "blue_priest";
            public const string BLUE_SOLDIER = "blue_soldier";
            public const string BLUE_THIEF = "blue_thief";
            public const string RED_KNIGHT = "red_knight";
            public const string RED_MERCHANT = "red_merchant";
            public const string RED_PEASANT = "red_peasant";
            public const string RED_PRIEST = "red_priest";
            public const string RED_SOLDIER = "red_soldier";
            public const string RED_THIEF = "red_thief";
            public const string BLACK_KNIGHT = "black_knight";
            public const string BLACK_MERCHANT = "black_merchant";
            public const string BLACK_PEASANT = "black_peasant";
            public const string BLACK_PRIEST = "black_priest";
            public const string BLACK_SOLDIER = "black_soldier";
            public const string BLACK_THIEF = "black_thief";
            public const string ORANGE_KNIGHT = "orange_knight";
            public const string ORANGE_MERCHANT = "orange_merchant";
            public const string ORANGE_PEASANT = "orange_peasant";
            public const string ORANGE_PRIEST = "orange_priest";
            public const string ORANGE_SOLDIER = "orange_soldier";
            public const string ORANGE_THIEF = "orange_thief";
        }
    }

    /// <summary>Item types of drops.</summary>
    public static class DropTypes
    {
        /// <summary>
        /// These tell what kind of item a drop holds, not which one; "mineral" here is the type,
        /// while a key such as "wood" picks the mineral.
        /// </summary>
        public const string CURRENCY = "currency";
        public const string BIOME = "biome";
        public const string BROKEN_CARD = "broken_card";
        public const string COLLECTIBLE_CARD = "collectible_card";
        public const string MINERAL = "mineral";
    }

    /// <summary>
    /// The type is the first argument of Drop.LootBox and a LootBoxKey the second; both are
    /// strings, so swapping them would still compile.
    /// </summary>
    public static class LootBoxTypes
    {
        public const string CONGRATULATIONS = "congratulations";
    }

    /// <summary>
    /// Names the occasion a loot box belongs to. A chest activation, for example, combines
    /// LOCATION_EVENT_UNLOCK with the CONGRATULATIONS type.
    /// </summary>
    public static class LootBoxKey
    {
        public const string STAR_ROAD_UNLOCK = "star_road_unlock";
        public const string BIOME_UNLOCK = "biome_unlock";
        /// <summary>
        /// The value ends in "open", not "unlock" as the name does. Chest activation puts it into
        /// the stored reward, so a changed value would leave rewards already rolled with the old
        /// key.
        /// </summary>
        public const string LOCATION_EVENT_UNLOCK = "location_event_open";
        public const string TIMED_EVENT_REWARD = "timed_event_reward";
        public const string LOCATION_BATTLE_WIN = "location_battle_win";
        public const string LOCATION_BATTLE_LOSE = "location_battle_lose";
        /// <summary>
        /// Kept apart from LOCATION_BATTLE_LOSE, so running out of cards has a loot box key of its
        /// own.
        /// </summary>
        public const string LOCATION_BATTLE_OUT_OF_CARDS = "location_battle_out_of_cards";
        public const string SHOP_PURCHASE = "shop_purchase";
        public const string DAILY_REWARD = "daily_reward";
        public const string AD_REWARD = "ad_reward";
        public const string BLACKSMITH_EXCHANGE = "blacksmith_exchange";
    }

    public static class Scenes
    {
        /// <summary>
        /// A path with a folder and a capital letter in the name, unlike the lower-case keys above.
        /// </summary>
        public const string EMPTY = "scenes/Empty";
    }
}
