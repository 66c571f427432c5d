using Korvane;

namespace Game.UI.Flows;

/// <summary>Explains the star road once asked: a non-closeable alert, after which the explanation counts as shown.</summary>
public readonly record struct ShowStarRoadMenuInfoFlow : IFlow;

/// <summary>For an unlocked star lock shows its claim dialog until the player closes it, claiming nothing; a locked one shows nothing.</summary>
public readonly record struct ShowStarLockInfoFlow(string starLockKey) : IFlow;
