using Korvane.Collections;
using Korvane.Localization;

namespace Korvane.Boot;

public partial class BootLoader
{
    /// <summary>Loads every localization table at once and configures the localization service with them.</summary>
    private async Task ConfigureLocalization()
    {
        // Tables come ready-made or as the text of a table file.
        var assets = new LabelAssetCache<object>(engine.Assets);
        await assets.Preload(LocalizationTable.Label);
        LocalizationService.Configure(Kinds.ReadyOrText<LocalizationTable>(assets, LocalizationTable.Kind), assets.EnumerateCachedPaths().ToList());
    }
}
