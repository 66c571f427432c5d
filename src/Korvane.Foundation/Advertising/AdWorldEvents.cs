using System.Globalization;

namespace Korvane.Advertising;

/// <summary>
/// One paid impression, published by the provider for the next frame of the location world.
/// No provider fills <paramref name="allData"/> or <paramref name="ltv"/>.
/// </summary>
public readonly record struct AdImpressionEvent(
    AdType type,
    string allData,
    string adNetwork,
    string placement,
    string adUnit,
    double revenue,
    double ltv)
{
    public override string ToString() =>
        "Impression Data\nAll Data: " + allData + "\nAd Network: " + adNetwork + "\nPlacement: " + placement + "\nAdUnit: " + adUnit + "\n"
        + string.Format(CultureInfo.InvariantCulture, "Revenue: {0}\n", revenue)
        + string.Format(CultureInfo.InvariantCulture, "Ltv: {0}", ltv);
}

/// <summary>One revenue notification of the mediation SDK, published for the next frame.</summary>
public readonly record struct RevenuePaidEvent(
    string AdUnitIdentifier,
    string AdFormat,
    string NetworkName,
    string NetworkPlacement,
    string Placement,
    string CreativeIdentifier,
    double Revenue);
