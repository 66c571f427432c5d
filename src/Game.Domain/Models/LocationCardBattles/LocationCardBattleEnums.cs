namespace Game.Domain.Models.LocationCardBattles;

public enum LocationCardBattleResult
{
    InProgress = 0,
    MeIsWin = 1,
    MeIsLose = 2,
    MeIsOutOfCards = 3,
}

/// <summary>The phase the battle screen is in.</summary>
public enum LocationBattleMode
{
    Intro = 0,
    PickCards = 1,
    StrengthCompare = 2,
    AttackSelf = 3,
    AttackEnemy = 4,
    Outro = 5,
}
