using Korvane.Modules.CommandHandlers;
using Korvane.Platform.Screens;

namespace Korvane.Bench.Install;

internal static class BenchHandlers
{
    private const string HandlerNamespace = "Korvane.Bench.Install.Handlers";

    /// <summary>The binding module over the generated classes, read from the bench's code unit like the game's.</summary>
    public static HandlersModule CreateModule() =>
        new(() => [typeof(BenchHandlers).Assembly.GetTypes().Where(t => t.Namespace == HandlerNamespace).ToArray()], new StateProvider());

    public static void EnsureHub() =>
        App.Current ??= new App("ANDROID_PROD", new GlobalKey<NavigatorState>(), new GlobalKey<NavigatorState>());
}
