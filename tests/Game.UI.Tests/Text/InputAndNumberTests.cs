using System.Numerics;
using Game.Domain.StarLocks;
using Game.UI.Tests.Support;
using Game.UI.Text;
using Game.UI.Widgets;
using Korvane.Platform.Raylib.Screens;
using Korvane.Platform.Screens;
using Xunit;

namespace Game.UI.Tests.Text;

/// <summary>How the window's pointer reaches a button, and numbers as a player reads them.</summary>
public sealed class InputAndNumberTests
{
    [Theory]
    [InlineData(false, false, false, 1, 1, 1)] // pressed and released between two reads of the window: raylib saw nothing
    [InlineData(true, false, true, 1, 0, 0)] // a press raylib saw: no tap of its own
    [InlineData(false, true, false, 0, 1, 0)] // the release of that press, a frame later
    [InlineData(true, false, true, 2, 1, 1)] // a quick tap, then a press that stays
    [InlineData(false, false, false, 0, 0, 0)]
    public void Button_events_the_window_missed_between_two_frames_count_as_taps(bool pressed, bool released, bool down, int rawPresses, int rawReleases, int taps)
    {
        Assert.Equal(taps, PrimaryButtonFrame.From(pressed, released, down, rawPresses, rawReleases).QuickTaps);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_clicks_the_button_under_the_pointer_once()
    {
        using var host = new ScreenHost();
        var clicks = 0;
        host.Root.Push(new PageRoute(new RouteSettings("page"), static () => new Container { Color = Korvane.Platform.Screens.Color.White }));
        host.Frames(1);
        host.Get("Container").Add(new ButtonComponent()).OnClick += () => clicks++;
        var centre = host.Get("Container").ComputedRect.Center;

        // Step: a touchpad tap, gone before the frame's read.
        ScreenInput.Apply(host.Input, PrimaryButtonFrame.From(pressed: false, released: false, down: false, rawPresses: 1, rawReleases: 1), centre);
        Assert.Equal((1, false), (clicks, host.Input.IsPressed));

        // Step: a slow click over two frames still clicks once.
        ScreenInput.Apply(host.Input, PrimaryButtonFrame.From(pressed: true, released: false, down: true, rawPresses: 1, rawReleases: 0), centre);
        ScreenInput.Apply(host.Input, PrimaryButtonFrame.From(pressed: false, released: true, down: false, rawPresses: 0, rawReleases: 1), centre);
        Assert.Equal(2, clicks);

        // Step: a tap off the button clicks nothing.
        ScreenInput.Apply(host.Input, new PrimaryButtonFrame(false, false, false, QuickTaps: 1), new Vector2(-50f, -50f));
        Assert.Equal(2, clicks);
    }

    [Theory]
    [InlineData(59408, "16h 30m")]
    [InlineData(3600, "1h 00m")]
    [InlineData(3599, "59m 59s")]
    [InlineData(245, "4m 05s")]
    [InlineData(42, "42s")]
    [InlineData(0, "0s")]
    [InlineData(-5, "0s")]
    public void Waits_read_in_hours_and_minutes_under_a_day_and_minutes_and_seconds_under_an_hour(long seconds, string text)
    {
        var previous = TextLookup.Localize;
        TextLookup.Localize = null;
        try
        {
            Assert.Equal(text, DurationText.Format(seconds));
        }
        finally
        {
            TextLookup.Localize = previous;
        }
    }

    [Fact]
    public void Waits_take_their_units_from_the_selected_language_and_a_timer_keeps_its_text_while_what_it_shows_stands()
    {
        var previous = TextLookup.Localize;
        var japanese = Support.GameContent.Texts("JA");
        TextLookup.Localize = key => japanese.GetValueOrDefault(key, key);
        try
        {
            Assert.Equal("16時間30分", DurationText.Format(59408));
            var timer = new DurationText();
            Assert.Same(timer.Text(59408), timer.Text(59408));

            // Read in hours, the text stands for the whole minute (a per-second new text is what
            // made the main menu allocate) and changes with the next one; under an hour every second shows.
            var minute = timer.Text(59400);
            Assert.Same(minute, timer.Text(59459));
            Assert.Equal("16時間29分", timer.Text(59399));
            Assert.NotEqual(timer.Text(3599), timer.Text(3598));
        }
        finally
        {
            TextLookup.Localize = previous;
        }
    }

    [Fact]
    public void The_header_shows_no_star_goal_once_every_lock_is_open_to_its_last_level()
    {
        using var host = new MenuHost();
        _ = host.Ui.Root.Push(new PageRoute(new RouteSettings("page"), static () => new HeaderWidget()));
        host.Frames();
        Assert.True(host.Ui.IsVisible("Stars/Target"));

        // Step: every lock at its last level; the goal would read as the largest int.
        foreach (var star in host.Domain.Get<StarLocksModel>().AllValues)
        {
            host.Domain.SetLockLevel(star.Key, star.MaxLevel);
        }

        host.Frames();
        Assert.Equal(StarLockModel.NoThreshold, host.Ui.Var<int>("Header", "target_stars").Value);
        Assert.False(host.Ui.IsVisible("Stars/Target"));
    }
}
