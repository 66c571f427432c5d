using Game.UI.Tests.Support;
using Game.UI.Widgets;
using Korvane.Localization;
using Korvane.Platform.Screens;
using Xunit;

namespace Game.UI.Tests;

/// <summary>A screen that is open when the language changes shows its labels and the names of its things in the new language at once.</summary>
public sealed class LanguageSwitchTests : IDisposable
{
    private readonly GameScreenHost host = MasteryMenuFlows.Host();
    private readonly RepositoryLocalization localization = new();

    public void Dispose()
    {
        localization.Dispose();
        host.Dispose();
    }

    private List<string> Texts() => host.Ui.FindAll(n => n.ActiveInHierarchy && n.Get<TextComponent>() is { Text.Length: > 0 })
        .Select(n => n.Get<TextComponent>()!.Text)
        .ToList();

    private static string Text(string language, string key) => RepositoryLocalization.TextIn(language, key) ?? throw new InvalidOperationException("No " + language + " text for " + key);

    [Theory]
    [InlineData("RU")]
    [InlineData("JA")]
    [InlineData("KO")]
    public void The_mastery_menu_follows_the_selected_language(string language)
    {
        // Step 1: in English, the names of the first biome and its minerals, and the tab titles.
        _ = host.Push(() => new MasteryInventoryTabsWidget());
        Assert.Contains(Text("EN", "MINERAL_NAME_stone"), Texts());
        Assert.Contains(Text("EN", "BIOME_NAME_pine_grove"), Texts());
        Assert.Contains(Texts(), t => t.EndsWith(" " + Text("EN", "mastery"), StringComparison.Ordinal));

        // Step 2: the same screen, redrawn in the chosen language, with no raw key left on it.
        LocalizationService.SelectedLang = language;
        host.Frames(1);
        var shown = Texts();
        Assert.Contains(Text(language, "MINERAL_NAME_stone"), shown);
        Assert.Contains(Text(language, "BIOME_NAME_pine_grove"), shown);
        Assert.Contains(shown, t => t.EndsWith(" " + Text(language, "mastery"), StringComparison.Ordinal));
        Assert.DoesNotContain(Text("EN", "MINERAL_NAME_stone"), shown);
        Assert.DoesNotContain(shown, t => t is "stone" or "pine_grove" or "mining_power" || t.StartsWith("LABEL_", StringComparison.Ordinal));
    }
}
