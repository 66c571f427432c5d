using System.Globalization;

namespace Korvane.Platform.Application;

/// <summary>
/// The facts about the running application that do not change while it runs. The desktop host
/// builds them from the process and its command line; tests state them outright.
/// </summary>
public sealed record AppInfo
{
    public string ProductName { get; init; } = "Korvane";

    public string Version { get; init; } = "0.0.0";

    /// <summary>The identifier of the store that installed the application; empty when none did.</summary>
    public string InstallerName { get; init; } = string.Empty;

    public bool IsEditor { get; init; }

    public bool IsDebugBuild { get; init; }

    public SystemLanguage DeviceLanguage { get; init; } = SystemLanguage.English;

    /// <summary>The culture numbers and dates are shown in.</summary>
    public CultureInfo Culture { get; init; } = CultureInfo.InvariantCulture;

    /// <summary>The address the application was launched with; empty when none.</summary>
    public string LaunchAddress { get; init; } = string.Empty;

    /// <summary>
    /// Reads the device language and culture from the process; the rest comes from the caller.
    /// </summary>
    public static AppInfo FromProcess(string productName, string version, string launchAddress, bool isDebugBuild)
    {
        ArgumentNullException.ThrowIfNull(productName);
        ArgumentNullException.ThrowIfNull(version);
        return new AppInfo
        {
            ProductName = productName,
            Version = version,
            LaunchAddress = launchAddress ?? string.Empty,
            IsDebugBuild = isDebugBuild,
            DeviceLanguage = SystemLanguages.FromCulture(CultureInfo.CurrentUICulture),
            Culture = CultureInfo.CurrentCulture,
        };
    }
}
