using Game.Domain.Configuration;
using Game.Domain.Defs.Tutorials;
using Game.Domain.UserData.Progression;
using Korvane;
using Korvane.Formulas;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Game.Domain.Tutorials;

/// <summary>Marks a tutorial done. It asks for no save: the flag is written with the next save of the game.</summary>
public readonly record struct TutorialDoneCommand(string tutorialKey) : ICommand;

public sealed class TutorialDoneCommandHandler(TutorialsModel tutorialsModel) : ICommandHandler<TutorialDoneCommand>
{
    public void Execute(CommandContext context, TutorialDoneCommand command) =>
        tutorialsModel.Get(command.tutorialKey).Data.IsDone.Value = true;
}
