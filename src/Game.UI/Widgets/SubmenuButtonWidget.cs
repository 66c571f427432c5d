using Game.UI.Flows;
using Game.UI.Views;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets;

/// <summary>One destination of the submenu: the key the asset picks its label and icon by, the action and the badge.</summary>
public sealed class SubmenuButtonWidget : StatefulWidget
{
    public SubmenuButtonWidget(string text, Action btnAction, int notifier)
    {
        Text = text ?? throw new ArgumentNullException(nameof(text));
        BtnAction = btnAction ?? throw new ArgumentNullException(nameof(btnAction));
        Notifier = notifier;
    }

    public string Text { get; }

    public Action BtnAction { get; }

    public int Notifier { get; }
}

public sealed class SubmenuButtonState : ViewState<SubmenuButtonWidget>, ISubmenuButtonState
{
    public override string View => UiConstants.Views.Submenu.SubmenuButton;

    public int Notifier => Widget.Notifier;

    public string ButtonKey => Widget.Text;

    public void Action() => Widget.BtnAction();

    protected override ViewNode CreateNode() => Korvane.UI.ViewSizedLayout.On(base.CreateNode());
}
