using Game.Domain.Locations;
using Game.Domain.Progression;
using Korvane;
using Korvane.Platform.Logging;

namespace Game.UI.Flows;

/// <summary>
/// A location the program was asked to start in (a launch option of the desktop program): the
/// start-up flow makes it the current one after the saved game is brought up to date and before the
/// location loads behind the main menu. A key the definitions do not hold is refused and the start
/// goes on in the saved location; <see cref="Refusal"/> tells the host why.
/// </summary>
public static class StartLocation
{
    public const string RefusedMessage = "--location refused: ";

    private static string? key;

    /// <summary>The chosen location key, or null to start where the save says.</summary>
    public static string? Key
    {
        get => key;
        set
        {
            key = value;
            Refusal = null;
        }
    }

    /// <summary>Why the chosen key was refused, once the start-up flow tried it; null otherwise.</summary>
    public static string? Refusal { get; private set; }

    internal static void Apply(FlowContext context, LocationsModel locations)
    {
        if (Key is not { } chosen)
        {
            return;
        }

        try
        {
            UnknownLocationException.Check(locations, chosen);
        }
        catch (UnknownLocationException refused)
        {
            Refusal = refused.Message;
            Log.Error(RefusedMessage + refused.Message);
            return;
        }

        context.Execute(new MoveToLocationCommand(chosen));
        Log.Info("Starting in location '" + chosen + "'");
    }
}
