using Xunit;

namespace Platform.Tests.UiHelpers;

/// <summary>Tests that set the one running event system of the touch helpers take turns.</summary>
[CollectionDefinition(Name)]
public sealed class UiRaycastUtilityCollection
{
    public const string Name = "UiRaycastUtility";
}
