namespace Game.Domain.Defs.LocationEvents;

/// <summary>What a location event is; picks the chest, card-battle or blacksmith model.</summary>
public enum LocationEventType
{
    Empty = 0,
    Chest = 1,
    CardBattle = 2,
    Blacksmith = 3,
}
