using Xunit;

namespace Platform.Tests.Reactive;

/// <summary>
/// Tests that read the process-wide log run apart from every other test class, so that no
/// parallel test sees their messages and they see no one else's.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalLogCollection
{
    public const string Name = "Reactive: global log";
}
