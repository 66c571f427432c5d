/*
 * Connects the tutorial popup to its view asset. The widget creates a state, the state names the
 * asset and exposes the key and the tap, and the view publishes these as variable "tutorial_key"
 * and event "tap", the names that the asset's bindings must use.
 */
using Korvane.Platform.Logging;
using Korvane.Platform.Screens;

namespace Korvane.UI;

/// <summary>The tutorial popup for one tutorial; tapping it runs <see cref="OnTap"/>.</summary>
public sealed class TutorialWidget : StatefulWidget
{
    public TutorialWidget(string tutorialKey)
    {
        TutorialKey = tutorialKey ?? throw new ArgumentNullException(nameof(tutorialKey));
    }

    public string TutorialKey { get; }

    public Action? OnTap { get; init; }

    public override State CreateState() => new TutorialState();
}

public interface ITutorialState
{
    string TutorialKey { get; }

    void Tap();
}

public sealed class TutorialState : ViewState<TutorialWidget>, ITutorialState
{
    public const string ViewAddress = "ui/Tutorial View";

    public override string View => ViewAddress;

    public string TutorialKey => Widget.TutorialKey;

    /// <summary>
    /// Reads the current widget's callback at each tap; with none set, the tap does nothing.
    /// </summary>
    public void Tap() => Widget.OnTap?.Invoke();
}

public sealed class TutorialView(ViewNode node) : AutoView<ITutorialState>(node)
{
    protected override AutoViewVariableBinding[] Variables => new[] { this.Variable("tutorial_key", () => State.TutorialKey, "welcome") };

    protected override AutoViewEventBinding[] Events => new[] { this.Event("tap", () => State.Tap()) };
}
