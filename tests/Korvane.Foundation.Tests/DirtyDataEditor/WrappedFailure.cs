using Korvane.DirtyDataEditor;
using Xunit;

namespace Korvane.Foundation.Tests.DirtyDataEditor;

internal static class WrappedFailure
{
    /// <summary>The read fails with the format's property chain followed by a platform message of its own.</summary>
    public static void AssertPlatformMessageAfter(string prefix, Action read)
    {
        var error = Assert.Throws<DirtyDataParseException>(read);
        Assert.StartsWith(prefix, error.Message, StringComparison.Ordinal);
        Assert.NotEqual(prefix, error.Message);
    }
}
