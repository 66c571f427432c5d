using Game.Domain.Current;
using Game.Domain.Locations;
using Korvane;

namespace Game.Domain.Progression;

/// <summary>
/// Makes the location <paramref name="locationKey"/> the current one, with fresh deposits and events,
/// whatever the progress says comes next; a location that is already current is left as it stands.
/// </summary>
public readonly record struct MoveToLocationCommand(string locationKey) : ICommand;

public sealed class MoveToLocationCommandHandler(LocationsModel locations, CurrentModel current) : ICommandHandler<MoveToLocationCommand>
{
    public void Execute(CommandContext context, MoveToLocationCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var key = UnknownLocationException.Check(locations, command.locationKey);
        if (current.Location == key)
        {
            return;
        }

        current.Data.Location.Value = key;
        current.Data.NextBiomeVariants.Clear();
        context.Execute(new ReGenerateLocationCommand());
        context.RequestUserDataSave();
    }
}

/// <summary>A location key the definitions do not hold; the message names it and every key there is.</summary>
public sealed class UnknownLocationException : ArgumentException
{
    public UnknownLocationException(string message)
        : base(message)
    {
    }

    public UnknownLocationException()
    {
    }

    public UnknownLocationException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>The key when the definitions hold it; otherwise throws naming the key and the known keys.</summary>
    public static string Check(LocationsModel locations, string? key)
    {
        ArgumentNullException.ThrowIfNull(locations);
        if (key is not null && locations.TryGet(key, out _))
        {
            return key;
        }

        var known = new List<string>();
        foreach (var location in locations.AllLocations)
        {
            known.Add(location.Key);
        }

        throw new UnknownLocationException("No location '" + key + "'; the locations are: " + string.Join(", ", known));
    }
}
