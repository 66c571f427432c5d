namespace Korvane.Install;

/// <summary>
/// The shape of the modules built in code rather than read from assets: they take part on every
/// platform and do nothing in a phase they do not override.
/// </summary>
public abstract class CodeBuiltModule : IScriptableModule
{
    public abstract string name { get; }

    public virtual bool IsPlatformSupported(string platform) => true;

    public virtual void Setup(ScriptableModule.ModuleSetup setup)
    {
    }

    public virtual Task Install(ScriptableModule.Resolver resolver) => Task.CompletedTask;

    public virtual void PreInstall()
    {
    }

    public virtual void PostInstall()
    {
    }
}
