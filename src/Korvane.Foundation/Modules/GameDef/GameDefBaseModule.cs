using System.Reflection;
using Korvane.Collections;
using Korvane.Install;
using Korvane.Platform.Assets;

namespace Korvane.Modules.GameDef;

/// <summary>
/// Loads the definition text files of one label at start-up, lets the game build its definition object
/// from them, and offers the object and each of its public fields by type, so that a model or handler can
/// ask for one definition collection instead of the whole object. A field is offered only for its exact
/// declared type; of several fields of one type only the first counts.
/// </summary>
public abstract class GameDefBaseModule<TDef> : ScriptableModule, IScriptableModuleWithPriority
    where TDef : class
{
    /// <summary>The label of the definition text assets.</summary>
    public string configsLabel = "Configs";

    private readonly List<FieldInfo> autoProvidedFields = new();
    private TDef? gameDef;
    private LabelAssetCache<TextAsset>? cache;
    private Task? cachePreloadTask;

    public int Priority => ScriptableModulePriority.LATE;

    /// <summary>Builds the definition object from the loaded texts.</summary>
    protected abstract TDef CreateDef(IEnumerableCache<TextAsset> cache);

    /// <summary>The cache of the definition texts; over the process-wide asset system unless overridden.</summary>
    protected virtual LabelAssetCache<TextAsset> CreateCache() => new();

    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        autoProvidedFields.Clear();
        autoProvidedFields.AddRange(typeof(TDef).GetFields(BindingFlags.Public | BindingFlags.Instance));
        setup.Provides<TDef>();
        setup.ProvidesDynamic(IsAutoProvided);
    }

    /// <summary>
    /// Starts loading the texts. The location query and the loads run now, blocking; only the preload's
    /// final frame wait is left for <see cref="Install"/>.
    /// </summary>
    public override void PreInstall() => StartPreload();

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        await (cachePreloadTask ?? StartPreload());
        gameDef = CreateDef(cache!);
        resolver.Register<TDef>().To(gameDef);
        resolver.RegisterDynamic(ResolveAutoProvidedField);
    }

    private Task StartPreload()
    {
        cache = CreateCache();
        cachePreloadTask = cache.Preload(configsLabel, loadOnDemand: false);
        return cachePreloadTask;
    }

    private bool IsAutoProvided(Type type) => IndexOfField(type) >= 0;

    // The first field of exactly the requested type answers, even with null; the container then goes on
    // to its other builders.
    private object? ResolveAutoProvidedField(Type type)
    {
        var index = IndexOfField(type);
        return index < 0 ? null : autoProvidedFields[index].GetValue(gameDef);
    }

    private int IndexOfField(Type type) => autoProvidedFields.FindIndex(field => field.FieldType == type);
}
