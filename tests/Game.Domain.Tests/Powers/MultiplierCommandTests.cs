/*
 * Checks the three commands that change the player's power multiplier: step up, jump to the
 * highest available and downgrade. Each test builds its own configured host, sets energy and
 * writes the starting key straight into the data, runs the command and reads the key back through
 * Current. Energy decides which multipliers are available, so it must be set before the command
 * runs. The side effects checked differ by command: modification time, notice flag, game property
 * and save count.
 */
using Game.Domain.Powers;
using Korvane.GameProperties;
using Xunit;

namespace Game.Domain.Tests.Powers;

/// <summary>Multipliers of the default content: x1 always, x2 from 10 energy, x3 from 20, x5 from 40.</summary>
public sealed class MultiplierCommandTests
{
    private static string Current(DomainHost host) => host.Data.Current.PowerMultiplierKey.Value;

    /// <summary>
    /// With 45 energy x1, x2, x3 and x5 are available, so x2 goes to x3 and x5, the top, wraps to
    /// x1. x4 needs 1000 energy and is out of reach in these rows: from it the step goes up to x5
    /// at 45, but at 25, where nothing higher is available, it lands on x3.
    /// </summary>
    [Theory]
    [InlineData(45, "x2", "x3")]
    [InlineData(45, "x5", "x1")]
    [InlineData(25, "x5", "x3")]
    [InlineData(25, "x4", "x3")]
    [InlineData(45, "x4", "x5")]
    public void The_increment_steps_to_the_next_available_one(int energy, string from, string expected)
    {
        using var host = DomainHost.Configured(DomainHost.DefaultWith("power_multipliers", "---\nkey: \"x4\"\nmultiplier: 4\nmin_energy: 1000\n"));
        host.SetAmount("energy", energy);
        host.Write(d => d.Current.PowerMultiplierKey.Value = from);
        // Raised first, so that the later check proves the command lowers it.
        host.Get<PowerMultsModel>().NeedToShowHigherMultiplierAvailable.Value = true;

        host.Execute(new IncrementCurrentPowerMultiplierCommand());

        Assert.Equal(expected, Current(host));
        Assert.Equal(host.Clock.GetUtcNow().UtcDateTime, host.Data.Current.PowerMultiplierLastModification.Value.ToDateTime());
        Assert.False(host.Get<PowerMultsModel>().NeedToShowHigherMultiplierAvailable.Value);
        Assert.True(host.Get<GamePropertiesModel>().Get(GameProperties.Booleans.PowerMultipliersUsed));
        Assert.Equal(0, host.Saves);
    }

    [Theory]
    [InlineData(25, "x3")]
    [InlineData(2, "x1")]
    [InlineData(0, "x1")]
    public void Set_to_max_picks_the_highest_the_energy_pays_for(int energy, string expected)
    {
        using var host = DomainHost.Configured();
        host.SetAmount("energy", energy);
        host.Write(d => d.Current.PowerMultiplierKey.Value = "x2");

        host.Execute(new SetCurrentPowerMultiplierToMaxAvailableCommand());

        Assert.Equal(expected, Current(host));
        // Unlike the increment, this command leaves the modification time at its default.
        Assert.True(host.Data.Current.PowerMultiplierLastModification.Value.Equals(default));
    }

    /// <summary>
    /// At 25 energy the highest available is x3. x2 stays although x3 could be afforded, while x5
    /// drops to x3.
    /// </summary>
    [Theory]
    [InlineData("x2", "x2")]
    [InlineData("x5", "x3")]
    public void The_downgrade_only_lowers_a_multiplier_above_the_available_range(string from, string expected)
    {
        using var host = DomainHost.Configured();
        host.SetAmount("energy", 25);
        host.Write(d => d.Current.PowerMultiplierKey.Value = from);

        host.Execute(new DowngradeCurrentPowerMultiplierToHighestAvailableCommand());

        Assert.Equal(expected, Current(host));
    }

    [Fact]
    public void Set_to_max_without_any_available_multiplier_keeps_the_key()
    {
        // Here even x1 has a minimum, 5, so zero energy leaves the list of available multipliers
        // empty.
        var mults = "---\nkey: \"x1\"\nmultiplier: 1\nmin_energy: 5\n---\nkey: \"x2\"\nmultiplier: 2\nmin_energy: 10\n";
        using var host = DomainHost.Configured(DomainHost.DefaultConfigsWith(("power_multipliers", mults)));
        using var logs = Korvane.Platform.Logging.CaptureLogSink.Attach();
        host.SetAmount("energy", 0);

        host.Execute(new SetCurrentPowerMultiplierToMaxAvailableCommand());
        host.Execute(new IncrementCurrentPowerMultiplierCommand());

        Assert.Equal("x1", Current(host));
        Assert.Contains("no available power multiplier", logs.Errors);
        // Giving up early must not leave a transaction open, or later writes would meet it.
        Assert.False(host.UserData.Root.TryGetActiveTransaction(out _));
    }
}
