/*
 * Writes the chosen mode to the current data as the enum's number, so renumbering the members of
 * IngredientAddingState would make a stored number mean another mode.
 */
using Game.Domain.Current;
using Game.Domain.Models.Current;
using Korvane;

namespace Game.Domain.Configuration;

/// <summary>Switches the repair screen's ingredient-adding mode.</summary>
public readonly record struct ChangeIngredientsAmountStateCommand(IngredientAddingState value) : ICommand;

public sealed class ChangeIngredientsAmountStateCommandHandler(CurrentModel current) : ICommandHandler<ChangeIngredientsAmountStateCommand>
{
    public void Execute(CommandContext context, ChangeIngredientsAmountStateCommand command) =>
        current.Data.IngredientsAddingState.Value = (int)command.value;
}
