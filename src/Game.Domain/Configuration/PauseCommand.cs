using Game.Domain.Models.Current;
using Korvane;
using Korvane.Platform.Frame;

namespace Game.Domain.Configuration;

/// <summary>Stops the world's time-driven movement and animation, as around an advertisement.</summary>
public readonly record struct PauseCommand : ICommand;

public sealed class PauseCommandHandler : ICommandHandler<PauseCommand>
{
    public void Execute(CommandContext context, PauseCommand command) => FrameLoop.Current.TimeScale = 0f;
}
