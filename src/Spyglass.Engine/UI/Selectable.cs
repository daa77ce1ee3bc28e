/*
 * Reduces a control's pointer, selection and interactability flags to one state and cross-fades
 * that state's tint onto a graphic. The event handlers record a flag and then call Refresh, which
 * works out CurrentState and starts a fade only if it differs from the state last shown. Selecting
 * is a round trip: Select asks the event system, and hasSelection turns true only in OnSelect. An
 * override of a handler must call its base, or the flag behind the state goes stale.
 */
using Spyglass.Engine.Events;
using Spyglass.Engine.Objects;

namespace Spyglass.Engine.UI;

/// <summary>Tints of a selectable's states, multiplied into its target graphic's colour.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled,
    float ColorMultiplier = 1, float FadeDuration = 0.1f)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.784f, 0.784f, 0.784f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.784f, 0.784f, 0.784f, 0.5f));
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

public enum SelectableTransition { None, ColorTint }

/// <summary>
/// Base of the controls the player uses (buttons, text fields): interactable or not (also through the
/// canvas groups above), pressed while held, hovered, selected once pressed. The state shows as a
/// colour tint on <see cref="TargetGraphic"/> (the graphic on the same object unless set), fading in
/// <see cref="ColorBlock.FadeDuration"/> seconds of real time. The state is re-evaluated every LateUpdate.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    private bool interactable = true;
    private bool pointerDown;
    private bool pointerInside;
    private bool hasSelection;
    /// <summary>
    /// State the tint was last chosen for. Null matches no state, so the next Refresh applies a
    /// tint even if the state itself has not changed.
    /// </summary>
    private SelectionState? shown;
    private Graphic? targetGraphic;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            // interactable is already false here, so a Refresh triggered by the deselection
            // resolves to Disabled and not to Normal.
            if (!value && hasSelection) EventSystem?.SetSelectedGameObject(null);
            Refresh(instant: false);
        }
    }

    public Graphic? TargetGraphic
    {
        get => targetGraphic ?? GetComponent<Graphic>();
        set { targetGraphic = value; shown = null; }
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(Transform);

    protected EventSystem? EventSystem => Game.GetService<EventSystem>();

    public SelectionState CurrentState
    {
        get
        {
            // The order of the tests is the priority. A selected control held down with the
            // pointer dragged off it is Selected; moving back in before release makes it Pressed
            // again, because pointerDown is still set.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown && pointerInside) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            return pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    protected bool IsPressed => pointerDown && pointerInside && IsInteractable();

    /// <summary>Makes this the event system's selected object.</summary>
    public void Select()
    {
        if (!IsInteractable()) return;
        EventSystem?.SetSelectedGameObject(GameObject);
    }

    protected override void OnEnable() => Refresh(instant: true);

    protected override void OnDisable()
    {
        // Cleared here so that a control disabled in mid-press does not come back Pressed when the
        // release happens while it is off.
        pointerDown = pointerInside = false;
        if (hasSelection) EventSystem?.SetSelectedGameObject(null);
        hasSelection = false;
        TargetGraphic?.CrossFadeColor(Color.White, 0, true);
        shown = null;
    }

    /// <summary>
    /// Polling catches changes that raise no event on this control, such as a canvas group above
    /// being switched.
    /// </summary>
    protected override void LateUpdate() => Refresh(instant: false);

    private void Refresh(bool instant)
    {
        // Returns before touching shown, so a change made while inactive is left for OnEnable to
        // apply.
        if (!IsActiveAndEnabled) return;
        var state = CurrentState;
        if (state == shown) return;
        shown = state;
        if (Transition != SelectableTransition.ColorTint || TargetGraphic is not { } g) return;
        var c = Colors;
        var tint = state switch
        {
            SelectionState.Highlighted => c.Highlighted,
            SelectionState.Pressed => c.Pressed,
            SelectionState.Selected => c.Selected,
            SelectionState.Disabled => c.Disabled,
            _ => c.Normal,
        };
        var m = c.ColorMultiplier;
        // The multiplier scales alpha too: the default Disabled tint (0.784, alpha 0.5) with a
        // multiplier of 2 gives 1.568 and alpha 1.
        g.CrossFadeColor(new Color(tint.R * m, tint.G * m, tint.B * m, tint.A * m), instant ? 0 : c.FadeDuration, true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (IsInteractable()) Select();
        // Recorded even when not interactable, so a control that becomes interactable while still
        // held shows Pressed.
        pointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        pointerDown = false;
        Refresh(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        Refresh(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        Refresh(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        Refresh(false);
    }
}
