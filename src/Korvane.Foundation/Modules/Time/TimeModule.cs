using Korvane.Cheats;
using Korvane.Install;

namespace Korvane.Modules.Time;

/// <summary>Installs the game clock and offers its two offsets in the debug console.</summary>
public sealed class TimeModule : IScriptableModule
{
    public string name => "Time";

    public bool IsPlatformSupported(string platform) => true;

    public void Setup(ScriptableModule.ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<ITimeService>();
    }

    public async Task Install(ScriptableModule.Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var cheats = await resolver.Get<ICheatGamePropertiesRegistry>();
        await resolver.Register<ITimeService>().ToAsync<TimeService>();
        cheats.Register(TimeGameProperties.DaysOffset);
        cheats.Register(TimeGameProperties.HoursOffset);
    }

    public void PreInstall()
    {
    }

    public void PostInstall()
    {
    }
}
