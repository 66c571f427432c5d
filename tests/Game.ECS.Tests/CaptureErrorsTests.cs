using Korvane.Platform.Logging;
using Xunit;

namespace Game.ECS.Tests;

public class CaptureErrorsTests
{
    [Fact]
    public void A_capture_keeps_its_own_tests_errors_and_not_those_logged_by_a_test_beside_it()
    {
        using var errors = CaptureErrors.Start();
        Log.Error("mine");

        // Another test runs in a flow of its own, not one started from this test.
        var other = ExecutionContext.SuppressFlow();
        var thread = new Thread(() => Log.Error("Collider must be a trigger: 'solid'"));
        thread.Start();
        other.Undo();
        thread.Join();

        Assert.Equal(new[] { "mine" }, errors.Lines);
    }
}
