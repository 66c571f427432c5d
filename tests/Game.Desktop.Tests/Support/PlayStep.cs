using Xunit.Sdk;

namespace Game.Desktop.Tests.Support;

/// <summary>
/// One named step of a play test: a failing assertion or a refused operation inside it is reported with
/// the step's name and what the game showed then (its routes, scene, buttons and logged errors).
/// </summary>
internal static class PlayStep
{
    public static void Run(string name, GameSession game, Action body, Func<string>? detail = null)
    {
        try
        {
            body();
        }
        catch (Exception e) when (e is XunitException or InvalidOperationException)
        {
            var more = detail is null ? "" : detail() + ", ";
            throw new XunitException($"step '{name}' failed ({more}routes {string.Join(",", game.Routes)}, scene {game.SceneAddress}, buttons {game.ShownButtons()}): {e.Message}\nerrors:\n{string.Join("\n", game.Logs.Errors)}", e);
        }
    }
}
