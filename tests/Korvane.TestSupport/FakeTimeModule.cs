using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Modules.Time;
using Korvane.Platform.Reactive;

namespace Korvane.TestSupport;

/// <summary>The game's real time service, with its debug offsets, over a <see cref="FakeClock"/> as the device's clock.</summary>
public sealed class FakeTimeModule(FakeClock clock) : CodeBuiltModule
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
        var lifetime = await resolver.Get<Lifetime>();
        var properties = await resolver.Get<GamePropertiesModel>();
        resolver.Register<ITimeService>().To(new TimeService(lifetime, properties, clock));
    }
}
