using Korvane.Numerics;
using Korvane.UserData;

namespace Game.Domain.UserData.Economy;

public sealed class CurrencyData : UdObject
{
    public CurrencyData(UdArgs args)
        : base(args)
    {
        Amount = new UdValue<int>(Child("amount"));
        RefillStartTime = new UdValue<GameTime>(Child("refill_time"));
    }

    public UdValue<int> Amount { get; }

    /// <summary>The start of the current automatic-refill period.</summary>
    public UdValue<GameTime> RefillStartTime { get; }
}

public sealed class GlobalVarData(UdArgs args) : UdObject(args);

public sealed class ShopCurrencyItemData(UdArgs args) : UdObject(args);

/// <summary>The smart offer keeps its state in its model only.</summary>
public sealed class SmartOffersData(UdArgs args) : UdObject(args);
