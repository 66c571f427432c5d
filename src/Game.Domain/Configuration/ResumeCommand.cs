using Game.Domain.Models.Current;
using Korvane;
using Korvane.Platform.Frame;

namespace Game.Domain.Configuration;

/// <summary>Lets the world's time run at normal speed again, whatever it was before the pause.</summary>
public readonly record struct ResumeCommand : ICommand;

public sealed class ResumeCommandHandler : ICommandHandler<ResumeCommand>
{
    public void Execute(CommandContext context, ResumeCommand command) => FrameLoop.Current.TimeScale = 1f;
}
