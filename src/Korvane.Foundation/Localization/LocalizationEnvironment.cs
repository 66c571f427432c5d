using Korvane.Platform.Application;
using Korvane.Platform.Preferences;

namespace Korvane.Localization;

/// <summary>
/// What the localization service needs of its surroundings: where the selected language is kept
/// (the key-value preference "Korvane.Lang"), the device's language, and whether the key language
/// may be selected (editor and debug builds).
/// </summary>
public sealed class LocalizationEnvironment
{
    public LocalizationEnvironment(Func<string> readSelectedLanguage, Action<string> writeSelectedLanguage, SystemLanguage deviceLanguage, bool keyLanguageSelectable)
    {
        ReadSelectedLanguage = readSelectedLanguage ?? throw new ArgumentNullException(nameof(readSelectedLanguage));
        WriteSelectedLanguage = writeSelectedLanguage ?? throw new ArgumentNullException(nameof(writeSelectedLanguage));
        DeviceLanguage = deviceLanguage;
        KeyLanguageSelectable = keyLanguageSelectable;
    }

    /// <summary>The stored selection; empty when none is stored.</summary>
    public Func<string> ReadSelectedLanguage { get; }

    public Action<string> WriteSelectedLanguage { get; }

    public SystemLanguage DeviceLanguage { get; }

    public bool KeyLanguageSelectable { get; }

    /// <summary>A selection kept in memory only, for tests and tools.</summary>
    public static LocalizationEnvironment InMemory(SystemLanguage deviceLanguage = SystemLanguage.English, bool keyLanguageSelectable = false, string stored = "")
    {
        var selection = stored ?? string.Empty;
        return new LocalizationEnvironment(() => selection, value => selection = value ?? string.Empty, deviceLanguage, keyLanguageSelectable);
    }

    /// <summary>
    /// The selection in the preference "Korvane.Lang" of <paramref name="preferences"/> (the
    /// process's preferences when null, looked up at each access), with the application
    /// platform's device language and build flags.
    /// </summary>
    public static LocalizationEnvironment FromPlatform(IAppPlatform app, IPreferences? preferences = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        return FromPreferences(preferences, app.DeviceLanguage, app.IsEditor || app.IsDebugBuild);
    }

    /// <summary>The selection in the preference "Korvane.Lang" (the process's preferences when <paramref name="preferences"/> is null).</summary>
    public static LocalizationEnvironment FromPreferences(IPreferences? preferences, SystemLanguage deviceLanguage, bool keyLanguageSelectable) =>
        new(
            () => (preferences ?? Preferences.Current).GetString(LocalizationService.PreferenceKey, string.Empty),
            value => (preferences ?? Preferences.Current).SetString(LocalizationService.PreferenceKey, value),
            deviceLanguage,
            keyLanguageSelectable);
}
