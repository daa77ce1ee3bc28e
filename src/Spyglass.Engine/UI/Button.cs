using Spyglass.Engine.Events;

namespace Spyglass.Engine.UI;

/// <summary>
/// A selectable that raises <see cref="OnClick"/> when tapped (pressed and released on it without a
/// drag) while it is interactable. A non-interactable button still catches the tap through its graphic
/// (nothing behind it gets it) but does nothing with it.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Press();
    }

    /// <summary>Clicks the button from code as a tap would: only when active and interactable; it becomes the selected object.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Select();
        OnClick.Invoke();
    }
}
