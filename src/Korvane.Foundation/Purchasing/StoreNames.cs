namespace Korvane.Purchasing;

/// <summary>The store names the catalogue's per-store ids are given under.</summary>
public static class StoreNames
{
    public const string GooglePlay = "GooglePlay";
    public const string AppleAppStore = "AppleAppStore";
}
