using Korvane.UserData;

namespace Korvane.FeatureToggles;

/// <summary>The saved variant assignments of the player, one entry per feature that has one.</summary>
public sealed class UdFeaturesRepo : UdRepo<UdFeatureData>
{
    public UdFeaturesRepo(UdArgs args)
        : base(args, static a => new UdFeatureData(a))
    {
        IsOldUser = new UdValue<bool>(Child("is_old_user"));
    }

    /// <summary>False until the first variant assignment of this save has run.</summary>
    public UdValue<bool> IsOldUser { get; }
}

/// <summary>The variant assigned to one feature.</summary>
public sealed class UdFeatureData : UdObject
{
    public UdFeatureData(UdArgs args)
        : base(args)
    {
        Variant = new UdValue<string>(Child("variant"));
        TimesChanged = new UdValue<int>(Child("times_changed"));
    }

    public UdValue<string> Variant { get; }

    /// <summary>How often the start-up assignment replaced an existing assignment.</summary>
    public UdValue<int> TimesChanged { get; }
}
