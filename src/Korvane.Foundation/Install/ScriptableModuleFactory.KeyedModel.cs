/*
 * Wraps the installation of a keyed model collection in one module: Setup declares and Install
 * registers through a pair of resolver helpers that take the same four type arguments. Keep those
 * arguments equal in both calls, since a registration must match what the module declared.
 */
using Korvane.UserData;

namespace Korvane.Install;

public static partial class ScriptableModuleFactory
{
    /// <summary>Provides a keyed model collection and the factory of its elements.</summary>
    public static IScriptableModule KeyedModel<TDef, TData, TModel, TCollectionModel>(bool lazyInject = false)
        where TDef : class
        where TData : UdObject
        where TModel : Model<TDef, TData>
        where TCollectionModel : KeyedModelBase<TDef, TData, TModel> => new KeyedModelInstallerModule<TDef, TData, TModel, TCollectionModel>(lazyInject);

    public sealed class KeyedModelInstallerModule<TDef, TData, TModel, TCollectionModel> : InstallerModuleBase
        where TDef : class
        where TData : UdObject
        where TModel : Model<TDef, TData>
        where TCollectionModel : KeyedModelBase<TDef, TData, TModel>
    {
        private readonly bool lazyInject;

        public KeyedModelInstallerModule(bool lazyInject)
        {
            this.lazyInject = lazyInject;
        }

        /// <summary>
        /// Reports the same flag that Install passes on, in place of the base's fixed false.
        /// </summary>
        public override bool LazyInject => lazyInject;

        /// <summary>
        /// Named after the element model, not the collection, so failure messages show TModel.
        /// </summary>
        public override string name => typeof(TModel).Name;

        public override void Setup(ScriptableModule.ModuleSetup setup) =>
            setup.ProvidesKeyedModel<TDef, TData, TModel, TCollectionModel>();

        public override Task Install(ScriptableModule.Resolver resolver) =>
            resolver.RegisterKeyedModel<TDef, TData, TModel, TCollectionModel>(lazyInject);
    }
}
