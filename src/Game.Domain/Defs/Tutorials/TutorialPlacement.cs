namespace Game.Domain.Defs.Tutorials;

/// <summary>Where in the game a tutorial may show.</summary>
public enum TutorialPlacement
{
    MainMenu = 0,
    AfterMineralAttack = 1,
    MasteryMenu = 2,
    AfterMineralDestroy = 3,
    AfterPowerUpgrade = 4,
    StarRoadMenu = 5,
    BeforeStarRoadClaim = 6,
}
