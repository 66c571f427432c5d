using Korvane.Platform.Scoping;

namespace Korvane.Platform.Preferences;

/// <summary>
/// Small key-value settings that live outside the saved game (debug switches, one-shot flags).
/// A key holds either an int or a string; reading it as the other kind gives the default.
/// Main thread only.
/// </summary>
public interface IPreferences
{
    /// <summary>The stored int, or <paramref name="defaultValue"/> when the key is missing or holds a string.</summary>
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    /// <summary>The stored string, or <paramref name="defaultValue"/> when the key is missing or holds an int.</summary>
    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);
}

/// <summary>
/// The process's preferences. They start in memory, so code that runs before a host installs the
/// file form (and every headless test) keeps its settings for the process only.
/// </summary>
public static class Preferences
{
    // One for the process; a test host's scope holds its own.
    private static readonly ProcessWide<IPreferences> Slot = new(static () => new InMemoryPreferences());

    public static IPreferences Current
    {
        get => Slot.Value;
        set => Slot.Value = value ?? throw new ArgumentNullException(nameof(value));
    }
}
