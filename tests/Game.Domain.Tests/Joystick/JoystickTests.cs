/*
 * Checks the joystick model taken from a configured host: auto-move depends on a lock, visibility
 * on a counter of hide requests, and the used flag on a saved game property.
 */
using Game.Domain.Joystick;
using Korvane.GameProperties;
using Xunit;

namespace Game.Domain.Tests.Joystick;

public sealed class JoystickTests
{
    [Fact]
    public void Auto_move_turns_on_only_while_its_lock_is_open()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        var joystick = host.Get<JoystickModel>();

        // While the lock is closed the request is ignored without an exception, so it is made
        // again once the level is raised.
        joystick.SetAutoMoveActive(true);
        Assert.False(joystick.IsAutoMoveActive.Value);

        host.SetLockLevel("automove", 1);
        joystick.SetAutoMoveActive(true);
        Assert.True(joystick.IsAutoMoveActive.Value);
        joystick.SetAutoMoveActive(false);
        Assert.False(joystick.IsAutoMoveActive.Value);
    }

    [Fact]
    public void Overlapping_hide_requests_keep_the_joystick_hidden_until_both_end()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        var joystick = host.Get<JoystickModel>();

        // The counter goes 1, 2, 1, 0, and the joystick shows only at 0, so a caller that hides it
        // must take its own request back.
        joystick.InvisibilityUsers.Value += 1;
        joystick.InvisibilityUsers.Value += 1;
        joystick.InvisibilityUsers.Value -= 1;
        Assert.False(joystick.IsJoystickVisible);
        joystick.InvisibilityUsers.Value -= 1;
        Assert.True(joystick.IsJoystickVisible);
    }

    [Fact]
    public void Auto_move_counts_as_used_once_its_property_is_set()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        var joystick = host.Get<JoystickModel>();
        Assert.False(joystick.IsAutoMoveUsed);

        // The flag follows the saved property, set here by command without turning auto-move on.
        host.Execute(new SetBoolGamePropertyCommand(GameProperties.Booleans.AutoMoveUsed, true));

        Assert.True(joystick.IsAutoMoveUsed);
    }
}
