using Korvane;
using Korvane.Modules.UserData;
using Korvane.Platform.Application;
using Korvane.UserData;

namespace Game.Desktop;

/// <summary>The application's pause and quit notices, as the saved data listens for them.</summary>
public sealed class PlatformLifecycleEvents : IAppLifecycleEvents
{
    public PlatformLifecycleEvents(IAppPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        platform.PauseChanged += paused => PauseChanged?.Invoke(paused);
        platform.Quitting += () => Quitting?.Invoke();
    }

    public event Action<bool>? PauseChanged;

    public event Action? Quitting;
}
