using System.Runtime.InteropServices;

namespace Korvane.OutsideSdks;

/// <summary>
/// The device facts that crash reports carry. Numbers are whole megabytes or counts; what a
/// device cannot tell is "unknown" (texts) or 0 (numbers).
/// </summary>
public interface IDeviceInfo
{
    int SystemMemorySize { get; }

    int MaxTextureSize { get; }

    string ProcessorType { get; }

    int ProcessorCount { get; }

    int ProcessorFrequency { get; }

    string GraphicsDeviceName { get; }

    string GraphicsDeviceVendor { get; }

    string GraphicsDeviceVersion { get; }

    string GraphicsDeviceType { get; }

    int GraphicsShaderLevel { get; }

    int GraphicsMemorySize { get; }

    bool HasDynamicUniformArrayIndexingInFragmentShaders { get; }

    string NpotSupport { get; }

    bool SupportsInstancing { get; }
}

/// <summary>
/// What the .NET runtime knows of the machine. The graphics facts belong to the drawing layer,
/// which the framework does not reach, so they read as unknown.
/// </summary>
public sealed class RuntimeDeviceInfo : IDeviceInfo
{
    public const string Unknown = "unknown";

    public int SystemMemorySize => (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public int MaxTextureSize => 0;

    public string ProcessorType => RuntimeInformation.ProcessArchitecture.ToString() + " " + RuntimeInformation.OSDescription;

    public int ProcessorCount => Environment.ProcessorCount;

    public int ProcessorFrequency => 0;

    public string GraphicsDeviceName => Unknown;

    public string GraphicsDeviceVendor => Unknown;

    public string GraphicsDeviceVersion => Unknown;

    public string GraphicsDeviceType => Unknown;

    public int GraphicsShaderLevel => 0;

    public int GraphicsMemorySize => 0;

    public bool HasDynamicUniformArrayIndexingInFragmentShaders => false;

    public string NpotSupport => Unknown;

    public bool SupportsInstancing => false;
}
