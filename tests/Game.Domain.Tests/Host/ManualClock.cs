using Korvane;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Modules.Time;
using Korvane.Platform.Reactive;

namespace Game.Domain.Tests.Host;

/// <summary>A clock that moves only when the test moves it; starts at 2026-01-05 10:00 UTC.</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset now = new(2026, 1, 5, 10, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan span) => now += span;

    public void Set(DateTimeOffset time) => now = time;
}

/// <summary>The game clock over a <see cref="ManualClock"/>, with the debug offsets of the real one.</summary>
public sealed class ManualTimeModule(ManualClock clock) : CodeBuiltModule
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
