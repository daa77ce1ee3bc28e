using System.Numerics;
using Spyglass.Engine.Automation;
using Spyglass.Engine.Events;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;

namespace Spyglass.Game.UiKit;

/// <summary>
/// One tab of the home menu's bar. Selected, it rises and grows, its label turns bold and its active icon
/// shows; left, it sinks back and closes the screen its place in the bar stands for. Hovering previews
/// the active icon. Tabs are placed by anchors, so their rest height is the same on every screen size.
/// </summary>
public sealed class TabButton : Behaviour, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IUiTreeElement
{
    public string UiTreeKind => UiTreeKinds.Button;

    public void AddUiTreeFields(UiTreeFields fields) => fields.Add("selected", IsSelected);

    public const float RaisedY = 60;
    public const float RaisedScale = 1.1f;
    public const float TweenTime = 0.1f;

    public TabGroup tabGroup = null!;
    public Image? Icon;
    public Sprite? ActiveIcon, InactiveIcon;
    public UiEvent OnTabSelected { get; } = new();
    public UiEvent OnTabDeselected { get; } = new();
    public bool IsDefaultTab;
    public float originalY;

    public bool IsSelected => tabGroup?.selectedTab == this;

    /// <summary>The screen this tab stands for, by its place in the bar; none for the home tab.</summary>
    public SceneIndexes? Screen => Transform.GetSiblingIndex() switch
    {
        0 => SceneIndexes.LEVEL_SELECTION,
        1 => SceneIndexes.COLLECCTION,
        2 => SceneIndexes.LEADERBOARD,
        3 => SceneIndexes.SETTINGS,
        _ => null,
    };

    private RectTransform Rect => (RectTransform)Transform;

    protected override void Awake() => Icon ??= GetComponent<Image>();

    protected override void Start()
    {
        originalY = Rect.AnchoredPosition.Y;
        tabGroup.Subscribe(this);
        if (IsDefaultTab) tabGroup.OnTabSelected(this);
    }

    public void OnPointerClick(PointerEventData eventData) => tabGroup.OnTabSelected(this);

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (Icon is not null && ActiveIcon is not null) Icon.Sprite = ActiveIcon;
    }

    public void OnPointerExit(PointerEventData eventData) => tabGroup.OnTabExit(this);

    public void Select()
    {
        SetBold(true);
        Move(RaisedScale, RaisedY);
        if (Icon is not null) Icon.Sprite = ActiveIcon;
        OnTabSelected.Invoke();
    }

    public void Deselect()
    {
        SetBold(false);
        Move(1, originalY);
        Close();
        OnTabDeselected.Invoke();
    }

    /// <summary>Closes the coin store, then this tab's screen through its own way out; nothing when it is not open.</summary>
    public void Close()
    {
        var scenes = SceneController.Instance;
        if (scenes is null) return;
        scenes.UnloadStore();
        if (Screen is not { } screen || !scenes.IsOpen(screen)) return;
        tabGroup.Closing(screen);
        var loaded = Game.Scenes.Get((int)screen);
        var animation = loaded?.RootObjects.Select(r => r.GetComponentInChildren<AnimationUI>()).FirstOrDefault(a => a is not null);
        if (animation is null || animation.DisappearAnim == AnimationUI.DisppearanceAnimationType.None)
        {
            scenes.CloseExtraScene(screen);
            return;
        }
        // The screen leaves when its animation ends, whether or not it wired that itself.
        animation.EndAnimation.AddListener(() => SceneController.Instance?.CloseExtraScene(screen));
        animation.Close();
    }

    private void SetBold(bool bold)
    {
        if (Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.GetComponent<Text>() is { } label) label.Bold = bold;
    }

    private void Move(float scale, float y)
    {
        var rt = Rect;
        Game.Tweens.Kill(this);
        rt.DOScale(new Vector2(scale, scale), TweenTime).SetTarget(this);
        Game.Tweens.To(() => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, v), y, TweenTime).SetTarget(this);
    }
}
