namespace Game.Domain.Events;

// What commands and flows tell the world and the screens. Each is published as a one-frame event
// and read during the next frame; a subscriber that follows one deposit or mineral compares the
// GUID or key with its own.

/// <summary>A hit left the deposit with health above 0.</summary>
public readonly record struct MineralDamagedEventData(string targetAliveMineralGuid);

/// <summary>A deposit was destroyed and paid <paramref name="coins"/>; published once its reward has been shown.</summary>
public readonly record struct MineralDestroyedEventData(string aliveMineralGuid, int coins);

/// <summary>A mineral's mastery level went up.</summary>
public readonly record struct MineralUpgradedEventData(string mineralKey);

/// <summary>A spawned location event has been played to its end.</summary>
public readonly record struct LocationEventDestroyedEventData(string targetAliveLocationEventGuid);

/// <summary>There is not enough energy for the next first hit.</summary>
public readonly record struct OutOfEnergyEventData;

/// <summary>A higher power multiplier than the current one can be chosen.</summary>
public readonly record struct HigherPowerMultAvailableEventData;
