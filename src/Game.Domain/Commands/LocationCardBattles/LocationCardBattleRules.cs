/*
 * Holds the card battle's shared numbers: the player's starting health, the limit of cards per
 * table and the index that stands for no choice.
 */
using Game.Domain.Commands.LocationEvents;
using Game.Domain.Configuration;
using Game.Domain.Models.LocationCardBattles;
using Game.Domain.UserData.LocationCardBattles;
using Korvane;
using Korvane.DropSystem;
using Korvane.Platform.Logging;
using Korvane.Platform.Random;

namespace Game.Domain.Commands.LocationCardBattles;

public static class LocationCardBattleRules
{
    public const int PlayerHealth = 50;
    public const int TableSize = 3;
    public const int NoSelection = -1;
}
