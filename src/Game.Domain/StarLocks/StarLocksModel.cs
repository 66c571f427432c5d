using Game.Domain.Defs.StarLocks;
using Game.Domain.UserData.Progression;
using Korvane;
using Korvane.Collections;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Game.Domain.StarLocks;

/// <summary>
/// Every lock of the star road, and the orders the star-road screens show them in. A feature gated by a
/// lock is open while the lock's level is above 0.
/// </summary>
public sealed class StarLocksModel : KeyedSingleInstanceModel<StarLockDef, StarLockData, StarLockModel>
{
    private readonly Computed<IReadOnlyList<StarLockModel>> allValuesOrderedByStarsForNextLevel;
    private readonly Computed<IReadOnlyList<StarLockModel>> unlockedValuesMaxedFirst;
    private readonly Computed<IReadOnlyList<StarLockModel>> lockedValuesOrderedByStarsForNextLevel;
    private readonly Computed<StarLockModel?> nextTargetEntry;
    private readonly Computed<StarLockModel?> lastClaimedEntry;

    public StarLocksModel(Lifetime lifetime, LookupCollection<StarLockDef> defs, UdRepo<StarLockData> data)
        : base(lifetime, defs, (data ?? throw new ArgumentNullException(nameof(data))).Lookup)
    {
        allValuesOrderedByStarsForNextLevel = new Computed<IReadOnlyList<StarLockModel>>(lifetime, () => Values.OrderBy(static l => l.RequiredStarsForNextLevel).ToList());
        unlockedValuesMaxedFirst = new Computed<IReadOnlyList<StarLockModel>>(lifetime, () => Values.Where(static l => l.IsUnlocked).OrderByDescending(static l => l.IsMaxed).ToList());
        lockedValuesOrderedByStarsForNextLevel = new Computed<IReadOnlyList<StarLockModel>>(lifetime, () => AllValuesOrderedByStarsForNextLevel.Where(static l => !l.IsUnlocked).ToList());
        nextTargetEntry = new Computed<StarLockModel?>(lifetime, () => AllValuesOrderedByStarsForNextLevel.FirstOrDefault(static l => !l.IsMaxed));
        lastClaimedEntry = new Computed<StarLockModel?>(lifetime, () => Values.OrderBy(static l => l.RequiredStarsForCurrentLevel).LastOrDefault(static l => l.IsUnlocked));
    }

    public IReadOnlyList<StarLockModel> AllValues => Values;

    /// <summary>Every lock by the stars its next level needs, ascending (maxed ones last).</summary>
    public IReadOnlyList<StarLockModel> AllValuesOrderedByStarsForNextLevel => allValuesOrderedByStarsForNextLevel.Value;

    /// <summary>The open locks, maxed ones first, otherwise in collection order.</summary>
    public IReadOnlyList<StarLockModel> UnlockedValuesMaxedFirst => unlockedValuesMaxedFirst.Value;

    public IReadOnlyList<StarLockModel> LockedValuesOrderedByStarsForNextLevel => lockedValuesOrderedByStarsForNextLevel.Value;

    /// <summary>The lock whose next level is nearest; null when every lock is maxed.</summary>
    public StarLockModel? NextTargetEntry => nextTargetEntry.Value;

    /// <summary>The open lock whose current level needed the most stars; null when none is open.</summary>
    public StarLockModel? LastClaimedEntry => lastClaimedEntry.Value;

    /// <summary>
    /// Where the star-road progress bar ends: the next target's threshold; with no target (every lock
    /// maxed, or no lock at all) the largest int.
    /// </summary>
    public int NextTargetStars =>
        NextTargetEntry?.RequiredStarsForNextLevel
        ?? (AllValuesOrderedByStarsForNextLevel is { Count: > 0 } all ? all[^1].RequiredStarsForNextLevel : StarLockModel.NoThreshold);

    /// <summary>Where the progress bar starts: the last claimed threshold, 0 when no lock is open.</summary>
    public int LastClaimedStars => LastClaimedEntry?.RequiredStarsForCurrentLevel ?? 0;

    /// <summary>The lock of <paramref name="starLockKey"/> is open; an unknown key fails as <c>Get</c> does.</summary>
    public bool IsAvailable(string starLockKey) => Get(starLockKey).CurrentLevel > 0;

    public bool IsMaxed(string starLockKey) => Get(starLockKey).IsMaxed;
}
