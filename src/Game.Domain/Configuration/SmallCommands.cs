using Game.Domain.Current;
using Game.Domain.Models.Current;
using Korvane;
using Korvane.Platform.Frame;

namespace Game.Domain.Configuration;

/// <summary>Switches the repair screen's ingredient-adding mode.</summary>
public readonly record struct ChangeIngredientsAmountStateCommand(IngredientAddingState value) : ICommand;

/// <summary>Stops the world's time-driven movement and animation, as around an advertisement.</summary>
public readonly record struct PauseCommand : ICommand;

/// <summary>Lets the world's time run at normal speed again, whatever it was before the pause.</summary>
public readonly record struct ResumeCommand : ICommand;

public sealed class ChangeIngredientsAmountStateCommandHandler(CurrentModel current) : ICommandHandler<ChangeIngredientsAmountStateCommand>
{
    public void Execute(CommandContext context, ChangeIngredientsAmountStateCommand command) =>
        current.Data.IngredientsAddingState.Value = (int)command.value;
}

public sealed class PauseCommandHandler : ICommandHandler<PauseCommand>
{
    public void Execute(CommandContext context, PauseCommand command) => FrameLoop.Current.TimeScale = 0f;
}

public sealed class ResumeCommandHandler : ICommandHandler<ResumeCommand>
{
    public void Execute(CommandContext context, ResumeCommand command) => FrameLoop.Current.TimeScale = 1f;
}
