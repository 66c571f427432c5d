namespace Korvane.OutsideSdks;

/// <summary>
/// The process's outside SDKs. Each starts as the desktop's local stand-in; a host on a platform
/// with the real SDK sets its adapter here before the modules install. Module tests hand their
/// fakes to the modules directly and leave these alone.
/// </summary>
public static class OutsideSdk
{
    private static IAppMetricaSdk appMetrica = new LocalAppMetricaSdk();
    private static IAdjustSdk adjust = new LocalAdjustSdk();
    private static IFacebookSdk facebook = new LocalFacebookSdk();
    private static ICloudServicesSdk cloudServices = new LocalCloudServices();
    private static IDeviceInfo deviceInfo = new RuntimeDeviceInfo();

    public static IAppMetricaSdk AppMetrica
    {
        get => Volatile.Read(ref appMetrica);
        set => Volatile.Write(ref appMetrica, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static IAdjustSdk Adjust
    {
        get => Volatile.Read(ref adjust);
        set => Volatile.Write(ref adjust, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static IFacebookSdk Facebook
    {
        get => Volatile.Read(ref facebook);
        set => Volatile.Write(ref facebook, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static ICloudServicesSdk CloudServices
    {
        get => Volatile.Read(ref cloudServices);
        set => Volatile.Write(ref cloudServices, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static IDeviceInfo DeviceInfo
    {
        get => Volatile.Read(ref deviceInfo);
        set => Volatile.Write(ref deviceInfo, value ?? throw new ArgumentNullException(nameof(value)));
    }
}
