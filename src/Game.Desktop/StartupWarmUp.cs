using Korvane.DirtyDataEditor;
using Korvane.Platform.Application;
using Korvane.UserData;

namespace Game.Desktop;

/// <summary>
/// Work a start does on worker threads while the main thread opens the window: it loads and
/// compiles, ahead of their first use, the code of the set-up steps that are slow the first time
/// and quick the second. It changes nothing the game sees; what it has not finished when the main
/// thread gets there is simply done there, as before.
/// </summary>
internal static class StartupWarmUp
{
    public static void Begin()
    {
        _ = Task.Run(() => Run("warm_up/save_format", MessagePackConfigurator.WarmUp));
        _ = Task.Run(() => Run("warm_up/definition_types", () => DirtyDataTypeModel.WarmUp([typeof(DirtyDataTypeModel).Assembly, .. DesktopHost.LoadGameAssemblies()])));
    }

    private static void Run(string name, Action work)
    {
        using (StartupTimeline.Step(name))
        {
            try
            {
                work();
            }
            catch (Exception)
            {
                // A warm-up that fails leaves the work to its proper step, which reports it.
            }
        }
    }
}
