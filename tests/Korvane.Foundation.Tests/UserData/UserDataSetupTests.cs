/*
 * Checks that after UserDataSetup.RegisterDefaultValue a saved BigDouble leaf that was never
 * written reads as zero, and that its text matches BigString.
 */
using Korvane.Numerics;
using Korvane.UserData;
using Xunit;

namespace Korvane.Foundation.Tests.UserData;

[Collection(SaveLogCollection.Name)]
public class UserDataSetupTests
{
    private sealed class Wallet : UdObject
    {
        public Wallet(UdArgs args)
            : base(args)
        {
            Gold = new UdValue<BigDouble>(Child("gold"));
        }

        public UdValue<BigDouble> Gold { get; }
    }

    [Fact]
    public void A_new_saved_big_number_reads_zero_and_prints_zero()
    {
        // Both hooks are static on UdValue<BigDouble>, so their old values are kept here and put
        // back in the finally block. Without that the registration would leak into later tests,
        // even when an assertion fails.
        var defaultValue = UdValue<BigDouble>.DefaultValue;
        var toText = UdValue<BigDouble>.CustomToString;
        try
        {
            UserDataSetup.RegisterDefaultValue();
            var root = UdRoot.Create(a => new Wallet(a));
            Assert.Equal(BigDouble.Zero, root.Value.Gold.Value);
            Assert.Equal("0", root.Value.Gold.ToString());

            using (root.BeginTransactionScope("t"))
            {
                root.Value.Gold.Value = BigDouble.Create(1.5, 6);
            }

            Assert.Equal(BigString.ToString(BigDouble.Create(1.5, 6)), root.Value.Gold.ToString());
        }
        finally
        {
            UdValue<BigDouble>.DefaultValue = defaultValue;
            UdValue<BigDouble>.CustomToString = toText;
        }
    }
}
