using Korvane.Platform.Frame;
using Korvane.Platform.Logging;

namespace Korvane.OutsideSdks;

/// <summary>The platform's cloud services (their remote configuration back end).</summary>
public interface ICloudServicesSdk
{
    Task InitializeAsync();
}

/// <summary>Thrown by the desktop's cloud services for a start-up that was set to fail.</summary>
public sealed class CloudServicesUnavailableException : Exception
{
    public CloudServicesUnavailableException()
        : base("Cloud services are not reachable")
    {
    }

    public CloudServicesUnavailableException(string message)
        : base(message)
    {
    }

    public CloudServicesUnavailableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>
/// The desktop's cloud services. An initialisation completes on the next frame; the first
/// <see cref="FailuresBeforeSuccess"/> tries fail instead, so that the start-up's retries and its
/// failure report can be seen on a desktop.
/// </summary>
public sealed class LocalCloudServices : ICloudServicesSdk
{
    public int FailuresBeforeSuccess { get; set; }

    public int Calls { get; private set; }

    public bool IsInitialized { get; private set; }

    public async Task InitializeAsync()
    {
        Calls++;
        await Frames.NextFrame();
        if (Calls <= FailuresBeforeSuccess)
        {
            throw new CloudServicesUnavailableException("Cloud services are not reachable (try " + Calls + " of the desktop's " + FailuresBeforeSuccess + " set to fail)");
        }

        IsInitialized = true;
        Log.Info("[CloudServices] initialized");
    }
}
