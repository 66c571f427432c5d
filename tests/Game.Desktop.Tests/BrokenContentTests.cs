using Xunit;

namespace Game.Desktop.Tests;

/// <summary>
/// The real program over a copy of its content with one definition broken: it does not start on
/// definitions it cannot run, says what to mend in its first error line, without a stack trace,
/// and exits non-zero.
/// </summary>
public class BrokenContentTests
{
    public static TheoryData<string, string, string, string> Breaks => new()
    {
        { "currencies.txt", "auto_refill_seconds: 60", "auto_refill_seconds: 0", "Configs/base/currencies: record 4 ('energy'): auto_refill_seconds: must be 1 or more, not 0" },
        { "powers.txt", "secondary_upgrade_cost: \"20*level^3\"", "secondary_upgrade_cost: \"20*level^3", "Configs/base/powers: record 1 ('mining'): Failed to parse 'secondary_upgrade_cost(FormulaInt)' property of 'PowerDef': Unterminated string" },
    };

    [DisplayTheory]
    [MemberData(nameof(Breaks))]
    public void The_program_refuses_definitions_it_cannot_run_in_one_line(string file, string find, string replace, string firstError)
    {
        var root = ProgramRun.TempFolder(nameof(BrokenContentTests), Path.GetFileNameWithoutExtension(file));
        var program = Path.Combine(root, "program");
        ProgramRun.CopyProgram(program);
        var path = Path.Combine(program, "content", "Configs", "base", file);
        var text = File.ReadAllText(path);
        Assert.Contains(find, text, StringComparison.Ordinal);
        var at = text.IndexOf(find, StringComparison.Ordinal);
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);

        var shot = Path.Combine(root, "failed.png");
        (int ExitCode, string Output) run;
        try
        {
            run = ProgramRun.StartCopy(program, root, root, keepDisplay: true, TimeSpan.FromMinutes(2), "--frames", "150", "--screenshot", shot);
        }
        finally
        {
            // The copy is the size of the whole program; the log, the data folder and the shot stay.
            Directory.Delete(program, recursive: true);
        }

        Assert.True(run.ExitCode == DesktopHost.ExitFailed, $"exit code {run.ExitCode}\n{run.Output}");
        var errors = run.Output.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal) || l.StartsWith("[exception]", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count > 0 && errors[0].StartsWith("[error] " + firstError, StringComparison.Ordinal), "first error line:\n" + string.Join("\n", errors));
        Assert.DoesNotContain("   at ", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Failed to resolve instance", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain(DesktopHost.BootCompleteMessage, run.Output, StringComparison.Ordinal);

        // The window stayed on the preloader, which tells the player why nothing comes.
        Assert.True(File.Exists(shot), "no screenshot of the failed start");
    }
}

