using Xunit;

namespace Game.Desktop.Tests;

/// <summary>
/// The tests that start the program with a window: one at a time, since they share one virtual screen
/// and a second window would take the focus the first one's input needs. The headless tests run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Program windows";
}
