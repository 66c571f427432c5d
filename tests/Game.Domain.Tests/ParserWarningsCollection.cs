using Xunit;

namespace Game.Domain.Tests;

/// <summary>
/// Tests that read the definition parser's warnings run alone: the warning list is shared by the
/// process, so a test parsing a record in parallel could add a warning that names the same type.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ParserWarningsCollection
{
    public const string Name = "Parser warnings";
}
