namespace Korvane.Install;

/// <summary>Editor metadata of a module class: the menu category it is listed under ("Game Core", "Game Features").</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class ScriptableModuleAttribute : Attribute
{
    public ScriptableModuleAttribute(string category)
    {
        Category = category;
    }

    public string Category { get; }
}

/// <summary>Editor metadata of a code unit: one platform its module assets may list.</summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true, Inherited = false)]
public sealed class RegisterScriptableModulePlatformAttribute : Attribute
{
    public RegisterScriptableModulePlatformAttribute(string platform)
    {
        Platform = platform;
    }

    public string Platform { get; }
}
