using Game.Domain.Currencies;
using Korvane;
using Korvane.GameProperties;
using Korvane.Platform.Reactive;

namespace Game.Domain.StarLocks;

/// <summary>How many stars analytics has been told of, against the stars held.</summary>
public sealed class StarRoadAnalyticsModel : Model
{
    private readonly GamePropertiesModel gameProperties;
    private readonly CurrenciesModel currencies;

    public StarRoadAnalyticsModel(Lifetime lifetime, GamePropertiesModel gameProperties, CurrenciesModel currencies)
        : base(lifetime)
    {
        this.gameProperties = gameProperties;
        this.currencies = currencies;
    }

    public int LastReportedStars => gameProperties.Get(GameProperties.Ints.LastReportedToAnalyticsStars);

    /// <summary>The saved amount: stars still flying to the counter count.</summary>
    public int CurrentStars => currencies.Stars.Amount;

    public bool NeedToReportStarsToAnalytics => CurrentStars > LastReportedStars;
}
