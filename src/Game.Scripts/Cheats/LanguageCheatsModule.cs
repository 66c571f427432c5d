using Korvane.Cheats;
using Korvane.Install;
using Korvane.Localization;

namespace Game.Scripts.Cheats;

/// <summary>
/// Debug-console buttons that select a language of the tables ("Language RU", "Language JA" ...),
/// so every screen can be looked at in every language without touching the device's settings.
/// Screens read the selected language reactively, so a press redraws what is open at once. The
/// module installs early so that its buttons head the console's long list.
/// </summary>
[ScriptableModule("Language Debug")]
public sealed class LanguageCheatsModule : ScriptableModule, IScriptableModuleWithPriority
{
    public const string ButtonPrefix = "Language ";

    public int Priority => ScriptableModulePriority.EARLY;

    public override void Setup(ModuleSetup setup)
    {
    }

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var buttons = await resolver.Get<ICheatButtonsRegistry>();
        Register(buttons, LocalizationService.Languages);
    }

    /// <summary>One button per language code, in the order the tables list them.</summary>
    public static void Register(ICheatButtonsRegistry buttons, IEnumerable<string> languages)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        ArgumentNullException.ThrowIfNull(languages);
        foreach (var code in languages)
        {
            var selected = code;
            buttons.RegisterAction(ButtonPrefix + selected, () => LocalizationService.SelectedLang = selected);
        }
    }
}
