/*
 * Builds boost labels from two strings; star locks share the first and differ by the key appended
 * to the second.
 */
using Korvane.Boosts;

namespace Game.Domain.Models;

/// <summary>The labels of the game's boost registrations.</summary>
public static class BoostInfos
{
    public static BoostInfo Initial { get; } = new("INITIAL", "BOOST_INITIAL");

    public static BoostInfo Tokens { get; } = new("TOKENS", "BOOST_TOKENS");

    public static BoostInfo StarLocks(string starLockKey) => new("STAR_LOCK", "STAR_LOCKS_NAME_" + starLockKey);
}
