namespace Game.Domain.Defs.Currencies;

/// <summary>The boosted parameters of a currency.</summary>
public enum CurrencyParameter
{
    MaxAmount = 0,
    EnergyRefill = 1,
}
