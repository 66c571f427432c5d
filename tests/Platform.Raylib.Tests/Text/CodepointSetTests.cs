/*
 * Checks which code points a set keeps, in what order, and that repeats count once.
 */
using Korvane.Platform.Raylib.Text;
using Xunit;

namespace Platform.Raylib.Tests.Text;

public class CodepointSetTests
{
    [Fact]
    public void Collects_each_character_once_in_order_with_ascii_always_in()
    {
        var set = new CodepointSet().Add("Жж\nЖ").AddRange(["광", "😀"]);
        var all = set.ToArray();

        // 95 printable ASCII characters, plus Ж, ж, 광 and the emoji, which is one code point in
        // two chars.
        Assert.Equal(95 + 4, set.Count);
        Assert.Equal(all.Order().ToArray(), all);
        Assert.Contains('Ж', all);
        Assert.Contains(0x1F600, all);
        Assert.DoesNotContain('\n', all);
        Assert.True(set.Contains('?'));
    }
}
