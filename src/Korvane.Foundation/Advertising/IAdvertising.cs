namespace Korvane.Advertising;

/// <summary>
/// The advertisement provider as the screens see it. Only what a screen reads is here so far: whether
/// a rewarded advertisement can be shown now. A provider may back it with a reactive value, so that
/// bound views follow availability.
/// </summary>
public interface IAdvertising
{
    bool IsRewardedAvailable { get; }
}
