using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Korvane.Install;

/// <summary>
/// The commonest composite registration: a keyed model collection together with the factory that
/// builds its element models (a function of lifetime, definition and saved entry).
/// </summary>
public static class AppResolverExtensionForModel
{
    /// <summary>Setup step: declares the element factory, then the collection.</summary>
    public static void ProvidesKeyedModel<TDef, TData, TModel, TCollectionModel>(this ScriptableModule.ModuleSetup setup)
        where TDef : class
        where TData : UdObject
        where TModel : Model<TDef, TData>
        where TCollectionModel : KeyedModelBase<TDef, TData, TModel>
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.ProvidesFactory<Lifetime, TDef, TData, TModel>();
        setup.Provides<TCollectionModel>();
    }

    /// <summary>
    /// Install step: registers the element factory, then builds and registers the collection, whose
    /// injected factory field finds the factory just registered (or, with <paramref name="lazyInject"/>,
    /// in the installer's lazy phase). No element is built here: the collection builds them when it
    /// is initialised.
    /// </summary>
    public static async Task RegisterKeyedModel<TDef, TData, TModel, TCollectionModel>(this ScriptableModule.Resolver resolver, bool lazyInject = false)
        where TDef : class
        where TData : UdObject
        where TModel : Model<TDef, TData>
        where TCollectionModel : KeyedModelBase<TDef, TData, TModel>
    {
        ArgumentNullException.ThrowIfNull(resolver);
        await resolver.RegisterFactory<Lifetime, TDef, TData, TModel>(lazyInject);
        await resolver.Register<TCollectionModel>().ToAsync<TCollectionModel>(lazyInject);
    }
}
