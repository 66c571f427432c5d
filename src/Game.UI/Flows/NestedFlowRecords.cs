using Game.Domain.Defs.Tutorials;
using Korvane;

namespace Game.UI.Flows;

/// <summary>Shows, one after another, the tutorials of <paramref name="placement"/> that are ready.</summary>
public readonly record struct ShowTutorialFow(TutorialPlacement placement) : IFlow;

/// <summary>Opens the queued drops in queue order, showing the congratulations screen where a drop asks for it.</summary>
public readonly record struct DropOpeningFlow : IFlow;
