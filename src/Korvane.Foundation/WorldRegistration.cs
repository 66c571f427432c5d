using Korvane.Platform.Ecs;

namespace Korvane;

/// <summary>Collects the functions that fill world systems groups; each gets a group of its own at world install.</summary>
public interface IWorldRegistration
{
    void RegisterInstaller(Action<SystemsGroup> installer);
}

public sealed class SystemsGroupRegistration : IWorldRegistration
{
    /// <summary>Groups of registered installers are ordered from this value up, in registration order.</summary>
    public const int FirstGroupOrder = 10001;

    private readonly List<Action<SystemsGroup>> installers = new();

    public IReadOnlyList<Action<SystemsGroup>> ActionInstallers => installers;

    public void RegisterInstaller(Action<SystemsGroup> installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        installers.Add(installer);
    }
}
