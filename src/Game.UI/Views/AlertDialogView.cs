using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views;

public interface IAlertDialogState
{
    string TitleLocalizationKey { get; }

    string MessageLocalizationKey { get; }

    string GetArgument(int index);

    bool Closeable { get; }

    State Buttons { get; }

    void Close();
}

/// <summary>
/// The alert's view. After its bindings it shows the button area in its panel and gives the layout
/// node that reserves the area exactly the height the buttons need (none for a dialog without).
/// </summary>
public sealed class AlertDialogView : AutoView<IAlertDialogState>
{
    private readonly ViewPanel buttonsPanels;
    private readonly ViewNode buttonsLayout;

    public AlertDialogView(ViewNode node, ViewPanel buttonsPanels, ViewNode buttonsLayout)
        : base(node)
    {
        this.buttonsPanels = buttonsPanels ?? throw new ArgumentNullException(nameof(buttonsPanels));
        this.buttonsLayout = buttonsLayout ?? throw new ArgumentNullException(nameof(buttonsLayout));
    }

    /// <summary>The height last given to the button area.</summary>
    public float ButtonsHeight => buttonsLayout.Rect.SizeDelta.Y;

    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("title_localization_key", () => State.TitleLocalizationKey, "ALERT_TITLE_QUIT_GAME"),
        this.Variable("message_localization_key", () => State.MessageLocalizationKey, "ALERT_MESSAGE_QUIT_GAME"),
        this.Variable("closeable", () => State.Closeable, true),
        this.Variable("arg1", () => State.GetArgument(0)),
        this.Variable("arg2", () => State.GetArgument(1)),
        this.Variable("arg3", () => State.GetArgument(2)),
        this.Variable("arg4", () => State.GetArgument(3)),
        this.Variable("arg5", () => State.GetArgument(4)),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("close", () => State.Close())];

    protected override void Render()
    {
        base.Render();
        var buttons = State.Buttons;
        buttonsPanels.Render(buttons, link: false);
        var rect = buttonsLayout.Rect;
        rect.SizeDelta = rect.SizeDelta with { Y = MinimumHeight(buttons) };
    }

    private float MinimumHeight(State buttons)
    {
        // A dialog without buttons holds an empty widget, which takes no room.
        if (Korvane.Platform.Reactive.Reactive.Untracked(() => buttons.Widget) is Empty)
        {
            return 0f;
        }

        var width = buttonsLayout.ComputedRect.Width > 0f ? buttonsLayout.ComputedRect.Width : float.MaxValue;
        return LayoutPass.Measure(buttons.Node, new System.Numerics.Vector2(width, 0f)).Y;
    }
}
