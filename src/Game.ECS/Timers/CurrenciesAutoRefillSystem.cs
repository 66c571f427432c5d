using Game.Domain.Currencies;
using Korvane;

namespace Game.ECS.Timers;

/// <summary>
/// Refills the currencies that refill over time while a location runs: when a refill period has
/// passed, the refill command applies every elapsed period in its own transaction, so the condition is
/// false again until the next period ends.
/// </summary>
public sealed class CurrenciesAutoRefillSystem : SystemBase
{
    private readonly CurrenciesModel currencies;

    public CurrenciesAutoRefillSystem(CurrenciesModel currencies)
    {
        this.currencies = currencies ?? throw new ArgumentNullException(nameof(currencies));
    }

    public override void OnUpdate(float deltaTime)
    {
        if (currencies.CanRefillAnyNow)
        {
            World!.Execute(new CurrenciesRefillCommand());
        }
    }
}
