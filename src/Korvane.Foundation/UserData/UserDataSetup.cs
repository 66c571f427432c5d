using Korvane.Numerics;

namespace Korvane.UserData;

/// <summary>Load-time settings of saved values.</summary>
public static class UserDataSetup
{
    /// <summary>New saved big numbers start at zero and print in the game's display form.</summary>
    public static void RegisterDefaultValue()
    {
        UdValue<BigDouble>.DefaultValue = static () => BigDouble.Zero;
        UdValue<BigDouble>.CustomToString = static node => BigString.ToString(node.Value);
    }
}
