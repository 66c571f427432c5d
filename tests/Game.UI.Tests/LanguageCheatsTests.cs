/*
 * Installs the language cheats module from its JSON asset into a started domain, with a debug
 * console passed in through the options, and presses the console's language buttons. The
 * constructor has to finish first, since the buttons come from the installed module.
 */
using Game.Scripts.Cheats;
using Game.UI.Tests.Support;
using Korvane.Cheats;
using Korvane.Install;
using Korvane.Localization;
using Korvane.Platform.Screens;
using Xunit;

namespace Game.UI.Tests;

/// <summary>The debug console's language buttons, installed from the shipped module asset over the real tables.</summary>
public sealed class LanguageCheatsTests : IDisposable
{
    private readonly RepositoryLocalization localization = new();
    private readonly DebugConsole console = new(isEnabled: true);
    private readonly DomainHost host;

    public LanguageCheatsTests()
    {
        var file = Path.Combine(RepositoryContent.Folder, "modules", "LanguageCheats.json");
        var asset = new ModuleAssetReader([typeof(LanguageCheatsModule).Assembly]).Read("Modules/LanguageCheats", File.ReadAllText(file));
        host = DomainHost.Start(new DomainHost.Options { Console = console, Modules = [asset] });
    }

    public void Dispose()
    {
        // The host goes first, so the localization created before it is still there while the
        // domain shuts down.
        host.Dispose();
        localization.Dispose();
    }

    [Fact]
    public void There_is_a_button_per_language_of_the_tables_and_a_press_switches_the_screens_texts()
    {
        // Both sides are sorted the same way, so the order of the buttons is free, but a missing,
        // extra or doubled one fails.
        Assert.Equal(
            RepositoryLocalization.Languages.Order(StringComparer.Ordinal).Select(l => LanguageCheatsModule.ButtonPrefix + l),
            console.Buttons.Select(b => b.Name).Where(n => n.StartsWith(LanguageCheatsModule.ButtonPrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal));

        foreach (var language in new[] { "KO", "RU", "EN" })
        {
            Assert.True(console.Press(LanguageCheatsModule.ButtonPrefix + language));
            Assert.Equal(language, LocalizationService.SelectedLang);
            Assert.Equal(RepositoryLocalization.TextIn(language, "shop"), TextLookup.Lookup("shop"));
        }
    }
}
