using Korvane.Platform.Screens;

namespace Korvane.UI;

public interface IDebugListItemState
{
    string PrimaryText { get; }

    string SecondaryText { get; }

    Color PrimaryTextColor { get; }

    Color SecondaryTextColor { get; }

    void OnClick();
}

/// <summary>
/// The row's view: no variables, only its two texts and its button. The button calls the bound
/// state; the render copies the texts and their colours from it.
/// </summary>
public sealed class DebugListItemView : AutoView<IDebugListItemState>
{
    private readonly TextComponent primaryText;
    private readonly TextComponent secondaryText;
    private readonly ButtonComponent button;

    public DebugListItemView(ViewNode node, TextComponent primaryText, TextComponent secondaryText, ButtonComponent button)
        : base(node)
    {
        this.primaryText = primaryText ?? throw new ArgumentNullException(nameof(primaryText));
        this.secondaryText = secondaryText ?? throw new ArgumentNullException(nameof(secondaryText));
        this.button = button ?? throw new ArgumentNullException(nameof(button));
    }

    public override void OnCreated() => button.OnClick += () => CurrentState?.OnClick();

    protected override void Render()
    {
        base.Render();
        primaryText.Text = State.PrimaryText;
        primaryText.Color = State.PrimaryTextColor;
        secondaryText.Text = State.SecondaryText;
        secondaryText.Color = State.SecondaryTextColor;
    }
}
