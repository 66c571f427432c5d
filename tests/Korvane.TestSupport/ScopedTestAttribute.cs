using System.Reflection;
using Korvane.Platform.Scoping;
using Xunit.Sdk;

namespace Korvane.TestSupport;

/// <summary>
/// Gives every test a <see cref="ProcessScope"/> of its own: the hub, the worlds, the analytics client and
/// the other process-wide values it sets stay with it, so the tests of a project run side by side.
/// Placed on the test assembly.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class ScopedTestAttribute : BeforeAfterTestAttribute
{
    private static readonly AsyncLocal<IDisposable?> Handle = new();

    public override void Before(MethodInfo methodUnderTest) => Handle.Value = ProcessScope.Enter();

    public override void After(MethodInfo methodUnderTest)
    {
        Handle.Value?.Dispose();
        Handle.Value = null;
    }
}
