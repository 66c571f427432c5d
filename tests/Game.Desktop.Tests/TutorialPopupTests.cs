/*
 * Boots the shipped game over a test folder, waits for the tutorial hint and taps it twice, then
 * checks by the route counts that the second tap closed nothing beneath it.
 */
using Game.Desktop.Tests.Support;
using Xunit;

namespace Game.Desktop.Tests;

/// <summary>The tutorial's hint, tapped away by an impatient player.</summary>
[Collection(GameSessionCollection.Name)]
public sealed class TutorialPopupTests : IDisposable
{
    private const string Hint = "TutorialWidget/Tutorial View";

    private readonly TestFolder data = new(nameof(TutorialPopupTests));

    public void Dispose() => data.Dispose();

    [Fact]
    public void A_second_tap_on_the_hint_as_it_fades_out_closes_only_the_hint()
    {
        using var game = new GameSession(GameSession.ShippedContent, data.Path) { TapsPopups = false }.Start();
        var system = game.Boot.SystemNavigatorKey;
        Assert.True(game.TickUntil(() => game.IsShown(Hint), 300), "the welcome hint did not show");

        game.Tap(Hint);
        Assert.True(game.IsShown(Hint), "the hint should still be fading out");
        // The assertion above holds this tap to the fade rather than after it; the 60 frames that
        // follow let the fade run out.
        game.Tap(Hint);
        game.Tick(60);

        Assert.Equal(["main_menu"], game.Routes);
        Assert.Equal(1, system.CurrentState?.Routes.Count);
        Assert.False(game.IsShown(Hint));
    }
}
