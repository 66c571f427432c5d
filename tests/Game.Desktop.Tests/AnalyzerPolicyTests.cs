using System.Text.RegularExpressions;
using Xunit;

namespace Game.Desktop.Tests;

/// <summary>
/// The analyzer policy lives in <c>.globalconfig</c>: a rule it turns off for everyone needs no inline
/// suppression, and one left behind hides that the policy, not the spot, carries the reason. The build
/// cannot say so itself (an unneeded suppression is reported only in an editor).
/// </summary>
public sealed partial class AnalyzerPolicyTests
{
    [Fact]
    public void No_inline_suppression_repeats_a_rule_the_policy_turns_off()
    {
        var root = ReadmeTests.RepositoryRoot();
        var off = RulesTurnedOff(File.ReadAllLines(Path.Combine(root, ".globalconfig")));
        Assert.Contains("CA1001", off);
        var needless = new List<string>();
        foreach (var folder in new[] { "src", "tests", "bench", "tools" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (relative.Contains("/bin/", StringComparison.Ordinal) || relative.Contains("/obj/", StringComparison.Ordinal))
                {
                    continue;
                }

                var lines = File.ReadAllLines(file);
                for (var i = 0; i < lines.Length; i++)
                {
                    needless.AddRange(SuppressedRules(lines[i]).Where(rule => off.Contains(rule) || IsNotRun(rule)).Select(rule => $"{relative} line {i + 1}: {rule}"));
                }
            }
        }

        Assert.True(needless.Count == 0, "Inline suppressions of rules that .globalconfig turns off or that no analyzer of the build reports:\n" + string.Join('\n', needless));
    }

    public static TheoryData<string, string[]> Suppressions => new()
    {
        { "#pragma warning disable CA1051, SA1401, IDE1006 // fields of the asset", ["CA1051", "SA1401", "IDE1006"] },
        { "    #pragma warning disable CS0649", ["CS0649"] },
        { "[SuppressMessage(\"Design\", \"CA1001:Types that own disposable fields\", Justification = \"...\")]", ["CA1001"] },
        { "[System.Diagnostics.CodeAnalysis.SuppressMessage(\"Naming\", \"CA1707\")]", ["CA1707"] },
        // A restore names the rules again, but suppresses nothing.
        { "#pragma warning restore CA1051", [] },
        { "// #pragma is not written in a comment like this one", [] },
    };

    [Theory]
    [MemberData(nameof(Suppressions))]
    public void Reads_the_rules_a_line_suppresses(string line, string[] rules)
    {
        Assert.Equal(rules, SuppressedRules(line));
    }

    [Fact]
    public void Reads_the_rules_the_policy_turns_off()
    {
        Assert.Equal(
            ["CA2007", "IDE1006"],
            RulesTurnedOff(["is_global = true", "# CA9999 in a comment", "dotnet_diagnostic.CA2007.severity = none", "dotnet_diagnostic.IDE0055.severity = warning", "dotnet_diagnostic.IDE1006.severity=none"]));
    }

    /// <summary>StyleCop's rules: the build runs no StyleCop analyzer, so suppressing one changes nothing.</summary>
    private static bool IsNotRun(string rule) => rule.StartsWith("SA", StringComparison.Ordinal);

    /// <summary>The rules <paramref name="line"/> disables by pragma or attribute.</summary>
    internal static IEnumerable<string> SuppressedRules(string line)
    {
        var pragma = Pragma().Match(line);
        if (pragma.Success)
        {
            return pragma.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        }

        var attribute = Attribute().Match(line);
        return attribute.Success ? [attribute.Groups[1].Value] : [];
    }

    /// <summary>The rules whose severity the global configuration sets to none (and so keeps off everywhere).</summary>
    internal static HashSet<string> RulesTurnedOff(IEnumerable<string> lines) =>
        [.. lines.Select(line => SeverityNone().Match(line)).Where(m => m.Success).Select(m => m.Groups[1].Value)];

    [GeneratedRegex(@"^\s*#pragma\s+warning\s+disable\s+([A-Za-z0-9,\s]+?)\s*(//.*)?$")]
    private static partial Regex Pragma();

    [GeneratedRegex(@"^\s*\[(?:System\.Diagnostics\.CodeAnalysis\.)?SuppressMessage\(""[^""]*"",\s*""([A-Z]+[0-9]+)")]
    private static partial Regex Attribute();

    [GeneratedRegex(@"^\s*dotnet_diagnostic\.([A-Z]+[0-9]+)\.severity\s*=\s*none\s*$")]
    private static partial Regex SeverityNone();
}
