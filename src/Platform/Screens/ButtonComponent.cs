using Korvane.Platform.UiHelpers;

namespace Korvane.Platform.Screens;

public enum PointerButton
{
    Primary = 0,
    Secondary = 1,
    Middle = 2,
}

/// <summary>
/// A button: the input router reports every click on its node through <see cref="PointerClicked"/>;
/// <see cref="OnClick"/> runs for a primary click while the button is interactable and its node active.
/// </summary>
public sealed class ButtonComponent : NodeComponent
{
    public bool Interactable { get; set; } = true;

    public event Action? OnClick;

    /// <summary>Every click on the node, whatever the button's state, with the pointer button used.</summary>
    public event Action<PointerButton>? PointerClicked;

    /// <summary>What the input router calls for a click (down and up on this node).</summary>
    public void Click(PointerButton button = PointerButton.Primary)
    {
        PointerClicked?.Invoke(button);
        if (button == PointerButton.Primary && Interactable && (Node?.ActiveInHierarchy ?? true))
        {
            OnClick?.Invoke();
        }
    }
}
