/*
 * Declares the clock service at set-up, then at install builds it and lists the day and hour
 * offsets that TimeService adds to the device's UTC time.
 */
using Korvane.Cheats;
using Korvane.Install;

namespace Korvane.Modules.Time;

/// <summary>Installs the game clock and offers its two offsets in the debug console.</summary>
public sealed class TimeModule : CodeBuiltModule
{
    public override string name => "Time";

    public override void Setup(ScriptableModule.ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<ITimeService>();
    }

    public override async Task Install(ScriptableModule.Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        // The clock is registered only after this registry resolves, so whatever the registry
        // waits for also delays ITimeService.
        var cheats = await resolver.Get<ICheatGamePropertiesRegistry>();
        await resolver.Register<ITimeService>().ToAsync<TimeService>();
        // Reached only once the clock is registered; if that throws, neither offset is listed.
        cheats.Register(TimeGameProperties.DaysOffset);
        cheats.Register(TimeGameProperties.HoursOffset);
    }
}
