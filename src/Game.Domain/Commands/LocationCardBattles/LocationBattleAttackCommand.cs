using Game.Domain.Commands.LocationEvents;
using Game.Domain.Configuration;
using Game.Domain.Models.LocationCardBattles;
using Korvane;
using Korvane.Platform.Logging;

namespace Game.Domain.Commands.LocationCardBattles;

/// <summary>Resolves the round between the two chosen cards.</summary>
public readonly record struct LocationBattleAttackCommand : ICommand<LocationBattleAttackCommandResult>;

/// <summary>What a round did: each side's own cost and the damage its card dealt.</summary>
public readonly record struct LocationBattleAttackCommandResult(int mySelfDamage, int myDamage, int enemySelfDamage, int enemyDamage);

public sealed class LocationBattleAttackCommandHandler(LocationCardBattleBattleModel battle)
    : ICommandHandler<LocationBattleAttackCommand, LocationBattleAttackCommandResult>
{
    public LocationBattleAttackCommandResult Execute(CommandContext context, LocationBattleAttackCommand command)
    {
        var mine = battle.Me.SelectedCard;
        var theirs = battle.Enemy.SelectedCard;

        // Equal strengths: both cards hit.
        var result = new LocationBattleAttackCommandResult(
            mySelfDamage: mine.Cost,
            myDamage: mine.Strength < theirs.Strength ? 0 : mine.Damage,
            enemySelfDamage: theirs.Cost,
            enemyDamage: theirs.Strength < mine.Strength ? 0 : theirs.Damage);

        // A flow resumed after a restart may resolve a round that was already applied.
        var data = battle.Data;
        if (data.LastAttackRoundNum.Value == data.RoundNum.Value)
        {
            Log.Error("LocationBattle trying to attack at wrong round");
            return result;
        }

        data.LastAttackRoundNum.Value = data.RoundNum.Value;
        data.Me.Health.Value = data.Me.Health.Value - result.enemyDamage - result.mySelfDamage;
        data.Enemy.Health.Value = data.Enemy.Health.Value - result.myDamage - result.enemySelfDamage;
        return result;
    }
}
