using System.Numerics;
using Spyglass.Engine.Events;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;

namespace Spyglass.Game.UiKit;

/// <summary>
/// Squeezes its button when tapped and keeps it from being tapped again until the squeeze is over.
/// Add it after the button on the same object, so the button's own action runs for the first tap. The
/// squeeze always goes from and back to the scale the button had when it was made, so taps that come
/// quickly can never shrink it for good.
/// </summary>
public sealed class AnimateButton : Behaviour, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const float Squeeze = 0.3f;
    public const float DownTime = 0.12f;
    public const float UpTime = 0.1f;

    /// <summary>How much a button grows while the pointer rests on it.</summary>
    public const float HoverGrow = 0.06f;

    private Vector2 restScale = Vector2.One;
    private Button? button;
    private bool squeezing;
    private bool hovered;

    public bool IsSqueezing => squeezing;

    protected override void Awake()
    {
        restScale = Transform.LocalScale;
        button = GameObject.GetComponent<Button>();
    }

    protected override void OnDisable()
    {
        // A panel closed mid-squeeze must come back whole and tappable.
        Transform.DOKill();
        Transform.LocalScale = restScale;
        if (button is not null && squeezing) button.Interactable = true;
        squeezing = false;
        hovered = false;
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        if (squeezing || button is { Interactable: false }) return;
        Transform.DOKill();
        Transform.DOScale(restScale * (1 + HoverGrow), UpTime);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        if (squeezing) return;
        Transform.DOKill();
        Transform.DOScale(restScale, UpTime);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (squeezing || eventData.Button != PointerButton.Left) return;
        if (button is not null && !button.Interactable) return;
        squeezing = true;
        if (button is not null) button.Interactable = false;
        Transform.DOKill();
        Transform.DOScale(restScale - new Vector2(Squeeze), DownTime).OnComplete(() =>
            Transform.DOScale(hovered ? restScale * (1 + HoverGrow) : restScale, UpTime).OnComplete(() =>
            {
                squeezing = false;
                if (button is not null) button.Interactable = true;
            }));
    }
}
