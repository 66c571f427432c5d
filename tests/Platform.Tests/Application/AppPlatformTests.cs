/*
 * Exercises AppPlatform from both sides: the tests call its Notify methods as a host would and
 * watch the events and properties that application code sees. AppPlatform is built from a fixed
 * AppInfo and an InputState, so the back key is driven through that input object. Quitting takes
 * two steps, a request through Quit and then the host's NotifyQuitting, after which no more events
 * reach subscribers. A separate theory checks how SystemLanguages maps cultures to languages.
 */
using System.Globalization;
using Korvane.Platform.Application;
using Korvane.Platform.Input;
using Xunit;

namespace Platform.Tests.Application;

public class AppPlatformTests
{
    /// <summary>
    /// InstallerName is left unset, so the info test reads its default. Pass an InputState to keep
    /// hold of the object that the platform reads its keys from.
    /// </summary>
    private static AppPlatform Create(InputState? input = null) =>
        new(new AppInfo { ProductName = "Game", Version = "1.2.3", LaunchAddress = "korvane://open", Culture = CultureInfo.GetCultureInfo("de-DE"), DeviceLanguage = SystemLanguage.German }, input ?? new InputState());

    [Fact]
    public void Pause_and_resume_are_raised_on_changes_only()
    {
        var platform = Create();
        var events = new List<bool>();
        platform.PauseChanged += events.Add;

        // A new platform is not paused, so this false changes nothing. Of the four calls only the
        // second and the fourth alter the state, which gives true, false.
        platform.NotifyPause(false);
        platform.NotifyPause(true);
        platform.NotifyPause(true);
        platform.NotifyPause(false);

        Assert.Equal(new[] { true, false }, events);
        Assert.False(platform.IsPaused);
    }

    [Fact]
    public void Quit_is_a_request_and_quitting_is_raised_once_then_events_stop()
    {
        var platform = Create();
        var quits = 0;
        var links = new List<string>();
        var pauses = 0;
        platform.Quitting += () => quits++;
        platform.LinkActivated += links.Add;
        platform.PauseChanged += _ => pauses++;

        platform.Quit();
        Assert.True(platform.IsQuitRequested);
        Assert.Equal(0, quits);

        // The event comes from this call, not from Quit. The repeat raises nothing, and the link
        // and the pause sent afterwards are dropped.
        platform.NotifyQuitting();
        platform.NotifyQuitting();
        platform.NotifyLinkActivated("korvane://late");
        platform.NotifyPause(true);

        Assert.Equal(1, quits);
        Assert.Empty(links);
        Assert.Equal(0, pauses);
    }

    [Fact]
    public void Links_reach_subscribers_in_order_and_an_empty_link_is_refused()
    {
        var platform = Create();
        var links = new List<string>();
        platform.LinkActivated += links.Add;

        platform.NotifyLinkActivated("korvane://a");
        platform.NotifyLinkActivated("korvane://b");

        Assert.Equal(new[] { "korvane://a", "korvane://b" }, links);
        Assert.Throws<ArgumentException>(() => platform.NotifyLinkActivated(""));
    }

    [Fact]
    public void Info_and_back_key_come_through()
    {
        var input = new InputState();
        var platform = Create(input);
        Assert.Equal(("Game", "1.2.3", "", "korvane://open"), (platform.ProductName, platform.Version, platform.InstallerName, platform.LaunchAddress));
        Assert.Equal("de-DE", platform.CurrentCulture.Name);
        Assert.Equal(SystemLanguage.German, platform.DeviceLanguage);

        // The key is set between BeginFrame and EndFrame, and the platform is read once the frame
        // is complete.
        input.BeginFrame();
        input.SetKey(InputKey.Back, true);
        input.EndFrame();
        Assert.True(platform.BackKeyPressed);
    }

    /// <summary>
    /// The region is ignored for most languages, so de-AT gives German, but it decides between the
    /// two Chinese values: zh-CN is simplified and zh-TW traditional.
    /// </summary>
    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("ru-RU", SystemLanguage.Russian)]
    [InlineData("de-AT", SystemLanguage.German)]
    [InlineData("fr-CA", SystemLanguage.French)]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("ko-KR", SystemLanguage.Korean)]
    [InlineData("es-MX", SystemLanguage.Spanish)]
    [InlineData("it-IT", SystemLanguage.Italian)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("", SystemLanguage.Unknown)]
    public void Device_language_follows_the_culture(string culture, SystemLanguage expected)
    {
        Assert.Equal(expected, SystemLanguages.FromCulture(CultureInfo.GetCultureInfo(culture)));
    }
}
