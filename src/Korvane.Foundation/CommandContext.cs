using Korvane.Platform.Ecs;

namespace Korvane;

/// <summary>What every command handler receives: nested commands, world events and the save request.</summary>
public sealed class CommandContext
{
    internal CommandContext()
    {
    }

    internal bool UserDataSaveRequested { get; set; }

    /// <summary>Runs a nested command now, inside the transaction of the outermost one.</summary>
    public void Execute<TCommand>(TCommand command)
        where TCommand : struct, ICommand => App.Current!.ExecuteDirect(command);

    public TResult Execute<TCommand, TResult>(TCommand command)
        where TCommand : struct, ICommand<TResult> => App.Current!.ExecuteDirect<TCommand, TResult>(command);

    /// <summary>Publishes a one-frame event on the default world; systems read it during the next frame.</summary>
    public void PublishEvent<TEvent>(TEvent evt)
        where TEvent : struct => World.Default.GetEvent<TEvent>().NextFrame(evt);

    /// <summary>Asks for one save after the outermost command commits.</summary>
    public void RequestUserDataSave() => UserDataSaveRequested = true;
}
