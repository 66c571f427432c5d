/*
 * Runs StartChecks.MissingView over the shipped content, expecting null, and over a copy that
 * lacks the main menu's view, expecting a message with the folder, address and file name.
 */
using Game.Desktop.Tests.Support;
using Game.UI;
using Korvane.Platform.Assets;
using Xunit;

namespace Game.Desktop.Tests;

public class StartChecksTests
{
    [Fact]
    public void The_shipped_content_has_every_view_the_screens_name()
    {
        // Backs the null below, which would prove little if the main menu's view were not among
        // the addresses.
        Assert.Contains(UiConstants.Views.MainMenu.Screen, StartChecks.ViewAddresses());
        Assert.Null(StartChecks.MissingView(DesktopHost.OpenContent()));
    }

    [Theory]
    [InlineData("file deleted")]
    [InlineData("entry unlisted")]
    public void A_view_the_first_screen_needs_is_named_before_the_start(string how)
    {
        using var content = new ContentCopy(nameof(A_view_the_first_screen_needs_is_named_before_the_start) + "-" + how.Replace(' ', '-'));
        var address = UiConstants.Views.MainMenu.Screen;
        if (how == "file deleted")
        {
            File.Delete(Path.Combine(content.Path, Korvane.UI.ViewAssetLoader.FileFor(address)));
        }
        else
        {
            // Blanks the entry's catalogue line but leaves the view file on disk; the same message
            // is expected as for a deleted file.
            content.Unlist(address);
        }

        var catalogue = DesktopHost.CreateContentKinds().Open(registry => FolderAssetCatalogue.Open(content.Path, registry));

        Assert.Equal(
            $"The content folder '{content.Path}' has no view asset '{address}' (file '{address}.view.json'), which the game's screens need.",
            StartChecks.MissingView(catalogue));
    }
}
